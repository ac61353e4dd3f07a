using System.Diagnostics;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// One per store: applies the board moves that writes leave waiting, a moment after they are
/// written (so the moves of that moment go in as one batch), and every so often looks for
/// moves nobody told it about: another server's, or those of a server that stopped before it
/// applied them. Batches of all servers on one database take turns (the store's batch sees to
/// that), so any server may apply anyone's moves.
/// </summary>
internal sealed class BoardWriter(Func<CancellationToken, Task<int>> applyBatch, int batchLimit)
{
    /// <summary>How long moves written together wait for the rest of their moment.</summary>
    public static readonly TimeSpan Gather = TimeSpan.FromMilliseconds(20);

    /// <summary>How often the writer looks for moves without being told of them.</summary>
    public static readonly TimeSpan Sweep = TimeSpan.FromMilliseconds(250);

    private static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(1);

    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private int _poked;
    private Task? _loop;
    // Timestamps of the oldest move told of and not yet applied (0: none), and of the latest.
    private long _waitingSince, _lastPoke;

    /// <summary>How long the oldest move this server told of has waited for a batch (0 when none waits).</summary>
    public double LagSeconds
    {
        get
        {
            var since = Volatile.Read(ref _waitingSince);
            return since == 0 ? 0 : Stopwatch.GetElapsedTime(since).TotalSeconds;
        }
    }
    private ILogger? _log;

    public void Start(ILogger? log)
    {
        lock (_gate)
        {
            if (_loop is not null || _stop.IsCancellationRequested) return;
            _log = log;
            _loop = Task.Run(LoopAsync);
        }
    }

    /// <summary>A write left a move waiting.</summary>
    public void Poke()
    {
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            _lastPoke = now;
            if (_waitingSince == 0) _waitingSince = now;
        }
        if (Interlocked.Exchange(ref _poked, 1) != 0) return;
        try { _wake.Release(); }
        catch (SemaphoreFullException) { }
    }

    private async Task LoopAsync()
    {
        var stop = _stop.Token;
        var failures = 0;
        try
        {
            // The first look is at once: a server that stopped before applying its moves left them waiting.
            for (var first = true; ; first = false)
            {
                if (!first && await _wake.WaitAsync(Sweep, stop)) await Task.Delay(Gather, stop);
                Interlocked.Exchange(ref _poked, 0);
                var started = Stopwatch.GetTimestamp();
                try
                {
                    while (await applyBatch(stop) >= batchLimit) { }
                    // Every move told of before this pass began is applied; later ones have waited since then at most.
                    lock (_gate) _waitingSince = _lastPoke >= started ? started : 0;
                    if (failures > 0) _log?.LogInformation("Leaderboard moves are being applied again");
                    failures = 0;
                }
                catch (Exception e) when (!stop.IsCancellationRequested)
                {
                    // The database is away or refused the batch; nothing of it stays, and reads
                    // stay exact meanwhile (they add the waiting moves themselves).
                    if (failures++ % 20 == 0)
                        _log?.LogWarning(e, "Leaderboard moves could not be applied ({Failures} tries in a row); trying again", failures);
                    await Task.Delay(TimeSpan.FromTicks(Math.Min(Sweep.Ticks * failures, LongestPause.Ticks)), stop);
                }
            }
        }
        catch (Exception) when (stop.IsCancellationRequested)
        {
            // Stopping: whatever the batch under way was doing is rolled back.
        }
    }

    /// <summary>Stops the writer; a batch under way is rolled back or finishes.</summary>
    public async Task StopAsync()
    {
        Task? loop;
        lock (_gate)
        {
            _stop.Cancel();
            loop = _loop;
        }
        if (loop is not null) await loop;
    }
}
