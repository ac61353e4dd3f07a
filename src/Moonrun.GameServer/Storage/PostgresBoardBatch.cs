using Npgsql;
using NpgsqlTypes;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// A batch of board moves on PostgreSQL: each step is one statement over arrays, so a batch
/// costs a handful of round trips however many moves it holds.
/// </summary>
internal sealed class PostgresBoardBatch(NpgsqlConnection conn, NpgsqlTransaction tx) : IBoardBatch
{
    private NpgsqlCommand Command(string sql) => new(sql, conn, tx);

    private static void Add<T>(NpgsqlCommand cmd, string name, T[] values, NpgsqlDbType type) =>
        cmd.Parameters.Add(new NpgsqlParameter<T[]>(name, NpgsqlDbType.Array | type) { TypedValue = values });

    public async Task<List<PendingMove>> PendingMovesAsync(int limit)
    {
        await using var cmd = Command("SELECT id, counted_score, high_score FROM users WHERE counted_score IS NOT NULL ORDER BY id LIMIT @limit");
        cmd.Parameters.Add(new NpgsqlParameter<int>("limit", limit));
        var moves = new List<PendingMove>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            var counted = r.GetInt64(1);
            moves.Add(new PendingMove(r.GetInt32(0), counted >= 0 ? counted : null, r.GetInt64(2)));
        }
        return moves;
    }

    public async Task<PathState[]> PathsAsync(IReadOnlyList<(long Key, int Top)> paths)
    {
        // Per path: its highest level without a row (looked for from the top down, so only the
        // levels above it and one more are touched), then the rows above it. OFFSET 0 keeps the
        // planner from copying the first look-up into every row of the second.
        await using var cmd = Command(
            "SELECT k.i, h.lvl, r.level, r.n FROM unnest(@keys, @tops) WITH ORDINALITY AS k(key, top, i) " +
            "CROSS JOIN LATERAL (SELECT COALESCE((SELECT p.level FROM rank_levels p WHERE p.level <= k.top AND NOT EXISTS " +
            "(SELECT 1 FROM rank_nodes x WHERE x.level = p.level AND x.bucket = (k.key >> p.level)) ORDER BY p.level DESC LIMIT 1), 0) AS lvl OFFSET 0) h " +
            "LEFT JOIN LATERAL (SELECT p.level, (SELECT x.n FROM rank_nodes x WHERE x.level = p.level AND x.bucket = (k.key >> p.level)) AS n " +
            "FROM rank_levels p WHERE p.level > h.lvl AND p.level <= k.top) r ON true");
        Add(cmd, "keys", paths.Select(p => p.Key).ToArray(), NpgsqlDbType.Bigint);
        Add(cmd, "tops", paths.Select(p => p.Top).ToArray(), NpgsqlDbType.Integer);
        var highest = new int[paths.Count];
        var rows = new List<(int, long)>[paths.Count];
        for (var i = 0; i < rows.Length; i++) rows[i] = [];
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                var i = (int)r.GetInt64(0) - 1;
                highest[i] = r.GetInt32(1);
                if (r.IsDBNull(2)) continue;
                if (r.IsDBNull(3)) throw RankCounts.OutOfStep();
                rows[i].Add((r.GetInt32(2), r.GetInt32(3)));
            }
        }
        return paths.Select((_, i) => new PathState(highest[i], rows[i])).ToArray();
    }

    public async Task<List<long>[]> CountedKeysAsync(IReadOnlyList<(int Level, long Bucket)> buckets)
    {
        var found = new List<long>[buckets.Count];
        for (var i = 0; i < found.Length; i++) found[i] = [];
        if (buckets.Count == 0) return found;
        var spans = buckets.Select(b => RankCounts.Span(b.Level, b.Bucket)).ToArray();
        var within = Enumerable.Range(0, spans.Length).Where(i => spans[i].ScoreLo == spans[i].ScoreHi).ToArray();
        var across = Enumerable.Range(0, spans.Length).Where(i => spans[i].ScoreLo != spans[i].ScoreHi).ToArray();
        // Players held where they stand first, then those whose moves wait, held at their counted
        // score: a player whose score rises meanwhile turns from the first kind into the second
        // and never back while this batch holds the lock, so in this order nobody is missed.
        // Within one score the ids bound the look-up too (the crowd of new players at 0 is large).
        await using var cmd = Command(
            "SELECT q.i, u.id, u.high_score FROM unnest(@within, @score, @idLo, @idHi) AS q(i, score, ilo, ihi) " +
            "CROSS JOIN LATERAL (SELECT id, high_score FROM users WHERE high_score = q.score AND id BETWEEN q.ilo AND q.ihi " +
            "AND counted_score IS NULL LIMIT 2) u " +
            "UNION ALL SELECT q.i, u.id, u.high_score FROM unnest(@across, @scoreLo, @scoreHi) AS q(i, slo, shi) " +
            "CROSS JOIN LATERAL (SELECT id, high_score FROM users WHERE high_score BETWEEN q.slo AND q.shi AND counted_score IS NULL LIMIT 2) u; " +
            "SELECT 0, id, counted_score FROM users WHERE counted_score IS NOT NULL AND counted_score >= 0");
        Add(cmd, "within", within, NpgsqlDbType.Integer);
        Add(cmd, "score", within.Select(i => spans[i].ScoreLo).ToArray(), NpgsqlDbType.Bigint);
        Add(cmd, "idLo", within.Select(i => spans[i].IdLo).ToArray(), NpgsqlDbType.Bigint);
        Add(cmd, "idHi", within.Select(i => spans[i].IdHi).ToArray(), NpgsqlDbType.Bigint);
        Add(cmd, "across", across, NpgsqlDbType.Integer);
        Add(cmd, "scoreLo", across.Select(i => spans[i].ScoreLo).ToArray(), NpgsqlDbType.Bigint);
        Add(cmd, "scoreHi", across.Select(i => spans[i].ScoreHi).ToArray(), NpgsqlDbType.Bigint);
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) found[r.GetInt32(0)].Add(RankCounts.Key(r.GetInt64(2), r.GetInt32(1)));
        await r.NextResultAsync();
        var waiting = new List<long>();
        while (await r.ReadAsync()) waiting.Add(RankCounts.Key(r.GetInt64(2), r.GetInt32(1)));
        for (var i = 0; i < buckets.Count; i++)
        {
            var (level, bucket) = buckets[i];
            found[i].AddRange(waiting.Where(k => k >> level == bucket));
        }
        return found;
    }

    public async Task WriteAsync(IReadOnlyList<(int Level, long Bucket, long N, bool Existed)> set, IReadOnlyList<(int Level, long Bucket)> delete, IReadOnlyList<PendingMove> done)
    {
        await using var cmd = Command(
            "INSERT INTO rank_nodes (level, bucket, n) SELECT * FROM unnest(@setLevels, @setBuckets, @setN) " +
            "ON CONFLICT (level, bucket) DO UPDATE SET n = excluded.n; " +
            "DELETE FROM rank_nodes r USING unnest(@delLevels, @delBuckets) AS d(level, bucket) WHERE r.level = d.level AND r.bucket = d.bucket; " +
            "UPDATE users u SET counted_score = CASE WHEN u.high_score = v.score THEN NULL ELSE v.score END " +
            "FROM unnest(@ids, @scores) AS v(id, score) WHERE u.id = v.id");
        Add(cmd, "setLevels", set.Select(x => x.Level).ToArray(), NpgsqlDbType.Integer);
        Add(cmd, "setBuckets", set.Select(x => x.Bucket).ToArray(), NpgsqlDbType.Bigint);
        Add(cmd, "setN", set.Select(x => checked((int)x.N)).ToArray(), NpgsqlDbType.Integer);
        Add(cmd, "delLevels", delete.Select(x => x.Level).ToArray(), NpgsqlDbType.Integer);
        Add(cmd, "delBuckets", delete.Select(x => x.Bucket).ToArray(), NpgsqlDbType.Bigint);
        Add(cmd, "ids", done.Select(m => checked((int)m.UserId)).ToArray(), NpgsqlDbType.Integer);
        Add(cmd, "scores", done.Select(m => m.HighScore).ToArray(), NpgsqlDbType.Bigint);
        await cmd.ExecuteNonQueryAsync();
    }
}
