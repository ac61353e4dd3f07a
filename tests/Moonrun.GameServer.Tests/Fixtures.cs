/*
 * Starts real game servers on a SQLite or PostgreSQL backend for the contract tests. The shared
 * server lives as long as its fixture, while StartPrivateAsync gives one test its own backend and
 * server, which that test must dispose.
 */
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
