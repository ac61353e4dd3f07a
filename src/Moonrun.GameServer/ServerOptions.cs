namespace Moonrun.GameServer;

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
