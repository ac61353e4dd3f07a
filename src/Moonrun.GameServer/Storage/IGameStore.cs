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

    /// <summary>
    /// Takes one of the account's <paramref name="maxChecks"/> password checks of the current
    /// window (a new window, ending at <paramref name="windowEnds"/>, starts when the last one
    /// is over). Returns the end of the window the check was counted in, or null when the
    /// window's checks are used up: the account is locked against new log-ins until then.
    /// </summary>
    Task<long?> ReservePasswordCheckAsync(long userId, int maxChecks, long now, long windowEnds);
    /// <summary>Gives back a check that found the right password, so only wrong ones use up the window.</summary>
    Task ReleasePasswordCheckAsync(long userId, long windowEnds);
    Task UpdatePasswordHashAsync(long userId, string passwordHash);

    Task UpsertLoginAsync(long userId, string deviceGuid, string version, long now, byte[] passwordDigest, string seenFrom);
    /// <summary>The account with this name or address key and its log-in on the device, if any; null when there is no such account.</summary>
    Task<DeviceLogin?> FindDeviceLoginAsync(string key, bool byEmail, string deviceGuid);
    /// <summary>True when (user, device) still has a log-in, however long unused (a log-out or a reset ends it meanwhile); refreshes it (and its digest when one is given).</summary>
    Task<bool> TouchLoginAsync(long userId, string deviceGuid, string version, long now, byte[]? passwordDigest, string seenFrom);
    /// <summary>Ends the account's log-in last seen from <paramref name="seenFrom"/> since <paramref name="seenSince"/>, if exactly one fits. Returns how many ended.</summary>
    Task<int> EndLoginSeenFromAsync(long userId, string seenFrom, long seenSince);

    /// <summary>Stores the counts and the higher score, unless the score rose faster than <paramref name="maxScorePerSecond"/> allows (<see cref="WriteOutcome.Implausible"/>).</summary>
    Task<WriteOutcome> SaveRoundDataAsync(long userId, RoundData data, long now, long loginSince, int maxScorePerSecond);
    /// <summary>An operator's correction: sets the high score, whatever it was. Null for an unknown id.</summary>
    Task<HighScoreReset?> ResetHighScoreAsync(long userId, long score, long now);
    /// <summary>The schema version the database is at, and the one this server brings.</summary>
    Task<int> SchemaVersionAsync();
    int LatestSchemaVersion { get; }
    Task<WriteOutcome> SaveGemsAsync(long userId, int gemCount, long loginSince);
    Task<WriteOutcome> SetActiveAvatarAsync(long userId, int avatarId, long loginSince);
    Task<WriteOutcome> AddAvatarAsync(long userId, int avatarId, long now, long loginSince);
    Task<WriteOutcome> AddMapAsync(long userId, int mapId, long now, long loginSince);

    Task<IReadOnlyList<int>> GetAvatarsAsync(long userId);
    Task<IReadOnlyList<int>> GetMapsAsync(long userId);

    /// <summary>Best players first; ties go to the older account.</summary>
    Task<IReadOnlyList<RankRow>> GetTopPlayersAsync(int count);
    /// <summary>1-based place of the user in the order of <see cref="GetTopPlayersAsync"/>, or null for an unknown user.</summary>
    Task<long?> GetRankAsync(long userId);
    /// <summary>The user with their place, and the best <paramref name="count"/> players; null for an unknown user.</summary>
    Task<Leaderboard?> GetLeaderboardAsync(long userId, int count);

    /// <summary>Stores a reset token (its hash only) unless one was issued after <paramref name="throttleSince"/>. Earlier unused tokens stop working.</summary>
    Task<bool> CreateResetTokenAsync(long userId, byte[] tokenHash, long now, long expiresAt, long throttleSince);
    Task<bool> ResetTokenUsableAsync(byte[] tokenHash, long now);
    /// <summary>Marks the token used, sets the password and ends every log-in, all or nothing. Returns the user id, or null when the token is unknown, used or expired.</summary>
    Task<long?> ResetPasswordAsync(byte[] tokenHash, string newPasswordHash, long now);
}

public enum WriteOutcome { Stored, NoSuchUser, NotLoggedIn, Implausible }

public enum CreateUserResult { Created, UsernameTaken, EmailTaken }
