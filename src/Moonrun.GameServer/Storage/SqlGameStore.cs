using System.Data.Common;
using Dapper;
using Moonrun.GameServer.Accounts;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// The SQL both databases understand. Every value travels as a Dapper parameter; the only
/// text spliced into statements is the dialect's own fixed fragments.
/// </summary>
public abstract class SqlGameStore : IGameStore, IStoreGauges
{
    static SqlGameStore() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    /// <summary>Every connection a store opens is counted here, for the operators' metrics.</summary>
    protected ConnectionCount Connections { get; } = new();
    public int ConnectionsInUse => Connections.InUse;
    public virtual int? ConnectionsMax => null;
    // Reads count the waiting moves themselves; this is how long the counts have been behind.
    public double BoardLagSeconds => _board.LagSeconds;

    private readonly BoardWriter _board;

    protected SqlGameStore() => _board = new BoardWriter(ct => ApplyBoardMovesAsync(BoardBatchLimit, ct), BoardBatchLimit);

    /// <summary>
    /// Starts applying the leaderboard moves that writes leave waiting (the server does this as
    /// it starts). Reads are exact without it; the moves just pile up and reads slow down.
    /// </summary>
    public void StartBoardWriter(ILogger? log = null) => _board.Start(log);

    protected Task StopBoardWriterAsync() => _board.StopAsync();

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct = default);

    /// <summary>
    /// A connection for a statement that writes. SQLite lets one writer in at a time; queueing
    /// writers here is fairer and far quicker than letting them collide on the file lock.
    /// </summary>
    protected virtual async Task<DbConnection> OpenForWriteAsync(CancellationToken ct = default) => await OpenAsync(ct);

    /// <summary>Ordered schema steps; index + 1 is the schema version they bring.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>
    /// The schema's first two steps, one text for both databases: each gives its words for a row
    /// id, a 64-bit integer and a byte string (the columns line up either way).
    /// </summary>
    protected static string[] SharedMigrations(string rowId, string int64, string bytes) =>
    [
        $"""
        CREATE TABLE users (
            id             {rowId},
            username       TEXT    NOT NULL,
            username_key   TEXT    NOT NULL,
            email          TEXT    NOT NULL,
            email_key      TEXT    NOT NULL,
            password_hash  TEXT    NOT NULL,
            avatar_id      INTEGER NOT NULL DEFAULT 1 CHECK (avatar_id BETWEEN 1 AND 70),
            cassette_count INTEGER NOT NULL DEFAULT 0 CHECK (cassette_count >= 0),
            boost_count    INTEGER NOT NULL DEFAULT 0 CHECK (boost_count >= 0),
            magnet_count   INTEGER NOT NULL DEFAULT 0 CHECK (magnet_count >= 0),
            heart_count    INTEGER NOT NULL DEFAULT 0 CHECK (heart_count >= 0),
            wolf_count     INTEGER NOT NULL DEFAULT 0 CHECK (wolf_count >= 0),
            gem_count      INTEGER NOT NULL DEFAULT 0 CHECK (gem_count >= 0),
            high_score     {int64,-7} NOT NULL DEFAULT 0 CHECK (high_score >= 0),
            last_score     {int64,-7} NOT NULL DEFAULT 0,
            last_score_at  {int64,-7} NULL,
            failed_logins  INTEGER NOT NULL DEFAULT 0,
            locked_until   {int64,-7} NULL,
            created_at     {int64,-7} NOT NULL,
            CONSTRAINT uq_users_username_key UNIQUE (username_key),
            CONSTRAINT uq_users_email_key UNIQUE (email_key)
        );
        CREATE INDEX ix_users_rank ON users (high_score DESC, id);
        CREATE TABLE logins (
            user_id      INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            device_guid  TEXT    NOT NULL,
            version      TEXT    NOT NULL,
            created_at   {int64,-7} NOT NULL,
            last_seen_at {int64,-7} NOT NULL,
            PRIMARY KEY (user_id, device_guid)
        );
        CREATE TABLE user_avatars (
            user_id   INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            avatar_id INTEGER NOT NULL CHECK (avatar_id BETWEEN 1 AND 70),
            added_at  {int64,-7} NOT NULL,
            PRIMARY KEY (user_id, avatar_id)
        );
        CREATE TABLE user_maps (
            user_id  INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            map_id   INTEGER NOT NULL,
            added_at {int64,-7} NOT NULL,
            PRIMARY KEY (user_id, map_id)
        );
        CREATE TABLE reset_tokens (
            token_hash {bytes,-7} NOT NULL PRIMARY KEY,
            user_id    INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            created_at {int64,-7} NOT NULL,
            expires_at {int64,-7} NOT NULL,
            used_at    {int64,-7} NULL
        );
        CREATE INDEX ix_reset_tokens_user ON reset_tokens (user_id);
        """,
        // Guesses reserved before hashing, score plausibility, digests of accepted log-ins,
        // where a log-in was last seen from, and which way an account's keys were made.
        $"""
        ALTER TABLE users RENAME COLUMN failed_logins TO password_checks;
        ALTER TABLE users RENAME COLUMN locked_until TO checks_window_ends;
        ALTER TABLE users ADD COLUMN score_raised_at {int64} NULL;
        ALTER TABLE users ADD COLUMN key_version INTEGER NOT NULL DEFAULT 1;
        ALTER TABLE logins ADD COLUMN password_digest {bytes} NULL;
        ALTER TABLE logins ADD COLUMN last_seen_from TEXT NULL;
        """,
    ];

    /// <summary>Keeps two servers starting at once from migrating together.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection conn, DbTransaction tx) => Task.CompletedTask;

    protected virtual Task BeforeMigrateAsync(DbConnection conn) => Task.CompletedTask;

    /// <summary>Name of the larger-of-two scalar function (MAX in SQLite, GREATEST in PostgreSQL).</summary>
    protected abstract string Greatest { get; }

    /// <summary>Which unique key a failed insert hit, or null when it is another error.</summary>
    protected abstract string? UniqueViolationOn(DbException ex);

    protected abstract DbTransaction BeginWriteTransaction(DbConnection conn);

    /// <summary>
    /// Taken, inside a write transaction, before the leaderboard counts change: one batch of
    /// moves (or a recount) at a time per database. No other write waits on it.
    /// </summary>
    internal virtual Task LockRankCountsAsync(WriteStatements db) => Task.CompletedTask;

    /// <summary>Keeps every other write out while the counts are made afresh from the scores (where the transaction does not already).</summary>
    protected virtual Task LockForRecountAsync(DbConnection conn, DbTransaction tx) => Task.CompletedTask;

    /// <summary>The users table, aliased d, as the waiting moves are read from it (the dialect may name the index).</summary>
    internal virtual string PendingSource => "users d";

    /// <summary>The condition that picks the count row of a level and a bucket (SQL for each), as this database keeps the rows.</summary>
    internal virtual string NodeAt(string alias, string level, string bucket) => $"{alias}.level = {level} AND {alias}.bucket = {bucket}";

    /// <summary>Counts every player at their high score, as this database keeps the rows.</summary>
    protected virtual string RecountSql => RankCounts.RebuildSql;


    /// <summary>Most moves one batch applies.</summary>
    protected virtual int BoardBatchLimit => 1000;


    private const string UserColumns =
        "id, username, email, password_hash, avatar_id, cassette_count, boost_count, magnet_count, heart_count, " +
        "wolf_count, gem_count, high_score, last_score, last_score_at";

    protected const string LoggedIn =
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
        await RekeyAsync(conn, tx);
        await tx.CommitAsync(ct);
    }

    /// <summary>Accounts whose name and address keys were made the older way, with an id each.</summary>
    public IReadOnlyList<string> RekeyClashes { get; private set; } = [];

    /// <summary>
    /// Recomputes the name and address keys of accounts stored before the keys folded case
    /// fully and read look-alike letters as Latin. Two old accounts may now share a key: the
    /// older keeps it, the newer gets a key no typed name can produce (it logs in by e-mail)
    /// and is listed in <see cref="RekeyClashes"/> for the operator.
    /// </summary>
    private async Task RekeyAsync(DbConnection conn, DbTransaction tx)
    {
        var stale = (await conn.QueryAsync<StaleKeyRow>(
            "SELECT id, username, email FROM users WHERE key_version < @KeyVersion ORDER BY id",
            new { AccountRules.KeyVersion }, tx)).AsList();
        if (stale.Count == 0) return;
        // Park the old keys first: an old key may equal another row's new one. '\u0001' never
        // survives the input checks, so these keys cannot clash with a real one.
        await conn.ExecuteAsync(
            "UPDATE users SET username_key = @p || CAST(id AS TEXT), email_key = @p || CAST(id AS TEXT) WHERE key_version < @KeyVersion",
            new { p = "\u0001", AccountRules.KeyVersion }, tx);
        var names = new HashSet<string>((await conn.QueryAsync<string>(
            "SELECT username_key FROM users WHERE key_version >= @KeyVersion", new { AccountRules.KeyVersion }, tx)), StringComparer.Ordinal);
        var emails = new HashSet<string>((await conn.QueryAsync<string>(
            "SELECT email_key FROM users WHERE key_version >= @KeyVersion", new { AccountRules.KeyVersion }, tx)), StringComparer.Ordinal);
        var clashes = new List<string>();
        foreach (var row in stale)
        {
            var (id, username, email) = (row.Id, row.Username, row.Email);
            var nameKey = AccountRules.NameKey(username);
            var emailKey = AccountRules.Key(email);
            if (!names.Add(nameKey)) { clashes.Add($"user {id} \"{username}\": name"); nameKey = $"\u0001{id}:{nameKey}"; }
            if (!emails.Add(emailKey)) { clashes.Add($"user {id} \"{username}\": e-mail"); emailKey = $"\u0001{id}:{emailKey}"; }
            await conn.ExecuteAsync(
                "UPDATE users SET username_key = @nameKey, email_key = @emailKey, key_version = @KeyVersion WHERE id = @id",
                new { id, nameKey, emailKey, AccountRules.KeyVersion }, tx);
        }
        RekeyClashes = clashes;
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
        await using var tx = BeginWriteTransaction(conn);
        long id;
        try
        {
            id = await conn.ExecuteScalarAsync<long>(
                "INSERT INTO users (username, username_key, email, email_key, password_hash, avatar_id, created_at, key_version, counted_score) " +
                $"VALUES (@Username, @UsernameKey, @Email, @EmailKey, @PasswordHash, @AvatarId, @CreatedAt, {AccountRules.KeyVersion}, {RankCounts.NotCounted}) RETURNING id",
                user, tx);
        }
        catch (DbException ex) when (UniqueViolationOn(ex) is { } key)
        {
            return key.Contains("email", StringComparison.OrdinalIgnoreCase)
                ? CreateUserResult.EmailTaken
                : CreateUserResult.UsernameTaken;
        }
        await tx.CommitAsync();
        // The account is on the board at once (reads count waiting moves); the counts follow.
        _board.Poke();
        return CreateUserResult.Created;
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

    public async Task<long?> ReservePasswordCheckAsync(long userId, int maxChecks, long now, long windowEnds)
    {
        await using var conn = await OpenForWriteAsync();
        // One statement: however many guesses arrive at once, only maxChecks of them get a
        // slot in the window; the rest find the row full and are refused before any hashing.
        return await conn.QuerySingleOrDefaultAsync<long?>(
            "UPDATE users SET " +
            "password_checks = CASE WHEN checks_window_ends IS NULL OR checks_window_ends <= @now THEN 1 ELSE password_checks + 1 END, " +
            "checks_window_ends = CASE WHEN checks_window_ends IS NULL OR checks_window_ends <= @now THEN @windowEnds ELSE checks_window_ends END " +
            "WHERE id = @userId AND (checks_window_ends IS NULL OR checks_window_ends <= @now OR password_checks < @maxChecks) " +
            "RETURNING checks_window_ends", new { userId, maxChecks, now, windowEnds });
    }

    public async Task ReleasePasswordCheckAsync(long userId, long windowEnds)
    {
        await using var conn = await OpenForWriteAsync();
        // Only within the window the slot was taken in: a newer window's slots belong to others.
        await conn.ExecuteAsync(
            "UPDATE users SET password_checks = password_checks - 1 " +
            "WHERE id = @userId AND checks_window_ends = @windowEnds AND password_checks > 0", new { userId, windowEnds });
    }

    public async Task UpdatePasswordHashAsync(long userId, string passwordHash)
    {
        await using var conn = await OpenForWriteAsync();
        await conn.ExecuteAsync("UPDATE users SET password_hash = @passwordHash WHERE id = @userId", new { userId, passwordHash });
    }

    public async Task UpsertLoginAsync(long userId, string deviceGuid, string version, long now, byte[] passwordDigest, string seenFrom)
    {
        await using var conn = await OpenForWriteAsync();
        await conn.ExecuteAsync(
            "INSERT INTO logins (user_id, device_guid, version, created_at, last_seen_at, password_digest, last_seen_from) " +
            "VALUES (@userId, @deviceGuid, @version, @now, @now, @passwordDigest, @seenFrom) " +
            "ON CONFLICT (user_id, device_guid) DO UPDATE SET version = excluded.version, last_seen_at = excluded.last_seen_at, " +
            "password_digest = excluded.password_digest, last_seen_from = excluded.last_seen_from",
            new { userId, deviceGuid, version, now, passwordDigest, seenFrom });
    }

    public async Task<DeviceLogin?> FindDeviceLoginAsync(string key, bool byEmail, string deviceGuid)
    {
        await using var conn = await OpenAsync();
        // One round trip: an accepted device's check is this query and a keyed hash.
        return await conn.QuerySingleOrDefaultAsync<DeviceLogin>(
            "SELECT u.id AS user_id, u.password_hash, l.password_digest, l.last_seen_at, l.version, l.last_seen_from " +
            "FROM users u LEFT JOIN logins l ON l.user_id = u.id AND l.device_guid = @deviceGuid " +
            (byEmail ? "WHERE u.email_key = @key" : "WHERE u.username_key = @key"),
            new { key, deviceGuid });
    }

    public async Task<bool> TouchLoginAsync(long userId, string deviceGuid, string version, long now, byte[]? passwordDigest, string seenFrom)
    {
        await using var conn = await OpenForWriteAsync();
        var rows = await conn.ExecuteAsync(
            "UPDATE logins SET last_seen_at = @now, version = @version, last_seen_from = @seenFrom, " +
            "password_digest = COALESCE(@passwordDigest, password_digest) " +
            "WHERE user_id = @userId AND device_guid = @deviceGuid",
            new { userId, deviceGuid, version, now, passwordDigest, seenFrom });
        return rows > 0;
    }

    public async Task<int> EndLoginSeenFromAsync(long userId, string seenFrom, long seenSince)
    {
        await using var conn = await OpenForWriteAsync();
        // Only when exactly one log-in fits: with two devices behind one address we cannot
        // tell which one asked, and ending the wrong one would make it wipe itself.
        return await conn.ExecuteAsync(
            "DELETE FROM logins WHERE user_id = @userId AND last_seen_from = @seenFrom AND last_seen_at >= @seenSince " +
            "AND (SELECT COUNT(*) FROM logins o WHERE o.user_id = @userId AND o.last_seen_from = @seenFrom AND o.last_seen_at >= @seenSince) = 1",
            new { userId, seenFrom, seenSince });
    }

    /// <summary>
    /// Every round in one statement: the counts, and the score when it beats the best. A new
    /// best leaves its board move waiting (the score the counts held is kept in counted_score)
    /// instead of changing the counts here, where every new best would wait its turn for the
    /// same rows. Returns 1 when the player has a move waiting, 0 when not, no row when the
    /// round was not stored.
    /// </summary>
    private string RoundSql => _roundSql ??= $"UPDATE users SET {RoundChangesSql} WHERE {RoundStoredIfSql} RETURNING {RoundMovedSql}";

    /// <summary>What a round changes in the player's row; values are the parameters of <see cref="RoundArgs"/>.</summary>
    protected string RoundChangesSql => _roundChangesSql ??=
        "cassette_count = @CassetteCount, boost_count = @BoostCount, magnet_count = @MagnetCount, " +
        "heart_count = @HeartCount, wolf_count = @WolfCount, last_score = @Score, last_score_at = @Now, " +
        $"high_score = {Greatest}(high_score, @Score), " +
        "score_raised_at = CASE WHEN @Score > high_score THEN @Now ELSE score_raised_at END, " +
        "counted_score = CASE WHEN @Score > high_score THEN COALESCE(counted_score, high_score) ELSE counted_score END";

    private string? _roundChangesSql;

    /// <summary>When a round is stored: the player is logged in and the score plausible.</summary>
    protected const string RoundStoredIfSql = $"id = @UserId AND {LoggedIn} AND {PlausibleScore}";

    /// <summary>A stored round's result: 1 when the player now has a board move waiting, else 0.</summary>
    protected const string RoundMovedSql = "CASE WHEN counted_score IS NULL THEN 0 ELSE 1 END";

    private string? _roundSql;

    /// <summary>
    /// A round below the player's best: the counts only. Where statements cost no round trip
    /// (SQLite) it is tried first, since it also leaves the score's indexes untouched and
    /// returns nothing; most rounds are such.
    /// </summary>
    private const string RoundBelowBestSql =
        "UPDATE users SET cassette_count = @CassetteCount, boost_count = @BoostCount, magnet_count = @MagnetCount, " +
        "heart_count = @HeartCount, wolf_count = @WolfCount, last_score = @Score, last_score_at = @Now " +
        $"WHERE id = @UserId AND high_score >= @Score AND {LoggedIn}";

    /// <summary>Try <see cref="RoundBelowBestSql"/> before the whole round's statement.</summary>
    protected virtual bool BelowBestFirst => false;

    /// <summary>Why a round was not stored: no row (no such user), 0 (not logged in) or 1 (logged in: the score is implausible).</summary>
    private const string RoundRefusedSql =
        $"SELECT CASE WHEN {LoggedIn} THEN 1 ELSE 0 END FROM users WHERE id = @UserId";

    internal static (string, long)[] RoundArgs(long userId, RoundData data, long now, long loginSince, int maxScorePerSecond) =>
    [
        ("@UserId", userId), ("@CassetteCount", data.CassetteCount), ("@BoostCount", data.BoostCount), ("@MagnetCount", data.MagnetCount),
        ("@HeartCount", data.HeartCount), ("@WolfCount", data.WolfCount), ("@Score", data.Score), ("@Now", now),
        ("@LoginSince", loginSince), ("@Rate", maxScorePerSecond),
    ];

    public Task<WriteOutcome> SaveRoundDataAsync(long userId, RoundData data, long now, long loginSince, int maxScorePerSecond)
    {
        if (data.Score > RankCounts.MaxScore) throw new ArgumentOutOfRangeException(nameof(data), data.Score, "score too large to rank");
        return SaveRoundAsync(userId, data, now, loginSince, maxScorePerSecond);
    }

    protected virtual async Task<WriteOutcome> SaveRoundAsync(long userId, RoundData data, long now, long loginSince, int maxScorePerSecond)
    {
        await using var conn = await OpenForWriteAsync();
        var (outcome, moved) = await WriteRoundAsync(new DapperStatements(conn, null), RoundArgs(userId, data, now, loginSince, maxScorePerSecond));
        if (moved) _board.Poke();
        return outcome;
    }

    /// <summary>One round; Moved: the player now has a board move waiting (tell the board writer once it is committed).</summary>
    internal async Task<(WriteOutcome Outcome, bool Moved)> WriteRoundAsync(WriteStatements db, (string, long)[] args)
    {
        if (BelowBestFirst && await db.ExecuteAsync(RoundBelowBestSql, args) > 0) return (WriteOutcome.Stored, false);
        if (await db.ScalarAsync(RoundSql, args) is { } moved) return (WriteOutcome.Stored, moved != 0);
        return (await WhyRefusedAsync(db, args), false);
    }

    /// <summary>Why a round that stored nothing was refused.</summary>
    internal static async Task<WriteOutcome> WhyRefusedAsync(WriteStatements db, (string, long)[] args) =>
        await db.ScalarAsync(RoundRefusedSql, args) switch
        {
            null => WriteOutcome.NoSuchUser,
            0 => WriteOutcome.NotLoggedIn,
            _ => WriteOutcome.Implausible,
        };

    /// <summary>Tells the board writer that committed writes left moves waiting.</summary>
    protected void BoardMovesWaiting() => _board.Poke();

    /// <summary>Marks a player's move as applied: held at the score the batch counted (their move waits again if the score rose since).</summary>
    internal const string MoveDoneSql = "UPDATE users SET counted_score = CASE WHEN high_score = @score THEN NULL ELSE @score END WHERE id = @id";

    /// <summary>
    /// A high score rises no faster than the game can score, counted from its last rise (or,
    /// before the first one, the last upload or the account's creation). Refused uploads do not
    /// move that moment, so an honest score held back by this is accepted a little later.
    /// </summary>
    protected const string PlausibleScore =
        "(@Rate <= 0 OR @Score <= high_score OR (@Score - high_score) * 1000 <= (@Now - COALESCE(score_raised_at, last_score_at, created_at)) * @Rate)";

    public async Task<HighScoreReset?> ResetHighScoreAsync(long userId, long score, long now)
    {
        await using var conn = await OpenForWriteAsync();
        // The board move waits like a new best's, from wherever the counts hold the player.
        var reset = await conn.QuerySingleOrDefaultAsync<HighScoreReset>(
            "UPDATE users SET high_score = @score, score_raised_at = @now, " +
            "counted_score = CASE WHEN high_score <> @score THEN COALESCE(counted_score, high_score) ELSE counted_score END, " +
            "last_score = CASE WHEN last_score > @score THEN @score ELSE last_score END WHERE id = @userId " +
            "RETURNING id, username, high_score", new { userId, score, now });
        if (reset is not null) _board.Poke();
        return reset;
    }

    public async Task<int> SchemaVersionAsync()
    {
        await using var conn = await OpenAsync();
        return (int)(await conn.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_migrations") ?? 0);
    }

    public int LatestSchemaVersion => Migrations.Count;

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
    private async Task<WriteOutcome> GuardedWriteAsync(string sql, object args, long userId, long loginSince,
        WriteOutcome unchangedWhileLoggedIn = WriteOutcome.Stored)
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
            _ => unchangedWhileLoggedIn,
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

    public async Task<long?> GetRankAsync(long userId)
    {
        await using var conn = await OpenAsync();
        return (await conn.QuerySingleOrDefaultAsync<PlacedRow>(PlaceSql, new { userId }))?.Ahead + 1;
    }

    /// <summary>The player's row with how many are ahead (see <see cref="RankCounts.PlaceSql"/>).</summary>
    public string PlaceSql => _placeSql ??= RankCounts.PlaceSql(PendingSource, (level, bucket) => NodeAt("r", level, bucket));

    private string? _placeSql;

    public const string TopRowsSql = "SELECT id, username, high_score, avatar_id FROM users ORDER BY high_score DESC, id LIMIT @count";

    public virtual async Task<Leaderboard?> GetLeaderboardAsync(long userId, int count)
    {
        await using var conn = await OpenAsync();
        // One round trip: the player with their place, and the top rows.
        await using var reply = await conn.QueryMultipleAsync($"{PlaceSql}; {TopRowsSql}", new { userId, count });
        var me = await reply.ReadSingleOrDefaultAsync<PlacedRow>();
        var top = (await reply.ReadAsync<RankRow>()).AsList();
        return me is null ? null : new Leaderboard(me.Row, top, me.Ahead + 1);
    }

    private sealed class PlacedRow
    {
        public long Id { get; set; }
        public string Username { get; set; } = "";
        public long HighScore { get; set; }
        public int AvatarId { get; set; }
        public long Ahead { get; set; }
        public RankRow Row => new() { Id = Id, Username = Username, HighScore = HighScore, AvatarId = AvatarId };
    }

    /// <summary>
    /// Applies up to <paramref name="limit"/> waiting board moves in one transaction; returns how
    /// many. Several servers on one database take turns (see <see cref="LockRankCountsAsync"/>).
    /// </summary>
    internal abstract Task<int> ApplyBoardMovesAsync(int limit, CancellationToken ct = default);

    /// <summary>A plain read first, so an idle writer takes no lock and no write connection.</summary>
    protected async Task<bool> AnyBoardMovesWaitingAsync(CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        return await conn.ExecuteScalarAsync<long?>(new CommandDefinition(
            $"SELECT 1 FROM {PendingSource} WHERE d.counted_score IS NOT NULL LIMIT 1", cancellationToken: ct)) is not null;
    }

    /// <summary>Applies every waiting board move now, whatever the writer is doing.</summary>
    public async Task SettleBoardAsync(CancellationToken ct = default)
    {
        while (await ApplyBoardMovesAsync(BoardBatchLimit, ct) > 0) { }
    }

    /// <summary>How many players have a board move waiting.</summary>
    public async Task<long> BoardMovesWaitingAsync()
    {
        await using var conn = await OpenAsync();
        return await conn.ExecuteScalarAsync<long>($"SELECT COUNT(*) FROM {PendingSource} WHERE d.counted_score IS NOT NULL");
    }

    /// <summary>
    /// Recounts the leaderboard from the players' scores, for databases filled or edited
    /// outside the server. No other write may run meanwhile.
    /// </summary>
    public async Task RebuildRankCountsAsync(CancellationToken ct = default)
    {
        await using var conn = await OpenForWriteAsync(ct);
        await using var tx = BeginWriteTransaction(conn);
        await LockRankCountsAsync(new DapperStatements(conn, tx));
        await LockForRecountAsync(conn, tx);
        // Every player counted at their score: no move is left waiting.
        await conn.ExecuteAsync("UPDATE users SET counted_score = NULL WHERE counted_score IS NOT NULL; " + RecountSql, transaction: tx);
        await tx.CommitAsync(ct);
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
            "UPDATE users SET password_hash = @newPasswordHash, password_checks = 0, checks_window_ends = NULL WHERE id = @userId",
            new { userId, newPasswordHash }, tx);
        await conn.ExecuteAsync("DELETE FROM logins WHERE user_id = @userId", new { userId }, tx);
        await tx.CommitAsync();
        return userId;
    }

    private sealed class StaleKeyRow
    {
        public long Id { get; set; }
        public string Username { get; set; } = "";
        public string Email { get; set; } = "";
    }
}
