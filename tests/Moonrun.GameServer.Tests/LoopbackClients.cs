using System.Net;
using System.Net.Sockets;

namespace Moonrun.GameServer.Tests;

/// <summary>
/// Clients whose connections come from a chosen loopback address (the whole of 127.0.0.0/8 is
/// this machine), so a server sees as many players' addresses as a test wants.
/// </summary>
public static class LoopbackClients
{
    public static HttpClient From(Uri baseAddress, string localAddress, int maxConnections = int.MaxValue)
    {
        var local = IPAddress.Parse(localAddress);
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = maxConnections,
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }
}
