using System.Numerics;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// A player's place on the leaderboard without counting the players ahead one by one.
///
/// Every player has one 62-bit key: the high score in the upper 31 bits and
/// 2147483647 − id in the lower 31, so a larger key is a better place (ties go to the
/// older account) and no two players share a key. Table <c>rank_nodes</c> holds, for each
/// level L = 1..62, how many keys share the prefix <c>key &gt;&gt; L</c>, but only where that
/// count is at least 2: a missing row means "just one", which keeps the table near one row
/// per player instead of 62. The place then needs only the counts on the player's own
/// path (<see cref="AheadOfUserSql"/>).
///
/// Every change of a key runs inside the transaction that changes the score, under
/// <see cref="SqlGameStore"/>'s rank lock.
/// </summary>
internal static class RankCounts
{
    public const int Levels = 62;

    /// <summary>The key as SQL over the users table's columns.</summary>
    public const string KeySql = "((high_score << 31) | (2147483647 - id))";

    /// <summary>Scores above this would not fit the key; the API never accepts one.</summary>
    public const long MaxScore = int.MaxValue;

    public static long Key(long score, long id)
    {
        if (score is < 0 or > MaxScore) throw new ArgumentOutOfRangeException(nameof(score), score, "score outside the ranked range");
        if (id is < 1 or > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(id), id, "id outside the ranked range");
        return (score << 31) | (int.MaxValue - id);
    }

    public const string LevelsTable = "CREATE TABLE rank_levels (level INTEGER NOT NULL PRIMARY KEY)";

    public const string RebuildSql =
        "DELETE FROM rank_nodes; " +
        "INSERT INTO rank_nodes (level, bucket, n) " +
        "SELECT l.level, k.key >> l.level, COUNT(*) FROM rank_levels l " +
        $"CROSS JOIN (SELECT {KeySql} AS key FROM users) k " +
        "GROUP BY l.level, k.key >> l.level HAVING COUNT(*) >= 2";

    /// <summary>
    /// How many players are ahead of the user (no row for an unknown user), from the counts on
    /// the user's path, c(L) for L = 0..62 (c(0) = 1, a missing row is 1): the keys ahead that
    /// first differ from the user's at bit L, where the user's bit is 0, number c(L + 1) − c(L).
    /// Summed by level, c(m) comes in with weight [bit m−1 is 0] − [bit m is 0] (the second for
    /// m ≤ 61 only), and c(0) with −[bit 0 is 0]: only levels where the key's bits change are
    /// looked up, about half of them, each by a scalar subquery that keeps both planners on a
    /// key look-up even when their statistics of the count table are stale.
    /// </summary>
    public const string AheadOfUserSql =
        "SELECT COALESCE((SELECT SUM(t.w * COALESCE((SELECT r.n FROM rank_nodes r WHERE r.level = t.level AND r.bucket = (u.key >> t.level)), 1)) " +
        "FROM (SELECT p.level, " +
        "(CASE WHEN ((u.key >> (p.level - 1)) & 1) = 0 THEN 1 ELSE 0 END) - " +
        "(CASE WHEN p.level < 62 AND ((u.key >> p.level) & 1) = 0 THEN 1 ELSE 0 END) AS w FROM rank_levels p) t WHERE t.w <> 0), 0) " +
        $"- (1 - (u.key & 1)) FROM (SELECT {KeySql} AS key FROM users WHERE id = @userId) u";

    /// <summary>Highest level whose bucket differs between two keys (0 when equal).</summary>
    private static int DifferFrom(long a, long b) => a == b ? 0 : 63 - BitOperations.LeadingZeroCount((ulong)(a ^ b));

    /// <summary>
    /// Moves a player from <paramref name="oldKey"/> (null: a new player) to <paramref name="newKey"/>.
    /// The users row must already hold the new score.
    /// </summary>
    public static async Task MoveAsync(WriteStatements db, long userId, long? oldKey, long newKey)
    {
        // Above this level old and new share every bucket, so nothing changes there.
        var top = oldKey is { } o ? DifferFrom(o, newKey) : Levels;
        if (top == 0) return;
        // Buckets without a row held at most one key before this one joined. Along a path the
        // counts only grow with the level, so the rows on it are the levels above its highest
        // absent one (a dozen or so), found by walking down from `top`: each statement looks up
        // just those rather than every level. Old and new paths share no bucket up to `top`, so
        // which rows the new path has does not depend on the changes to the old one.
        // One round trip: the new path's highest absent level is read before the changes.
        var highestAbsent = (int)(await (oldKey is { } old
            ? db.ScalarAsync(ShiftSql, ("@newKey", newKey), ("@old", old), ("@top", top))
            : db.ScalarAsync(ShiftNewSql, ("@newKey", newKey), ("@top", top))) ?? 0);
        if (highestAbsent < 1) return;

        var lo = (newKey >> highestAbsent) << highestAbsent;
        var hi = lo + ((1L << highestAbsent) - 1);
        // At most one other player is in that bucket. Below level 32 a bucket lies within one
        // score; above it, it is a range of scores. Either way the rank index finds it directly.
        var neighbours = highestAbsent <= 31
            ? await db.PairsAsync(NeighbourWithinScoreSql, ("@scoreLo", lo >> 31),
                ("@idLo", int.MaxValue - (hi & int.MaxValue)), ("@idHi", int.MaxValue - (lo & int.MaxValue)), ("@userId", userId))
            : await db.PairsAsync(NeighbourInScoresSql, ("@scoreLo", lo >> 31), ("@scoreHi", hi >> 31), ("@userId", userId));
        if (neighbours.Count == 0) return;
        if (neighbours.Count > 1)
            throw new InvalidOperationException("Leaderboard counts are out of step with the players (was the database edited by hand?); start the server once with --Database:RebuildLeaderboard true.");
        var shared = DifferFrom(Key(neighbours[0].B, neighbours[0].A), newKey);
        await db.ExecuteAsync(
            "INSERT INTO rank_nodes (level, bucket, n) SELECT level, @newKey >> level, 2 FROM rank_levels WHERE level BETWEEN @from AND @to",
            ("@newKey", newKey), ("@from", shared + 1), ("@to", highestAbsent));
    }

    /// <summary>The highest level up to @top where the path of the key has no row, or 0.</summary>
    private static string HighestAbsentSql(string key) =>
        "COALESCE((SELECT p.level FROM rank_levels p WHERE p.level <= @top AND NOT EXISTS " +
        $"(SELECT 1 FROM rank_nodes r WHERE r.level = p.level AND r.bucket = ({key} >> p.level)) ORDER BY p.level DESC LIMIT 1), 0)";

    /// <summary>The rows on the path of the key up to @top.</summary>
    private static string PathRowsSql(string key) =>
        $"(level, bucket) IN (SELECT level, {key} >> level FROM rank_levels WHERE level <= @top AND level > {HighestAbsentSql(key)})";

    private static readonly string AddNewSql = $"UPDATE rank_nodes SET n = n + 1 WHERE {PathRowsSql("@newKey")}";

    private static readonly string ShiftNewSql = $"SELECT {HighestAbsentSql("@newKey")}; {AddNewSql}";

    private static readonly string ShiftSql =
        $"SELECT {HighestAbsentSql("@newKey")}; " +
        $"UPDATE rank_nodes SET n = n - 1 WHERE {PathRowsSql("@old")}; " +
        $"DELETE FROM rank_nodes WHERE n < 2 AND {PathRowsSql("@old")}; " +
        AddNewSql;

    private const string NeighbourWithinScoreSql =
        "SELECT id, high_score FROM users WHERE high_score = @scoreLo AND id BETWEEN @idLo AND @idHi AND id <> @userId ORDER BY high_score DESC, id LIMIT 2";

    private const string NeighbourInScoresSql =
        "SELECT id, high_score FROM users WHERE high_score BETWEEN @scoreLo AND @scoreHi AND id <> @userId ORDER BY high_score DESC, id LIMIT 2";
}
