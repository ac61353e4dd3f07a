namespace Moonrun.GameServer.Storage;

public sealed class DeviceLogin
{
    public long UserId { get; set; }
    public string PasswordHash { get; set; } = "";
    /// <summary>Null columns below: the device has no log-in on this account.</summary>
    public byte[]? PasswordDigest { get; set; }
    public long? LastSeenAt { get; set; }
    public string? Version { get; set; }
    public string? LastSeenFrom { get; set; }
}

public sealed record NewUser(string Username, string UsernameKey, string Email, string EmailKey, string PasswordHash, int AvatarId, long CreatedAt);

public sealed class UserRow
{
    public long Id { get; set; }
    public string Username { get; set; } = "";
    public string Email { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    public int AvatarId { get; set; }
    public int CassetteCount { get; set; }
    public int BoostCount { get; set; }
    public int MagnetCount { get; set; }
    public int HeartCount { get; set; }
    public int WolfCount { get; set; }
    public int GemCount { get; set; }
    public long HighScore { get; set; }
    public long LastScore { get; set; }
    public long? LastScoreAt { get; set; }
}
