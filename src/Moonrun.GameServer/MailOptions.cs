namespace Moonrun.GameServer;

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
