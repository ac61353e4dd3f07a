namespace Moonrun.GameServer;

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
