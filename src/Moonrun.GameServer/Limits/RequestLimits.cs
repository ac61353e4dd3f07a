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
                var time = ctx.RequestServices.GetRequiredService<TimeProvider>();
                return RateLimitPartition.Get(AddressKey(ctx.Connection.RemoteIpAddress),
                    _ => new ClockedTokenBucket(time, limits.RequestsPerSecond, TimeSpan.FromSeconds(1), limits.RequestBurst));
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
