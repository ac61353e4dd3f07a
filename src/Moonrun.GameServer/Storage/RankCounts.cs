using System.Numerics;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// A player's place on the leaderboard without counting the players ahead one by one.
///
/// Every player has one 62-bit key: the high score in the upper 31 bits and
/// 2147483647 − id in the lower 31, so a larger key is a better place (ties go to the
/// older account) and no two players share a key. Table <c>rank_nodes</c> holds, for each
/// level L = 1..62, how many keys share the prefix <c>key &gt;&gt; L</c>, but only where that
/// count is at least 2: a missing row means "one at most", which keeps the table near one row
/// per player instead of 62.
///
/// The counts are not changed by the write that raises a score: every new best would then
/// wait its turn for the same few rows near the top of the tree. The write records instead
/// which score the counts still hold for the player (<c>users.counted_score</c>: NULL when
/// they hold <c>high_score</c>, −1 when they hold nothing yet, a new account), and one writer
/// per database applies those moves in batches (<see cref="ApplyMovesAsync"/>), their count
/// changes summed per bucket. A read is exact meanwhile: it counts from a player the counts
/// do hold and then adds up the few moves still waiting (<see cref="PlaceSql"/>).
/// </summary>
internal static class RankCounts
{
    public const int Levels = 62;

    /// <summary>The key as SQL over the users table's columns.</summary>
    public const string KeySql = "((high_score << 31) | (2147483647 - id))";

    /// <summary>Scores above this would not fit the key; the API never accepts one.</summary>
    public const long MaxScore = int.MaxValue;

    /// <summary><c>counted_score</c> of a player the counts do not hold at all yet.</summary>
    public const long NotCounted = -1;

    public static long Key(long score, long id)
    {
        if (score is < 0 or > MaxScore) throw new ArgumentOutOfRangeException(nameof(score), score, "score outside the ranked range");
        if (id is < 1 or > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(id), id, "id outside the ranked range");
        return (score << 31) | (int.MaxValue - id);
    }

    public const string LevelsTable = "CREATE TABLE rank_levels (level INTEGER NOT NULL PRIMARY KEY)";

    /// <summary>Counts every player at their high score (the schema's own upgrade step uses it as written here).</summary>
    public const string RebuildSql =
        "DELETE FROM rank_nodes; " +
        "INSERT INTO rank_nodes (level, bucket, n) " +
        "SELECT l.level, k.key >> l.level, COUNT(*) FROM rank_levels l " +
        $"CROSS JOIN (SELECT {KeySql} AS key FROM users) k " +
        "GROUP BY l.level, k.key >> l.level HAVING COUNT(*) >= 2";

    /// <summary>The players whose moves are waiting; both databases find them by a partial index.</summary>
    public const string PendingIndex = "ix_users_board_pending";

    private static string KeyOf(string alias) => $"(({alias}.high_score << 31) | (2147483647 - {alias}.id))";
    private static string CountedKeyOf(string alias) => $"(({alias}.counted_score << 31) | (2147483647 - {alias}.id))";

    /// <summary>
    /// The player's row and how many players are ahead (no row for an unknown user), exact
    /// whatever moves are waiting, in one statement so it sees one state of the database.
    ///
    /// The anchor is the nearest player at or above the player's key whom the counts hold where
    /// they stand (the player themself, unless their own move waits). From the counts on the
    /// anchor's path, c(L) for L = 0..62 (c(0) = 1, a missing row is 1 on a held key's path),
    /// the keys ahead of it that first differ at bit L, where its bit is 0, number
    /// c(L + 1) − c(L). Summed by level, c(m) comes in with weight [bit m−1 is 0] − [bit m is 0]
    /// (the second for m ≤ 61 only), and c(0) with −[bit 0 is 0]: only levels where the key's
    /// bits change are looked up, each by a scalar subquery that keeps both planners on a key
    /// look-up even when their statistics of the count table are stale. The waiting moves then
    /// correct it: a waiting player is taken out where the counts hold them and put in where
    /// they are now. The player's row is materialised so that neither planner copies the
    /// anchor's look-up into every place it is used.
    /// </summary>
    /// <param name="pendingSource">the users table, aliased d, as the waiting moves are read from it</param>
    /// <param name="nodeAt">the condition that picks the count row r of a level and a bucket, from SQL for each</param>
    public static string PlaceSql(string pendingSource, Func<string, string, string> nodeAt) =>
        $"WITH m AS MATERIALIZED (SELECT u.id, u.username, u.high_score, u.avatar_id, {KeyOf("u")} AS key, COALESCE(" +
        $"(SELECT {KeyOf("c")} FROM users c WHERE c.high_score = u.high_score AND c.id <= u.id AND c.counted_score IS NULL ORDER BY c.id DESC LIMIT 1), " +
        $"(SELECT {KeyOf("c")} FROM users c WHERE c.high_score > u.high_score AND c.counted_score IS NULL ORDER BY c.high_score, c.id DESC LIMIT 1)) AS anchor " +
        "FROM users u WHERE u.id = @userId) " +
        "SELECT m.id, m.username, m.high_score, m.avatar_id, " +
        "CASE WHEN m.anchor IS NULL THEN 0 ELSE " +
        $"COALESCE((SELECT SUM(t.w * COALESCE((SELECT r.n FROM rank_nodes r WHERE {nodeAt("t.level", "(m.anchor >> t.level)")}), 1)) " +
        "FROM (SELECT p.level, " +
        "(CASE WHEN ((m.anchor >> (p.level - 1)) & 1) = 0 THEN 1 ELSE 0 END) - " +
        "(CASE WHEN p.level < 62 AND ((m.anchor >> p.level) & 1) = 0 THEN 1 ELSE 0 END) AS w FROM rank_levels p) t WHERE t.w <> 0), 0) " +
        "- (1 - (m.anchor & 1)) + (CASE WHEN m.anchor <> m.key THEN 1 ELSE 0 END) END " +
        "+ (SELECT COALESCE(SUM(" +
        $"(CASE WHEN d.id <> m.id AND {KeyOf("d")} > m.key THEN 1 ELSE 0 END) - " +
        $"(CASE WHEN d.counted_score >= 0 AND m.anchor IS NOT NULL AND {CountedKeyOf("d")} > m.anchor THEN 1 ELSE 0 END)), 0) " +
        $"FROM {pendingSource} WHERE d.counted_score IS NOT NULL) AS ahead FROM m";

    /// <summary>
    /// Where SQLite keeps a count row: the tree is cut into tiers of eight levels, and the rows
    /// of one tier under one bucket at its top level (at most 255) share a group, which leads
    /// the table's order. A path then lies on a page or two per tier instead of a page per
    /// level, and a move writes a few pages, not a few dozen.
    /// </summary>
    public const int TierLevels = 8;

    public static long Group(int level, long bucket)
    {
        var tier = (level - 1) / TierLevels;
        return ((long)tier << 56) | (bucket >> ((tier + 1) * TierLevels - level));
    }

    public static string GroupSql(string level, string bucket) =>
        $"((((({level}) - 1) / {TierLevels}) << 56) | (({bucket}) >> (((({level}) - 1) / {TierLevels} + 1) * {TierLevels} - ({level}))))";

    /// <summary>Highest level whose bucket differs between two keys (0 when equal).</summary>
    public static int DifferFrom(long a, long b) => a == b ? 0 : 63 - BitOperations.LeadingZeroCount((ulong)(a ^ b));

    /// <summary>
    /// Applies up to <paramref name="limit"/> waiting moves inside the caller's transaction, which
    /// must keep every other batch (and recount) out until it commits. Returns how many moves it
    /// took. Each move takes one away along the path of the key the counts held and adds one along
    /// the path of the key now; those changes are summed per bucket, so the buckets high in the
    /// tree that every move passes through are each written once per batch.
    /// </summary>
    public static async Task<int> ApplyMovesAsync(IBoardBatch batch, int limit)
    {
        var moves = await batch.PendingMovesAsync(limit);
        if (moves.Count == 0) return 0;

        var delta = new Dictionary<(int Level, long Bucket), long>();
        var leaving = new Dictionary<(int Level, long Bucket), int>(); // held keys that move out of each bucket
        var paths = new List<(long Key, int Top)>();
        var arriving = new List<int>(); // indices into paths of the keys moving in
        foreach (var move in moves)
        {
            var newKey = Key(move.HighScore, move.UserId);
            long? oldKey = move.CountedScore is >= 0 and var c ? Key(c, move.UserId) : null;
            // Above this level old and new share every bucket, so nothing changes there.
            var top = oldKey is { } o ? DifferFrom(o, newKey) : Levels;
            if (top == 0) continue;
            for (var level = 1; level <= top; level++)
            {
                Add(delta, (level, newKey >> level), 1);
                if (oldKey is { } old)
                {
                    Add(delta, (level, old >> level), -1);
                    leaving[(level, old >> level)] = leaving.GetValueOrDefault((level, old >> level)) + 1;
                }
            }
            arriving.Add(paths.Count);
            paths.Add((newKey, top));
            if (oldKey is { } held) paths.Add((held, top));
        }

        // Along a path the counts only grow with the level, so its rows are the levels above its
        // highest absent one; below that each bucket holds one key at most.
        var states = await batch.PathsAsync(paths);
        var known = new Dictionary<(int Level, long Bucket), long>();
        for (var i = 0; i < paths.Count; i++)
            foreach (var (level, n) in states[i].Rows)
                known[(level, paths[i].Key >> level)] = n;

        // A bucket without a row that a key moves into held one key before, or none. The highest
        // such bucket on the arriving key's path holds one at most, so a single look for it there
        // settles every bucket below on that path.
        var probes = new List<(int Level, long Bucket)>();
        var probeOf = new int[paths.Count];
        var probeIndex = new Dictionary<(int, long), int>();
        foreach (var i in arriving)
        {
            probeOf[i] = -1;
            var h = states[i].HighestAbsent;
            if (h < 1) continue;
            var bucket = (h, paths[i].Key >> h);
            if (!probeIndex.TryGetValue(bucket, out var p)) probeIndex[bucket] = p = AddProbe(probes, bucket);
            probeOf[i] = p;
        }
        var found = await batch.CountedKeysAsync(probes);
        var heldBefore = new Dictionary<(int Level, long Bucket), long>();
        foreach (var i in arriving)
        {
            if (probeOf[i] < 0) continue;
            var keys = found[probeOf[i]];
            if (keys.Count > 1) throw OutOfStep();
            long? neighbour = keys.Count == 1 ? keys[0] : null;
            var key = paths[i].Key;
            for (var level = 1; level <= states[i].HighestAbsent; level++)
                heldBefore[(level, key >> level)] = neighbour is { } nb && nb >> level == key >> level ? 1 : 0;
        }

        var set = new List<(int Level, long Bucket, long N, bool Existed)>();
        var delete = new List<(int Level, long Bucket)>();
        foreach (var (bucket, d) in delta)
        {
            if (d == 0) continue;
            long before;
            if (known.TryGetValue(bucket, out var n)) before = n;
            else if (leaving.TryGetValue(bucket, out var out_))
            {
                // Without a row the bucket held one key at most, and this one leaves it.
                if (out_ > 1) throw OutOfStep();
                before = 1;
            }
            else if (heldBefore.TryGetValue(bucket, out var h)) before = h;
            else throw new InvalidOperationException($"No count found for bucket {bucket.Bucket} at level {bucket.Level}.");
            var after = before + d;
            if (after < 0) throw OutOfStep();
            if (after >= 2) set.Add((bucket.Level, bucket.Bucket, after, known.ContainsKey(bucket)));
            else if (known.ContainsKey(bucket)) delete.Add(bucket);
        }
        await batch.WriteAsync(set, delete, moves);
        return moves.Count;

        static void Add(Dictionary<(int, long), long> into, (int, long) bucket, long by) => into[bucket] = into.GetValueOrDefault(bucket) + by;

        static int AddProbe(List<(int, long)> probes, (int, long) bucket)
        {
            probes.Add(bucket);
            return probes.Count - 1;
        }
    }

    public static InvalidOperationException OutOfStep() =>
        new("Leaderboard counts are out of step with the players (was the database edited by hand?); start the server once with --Database:RebuildLeaderboard true.");

    /// <summary>Which scores and ids the keys of a bucket cover: part of one score's ids up to level 31, whole scores above.</summary>
    public static (long ScoreLo, long ScoreHi, long IdLo, long IdHi) Span(int level, long bucket)
    {
        var lo = bucket << level;
        var hi = lo + ((1L << level) - 1);
        return level <= 31
            ? (lo >> 31, lo >> 31, int.MaxValue - (hi & int.MaxValue), int.MaxValue - (lo & int.MaxValue))
            : (lo >> 31, hi >> 31, 0, int.MaxValue);
    }
}

/// <summary>A player whose place the counts do not hold yet: where they hold them (null: nowhere) and the score now.</summary>
internal readonly record struct PendingMove(long UserId, long? CountedScore, long HighScore);

/// <summary>What a path of the count tree looks like up to a level: its highest level without a row, and the rows above it.</summary>
internal sealed record PathState(int HighestAbsent, IReadOnlyList<(int Level, long N)> Rows);

/// <summary>The statements one batch of moves runs, inside its transaction; each database runs them its own way.</summary>
internal interface IBoardBatch
{
    /// <summary>Waiting moves in id order, at most <paramref name="limit"/>.</summary>
    Task<List<PendingMove>> PendingMovesAsync(int limit);
    /// <summary>For each (key, top): the path of the key up to level top.</summary>
    Task<PathState[]> PathsAsync(IReadOnlyList<(long Key, int Top)> paths);
    /// <summary>For each bucket, the keys the counts hold in it (two are enough to tell).</summary>
    Task<List<long>[]> CountedKeysAsync(IReadOnlyList<(int Level, long Bucket)> buckets);
    /// <summary>Sets (Existed: the row is there already) and deletes count rows, and marks the moves as held where they now are.</summary>
    Task WriteAsync(IReadOnlyList<(int Level, long Bucket, long N, bool Existed)> set, IReadOnlyList<(int Level, long Bucket)> delete, IReadOnlyList<PendingMove> done);
}
