namespace Moonrun.GameServer;

/// <summary>Section "Database". A PostgreSQL connection string wins over the SQLite file.</summary>
public sealed class DatabaseOptions
{
    public const string Section = "Database";
    /// <summary>SQLite file; relative paths are under the server's content root.</summary>
    public string SqlitePath { get; set; } = "App_Data/moonrun.db";
    /// <summary>Npgsql connection string; when set, PostgreSQL is used instead of SQLite.</summary>
    public string? Postgres { get; set; }
    /// <summary>SQLite waits for the disk on every commit (slower writes; not even a power cut loses the last ones).</summary>
    public bool SqliteFullSync { get; set; }
    /// <summary>Recount the leaderboard from the players' scores at start (after the database was edited by hand).</summary>
    public bool RebuildLeaderboard { get; set; }
}

/// <summary>Section "Mail": SMTP when Host is set, otherwise files in the outbox folder.</summary>
public sealed class MailOptions
{
    public const string Section = "Mail";
    public string OutboxPath { get; set; } = "App_Data/outbox";
    public string From { get; set; } = "Moonrun <no-reply@moonrun.invalid>";
    /// <summary>A paragraph put under the reset link (the game's own server says the game must be running).</summary>
    public string? LinkNote { get; set; }
    public SmtpOptions Smtp { get; set; } = new();
}

public sealed class SmtpOptions
{
    public string? Host { get; set; }
    public int Port { get; set; } = 587;
    /// <summary>None, Auto, SslOnConnect, StartTls or StartTlsWhenAvailable.</summary>
    public string Security { get; set; } = "StartTls";
    public string? User { get; set; }
    public string? Password { get; set; }
}

/// <summary>Section "Server".</summary>
public sealed class ServerOptions
{
    public const string Section = "Server";
    /// <summary>Address players reach this server at, used in reset links. Never taken from the request's Host header.</summary>
    public string? PublicBaseUrl { get; set; }
    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;
    public int MaxTopPlayers { get; set; } = 100;
    /// <summary>Log one line per request (the password and token query values are masked).</summary>
    public bool RequestLog { get; set; } = true;
}

/// <summary>Section "Security".</summary>
public sealed class SecurityOptions
{
    public const string Section = "Security";
    /// <summary>
    /// PBKDF2-HMAC-SHA512 iterations for new hashes; stored hashes with fewer are re-hashed at
    /// the next successful log-in. 210,000 is today's usual recommendation for SHA-512.
    /// </summary>
    public int PasswordHashIterations { get; set; } = 210_000;
    /// <summary>Password checks per account in one window of <see cref="LockoutMinutes"/>; more are refused unchecked.</summary>
    public int MaxFailedPasswords { get; set; } = 5;
    public int LockoutMinutes { get; set; } = 5;
    /// <summary>Password hashes computed at once; 0 means half the processors, so cheap requests always find a core.</summary>
    public int MaxConcurrentHashes { get; set; }
    /// <summary>Password checks that may wait for a free slot; 0 means four per slot. Beyond it the answer is 503.</summary>
    public int HashQueueLimit { get; set; }
    /// <summary>Key of the digest that lets an accepted device's log-in check skip the slow hash (base64, 32 bytes or more). Empty: a key file.</summary>
    public string? LoginDigestKey { get; set; }
    /// <summary>Where the digest key is kept when <see cref="LoginDigestKey"/> is empty; created, readable by the server's user only, on first start.</summary>
    public string? LoginDigestKeyFile { get; set; }
    /// <summary>Logout ends the account's one log-in seen from the caller's address within this many seconds.</summary>
    public int LogoutMatchSeconds { get; set; } = 300;
    /// <summary>A log-in not seen (Login or CheckLogin) for this long stops counting.</summary>
    public int LoginIdleDays { get; set; } = 30;
    public int ResetTokenMinutes { get; set; } = 60;
    /// <summary>At most one reset mail per account in this many seconds.</summary>
    public int ResetMailIntervalSeconds { get; set; } = 60;
}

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

/// <summary>Section "Game": what the game itself makes possible, used to refuse impossible uploads.</summary>
public sealed class GameOptions
{
    public const string Section = "Game";
    /// <summary>
    /// The fastest a high score can rise. The score tick gives at most 2 points a second (0.5 s
    /// on the second map with a boost). The wolf's medal field is the largest bonus: 6 rows of
    /// medals 1.2 units apart in columns, gold (10) in the top two rows and at best silver (5)
    /// below, so at most 40 points a column; at the wolf's top speed on level 2 (0.27 units a
    /// frame at 60 frames a second, 16.2 units a second) that is 13.5 columns, 540 points, a
    /// second. 550 leaves room for the tick beside it. 0 turns the check off.
    /// </summary>
    public int MaxScorePerSecond { get; set; } = 550;
}

/// <summary>Section "Metrics": the operators' metrics, off unless asked for.</summary>
public sealed class MetricsOptions
{
    public const string Section = "Metrics";
    public bool Enabled { get; set; }
    /// <summary>Where they are served, apart from the game's own addresses; loopback unless the operator says otherwise.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:9464";
}
