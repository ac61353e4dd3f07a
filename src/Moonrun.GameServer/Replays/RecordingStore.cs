using Dapper;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Replays;

/// <summary>What became of a round recording.</summary>
public static class RecordingStatus
{
    /// <summary>Waiting for a worker.</summary>
    public const string Pending = "pending";
    /// <summary>Played again to the recorded end: its score is verified.</summary>
    public const string Verified = "verified";
    /// <summary>Played again, and it came to something else (an edited score or input).</summary>
    public const string Refused = "refused";
    /// <summary>Kept, not played: another version of the game made it, and may play it differently.</summary>
    public const string Unverified = "unverified";
    /// <summary>Kept, not verified: its replay took longer than a replay may.</summary>
    public const string Stopped = "stopped";
}

public sealed class RecordingRow
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public string Map { get; set; } = "";
    public string Build { get; set; } = "";
    public long Score { get; set; }
    public int Frames { get; set; }
    public string Status { get; set; } = "";
    public string? Reason { get; set; }
    public long ReceivedAt { get; set; }
    public long? DecidedAt { get; set; }
    public int? CpuMs { get; set; }
}

/// <summary>
/// Round recordings and the scores they proved, in tables of their own beside the game's (made
/// when the server starts): every recording as sent, with what its replay came to, the last few
/// per account; and each account's best verified score, which the board's verified mark and the
/// verified-only board read.
/// </summary>
public sealed class RecordingStore(SideTableDatabase db) : IAsyncDisposable
{
    // The schema lock's number on PostgreSQL: the achievements' tables have another.
    private const long SchemaLock = 4242031;

    static RecordingStore() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    public Task EnsureSchemaAsync(CancellationToken ct = default) => db.CreateTablesAsync(SchemaLock, $"""
            CREATE TABLE IF NOT EXISTS round_recordings (
                id          {db.IdColumn},
                user_id     INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
                map         TEXT    NOT NULL,
                build       TEXT    NOT NULL,
                score       {db.IntegerType} NOT NULL,
                frames      INTEGER NOT NULL,
                status      TEXT    NOT NULL,
                reason      TEXT    NULL,
                received_at {db.IntegerType} NOT NULL,
                decided_at  {db.IntegerType} NULL,
                cpu_ms      INTEGER NULL,
                recording   {db.BlobType} NOT NULL
            );
            CREATE INDEX IF NOT EXISTS ix_round_recordings_user ON round_recordings (user_id, id);
            CREATE INDEX IF NOT EXISTS ix_round_recordings_status ON round_recordings (status, id);
            CREATE TABLE IF NOT EXISTS verified_scores (
                user_id      INTEGER NOT NULL PRIMARY KEY REFERENCES users (id) ON DELETE CASCADE,
                score        {db.IntegerType} NOT NULL,
                recording_id {db.IntegerType} NOT NULL,
                verified_at  {db.IntegerType} NOT NULL
            );
            CREATE INDEX IF NOT EXISTS ix_verified_scores_rank ON verified_scores (score DESC, user_id);
            """, ct);

    /// <summary>Keeps a recording and returns its id; the account's oldest beyond <paramref name="keep"/> go.</summary>
    public async Task<long> AddAsync(long userId, string map, string build, long score, int frames, string status, string? reason,
        byte[] recording, long now, int keep)
    {
        await using var conn = await db.OpenAsync();
        await using var tx = await conn.BeginTransactionAsync();
        long id = await conn.ExecuteScalarAsync<long>(
            "INSERT INTO round_recordings (user_id, map, build, score, frames, status, reason, received_at, recording) " +
            "VALUES (@userId, @map, @build, @score, @frames, @status, @reason, @now, @recording) RETURNING id",
            new { userId, map, build, score, frames, status, reason, now, recording }, tx);
        await conn.ExecuteAsync(
            "DELETE FROM round_recordings WHERE user_id = @userId AND id NOT IN " +
            "(SELECT id FROM round_recordings WHERE user_id = @userId ORDER BY id DESC LIMIT @keep)",
            new { userId, keep = Math.Max(1, keep) }, tx);
        await tx.CommitAsync();
        return id;
    }

    public async Task DeleteAsync(long id)
    {
        await using var conn = await db.OpenAsync();
        await conn.ExecuteAsync("DELETE FROM round_recordings WHERE id = @id", new { id });
    }

    /// <summary>Writes what the replay came to; a verified one raises the account's verified score (never lowers it).</summary>
    public async Task DecideAsync(long id, string status, string? reason, int cpuMs, long now)
    {
        await using var conn = await db.OpenAsync();
        await using var tx = await conn.BeginTransactionAsync();
        var row = await conn.QuerySingleOrDefaultAsync<RecordingRow>(
            "UPDATE round_recordings SET status = @status, reason = @reason, cpu_ms = @cpuMs, decided_at = @now WHERE id = @id " +
            "RETURNING id, user_id, score", new { id, status, reason, cpuMs, now }, tx);
        if (row != null && status == RecordingStatus.Verified)
            await conn.ExecuteAsync(
                "INSERT INTO verified_scores (user_id, score, recording_id, verified_at) VALUES (@UserId, @Score, @Id, @now) " +
                "ON CONFLICT (user_id) DO UPDATE SET " +
                $"recording_id = CASE WHEN excluded.score > verified_scores.score THEN excluded.recording_id ELSE verified_scores.recording_id END, " +
                $"verified_at = CASE WHEN excluded.score > verified_scores.score THEN excluded.verified_at ELSE verified_scores.verified_at END, " +
                $"score = {db.Greatest}(verified_scores.score, excluded.score)",
                new { row.UserId, row.Score, row.Id, now }, tx);
        await tx.CommitAsync();
    }

    public async Task<RecordingRow?> FindAsync(long id)
    {
        await using var conn = await db.OpenAsync();
        return await conn.QuerySingleOrDefaultAsync<RecordingRow>(
            "SELECT id, user_id, map, build, score, frames, status, reason, received_at, decided_at, cpu_ms FROM round_recordings WHERE id = @id", new { id });
    }

    /// <summary>Recordings still waiting (a server stopped before their turn), oldest first, with their bytes.</summary>
    public async Task<IReadOnlyList<(long Id, byte[] Recording)>> PendingAsync(int limit)
    {
        await using var conn = await db.OpenAsync();
        var rows = await conn.QueryAsync<(long, byte[])>(
            "SELECT id, recording FROM round_recordings WHERE status = @pending ORDER BY id LIMIT @limit",
            new { pending = RecordingStatus.Pending, limit });
        return rows.AsList();
    }

    /// <summary>Of the given accounts, those whose best verified score reaches their high score: their place on the board is proven.</summary>
    public async Task<IReadOnlyList<long>> VerifiedAmongAsync(IReadOnlyCollection<long> userIds)
    {
        if (userIds.Count == 0) return [];
        await using var conn = await db.OpenAsync();
        var rows = await conn.QueryAsync<long>(
            "SELECT v.user_id FROM verified_scores v JOIN users u ON u.id = v.user_id " +
            $"WHERE {db.AmongIds("v.user_id")} AND v.score >= u.high_score AND v.score > 0 ORDER BY v.user_id",
            new { ids = userIds.ToArray() });
        return rows.AsList();
    }

    /// <summary>The board of verified scores: the best <paramref name="count"/>, ties to the older account, and the user's own place; null for an unknown user.</summary>
    public async Task<Leaderboard?> VerifiedLeaderboardAsync(long userId, int count)
    {
        await using var conn = await db.OpenAsync();
        var me = await conn.QuerySingleOrDefaultAsync<RankRow>(
            "SELECT u.id, u.username, COALESCE(v.score, 0) AS high_score, u.avatar_id FROM users u " +
            "LEFT JOIN verified_scores v ON v.user_id = u.id WHERE u.id = @userId", new { userId });
        if (me == null) return null;
        var top = (await conn.QueryAsync<RankRow>(
            "SELECT u.id, u.username, v.score AS high_score, u.avatar_id FROM verified_scores v JOIN users u ON u.id = v.user_id " +
            "WHERE v.score > 0 ORDER BY v.score DESC, v.user_id LIMIT @count", new { count })).AsList();
        long ahead = await conn.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM verified_scores WHERE score > 0 AND (score > @score OR (score = @score AND user_id < @userId))",
            new { score = me.HighScore, userId });
        return new Leaderboard(me, top, ahead + 1);
    }

    public ValueTask DisposeAsync() => db.DisposeAsync();
}

public static class RecordingServices
{
    public static IServiceCollection AddRecordings(this IServiceCollection services)
    {
        // An upload and a verdict per new best: a few connections are plenty.
        services.AddSingleton(sp => new RecordingStore(SideTableDatabase.For(sp, postgresPoolSize: 6)));
        services.AddSingleton<ReplayVerifier>();
        services.AddHostedService(sp => sp.GetRequiredService<ReplayVerifier>());
        return services;
    }
}
