using Moonrun.Engine.Storage;
using Moonrun.GameServer;

namespace Moonrun.Desktop;

/// <summary>
/// The local server's port, the same from one start of the game to the next: a password-reset
/// link the server mailed points at it, and must still lead somewhere after a restart. It is
/// remembered in the server's folder inside the data folder.
/// </summary>
public static class LocalServerPort
{
    /// <summary>
    /// The local server's port when nothing is remembered: fixed, so that a password-reset link it
    /// mailed still points at it after the game restarts. Below the range the system hands out for
    /// outgoing connections, so it is rarely taken by chance.
    /// </summary>
    public const int DefaultPort = 28471;

    /// <summary>The file in the server's folder that remembers its port.</summary>
    public const string PortFileName = "port";

    /// <summary>
    /// Starts the server on the remembered port (the default the first time); when that one is
    /// taken, on a free one the system picks, which is remembered from then on.
    /// </summary>
    public static async Task<LocalGameServer> StartAsync(string folder, IDataFiles files, CancellationToken ct)
    {
        string portFile = Path.Combine(folder, PortFileName);
        int wanted = ReadPort(files, portFile) ?? DefaultPort;
        // Asked first: a server start that fails to bind says so at length on the console.
        if (!IsFree(wanted)) wanted = 0;
        LocalGameServer server;
        try { server = await LocalGameServer.StartAsync(folder, port: wanted, ct: ct); }
        catch (IOException e) when (wanted != 0 && IsAddressInUse(e))
        {
            // Taken in the moment between the question and the start.
            server = await LocalGameServer.StartAsync(folder, port: 0, ct: ct);
        }
        if (server.BaseAddress.Port != ReadPort(files, portFile))
        {
            try { files.Replace(portFile, System.Text.Encoding.ASCII.GetBytes(server.BaseAddress.Port + "\n")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Moonrun: cannot remember the local server's port in '{portFile}' ({e.Message}).");
            }
        }
        return server;
    }

    private static int? ReadPort(IDataFiles files, string path)
    {
        try
        {
            if (!files.Exists(path)) return null;
            var buffer = new byte[16];
            int n = files.ReadAll(path, ref buffer, 16);
            return int.TryParse(System.Text.Encoding.ASCII.GetString(buffer, 0, n).Trim(), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int port) && port is >= 1024 and <= 65535 ? port : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    /// <summary>Whether a listener could be opened on the loopback port now (as the server opens it: a port in TIME_WAIT counts as free).</summary>
    private static bool IsFree(int port)
    {
        try
        {
            using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            probe.SetSocketOption(System.Net.Sockets.SocketOptionLevel.Socket, System.Net.Sockets.SocketOptionName.ReuseAddress, true);
            probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
            probe.Listen();
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    private static bool IsAddressInUse(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse } || x.GetType().Name == "AddressInUseException")
                return true;
        return false;
    }
}
