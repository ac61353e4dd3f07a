using Microsoft.AspNetCore.Builder;

namespace Moonrun.GameServer.Tests;

/// <summary>One server per test class, plus throw-away servers for tests that need a database to themselves.</summary>
public abstract class ServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Both fields stay null when the variant is skipped, and DisposeAsync then has nothing to
    /// release.
    /// </summary>
    private Backend? _backend;
    private ServerHandle? _server;

    /// <summary>Why this variant cannot run here, or null when it can.</summary>
    public abstract string? SkipReason { get; }
    protected abstract Task<Backend> NewBackendAsync();

    public ServerHandle Server => _server ?? throw new InvalidOperationException("server not started");

    public async Task InitializeAsync()
    {
        // Returns quietly instead of throwing, so that each test can report the skip reason
        // itself.
        if (SkipReason is not null) return;
        _backend = await NewBackendAsync();
        _server = await ServerHandle.StartAsync(_backend);
    }

    public async Task<PrivateServer> StartPrivateAsync(string[]? args = null, Action<WebApplicationBuilder>? customize = null)
    {
        var backend = await NewBackendAsync();
        return new PrivateServer(backend, await ServerHandle.StartAsync(backend, args, customize));
    }

    /// <summary>Several servers on one fresh database, each reached directly, and nginx in front of them all.</summary>
    public async Task<ServerFarm> StartFarmAsync(int servers, string[]? args = null)
    {
        var backend = await NewBackendAsync();
        var handles = new List<ServerHandle>();
        // The settings every server behind the proxy shares, as the server's README says.
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        string[] shared = ["--RateLimits:TrustedProxies:0", "127.0.0.1", "--Security:LoginDigestKey", key];
        try
        {
            // One after the other: the first creates the schema.
            for (var i = 0; i < servers; i++) handles.Add(await ServerHandle.StartDirectAsync(backend, [.. shared, .. args ?? []]));
            return new ServerFarm(backend, handles, await NginxProxy.StartAsync(handles.Select(h => h.BaseAddress)));
        }
        catch
        {
            foreach (var h in handles) await h.DisposeAsync();
            await backend.DisposeAsync();
            throw;
        }
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it still uses the backend's database while it runs.
        if (_server is not null) await _server.DisposeAsync();
        if (_backend is not null) await _backend.DisposeAsync();
    }
}

public sealed class PrivateServer(Backend backend, ServerHandle server) : IAsyncDisposable
{
    public Backend Backend { get; } = backend;
    public ServerHandle Server { get; private set; } = server;
    /// <summary>
    /// Built anew on each read so that it follows Server across RestartAsync. A GameApi kept from
    /// before a restart still points to the disposed server.
    /// </summary>
    public GameApi Api => new(Server);

    /// <summary>Stops the server and starts a new one on the same database.</summary>
    public async Task RestartAsync(string[]? args = null)
    {
        await Server.DisposeAsync();
        Server = await ServerHandle.StartAsync(Backend, args);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        await Backend.DisposeAsync();
    }
}

public sealed class SqliteFixture : ServerFixture
{
    public override string? SkipReason => null;
    protected override Task<Backend> NewBackendAsync() => Task.FromResult<Backend>(new SqliteBackend());
}

public sealed class PostgresFixture : ServerFixture
{
    public override string? SkipReason => PostgresBackend.ConnectionString is null
        ? $"PostgreSQL variant not run: {PostgresBackend.Variable} is not set (run .ci/postgres.sh and export the line it prints)."
        : null;

    protected override async Task<Backend> NewBackendAsync() => await PostgresBackend.CreateAsync();
}

/// <summary>Servers sharing one database, each reachable directly, with nginx in front of them.</summary>
public sealed class ServerFarm(Backend backend, IReadOnlyList<ServerHandle> servers, NginxProxy proxy) : IAsyncDisposable
{
    private readonly HashSet<int> _stopped = new();
    public Backend Backend { get; } = backend;
    public IReadOnlyList<ServerHandle> Servers { get; } = servers;
    public NginxProxy Proxy { get; } = proxy;

    /// <summary>Stops one server, as a crash or a restart would; its port then refuses connections.</summary>
    public async Task StopAsync(int server)
    {
        if (_stopped.Add(server)) await Servers[server].DisposeAsync();
    }

    /// <summary>The game's calls through the proxy, from the given loopback address.</summary>
    public (GameApi Api, HttpClient Http) ThroughProxyFrom(string localAddress)
    {
        var http = LoopbackClients.From(Proxy.BaseAddress, localAddress);
        return (new GameApi(Servers[0], http), http);
    }

    public async ValueTask DisposeAsync()
    {
        await Proxy.DisposeAsync();
        for (var i = 0; i < Servers.Count; i++) await StopAsync(i);
        await Backend.DisposeAsync();
    }
}

/// <summary>
/// A suite run once per database (a SQLite and a PostgreSQL subclass of it): the fixture's shared
/// server, or a server of the test's own for settings of its own; skipped where the database is missing.
/// </summary>
public abstract class ServerContract<TFixture>(TFixture fixture) : IClassFixture<TFixture> where TFixture : ServerFixture
{
    protected GameApi Api
    {
        get
        {
            Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
            return new GameApi(fixture.Server);
        }
    }

    protected Task<PrivateServer> PrivateAsync(string[]? args = null, Action<WebApplicationBuilder>? customize = null)
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        return fixture.StartPrivateAsync(args, customize);
    }
}
