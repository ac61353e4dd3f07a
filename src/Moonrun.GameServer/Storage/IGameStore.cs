namespace Moonrun.GameServer.Storage;

/// <summary>
/// Everything the game server keeps. Times are Unix milliseconds (UTC) so both databases
/// store them the same way. Writes that need a log-in take <c>loginSince</c>: a log-in last
/// seen before it no longer counts.
/// </summary>
public interface IGameStore
{
    /// <summary>Creates the schema or brings an older one up to date.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<bool> UsernameExistsAsync(string usernameKey);
    Task<bool> EmailExistsAsync(string emailKey);

    /// <summary>Inserts the account; the database's unique keys decide clashes, even under races.</summary>
    Task<CreateUserResult> CreateUserAsync(NewUser user);

    Task<UserRow?> FindByUsernameKeyAsync(string usernameKey);
    Task<UserRow?> FindByEmailKeyAsync(string emailKey);
    Task<UserRow?> FindByIdAsync(long userId);

    /// <summary>Counts a wrong password; on reaching <paramref name="maxAttempts"/> locks the account until <paramref name="lockUntil"/>.</summary>
    Task RecordFailedPasswordAsync(long userId, int maxAttempts, long lockUntil);
    Task ClearFailedPasswordsAsync(long userId);
    Task UpdatePasswordHashAsync(long userId, string passwordHash);

    Task UpsertLoginAsync(long userId, string deviceGuid, string version, long now);
    /// <summary>True when (user, device) has a log-in seen at or after <paramref name="loginSince"/>; refreshes it.</summary>
    Task<bool> TouchLoginAsync(long userId, string deviceGuid, string version, long now, long loginSince);
    Task EndLoginsAsync(long userId);

    Task<WriteOutcome> SaveRoundDataAsync(long userId, RoundData data, long now, long loginSince);
    Task<WriteOutcome> SaveGemsAsync(long userId, int gemCount, long loginSince);
    Task<WriteOutcome> SetActiveAvatarAsync(long userId, int avatarId, long loginSince);
    Task<WriteOutcome> AddAvatarAsync(long userId, int avatarId, long now, long loginSince);
    Task<WriteOutcome> AddMapAsync(long userId, int mapId, long now, long loginSince);

    Task<IReadOnlyList<int>> GetAvatarsAsync(long userId);
    Task<IReadOnlyList<int>> GetMapsAsync(long userId);

    /// <summary>Best players first; ties go to the older account.</summary>
    Task<IReadOnlyList<RankRow>> GetTopPlayersAsync(int count);
    /// <summary>1-based place of the user in the order of <see cref="GetTopPlayersAsync"/>.</summary>
    Task<long> GetRankAsync(long userId, long highScore);

    /// <summary>Stores a reset token (its hash only) unless one was issued after <paramref name="throttleSince"/>. Earlier unused tokens stop working.</summary>
    Task<bool> CreateResetTokenAsync(long userId, byte[] tokenHash, long now, long expiresAt, long throttleSince);
    Task<bool> ResetTokenUsableAsync(byte[] tokenHash, long now);
    /// <summary>Marks the token used, sets the password and ends every log-in, all or nothing. Returns the user id, or null when the token is unknown, used or expired.</summary>
    Task<long?> ResetPasswordAsync(byte[] tokenHash, string newPasswordHash, long now);
}

public enum WriteOutcome { Stored, NoSuchUser, NotLoggedIn }

public enum CreateUserResult { Created, UsernameTaken, EmailTaken }

public sealed record NewUser(string Username, string UsernameKey, string Email, string EmailKey, string PasswordHash, int AvatarId, long CreatedAt);

public sealed record RoundData(int CassetteCount, int BoostCount, int MagnetCount, int HeartCount, int WolfCount, long Score);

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
    public int FailedLogins { get; set; }
    public long? LockedUntil { get; set; }
}

public sealed class RankRow
{
    public long Id { get; set; }
    public string Username { get; set; } = "";
    public long HighScore { get; set; }
    public int AvatarId { get; set; }
}
