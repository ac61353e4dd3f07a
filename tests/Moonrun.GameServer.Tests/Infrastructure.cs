using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Moonrun.GameServer;
using Npgsql;

namespace Moonrun.GameServer.Tests;

/// <summary>Where a test server keeps its data: a fresh SQLite file or a fresh PostgreSQL schema.</summary>
public abstract class Backend : IAsyncDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("moonrun-test-").FullName;
    public abstract string[] DatabaseArgs { get; }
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

    public override string[] DatabaseArgs =>
        ["--Database:Postgres", new NpgsqlConnectionStringBuilder(_admin) { SearchPath = _schema }.ConnectionString];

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

/// <summary>The real server on a free loopback port, talked to over real HTTP.</summary>
public sealed class ServerHandle : IAsyncDisposable
{
    private readonly WebApplication _app;
    public HttpClient Http { get; }
    public Uri BaseAddress { get; }
    public string Outbox { get; }

    private ServerHandle(WebApplication app, Uri baseAddress, string outbox)
    {
        _app = app;
        BaseAddress = baseAddress;
        Outbox = outbox;
        Http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    public static async Task<ServerHandle> StartAsync(Backend backend, string[]? extraArgs = null, Action<WebApplicationBuilder>? customize = null)
    {
        var outbox = Path.Combine(backend.Folder, "outbox");
        string[] args =
        [
            "--urls", "http://127.0.0.1:0",
            "--Mail:OutboxPath", outbox,
            "--Logging:LogLevel:Default", "Warning",
            .. backend.DatabaseArgs,
            .. extraArgs ?? [],
        ];
        var app = GameServerHost.Build(args, customize);
        await GameServerHost.StartAsync(app);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerHandle(app, new Uri(address), outbox);
    }

    public async Task<Reply> GetAsync(string pathAndQuery)
    {
        using var response = await Http.GetAsync(pathAndQuery);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<Reply> PostJsonAsync(string path, string json) => PostAsync(path, new StringContent(json, Encoding.UTF8, "application/json"));

    public async Task<Reply> PostAsync(string path, HttpContent content)
    {
        using var response = await Http.PostAsync(path, content);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

public readonly record struct Reply(HttpStatusCode Status, string Text)
{
    public int Code => (int)Status;
    public override string ToString() => $"{Code} {Text}";
}
