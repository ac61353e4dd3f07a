namespace Moonrun.GameServer;

/// <summary>Section "Database". A PostgreSQL connection string wins over the SQLite file.</summary>
public sealed class DatabaseOptions
{
    public const string Section = "Database";
    /// <summary>SQLite file; relative paths are under the server's content root.</summary>
    public string SqlitePath { get; set; } = "App_Data/moonrun.db";
    /// <summary>Npgsql connection string; when set, PostgreSQL is used instead of SQLite.</summary>
    public string? Postgres { get; set; }
}

/// <summary>Section "Mail": SMTP when Host is set, otherwise files in the outbox folder.</summary>
public sealed class MailOptions
{
    public const string Section = "Mail";
    public string OutboxPath { get; set; } = "App_Data/outbox";
    public string From { get; set; } = "Moonrun <no-reply@moonrun.invalid>";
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
    /// <summary>PBKDF2 iterations; 0 keeps the hasher's default.</summary>
    public int PasswordHashIterations { get; set; }
    public int MaxFailedPasswords { get; set; } = 5;
    public int LockoutMinutes { get; set; } = 5;
    /// <summary>A log-in not seen (Login or CheckLogin) for this long stops counting.</summary>
    public int LoginIdleDays { get; set; } = 30;
    public int ResetTokenMinutes { get; set; } = 60;
    /// <summary>At most one reset mail per account in this many seconds.</summary>
    public int ResetMailIntervalSeconds { get; set; } = 60;
}
