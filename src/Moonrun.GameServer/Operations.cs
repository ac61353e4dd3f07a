using System.Globalization;
using Moonrun.GameServer.Accounts;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer;

/// <summary>What the people hosting the server use: a health answer for monitors, and command-line tools.</summary>
public static class Operations
{
    public const string HealthPath = "/health";

    /// <summary>The exit code of a start stopped by a setting it cannot use (sysexits' EX_CONFIG).</summary>
    public const int BadSettingExit = 78;

    /// <summary>
    /// The one line to print for a setting the server cannot use (a number that is not one, a
    /// value out of range), or null for any other failure, which keeps its stack trace.
    /// </summary>
    public static string? BadSetting(Exception e) => e switch
    {
        SettingException s => s.Message,
        // The configuration binder's own words name the setting and the value.
        InvalidOperationException { Message: var m } when m.StartsWith("Failed to convert configuration value", StringComparison.Ordinal) => m,
        _ => null,
    };

    /// <summary>200 while the database answers and its schema is this server's; 503 otherwise. Shows no data.</summary>
    public static void MapHealth(this IEndpointRouteBuilder app) => app.MapGet(HealthPath, async (IGameStore store, ILoggerFactory logs) =>
    {
        var (reachable, version) = await ProbeAsync(store, logs.CreateLogger("Moonrun.GameServer.Health"));
        var ok = reachable && version == store.LatestSchemaVersion;
        return Results.Json(new
        {
            status = ok ? "ok" : "failing",
            database = reachable ? "reachable" : "unreachable",
            storage = store is SqliteGameStore ? "SQLite" : "PostgreSQL",
            schemaVersion = version,
            latestSchemaVersion = store.LatestSchemaVersion,
        }, statusCode: ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    });

    private static async Task<(bool Reachable, int? Version)> ProbeAsync(IGameStore store, ILogger log)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            return (true, await store.SchemaVersionAsync().WaitAsync(timeout.Token));
        }
        catch (Exception ex)
        {
            log.LogWarning(ex, "Health check: the database did not answer");
            return (false, null);
        }
    }

    /// <summary>
    /// Runs a command given as the first argument, if any: "--check" (is the database reachable,
    /// is its schema current) or "reset-score USER [SCORE]". Returns the exit code, or null when
    /// the arguments ask for the server itself.
    /// </summary>
    public static async Task<int?> RunCommandAsync(string[] args)
    {
        if (args.Length == 0) return null;
        switch (args[0])
        {
            case "--check":
                return await CheckAsync(args[1..]);
            case "reset-score":
                return await ResetScoreAsync(args[1..]);
            case "--help" or "-h":
                Console.WriteLine("""
                    Moonrun game server.
                      (no command)              serve the game's API (settings: see README)
                      --check                   report whether the database is reachable and its schema current; exit 0 when both
                      reset-score USER [SCORE]  set a player's high score (USER: id, name or e-mail; SCORE: default 0)
                    Settings may follow any command, e.g. --Database:Postgres "Host=...".
                    """);
                return 0;
            default:
                return null;
        }
    }

    private static async Task<int> CheckAsync(string[] settings)
    {
        await using var app = GameServerHost.Build(settings);
        var store = app.Services.GetRequiredService<IGameStore>();
        var (reachable, version) = await ProbeAsync(store, app.Logger);
        var where = store is SqliteGameStore s ? $"SQLite file {s.DatabasePath}" : "PostgreSQL";
        if (!reachable)
        {
            Console.WriteLine($"database: unreachable ({where})");
            return 2;
        }
        Console.WriteLine($"database: reachable ({where})");
        Console.WriteLine($"schema: version {version} of {store.LatestSchemaVersion}" +
                          (version == store.LatestSchemaVersion ? "" : " (start the server once to migrate)"));
        return version == store.LatestSchemaVersion ? 0 : 1;
    }

    private static async Task<int> ResetScoreAsync(string[] args)
    {
        var positional = args.TakeWhile(a => !a.StartsWith('-')).ToArray();
        if (positional.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: reset-score USER [SCORE]   (USER: user id, name or e-mail)");
            return 64;
        }
        long score = 0;
        if (positional.Length == 2 && (!long.TryParse(positional[1], NumberStyles.None, CultureInfo.InvariantCulture, out score) || score > int.MaxValue))
        {
            Console.Error.WriteLine($"SCORE must be a whole number from 0 to {int.MaxValue}.");
            return 64;
        }
        await using var app = GameServerHost.Build(args[positional.Length..]);
        var store = app.Services.GetRequiredService<IGameStore>();
        if (await store.SchemaVersionAsync() != store.LatestSchemaVersion)
        {
            Console.Error.WriteLine("The database schema is not current; start the server once to migrate it.");
            return 1;
        }
        var user = positional[0];
        var row = long.TryParse(user, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            ? await store.FindByIdAsync(id)
            : AccountRules.LooksLikeEmail(user)
                ? await store.FindByEmailKeyAsync(AccountRules.Key(user))
                : await store.FindByUsernameKeyAsync(AccountRules.NameKey(user));
        if (row is null)
        {
            Console.Error.WriteLine($"No account {user}.");
            return 1;
        }
        var reset = await store.ResetHighScoreAsync(row.Id, score, TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds());
        if (reset is null)
        {
            Console.Error.WriteLine($"No account {user}.");
            return 1;
        }
        app.Logger.LogWarning("Operator reset the high score of user {UserId} from {Old} to {New}", row.Id, row.HighScore, reset.HighScore);
        Console.WriteLine($"user {reset.Id} \"{reset.Username}\": high score {row.HighScore} -> {reset.HighScore}");
        return 0;
    }
}
