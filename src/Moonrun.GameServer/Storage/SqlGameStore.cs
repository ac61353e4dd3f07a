using System.Data.Common;
using Dapper;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// The SQL both databases understand. Every value travels as a Dapper parameter; the only
/// text spliced into statements is the dialect's own fixed fragments.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    static SqlGameStore() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct = default);

    /// <summary>
    /// A connection for a statement that writes. SQLite lets one writer in at a time; queueing
    /// writers here is fairer and far quicker than letting them collide on the file lock.
    /// </summary>
    protected virtual async Task<DbConnection> OpenForWriteAsync(CancellationToken ct = default) => await OpenAsync(ct);

    /// <summary>Ordered schema steps; index + 1 is the schema version they bring.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>Keeps two servers starting at once from migrating together.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection conn, DbTransaction tx) => Task.CompletedTask;

    protected virtual Task BeforeMigrateAsync(DbConnection conn) => Task.CompletedTask;

    /// <summary>Name of the larger-of-two scalar function (MAX in SQLite, GREATEST in PostgreSQL).</summary>
    protected abstract string Greatest { get; }

    /// <summary>Which unique key a failed insert hit, or null when it is another error.</summary>
    protected abstract string? UniqueViolationOn(DbException ex);

    protected abstract DbTransaction BeginWriteTransaction(DbConnection conn);

    private const string UserColumns =
        "id, username, email, password_hash, avatar_id, cassette_count, boost_count, magnet_count, heart_count, " +
        "wolf_count, gem_count, high_score, last_score, last_score_at, failed_logins, locked_until";

    private const string LoggedIn =
        "EXISTS (SELECT 1 FROM logins l WHERE l.user_id = @UserId AND l.last_seen_at >= @LoginSince)";

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var conn = await OpenForWriteAsync(ct);
        await BeforeMigrateAsync(conn);
        await using var tx = BeginWriteTransaction(conn);
        await LockForMigrationAsync(conn, tx);
        await conn.ExecuteAsync(
            "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)",
            transaction: tx);
        var current = await conn.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_migrations", transaction: tx) ?? 0;
        for (var v = (int)current + 1; v <= Migrations.Count; v++)
        {
            await conn.ExecuteAsync(Migrations[v - 1], transaction: tx);
            await conn.ExecuteAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @at)",
                new { v, at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx);
        }
        await tx.CommitAsync(ct);
    }

    public async Task<bool> UsernameExistsAsync(string usernameKey)
    {
        await using var conn = await OpenAsync();
        return await conn.ExecuteScalarAsync<long?>("SELECT 1 FROM users WHERE username_key = @usernameKey", new { usernameKey }) is not null;
    }

    public async Task<bool> EmailExistsAsync(string emailKey)
    {
        await using var conn = await OpenAsync();
        return await conn.ExecuteScalarAsync<long?>("SELECT 1 FROM users WHERE email_key = @emailKey", new { emailKey }) is not null;
    }

    public async Task<CreateUserResult> CreateUserAsync(NewUser user)
    {
        await using var conn = await OpenForWriteAsync();
        try
        {
            await conn.ExecuteAsync(
                "INSERT INTO users (username, username_key, email, email_key, password_hash, avatar_id, created_at) " +
                "VALUES (@Username, @UsernameKey, @Email, @EmailKey, @PasswordHash, @AvatarId, @CreatedAt)", user);
            return CreateUserResult.Created;
        }
        catch (DbException ex) when (UniqueViolationOn(ex) is { } key)
        {
            return key.Contains("email", StringComparison.OrdinalIgnoreCase)
                ? CreateUserResult.EmailTaken
                : CreateUserResult.UsernameTaken;
        }
    }

    public Task<UserRow?> FindByUsernameKeyAsync(string usernameKey) =>
        QueryUserAsync($"SELECT {UserColumns} FROM users WHERE username_key = @key", new { key = usernameKey });

    public Task<UserRow?> FindByEmailKeyAsync(string emailKey) =>
        QueryUserAsync($"SELECT {UserColumns} FROM users WHERE email_key = @key", new { key = emailKey });

    public Task<UserRow?> FindByIdAsync(long userId) =>
        QueryUserAsync($"SELECT {UserColumns} FROM users WHERE id = @userId", new { userId });

    private async Task<UserRow?> QueryUserAsync(string sql, object args)
    {
        await using var conn = await OpenAsync();
        return await conn.QuerySingleOrDefaultAsync<UserRow>(sql, args);
    }

    public async Task RecordFailedPasswordAsync(long userId, int maxAttempts, long lockUntil)
    {
        await using var conn = await OpenForWriteAsync();
        // One statement, so simultaneous wrong guesses cannot both slip under the limit.
        await conn.ExecuteAsync(
            "UPDATE users SET " +
            "locked_until = CASE WHEN failed_logins + 1 >= @maxAttempts THEN @lockUntil ELSE locked_until END, " +
            "failed_logins = CASE WHEN failed_logins + 1 >= @maxAttempts THEN 0 ELSE failed_logins + 1 END " +
            "WHERE id = @userId", new { userId, maxAttempts, lockUntil });
    }

    public async Task ClearFailedPasswordsAsync(long userId)
    {
        await using var conn = await OpenForWriteAsync();
        await conn.ExecuteAsync(
            "UPDATE users SET failed_logins = 0, locked_until = NULL WHERE id = @userId AND (failed_logins <> 0 OR locked_until IS NOT NULL)",
            new { userId });
    }

    public async Task UpdatePasswordHashAsync(long userId, string passwordHash)
    {
        await using var conn = await OpenForWriteAsync();
        await conn.ExecuteAsync("UPDATE users SET password_hash = @passwordHash WHERE id = @userId", new { userId, passwordHash });
    }

    public async Task UpsertLoginAsync(long userId, string deviceGuid, string version, long now)
    {
        await using var conn = await OpenForWriteAsync();
        await conn.ExecuteAsync(
            "INSERT INTO logins (user_id, device_guid, version, created_at, last_seen_at) VALUES (@userId, @deviceGuid, @version, @now, @now) " +
            "ON CONFLICT (user_id, device_guid) DO UPDATE SET version = excluded.version, last_seen_at = excluded.last_seen_at",
            new { userId, deviceGuid, version, now });
    }

    public async Task<bool> TouchLoginAsync(long userId, string deviceGuid, string version, long now, long loginSince)
    {
        await using var conn = await OpenForWriteAsync();
        var rows = await conn.ExecuteAsync(
            "UPDATE logins SET last_seen_at = @now, version = @version " +
            "WHERE user_id = @userId AND device_guid = @deviceGuid AND last_seen_at >= @loginSince",
            new { userId, deviceGuid, version, now, loginSince });
        return rows > 0;
    }

    public async Task EndLoginsAsync(long userId)
    {
        await using var conn = await OpenForWriteAsync();
        await conn.ExecuteAsync("DELETE FROM logins WHERE user_id = @userId", new { userId });
    }

    public Task<WriteOutcome> SaveRoundDataAsync(long userId, RoundData data, long now, long loginSince) =>
        GuardedWriteAsync(
            "UPDATE users SET cassette_count = @CassetteCount, boost_count = @BoostCount, magnet_count = @MagnetCount, " +
            $"heart_count = @HeartCount, wolf_count = @WolfCount, high_score = {Greatest}(high_score, @Score), " +
            "last_score = @Score, last_score_at = @Now " +
            $"WHERE id = @UserId AND {LoggedIn}",
            new
            {
                UserId = userId, data.CassetteCount, data.BoostCount, data.MagnetCount, data.HeartCount, data.WolfCount,
                data.Score, Now = now, LoginSince = loginSince,
            }, userId, loginSince);

    public Task<WriteOutcome> SaveGemsAsync(long userId, int gemCount, long loginSince) =>
        GuardedWriteAsync($"UPDATE users SET gem_count = @GemCount WHERE id = @UserId AND {LoggedIn}",
            new { UserId = userId, GemCount = gemCount, LoginSince = loginSince }, userId, loginSince);

    public Task<WriteOutcome> SetActiveAvatarAsync(long userId, int avatarId, long loginSince) =>
        GuardedWriteAsync($"UPDATE users SET avatar_id = @AvatarId WHERE id = @UserId AND {LoggedIn}",
            new { UserId = userId, AvatarId = avatarId, LoginSince = loginSince }, userId, loginSince);

    public Task<WriteOutcome> AddAvatarAsync(long userId, int avatarId, long now, long loginSince) =>
        GuardedWriteAsync(
            "INSERT INTO user_avatars (user_id, avatar_id, added_at) SELECT @UserId, @AvatarId, @Now " +
            $"WHERE {LoggedIn} ON CONFLICT (user_id, avatar_id) DO NOTHING",
            new { UserId = userId, AvatarId = avatarId, Now = now, LoginSince = loginSince }, userId, loginSince);

    public Task<WriteOutcome> AddMapAsync(long userId, int mapId, long now, long loginSince) =>
        GuardedWriteAsync(
            "INSERT INTO user_maps (user_id, map_id, added_at) SELECT @UserId, @MapId, @Now " +
            $"WHERE {LoggedIn} ON CONFLICT (user_id, map_id) DO NOTHING",
            new { UserId = userId, MapId = mapId, Now = now, LoginSince = loginSince }, userId, loginSince);

    /// <summary>
    /// The write and its log-in check are one statement. Only when it changes nothing do we
    /// look again to tell "no such user" from "not logged in" from "already there".
    /// </summary>
    private async Task<WriteOutcome> GuardedWriteAsync(string sql, object args, long userId, long loginSince)
    {
        await using var conn = await OpenForWriteAsync();
        if (await conn.ExecuteAsync(sql, args) > 0) return WriteOutcome.Stored;
        var state = await conn.QuerySingleOrDefaultAsync<long?>(
            "SELECT CASE WHEN EXISTS (SELECT 1 FROM logins l WHERE l.user_id = u.id AND l.last_seen_at >= @loginSince) THEN 1 ELSE 0 END " +
            "FROM users u WHERE u.id = @userId", new { userId, loginSince });
        return state switch
        {
            null => WriteOutcome.NoSuchUser,
            0 => WriteOutcome.NotLoggedIn,
            _ => WriteOutcome.Stored,
        };
    }

    public async Task<IReadOnlyList<int>> GetAvatarsAsync(long userId)
    {
        await using var conn = await OpenAsync();
        return (await conn.QueryAsync<int>("SELECT avatar_id FROM user_avatars WHERE user_id = @userId ORDER BY avatar_id", new { userId })).AsList();
    }

    public async Task<IReadOnlyList<int>> GetMapsAsync(long userId)
    {
        await using var conn = await OpenAsync();
        return (await conn.QueryAsync<int>("SELECT map_id FROM user_maps WHERE user_id = @userId ORDER BY map_id", new { userId })).AsList();
    }

    public async Task<IReadOnlyList<RankRow>> GetTopPlayersAsync(int count)
    {
        await using var conn = await OpenAsync();
        return (await conn.QueryAsync<RankRow>(
            "SELECT id, username, high_score, avatar_id FROM users ORDER BY high_score DESC, id LIMIT @count", new { count })).AsList();
    }

    public async Task<long> GetRankAsync(long userId, long highScore)
    {
        await using var conn = await OpenAsync();
        // Two index range counts rather than one OR, which neither planner turns into a range.
        var ahead = await conn.ExecuteScalarAsync<long>(
            "SELECT (SELECT COUNT(*) FROM users WHERE high_score > @highScore) + " +
            "(SELECT COUNT(*) FROM users WHERE high_score = @highScore AND id < @userId)", new { userId, highScore });
        return ahead + 1;
    }

    public async Task<bool> CreateResetTokenAsync(long userId, byte[] tokenHash, long now, long expiresAt, long throttleSince)
    {
        await using var conn = await OpenForWriteAsync();
        await using var tx = BeginWriteTransaction(conn);
        var recent = await conn.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM reset_tokens WHERE user_id = @userId AND created_at > @throttleSince",
            new { userId, throttleSince }, tx);
        if (recent > 0) return false;
        await conn.ExecuteAsync("DELETE FROM reset_tokens WHERE user_id = @userId", new { userId }, tx);
        await conn.ExecuteAsync(
            "INSERT INTO reset_tokens (token_hash, user_id, created_at, expires_at) VALUES (@tokenHash, @userId, @now, @expiresAt)",
            new { tokenHash, userId, now, expiresAt }, tx);
        await tx.CommitAsync();
        return true;
    }

    public async Task<bool> ResetTokenUsableAsync(byte[] tokenHash, long now)
    {
        await using var conn = await OpenAsync();
        return await conn.ExecuteScalarAsync<long?>(
            "SELECT 1 FROM reset_tokens WHERE token_hash = @tokenHash AND used_at IS NULL AND expires_at > @now",
            new { tokenHash, now }) is not null;
    }

    public async Task<long?> ResetPasswordAsync(byte[] tokenHash, string newPasswordHash, long now)
    {
        await using var conn = await OpenForWriteAsync();
        await using var tx = BeginWriteTransaction(conn);
        var userId = await conn.QuerySingleOrDefaultAsync<long?>(
            "UPDATE reset_tokens SET used_at = @now WHERE token_hash = @tokenHash AND used_at IS NULL AND expires_at > @now RETURNING user_id",
            new { tokenHash, now }, tx);
        if (userId is null) return null;
        await conn.ExecuteAsync(
            "UPDATE users SET password_hash = @newPasswordHash, failed_logins = 0, locked_until = NULL WHERE id = @userId",
            new { userId, newPasswordHash }, tx);
        await conn.ExecuteAsync("DELETE FROM logins WHERE user_id = @userId", new { userId }, tx);
        await tx.CommitAsync();
        return userId;
    }
}
