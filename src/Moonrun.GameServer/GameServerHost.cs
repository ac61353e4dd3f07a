using Microsoft.Extensions.Options;
using Moonrun.GameServer.Accounts;
using Moonrun.GameServer.Achievements;
using Moonrun.GameServer.Api;
using Moonrun.GameServer.Limits;
using Moonrun.GameServer.Mail;
using Moonrun.GameServer.Storage;
using Moonrun.GameServer.Web;

namespace Moonrun.GameServer;

public static class GameServerHost
{
    /// <summary>Where data lives unless configured: the user's local application-data folder.</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Moonrun.GameServer");

    /// <summary>
    /// Builds the server. Settings come from appsettings.json, then MOONRUN_-prefixed (and plain)
    /// environment variables, then the command line, later ones winning.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? customize = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // appsettings.json sits next to the binary, wherever the server is started from.
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.AddEnvironmentVariables("MOONRUN_");
        builder.Configuration.AddCommandLine(args);

        // The framework's own request lines carry the full query, passwords included.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.HttpLogging", LogLevel.None);

        var services = builder.Services;
        services.Configure<DatabaseOptions>(builder.Configuration.GetSection(DatabaseOptions.Section));
        services.Configure<MailOptions>(builder.Configuration.GetSection(MailOptions.Section));
        services.Configure<ServerOptions>(builder.Configuration.GetSection(ServerOptions.Section));
        services.Configure<SecurityOptions>(builder.Configuration.GetSection(SecurityOptions.Section));
        services.Configure<RateLimitOptions>(builder.Configuration.GetSection(RateLimitOptions.Section));
        services.Configure<GameOptions>(builder.Configuration.GetSection(GameOptions.Section));
        services.Configure<MetricsOptions>(builder.Configuration.GetSection(MetricsOptions.Section));
        services.PostConfigure<DatabaseOptions>(o =>
        {
            if (builder.Configuration[$"{DatabaseOptions.Section}:{nameof(DatabaseOptions.SqlitePath)}"] is null)
                o.SqlitePath = Path.Combine(DefaultDataFolder, "moonrun.db");
        });
        services.PostConfigure<MailOptions>(o =>
        {
            if (builder.Configuration[$"{MailOptions.Section}:{nameof(MailOptions.OutboxPath)}"] is null)
                o.OutboxPath = Path.Combine(DefaultDataFolder, "outbox");
        });

        var maxBody = builder.Configuration.GetValue<long?>($"{ServerOptions.Section}:{nameof(ServerOptions.MaxRequestBodyBytes)}")
                      ?? new ServerOptions().MaxRequestBodyBytes;
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = maxBody;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(f =>
        {
            f.ValueLengthLimit = 1024;
            f.ValueCountLimit = 16;
        });

        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<IGameStore>(sp =>
        {
            var db = sp.GetRequiredService<IOptions<DatabaseOptions>>().Value;
            return string.IsNullOrWhiteSpace(db.Postgres)
                ? new SqliteGameStore(db.SqlitePath, db.SqliteFullSync)
                : new PostgresGameStore(db.Postgres, db.RoundWriters);
        });
        services.AddSingleton<PasswordService>();
        services.AddSingleton<LoginDigest>();
        services.AddRequestLimits();
        services.AddSingleton<MailQueue>();
        services.AddHostedService(sp => sp.GetRequiredService<MailQueue>());
        services.AddSingleton<PasswordReset>();
        services.AddSingleton<ServerMetrics>();
        services.AddSingleton<MetricsListener>();
        services.AddHostedService(sp => sp.GetRequiredService<MetricsListener>());
        services.AddAchievements();
        services.Configure<Moonrun.GameServer.Replays.ReplayOptions>(builder.Configuration.GetSection(Moonrun.GameServer.Replays.ReplayOptions.Section));
        Moonrun.GameServer.Replays.RecordingServices.AddRecordings(services);
        services.AddSingleton<Moonrun.GameServer.Replays.UploadLimiter>();

        customize?.Invoke(builder);

        var app = builder.Build();
        app.UseTrustedProxies();
        ServerMetrics.UseRequestMetrics(app);
        if (app.Services.GetRequiredService<IOptions<ServerOptions>>().Value.RequestLog) app.UseRequestLog();
        app.UseResetPageHeaders();
        app.UseGameErrors();
        app.UseReasonForEmptyErrors();
        app.UseRateLimiter();
        app.MapUserEndpoints();
        app.MapAchievementEndpoints();
        Moonrun.GameServer.Replays.ReplayEndpoints.MapReplayEndpoints(app);
        app.MapResetPasswordPage();
        app.MapHealth();
        app.MapGet("/", () => Results.Text("Moonrun game server", "text/plain; charset=utf-8"));
        return app;
    }

    /// <summary>Creates or migrates the schema, then starts listening.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken ct = default)
    {
        var store = app.Services.GetRequiredService<IGameStore>();
        await store.MigrateAsync(ct);
        await app.Services.GetRequiredService<AchievementStore>().EnsureSchemaAsync(ct);
        await app.Services.GetRequiredService<Moonrun.GameServer.Replays.RecordingStore>().EnsureSchemaAsync(ct);
        if (app.Services.GetRequiredService<IOptions<DatabaseOptions>>().Value.RebuildLeaderboard && store is SqlGameStore rebuilt)
        {
            await rebuilt.RebuildRankCountsAsync(ct);
            app.Logger.LogInformation("Leaderboard recounted from the players' scores");
        }
        if (store is SqlGameStore { RekeyClashes.Count: > 0 } sql)
            app.Logger.LogWarning("Accounts whose names or addresses now count as another account's (they log in by e-mail, or by name if the e-mail clashed): {Accounts}",
                string.Join("; ", sql.RekeyClashes));
        _ = app.Services.GetRequiredService<LoginDigest>(); // a bad or unreadable key stops the start, not the first log-in
        if (store is SqlGameStore board)
            board.StartBoardWriter(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Moonrun.GameServer.Leaderboard"));
        app.Logger.LogInformation("Storage: {Storage}", store is SqliteGameStore s ? $"SQLite file {s.DatabasePath}" : "PostgreSQL");
        await app.StartAsync(ct);
    }
}
