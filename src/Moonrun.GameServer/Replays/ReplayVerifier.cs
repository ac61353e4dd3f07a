using System.Threading.Channels;
using Microsoft.Extensions.Options;
using Moonrun.Game.Replays;

namespace Moonrun.GameServer.Replays;

/// <summary>
/// Plays round recordings again with the game's own code, on a bounded pool of worker threads:
/// at most <see cref="ReplayOptions.WorkerCount"/> at once, each stopped after its share of
/// processor time, at most <see cref="ReplayOptions.QueueLimit"/> waiting (a full queue refuses
/// the upload rather than grow). A recording that plays to its recorded end is verified; one that
/// comes to something else is refused and logged. Recordings still waiting when the server
/// stopped are taken up again when it starts.
/// </summary>
public sealed class ReplayVerifier(RecordingStore store, IOptions<ReplayOptions> options, TimeProvider time, ILogger<ReplayVerifier> log)
    : IHostedService, IDisposable
{
    private readonly record struct Job(long Id, byte[] Recording);

    private readonly Channel<Job> queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, options.Value.QueueLimit))
    {
        FullMode = BoundedChannelFullMode.Wait, SingleReader = false, SingleWriter = false,
    });
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Thread> workers = new();
    private int waiting, busy;

    /// <summary>Recordings waiting for a worker now.</summary>
    public int Waiting => Volatile.Read(ref waiting);
    /// <summary>Workers playing a recording now.</summary>
    public int Busy => Volatile.Read(ref busy);
    /// <summary>Raised after each verdict (tests and the benchmark watch it).</summary>
    public event Action<long, string>? Decided;

    /// <summary>Queues a kept recording; false when the queue is full.</summary>
    public bool TryQueue(long id, byte[] recording)
    {
        if (!queue.Writer.TryWrite(new Job(id, recording))) return false;
        Interlocked.Increment(ref waiting);
        return true;
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (!options.Value.Enabled) return;
        for (int i = 0; i < options.Value.WorkerCount; i++)
        {
            // Below the request threads: a burst of replays slows verification, not the game's calls.
            var t = new Thread(Work) { IsBackground = true, Name = "replay-" + i, Priority = ThreadPriority.BelowNormal };
            workers.Add(t);
            t.Start();
        }
        foreach (var (id, bytes) in await store.PendingAsync(Math.Max(1, options.Value.QueueLimit)))
            if (!TryQueue(id, bytes)) break;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        stopping.Cancel();
        queue.Writer.TryComplete();
        foreach (var t in workers) t.Join(TimeSpan.FromSeconds(5));
        return Task.CompletedTask;
    }

    private void Work()
    {
        var reader = queue.Reader;
        try
        {
            while (reader.WaitToReadAsync(stopping.Token).AsTask().GetAwaiter().GetResult())
            {
                if (!reader.TryRead(out var job)) continue;
                Interlocked.Decrement(ref waiting);
                Interlocked.Increment(ref busy);
                try { Verify(job); }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogError(e, "Round recording {Id} could not be checked", job.Id);
                }
                finally { Interlocked.Decrement(ref busy); }
            }
        }
        catch (OperationCanceledException) { }
    }

    private void Verify(Job job)
    {
        double limit = options.Value.MaxCpuSecondsPerReplay;
        double start = ThreadCpu.Now();
        string status, reason;
        ReplayResult? result = null;
        try
        {
            var recording = RecordingFile.Read(job.Recording);
            // Waiting since before the server was upgraded: the version that made it is no longer the one that plays.
            if (recording.Build != Moonrun.Engine.Services.BuildInfo.Version)
                (status, reason) = (RecordingStatus.Unverified, $"recorded by version {recording.Build}; this server plays version {Moonrun.Engine.Services.BuildInfo.Version}");
            else
            {
                result = RunReplay.Start(recording).Play(() => !stopping.IsCancellationRequested && ThreadCpu.Now() - start < limit);
                if (stopping.IsCancellationRequested) return; // left pending: taken up at the next start
                (status, reason) = result.Reproduced ? (RecordingStatus.Verified, "")
                    : result.Stopped ? (RecordingStatus.Stopped, $"its replay took more than {limit:0.#} s of processor time")
                    : (RecordingStatus.Refused, "it does not play to its recorded end: " + result.Difference);
            }
        }
        catch (RecordingException e) { (status, reason) = (RecordingStatus.Refused, e.Message); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Whatever the game's code met: the recording cannot prove anything, and waiting again would meet it again.
            log.LogError(e, "Round recording {Id} could not be played", job.Id);
            (status, reason) = (RecordingStatus.Refused, "it could not be played: " + e.Message);
        }
        int cpuMs = (int)Math.Round((ThreadCpu.Now() - start) * 1000);
        store.DecideAsync(job.Id, status, reason.Length == 0 ? null : reason, cpuMs, time.GetUtcNow().ToUnixTimeMilliseconds()).GetAwaiter().GetResult();
        if (status == RecordingStatus.Verified)
            log.LogInformation("Round recording {Id}: score {Score} verified in {Cpu} ms", job.Id, result!.Recorded.Score, cpuMs);
        else
            log.LogWarning("Round recording {Id} {Status}: {Reason} ({Cpu} ms)", job.Id, status, reason, cpuMs);
        Decided?.Invoke(job.Id, status);
    }

    public void Dispose() => stopping.Dispose();
}
