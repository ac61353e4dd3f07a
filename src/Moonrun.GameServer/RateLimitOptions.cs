namespace Moonrun.GameServer;

/// <summary>Section "RateLimits": per-address and per-user limits, answered 429 with Retry-After.</summary>
public sealed class RateLimitOptions
{
    public const string Section = "RateLimits";
    public bool Enabled { get; set; } = true;
    /// <summary>Requests of any kind per address (IPv6: per /64 network).</summary>
    public int RequestsPerSecond { get; set; } = 20;
    public int RequestBurst { get; set; } = 100;
    /// <summary>Requests that need a password hash (Login, Logout, adduser, the reset page, a CheckLogin not yet known) per address.</summary>
    public int PasswordChecksPerMinute { get; set; } = 30;
    public int PasswordCheckBurst { get; set; } = 10;
    /// <summary>Writes per user id (round data, gems, avatars, map), whoever sends them.</summary>
    public int UserWritesPerMinute { get; set; } = 60;
    /// <summary>Log-out pushes every bought avatar at once, up to 61 of them.</summary>
    public int UserWriteBurst { get; set; } = 100;
    /// <summary>Reverse proxies whose X-Forwarded-For is believed; without them limits would count the proxy.</summary>
    public string[] TrustedProxies { get; set; } = [];
}
