using System.Threading.RateLimiting;

namespace Moonrun.GameServer.Limits;

/// <summary>
/// A token bucket that reads the server's <see cref="TimeProvider"/>: refilled by whole periods
/// when it is asked, with no timer of its own. The framework's bucket keeps its own stopwatch,
/// so a test could only guess how many refills a flood saw; on this one a manual clock says.
/// </summary>
public sealed class ClockedTokenBucket : RateLimiter
{
    private readonly TimeProvider time;
    private readonly int limit, perPeriod;
    private readonly TimeSpan period;
    private readonly object gate = new();
    private int tokens;
    private DateTimeOffset filledTo, lastUsed;

    public ClockedTokenBucket(TimeProvider time, int perPeriod, TimeSpan period, int burst)
    {
        this.time = time;
        this.perPeriod = Math.Max(1, perPeriod);
        this.period = period > TimeSpan.Zero ? period : TimeSpan.FromSeconds(1);
        limit = Math.Max(1, burst);
        tokens = limit;
        filledTo = lastUsed = time.GetUtcNow();
    }

    /// <summary>Adds the tokens of every whole period since the last refill; the part of a period left over counts towards the next.</summary>
    private void Refill(DateTimeOffset now)
    {
        // A full bucket counts its periods from now; a clock set back refills nothing.
        if (tokens >= limit || now < filledTo) { filledTo = now; return; }
        long periods = (now - filledTo).Ticks / period.Ticks;
        if (periods == 0) return;
        tokens = (int)Math.Min(limit, tokens + periods * perPeriod);
        filledTo = tokens == limit ? now : filledTo + TimeSpan.FromTicks(periods * period.Ticks);
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        lock (gate)
        {
            var now = time.GetUtcNow();
            Refill(now);
            lastUsed = now;
            if (permitCount <= tokens)
            {
                tokens -= permitCount;
                return Lease.Granted;
            }
            // Until enough whole periods have passed to cover what is missing.
            long periodsNeeded = (permitCount - tokens + perPeriod - 1) / perPeriod;
            var retry = filledTo + TimeSpan.FromTicks(periodsNeeded * period.Ticks) - now;
            return new Lease(false, retry > TimeSpan.Zero ? retry : period);
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount)); // no queue: a request over its allowance is refused at once

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (gate) return new RateLimiterStatistics { CurrentAvailablePermits = tokens };
    }

    /// <summary>Idle once full again, so the partitioned limiter can let go of an address that went quiet.</summary>
    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (gate)
            {
                var now = time.GetUtcNow();
                Refill(now);
                return tokens == limit ? now - lastUsed : null;
            }
        }
    }

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, null);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames =>
            retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            if (retryAfter is { } r && metadataName == MetadataName.RetryAfter.Name)
            {
                metadata = r;
                return true;
            }
            metadata = null;
            return false;
        }
    }
}
