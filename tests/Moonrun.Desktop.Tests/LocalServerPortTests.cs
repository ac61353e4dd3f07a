using System.Net;
using System.Net.Sockets;
using Moonrun.Engine.Storage;

namespace Moonrun.Desktop.Tests;

/// <summary>A reset link mailed by the local server must still lead to it after the game restarts.</summary>
public class LocalServerPortTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("moonrun-port-").FullName;
    public void Dispose() { try { Directory.Delete(data, true); } catch (IOException) { } }

    [Fact]
    public async Task The_local_server_keeps_its_port_across_restarts_and_moves_only_when_it_is_taken()
    {
        var files = new DiskDataFiles(data);
        var folder = Path.Combine(data, "server");
        var portFile = Path.Combine(folder, LocalServerPort.PortFileName);

        // Other tests' games start on the default port at any moment, so this folder starts from a
        // remembered port of its own, one the system just handed out and nobody else asks for.
        Directory.CreateDirectory(folder);
        File.WriteAllText(portFile, FreePort().ToString());
        int first = await PortOfAStart(files, folder);
        Assert.Equal(first.ToString(), File.ReadAllText(portFile).Trim());
        Assert.Equal(first, await PortOfAStart(files, folder));

        using var squatter = new TcpListener(IPAddress.Loopback, first);
        squatter.Start();
        int moved = await PortOfAStart(files, folder);
        Assert.NotEqual(first, moved);
        Assert.Equal(moved.ToString(), File.ReadAllText(portFile).Trim());
        squatter.Stop();
        Assert.Equal(moved, await PortOfAStart(files, folder)); // the new one is remembered, not the old one
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static async Task<int> PortOfAStart(IDataFiles files, string folder)
    {
        await using var server = await LocalServerPort.StartAsync(folder, files, CancellationToken.None);
        using var http = new HttpClient();
        var reply = await http.GetAsync(new Uri(server.BaseAddress, "/api/user/GetTopPlayers"));
        Assert.NotEqual(HttpStatusCode.NotFound, reply.StatusCode);
        return server.BaseAddress.Port;
    }
}
