namespace Moonrun.GameServer.Storage;

/// <summary>
/// A batch of board moves on SQLite, statement by statement: they run in the server's own
/// process, prepared once, so a statement costs little more than its work, and every look-up
/// or write a move can do without is time the one writer is not writing rounds. Count rows are
/// found by their group too (see <see cref="RankCounts.TierLevels"/>), which leads the table's key.
/// </summary>
internal sealed class SqliteBoardBatch(WriteStatements db) : IBoardBatch
{
    public const string Pending = $"users d INDEXED BY {RankCounts.PendingIndex}";

    public static string NodeAt(string alias, string level, string bucket) =>
        $"{alias}.grp = {RankCounts.GroupSql(level, bucket)} AND {alias}.level = {level} AND {alias}.bucket = {bucket}";

    /// <summary>Every player counted at their high score, the rows written in the table's order.</summary>
    public static readonly string RecountSql =
        "DELETE FROM rank_nodes; " +
        "INSERT INTO rank_nodes (grp, level, bucket, n) " +
        $"SELECT {RankCounts.GroupSql("c.level", "c.bucket")}, c.level, c.bucket, c.n FROM (" +
        "SELECT l.level, k.key >> l.level AS bucket, COUNT(*) AS n FROM rank_levels l " +
        $"CROSS JOIN (SELECT {RankCounts.KeySql} AS key FROM users) k " +
        "GROUP BY l.level, k.key >> l.level HAVING COUNT(*) >= 2) c ORDER BY 1, 2, 3";

    public async Task<List<PendingMove>> PendingMovesAsync(int limit)
    {
        var rows = await db.RowsAsync(
            $"SELECT id, counted_score, high_score FROM {Pending} WHERE counted_score IS NOT NULL ORDER BY id LIMIT @limit", ("@limit", limit));
        return rows.Select(r => new PendingMove(r[0]!.Value, r[1] is >= 0 ? r[1] : null, r[2]!.Value)).ToList();
    }

    // The path from the top down, a scalar look-up per level (so the planner cannot walk the
    // count table instead); read only as far as its first level without a row.
    private static readonly string PathDownSql =
        $"SELECT p.level, (SELECT r.n FROM rank_nodes r WHERE {NodeAt("r", "p.level", "(@key >> p.level)")}) " +
        "FROM rank_levels p WHERE p.level <= @top ORDER BY p.level DESC";

    public async Task<PathState[]> PathsAsync(IReadOnlyList<(long Key, int Top)> paths)
    {
        var states = new PathState[paths.Count];
        for (var i = 0; i < paths.Count; i++)
        {
            var (key, top) = paths[i];
            var rows = new List<(int, long)>();
            var highestAbsent = 0;
            await db.RowsWhileAsync(PathDownSql, row =>
            {
                if (row[1] is not { } n)
                {
                    highestAbsent = (int)row[0]!.Value;
                    return false;
                }
                rows.Add(((int)row[0]!.Value, n));
                return true;
            }, ("@key", key), ("@top", top));
            states[i] = new PathState(highestAbsent, rows);
        }
        return states;
    }

    // Within one score the ids bound the look-up too (the crowd of new players at 0 is large).
    private const string CleanInScoreSql =
        "SELECT id, high_score FROM users INDEXED BY ix_users_rank WHERE high_score = @scoreLo AND id BETWEEN @idLo AND @idHi AND counted_score IS NULL LIMIT 2";

    private const string CleanInScoresSql =
        "SELECT id, high_score FROM users INDEXED BY ix_users_rank WHERE high_score BETWEEN @scoreLo AND @scoreHi AND counted_score IS NULL LIMIT 2";

    public async Task<List<long>[]> CountedKeysAsync(IReadOnlyList<(int Level, long Bucket)> buckets)
    {
        var found = new List<long>[buckets.Count];
        if (buckets.Count == 0) return found;
        // Players whose moves wait are held at their counted score, not where they stand now.
        var waiting = (await db.RowsAsync($"SELECT id, counted_score FROM {Pending} WHERE counted_score IS NOT NULL AND counted_score >= 0"))
            .Select(r => RankCounts.Key(r[1]!.Value, r[0]!.Value)).ToList();
        for (var i = 0; i < buckets.Count; i++)
        {
            var (level, bucket) = buckets[i];
            var (scoreLo, scoreHi, idLo, idHi) = RankCounts.Span(level, bucket);
            var clean = scoreLo == scoreHi
                ? await db.RowsAsync(CleanInScoreSql, ("@scoreLo", scoreLo), ("@idLo", idLo), ("@idHi", idHi))
                : await db.RowsAsync(CleanInScoresSql, ("@scoreLo", scoreLo), ("@scoreHi", scoreHi));
            found[i] = clean.Select(r => RankCounts.Key(r[1]!.Value, r[0]!.Value)).Concat(waiting.Where(k => k >> level == bucket)).ToList();
        }
        return found;
    }

    public async Task WriteAsync(IReadOnlyList<(int Level, long Bucket, long N, bool Existed)> set, IReadOnlyList<(int Level, long Bucket)> delete, IReadOnlyList<PendingMove> done)
    {
        // In the table's order, so the writes walk its pages once; a row known to be there is
        // changed in place rather than tried as an insert first.
        foreach (var (level, bucket, n, existed) in set.OrderBy(x => RankCounts.Group(x.Level, x.Bucket)).ThenBy(x => x.Level).ThenBy(x => x.Bucket))
            await db.ExecuteAsync(existed
                    ? "UPDATE rank_nodes SET n = @n WHERE grp = @grp AND level = @level AND bucket = @bucket"
                    : "INSERT INTO rank_nodes (grp, level, bucket, n) VALUES (@grp, @level, @bucket, @n)",
                ("@grp", RankCounts.Group(level, bucket)), ("@level", level), ("@bucket", bucket), ("@n", n));
        foreach (var (level, bucket) in delete)
            await db.ExecuteAsync("DELETE FROM rank_nodes WHERE grp = @grp AND level = @level AND bucket = @bucket",
                ("@grp", RankCounts.Group(level, bucket)), ("@level", level), ("@bucket", bucket));
        foreach (var move in done)
            await db.ExecuteAsync(SqlGameStore.MoveDoneSql, ("@id", move.UserId), ("@score", move.HighScore));
    }
}
