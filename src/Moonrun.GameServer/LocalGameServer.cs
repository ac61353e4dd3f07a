using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Moonrun.GameServer;

/// <summary>
/// The server run inside the game's own process when no server is configured: loopback only, on a
/// port the system picks, with its SQLite file and mail outbox in the given folder. Accounts,
/// uploads and the leaderboard then work on one computer with nothing else installed.
/// </summary>
public sealed class LocalGameServer : IAsyncDisposable
{
    public const string DatabaseFileName = "moonrun.db";
    public const string OutboxFolderName = "outbox";
    /// <summary>What the reset mails of the game's own server say under the link.</summary>
    public const string LinkNote = "The link works only while Moonrun is running on this computer: start the game first, then open the link.";

    private readonly WebApplication app;

    private LocalGameServer(WebApplication app, Uri baseAddress, string folder)
    {
        this.app = app;
        BaseAddress = baseAddress;
        Folder = folder;
    }

    public Uri BaseAddress { get; }
    public string Folder { get; }
    public string DatabasePath => Path.Combine(Folder, DatabaseFileName);
    public string OutboxPath => Path.Combine(Folder, OutboxFolderName);

    /// <summary>
    /// Creates the folder (user-only), migrates the database and starts listening on 127.0.0.1 at
    /// <paramref name="port"/> (0: a free one the system picks).
    /// </summary>
    public static async Task<LocalGameServer> StartAsync(string folder, Action<WebApplicationBuilder>? customize = null, int port = 0, CancellationToken ct = default)
    {
        folder = Path.GetFullPath(folder);
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string[] args =
        [
            "--urls", $"http://127.0.0.1:{port}",
            "--Database:SqlitePath", Path.Combine(folder, DatabaseFileName),
            "--Database:Postgres", "",
            "--Mail:OutboxPath", Path.Combine(folder, OutboxFolderName),
            "--Mail:Smtp:Host", "",
            // This server lives inside the game: its links lead nowhere while the game is closed.
            "--Mail:LinkNote", LinkNote,
            // The game's console is the player's: only problems are worth a line there.
            "--Logging:LogLevel:Default", "Warning",
            "--Security:LoginDigestKeyFile", Path.Combine(folder, "login-digest.key"),
            // The score bound keeps strangers off a shared leaderboard; this board is the
            // player's own, on loopback, so there is nobody to protect it from.
            "--Game:MaxScorePerSecond", "0",
            "--Metrics:Enabled", "false", // a player's game listens on nothing but its own server's port
        ];
        var app = GameServerHost.Build(args, customize);
        try
        {
            await GameServerHost.StartAsync(app, ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LocalGameServer(app, new Uri(address), folder);
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try { await app.StopAsync(stop.Token); }
        catch (OperationCanceledException) { }
        await app.DisposeAsync();
    }
}
