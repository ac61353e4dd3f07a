using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;
using Moonrun.GameServer.Api;

namespace Moonrun.GameServer.Limits;

/// <summary>Per-address request limits through the framework's rate limiter, and whose address a request is.</summary>
public static class RequestLimits
{
    public const string TooManyRequests = "Too many requests. Try again in a few seconds.";

    /// <summary>
    /// The partition an address counts against: an IPv4 address, or the /64 network of an IPv6
    /// one, since anybody with one IPv6 address has the whole /64 to hop through.
    /// </summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>The caller's address as stored with a log-in.</summary>
    public static string AddressText(IPAddress? address) =>
        address is null ? "" : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();

    /// <summary>
    /// A bucket refilled in steps of a second or more: the partitioned limiter refills every
    /// 100 ms and adds one step a time, so finer steps would silently slow the rate.
    /// </summary>
    public static TokenBucketRateLimiterOptions PerMinute(int perMinute, int burst) =>
        perMinute >= 60
            ? Bucket((perMinute + 59) / 60, TimeSpan.FromSeconds(1), burst)
            : Bucket(1, TimeSpan.FromSeconds(60.0 / Math.Max(1, perMinute)), burst);

    public static TokenBucketRateLimiterOptions Bucket(int perPeriod, TimeSpan period, int burst) => new()
    {
        TokenLimit = Math.Max(1, burst),
        TokensPerPeriod = Math.Max(1, perPeriod),
        ReplenishmentPeriod = period,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public static void AddRequestLimits(this IServiceCollection services)
    {
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                var limits = ctx.RequestServices.GetRequiredService<IOptions<RateLimitOptions>>().Value;
                if (!limits.Enabled) return RateLimitPartition.GetNoLimiter("off");
                return RateLimitPartition.GetTokenBucketLimiter(AddressKey(ctx.Connection.RemoteIpAddress),
                    _ => Bucket(limits.RequestsPerSecond, TimeSpan.FromSeconds(1), limits.RequestBurst));
            });
            o.OnRejected = (context, ct) =>
            {
                // The body was never read: the connection cannot carry another request.
                if (context.HttpContext.Request.ContentLength is not 0 && !HttpMethods.IsGet(context.HttpContext.Request.Method))
                    context.HttpContext.Response.OnStarting(() =>
                    {
                        context.HttpContext.Response.Headers.Connection = "close";
                        return Task.CompletedTask;
                    });
                var retry = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
                return new ValueTask(RequestPipeline.WriteText(context.HttpContext, StatusCodes.Status429TooManyRequests, TooManyRequests, retry));
            };
        });
        services.AddSingleton<PasswordCheckGate>();
        services.AddSingleton<UserWriteLimiter>();
    }

    /// <summary>Behind a reverse proxy the limits must count the player's address, not the proxy's; only listed proxies are believed.</summary>
    public static void UseTrustedProxies(this WebApplication app)
    {
        var proxies = app.Services.GetRequiredService<IOptions<RateLimitOptions>>().Value.TrustedProxies;
        if (proxies.Length == 0) return;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var p in proxies) options.KnownProxies.Add(IPAddress.Parse(p.Trim()));
        app.UseForwardedHeaders(options);
    }

    public static BadInputException Refusal(RateLimitLease lease, string text, int status = StatusCodes.Status429TooManyRequests) =>
        new(text, status, lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1));

    public static string RetryAfterSeconds(TimeSpan after) =>
        Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
}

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
