using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Moonrun.GameServer.Accounts;
using Npgsql;

namespace Moonrun.GameServer.Tests;

/// <summary>Where a test server keeps its data: a fresh SQLite file or a fresh PostgreSQL schema.</summary>
public abstract class Backend : IAsyncDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("moonrun-test-").FullName;
    public abstract string[] DatabaseArgs { get; }
    /// <summary>Runs a statement on the database directly, as an older server or an operator would have.</summary>
    public abstract Task ExecuteAsync(string sql);
    /// <summary>The server's store on this database, for tests that drive storage directly.</summary>
    public abstract Moonrun.GameServer.Storage.SqlGameStore CreateStore();
    /// <summary>A plain connection, for looking at tables the API does not show.</summary>
    public abstract Task<System.Data.Common.DbConnection> OpenAsync();
    public virtual ValueTask DisposeAsync()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
        return ValueTask.CompletedTask;
    }
}

public sealed class SqliteBackend : Backend
{
    public string File => Path.Combine(Folder, "game.db");
    public override string[] DatabaseArgs => ["--Database:SqlitePath", File];

    public override async Task ExecuteAsync(string sql)
    {
        await using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=false");
        await conn.OpenAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    public override Moonrun.GameServer.Storage.SqlGameStore CreateStore() => new Moonrun.GameServer.Storage.SqliteGameStore(File);

    public override async Task<System.Data.Common.DbConnection> OpenAsync()
    {
        var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File}");
        await conn.OpenAsync();
        return conn;
    }
}

public sealed class PostgresBackend : Backend
{
    public const string Variable = "MOONRUN_TEST_POSTGRES";
    private readonly string _admin;
    private readonly string _schema = "test_" + Guid.NewGuid().ToString("N");

    private PostgresBackend(string admin) => _admin = admin;

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static async Task<PostgresBackend> CreateAsync()
    {
        var backend = new PostgresBackend(ConnectionString ?? throw new InvalidOperationException($"{Variable} is not set"));
        await using var conn = new NpgsqlConnection(backend._admin);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{backend._schema}\"", conn);
        await cmd.ExecuteNonQueryAsync();
        return backend;
    }

    private string SchemaConnectionString => new NpgsqlConnectionStringBuilder(_admin) { SearchPath = _schema }.ConnectionString;

    // A small pool: many test servers share one cluster, and bursts then wait for a connection.
    public override string[] DatabaseArgs =>
        ["--Database:Postgres", new NpgsqlConnectionStringBuilder(SchemaConnectionString) { MaxPoolSize = 10 }.ConnectionString];
    public override Moonrun.GameServer.Storage.SqlGameStore CreateStore() => new Moonrun.GameServer.Storage.PostgresGameStore(SchemaConnectionString);

    public override async Task<System.Data.Common.DbConnection> OpenAsync()
    {
        var conn = new NpgsqlConnection(SchemaConnectionString);
        await conn.OpenAsync();
        return conn;
    }

    public override async Task ExecuteAsync(string sql)
    {
        await using var conn = new NpgsqlConnection(DatabaseArgs[1]);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }

    public override async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using (var conn = new NpgsqlConnection(_admin))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{_schema}\" CASCADE", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        await base.DisposeAsync();
    }
}

/// <summary>A clock the tests move by hand (token expiry, lock-outs, idle log-ins).</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>Keeps every log message, so tests can look for secrets in them.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    public ConcurrentQueue<string> Messages { get; } = new();
    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, Messages);
    public void Dispose() { }

    private sealed class Logger(string category, ConcurrentQueue<string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink.Enqueue($"{category}: {formatter(state, exception)} {exception}");
    }
}

/// <summary>
/// The real server on a free loopback port, talked to over real HTTP. With
/// MOONRUN_TEST_PROXY_SERVERS=N set, every test server is N servers on the one database behind
/// an nginx of its own, with the settings such a set-up needs, and the tests talk to the proxy.
/// </summary>
public sealed class ServerHandle : IAsyncDisposable
{
    public const string ProxyVariable = "MOONRUN_TEST_PROXY_SERVERS";
    private readonly IReadOnlyList<WebApplication> _apps;
    private readonly NginxProxy? _proxy;
    public HttpClient Http { get; }
    public Uri BaseAddress { get; }
    /// <summary>The first server's services (behind a proxy: the first of its servers).</summary>
    public IServiceProvider Services => _apps[0].Services;
    public string Outbox { get; }

    private ServerHandle(IReadOnlyList<WebApplication> apps, NginxProxy? proxy, Uri baseAddress, string outbox)
    {
        _apps = apps;
        _proxy = proxy;
        BaseAddress = baseAddress;
        Outbox = outbox;
        Http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>How many servers stand behind a proxy in this run, or 0 for a plain server.</summary>
    public static int ProxiedServers => int.TryParse(Environment.GetEnvironmentVariable(ProxyVariable), out var n) && n > 0 ? n : 0;

    public static Task<ServerHandle> StartAsync(Backend backend, string[]? extraArgs = null, Action<WebApplicationBuilder>? customize = null) =>
        StartAsync(backend, ProxiedServers, extraArgs, customize);

    /// <summary>One server on the backend, talked to directly whatever the run's proxy setting (for tests that set up their own).</summary>
    public static Task<ServerHandle> StartDirectAsync(Backend backend, string[]? extraArgs = null, Action<WebApplicationBuilder>? customize = null) =>
        StartAsync(backend, 0, extraArgs, customize);

    private static async Task<ServerHandle> StartAsync(Backend backend, int servers, string[]? extraArgs, Action<WebApplicationBuilder>? customize)
    {
        var outbox = Path.Combine(backend.Folder, "outbox");
        if (servers == 0)
        {
            var app = await StartAppAsync(backend, outbox, [], extraArgs, customize);
            return new ServerHandle([app], null, AddressOf(app), outbox);
        }
        var port = NginxProxy.FreePort();
        string[] behindProxy = ["--RateLimits:TrustedProxies:0", "127.0.0.1", "--Server:PublicBaseUrl", $"http://127.0.0.1:{port}"];
        var apps = new List<WebApplication>();
        // One after the other: the first creates the schema and the shared digest key file.
        apps.Add(await StartAppAsync(backend, outbox, behindProxy, extraArgs, customize));
        // Tests count the slow hashes of "the server"; behind the proxy that is all of them,
        // so they share the one counting hasher (same settings, so nothing else changes).
        var hasher = apps[0].Services.GetRequiredService<PasswordService>();
        for (var i = 1; i < servers; i++)
            apps.Add(await StartAppAsync(backend, outbox, behindProxy, extraArgs, b =>
            {
                customize?.Invoke(b);
                b.Services.AddSingleton(hasher);
            }));
        var proxy = await NginxProxy.StartAsync(apps.Select(AddressOf), port);
        return new ServerHandle(apps, proxy, proxy.BaseAddress, outbox);
    }

    private static Uri AddressOf(WebApplication app) =>
        new(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

    private static async Task<WebApplication> StartAppAsync(Backend backend, string outbox, string[] setUp, string[]? extraArgs,
        Action<WebApplicationBuilder>? customize)
    {
        string[] args =
        [
            "--urls", "http://127.0.0.1:0",
            "--Mail:OutboxPath", outbox,
            "--Logging:LogLevel:Default", "Warning",
            "--Security:LoginDigestKeyFile", Path.Combine(backend.Folder, "login-digest.key"),
            // Tests create hundreds of accounts from one address and post scores at once: cheaper
            // hashes, limits far above what they send, no score bound; the tests of those set their own.
            "--Security:PasswordHashIterations", "20000",
            "--RateLimits:RequestBurst", "1000000",
            "--RateLimits:RequestsPerSecond", "1000000",
            "--RateLimits:PasswordCheckBurst", "1000000",
            "--RateLimits:PasswordChecksPerMinute", "1000000",
            "--RateLimits:UserWriteBurst", "1000000",
            "--RateLimits:UserWritesPerMinute", "1000000",
            "--Game:MaxScorePerSecond", "0",
            .. backend.DatabaseArgs,
            .. setUp,
            .. extraArgs ?? [],
        ];
        var app = GameServerHost.Build(args, customize);
        await GameServerHost.StartAsync(app);
        return app;
    }

    public Task<Reply> GetAsync(string pathAndQuery) => GetAsync(Http, pathAndQuery);

    public static async Task<Reply> GetAsync(HttpClient http, string pathAndQuery)
    {
        using var response = await http.GetAsync(pathAndQuery);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.RetryAfter?.Delta);
    }

    public Task<Reply> PostJsonAsync(string path, string json) => PostAsync(path, new StringContent(json, Encoding.UTF8, "application/json"));

    public Task<Reply> PostAsync(string path, HttpContent content) => PostAsync(Http, path, content);

    public static async Task<Reply> PostAsync(HttpClient http, string path, HttpContent content)
    {
        using var response = await http.PostAsync(path, content);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.RetryAfter?.Delta);
    }

    /// <summary>
    /// A client whose connections come from another loopback address (the whole of 127.0.0.0/8
    /// is this machine), so the server sees a different player's address.
    /// </summary>
    public HttpClient ClientFrom(string localAddress) => LoopbackClients.From(BaseAddress, localAddress);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (_proxy is not null) await _proxy.DisposeAsync();
        foreach (var app in _apps)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}

public readonly record struct Reply(HttpStatusCode Status, string Text, TimeSpan? RetryAfter = null)
{
    public int Code => (int)Status;
    public override string ToString() => $"{Code} {Text}";
}
