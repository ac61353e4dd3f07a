using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Moonrun.GameServer.Api;

namespace Moonrun.GameServer.Limits;

/// <summary>
/// Every slow password hash passes here: a per-address allowance first, then one of a bounded
/// number of hashing slots, so no caller can occupy every core and delay everybody's requests.
/// </summary>
public sealed class PasswordCheckGate : IDisposable
{
    public const string Busy = "The server is busy. Try again in a moment.";
    private readonly PartitionedRateLimiter<string> _perAddress;
    private readonly ConcurrencyLimiter _slots;
    private readonly bool _enabled;

    public PasswordCheckGate(IOptions<RateLimitOptions> limits, IOptions<SecurityOptions> security)
    {
        var l = limits.Value;
        _enabled = l.Enabled;
        _perAddress = PartitionedRateLimiter.Create<string, string>(key =>
            RateLimitPartition.GetTokenBucketLimiter(key, _ => RequestLimits.PerMinute(l.PasswordChecksPerMinute, l.PasswordCheckBurst)));
        var permits = security.Value.MaxConcurrentHashes > 0 ? security.Value.MaxConcurrentHashes : Math.Max(1, Environment.ProcessorCount / 2);
        Slots = permits;
        _slots = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = permits,
            QueueLimit = security.Value.HashQueueLimit > 0 ? security.Value.HashQueueLimit : 4 * permits,
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    public int Slots { get; }

    /// <summary>Hashing slots taken, and password checks waiting for one.</summary>
    public (long Busy, long Waiting) SlotUse
    {
        get
        {
            var stats = _slots.GetStatistics();
            return stats is null ? (0, 0) : (Slots - stats.CurrentAvailablePermits, stats.CurrentQueuedCount);
        }
    }

    /// <summary>Spends one of the address's password checks, or refuses with 429 and Retry-After.</summary>
    public void Admit(HttpContext ctx)
    {
        if (!_enabled) return;
        using var lease = _perAddress.AttemptAcquire(RequestLimits.AddressKey(ctx.Connection.RemoteIpAddress));
        if (!lease.IsAcquired) throw RequestLimits.Refusal(lease, RequestLimits.TooManyRequests);
    }

    /// <summary>Waits for a hashing slot; a full queue is answered 503 at once rather than late.</summary>
    public async Task<RateLimitLease> SlotAsync(CancellationToken ct)
    {
        var lease = await _slots.AcquireAsync(1, ct);
        if (lease.IsAcquired) return lease;
        lease.Dispose();
        throw new BadInputException(Busy, StatusCodes.Status503ServiceUnavailable, TimeSpan.FromSeconds(1));
    }

    public void Dispose()
    {
        _perAddress.Dispose();
        _slots.Dispose();
    }
}
