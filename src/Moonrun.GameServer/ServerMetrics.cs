using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using Moonrun.GameServer.Limits;
using Moonrun.GameServer.Storage;
using Prometheus;

namespace Moonrun.GameServer;

/// <summary>
/// The series operators watch, in a registry of this server's own (several servers may share a
/// process, as in the tests, and must not add up each other's counts). Gauges are read when
/// the metrics are scraped; counters count as things happen.
/// </summary>
public sealed class ServerMetrics
{
    public CollectorRegistry Registry { get; } = new();
    private readonly Counter _refusedScores;
    private readonly Counter _lockedOut;
    private int _roundsQueued;

    public ServerMetrics(IGameStore store, PasswordCheckGate gate)
    {
        var f = Metrics.WithCustomRegistry(Registry);
        _refusedScores = f.CreateCounter("moonrun_scores_refused_total", "Rounds refused because their score rose faster than the game allows.");
        _lockedOut = f.CreateCounter("moonrun_lockout_refusals_total", "Password checks refused because the account is locked after wrong passwords.", "endpoint");
        var rounds = f.CreateGauge("moonrun_rounds_queued", "Rounds received and not yet written (or refused) by the database.");
        var hashing = f.CreateGauge("moonrun_password_hash_slots_busy", "Password-hashing slots in use.");
        var waiting = f.CreateGauge("moonrun_password_hash_queue", "Password checks waiting for a hashing slot.");
        var gauges = store as IStoreGauges;
        var inUse = f.CreateGauge("moonrun_db_connections_in_use", "Database connections handed out and not yet given back.");
        var lag = f.CreateGauge("moonrun_board_batch_lag_seconds", "Age of the oldest leaderboard move this server wrote that the board's counts do not hold yet (board reads count it meanwhile).");
        var max = gauges?.ConnectionsMax is not null
            ? f.CreateGauge("moonrun_db_connections_max", "The most database connections this server's pool holds.")
            : null;
        DotNetStats.Register(Registry);
        Registry.AddBeforeCollectCallback(() =>
        {
            rounds.Set(Volatile.Read(ref _roundsQueued));
            var (busy, queued) = gate.SlotUse;
            hashing.Set(busy);
            waiting.Set(queued);
            if (gauges is null) return;
            inUse.Set(gauges.ConnectionsInUse);
            lag.Set(gauges.BoardLagSeconds);
            if (gauges.ConnectionsMax is { } most) max?.Set(most);
        });
    }

    public void ScoreRefused() => _refusedScores.Inc();

    public void LockedOut(string endpoint) => _lockedOut.WithLabels(endpoint).Inc();

    /// <summary>Counts a round as queued until the returned scope ends.</summary>
    public RoundInFlight RoundQueued()
    {
        Interlocked.Increment(ref _roundsQueued);
        return new RoundInFlight(this);
    }

    public readonly struct RoundInFlight(ServerMetrics metrics) : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref metrics._roundsQueued);
    }

    /// <summary>Request counts and latencies per endpoint and status, from the library's middleware, into this registry.</summary>
    public static void UseRequestMetrics(WebApplication app)
    {
        if (!app.Services.GetRequiredService<IOptions<MetricsOptions>>().Value.Enabled) return;
        var registry = app.Services.GetRequiredService<ServerMetrics>().Registry;
        app.UseHttpMetrics(o => o.SetMetricFactory(Metrics.WithCustomRegistry(registry)));
    }
}

/// <summary>
/// Serves the metrics on addresses of their own, never on the game's: behind a proxy every
/// request to the game's port comes from the proxy, so "only from here" could not be told there.
/// </summary>
public sealed class MetricsListener(IOptions<MetricsOptions> options, ServerMetrics metrics, ILogger<MetricsListener> log) : IHostedService, IAsyncDisposable
{
    public const string Path = "/metrics";
    private WebApplication? _app;

    /// <summary>Where the metrics are served; empty while they are off.</summary>
    public IReadOnlyList<string> Addresses { get; private set; } = [];

    public async Task StartAsync(CancellationToken ct)
    {
        if (!options.Value.Enabled) return;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseUrls(options.Value.Urls);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapMetrics(Path, metrics.Registry);
        try
        {
            await app.StartAsync(ct);
        }
        catch (IOException ex)
        {
            // Its address taken (say, by another server's metrics): the players need the game
            // server more than the operator needs its figures, and a scraper sees them missing.
            log.LogError("Metrics not served: {Urls} could not be listened on ({Reason}); the server runs without them",
                options.Value.Urls, ex.Message);
            await app.DisposeAsync();
            return;
        }
        _app = app;
        Addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToList();
        log.LogInformation("Metrics served at {Addresses}", string.Join(", ", Addresses.Select(a => a + Path)));
    }

    public async Task StopAsync(CancellationToken ct)
    {
        if (_app is not null) await _app.StopAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        if (_app is not null) await _app.DisposeAsync();
        _app = null;
    }
}
