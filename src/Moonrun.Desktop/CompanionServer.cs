using Moonrun.GameServer;
using Moonrun.Engine.Storage;

namespace Moonrun.Desktop;

/// <summary>
/// Connects the session to its game server: the address given by <c>--server</c>, the environment or
/// the stored configuration, used as given; or, when none is given, the companion server started
/// inside this process on a loopback port that stays the same from one start to the next (see
/// <see cref="LocalServerPort"/>), with its SQLite file and mail outbox under the data
/// folder. It runs in-process rather than as a child process because then nothing has to be found
/// on disk or spawned, it can never outlive the game holding its database open, and it stops with
/// the game. It starts on the thread pool once the first frames are up, so they never wait for it.
/// </summary>
internal sealed class CompanionServer : IAsyncDisposable
{
    /// <summary>The local server's folder inside the data folder.</summary>
    public const string FolderName = "server";

    /// <summary>
    /// The local server starts once the game has shown this many frames (three seconds): the intro
    /// plays meanwhile, nothing a player can reach needs the server that soon, and the window's
    /// start-up neither waits for it nor shares the processor and memory with it.
    /// </summary>
    public const int FramesBeforeStart = 180;

    private Task<LocalGameServer>? local;
    private readonly CancellationTokenSource stopping = new();
    private Session? session;

    public ServerConnection Connection { get; private set; } = null!;

    public static CompanionServer Install(Session session, string? commandLineAddress)
    {
        var storage = ProfileStorage.Of(session);
        var companion = new CompanionServer { session = session };
        var choice = ServerSettings.Resolve(commandLineAddress, Environment.GetEnvironmentVariable, storage.Files);
        if (choice.Refusal != null)
        {
            Console.Error.WriteLine("Moonrun: " + choice.Refusal + " Playing without a server; progress stays on this computer and is sent once a server is set.");
            companion.Connection = ServerConnection.None(choice.Source, choice.Refusal);
        }
        else if (choice.Address != null)
        {
            companion.Connection = ServerConnection.Fixed(choice.Address, choice.Source);
            Console.WriteLine("Moonrun: " + companion.Connection.Description);
        }
        else
        {
            string folder = Path.Combine(storage.Files.DataFolderPath, FolderName);
            var started = System.Diagnostics.Stopwatch.StartNew();
            var files = storage.Files;
            companion.local = Task.Run(async () =>
            {
                // The server's start-up loads and compiles a great deal; letting the first frames
                // come up first keeps it from competing with them (for at most 10 s). A game that
                // quits before then never starts it.
                for (int i = 0; i < 1000 && session.FrameCount < FramesBeforeStart; i++) await Task.Delay(10, companion.stopping.Token);
                return await LocalServerPort.StartAsync(folder, files, companion.stopping.Token);
            });
            var address = companion.local.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    Console.WriteLine($"Moonrun: local server listening on {t.Result.BaseAddress.AbsoluteUri.TrimEnd('/')} after {started.Elapsed.TotalSeconds:0.00} s (database {t.Result.DatabasePath}, mails in {t.Result.OutboxPath})");
                    return t.Result.BaseAddress;
                }
                var reason = t.Exception?.GetBaseException().Message ?? "cancelled";
                Console.Error.WriteLine($"Moonrun: the local server could not start ({reason}); playing without a server, progress stays on this computer.");
                throw new HttpRequestException("The local server could not start: " + reason);
            }, TaskScheduler.Default);
            companion.Connection = ServerConnection.Local(address, "in this process, data in " + folder);
            // The password-recovery screen tells the player where this server leaves its mails.
            session.SetService(new LocalMailOutbox(Path.Combine(folder, LocalGameServer.OutboxFolderName)));
        }
        ServerServices.Install(session, companion.Connection);
        return companion;
    }

    public ValueTask DisposeAsync() => new(StopAsync(hurry: false));

    /// <summary>
    /// Stops the local server. A game that quits before the server was due never starts it; one
    /// past that point lets it finish starting (its waiting loop may not have looked yet) and stops
    /// it, unless <paramref name="hurry"/> (a quit signal), which abandons a start under way.
    /// </summary>
    public async Task StopAsync(bool hurry)
    {
        if (local == null) return;
        if (hurry || session == null || session.FrameCount < FramesBeforeStart) stopping.Cancel();
        LocalGameServer server;
        try { server = await local; }
        catch (Exception e) when (e is not OutOfMemoryException) { return; } // it never started; nothing to stop
        await server.DisposeAsync();
        session?.Log.Write("Moonrun: local server stopped.");
    }
}
