using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Moonrun.GameServer.Limits;

/// <summary>Writes per user id: the protocol does not say who sends a write, so hammering one account is capped whatever the address.</summary>
public sealed class UserWriteLimiter(IOptions<RateLimitOptions> limits) : IDisposable
{
    public const string TooManyWrites = "Too many changes to this account. Try again in a minute.";

    private readonly PartitionedRateLimiter<long> _perUser = PartitionedRateLimiter.Create<long, long>(id =>
        RateLimitPartition.GetTokenBucketLimiter(id, _ =>
            RequestLimits.PerMinute(limits.Value.UserWritesPerMinute, limits.Value.UserWriteBurst)));

    public void Admit(long userId)
    {
        if (!limits.Value.Enabled) return;
        using var lease = _perUser.AttemptAcquire(userId);
        if (!lease.IsAcquired) throw RequestLimits.Refusal(lease, TooManyWrites);
    }

    public void Dispose() => _perUser.Dispose();
}
