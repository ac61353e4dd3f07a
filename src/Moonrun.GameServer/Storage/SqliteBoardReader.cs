using Microsoft.Data.Sqlite;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// An open connection with the leaderboard's three statements prepared once. SQLite spends
/// more time compiling the look-ups than running them, and the board is the server's
/// busiest read.
/// </summary>
internal sealed class SqliteBoardReader : IDisposable
{
    private readonly SqliteConnection _conn;
    private readonly SqliteCommand _me, _top, _ahead;
    private readonly SqliteParameter _meId, _count, _aheadId;

    private SqliteBoardReader(SqliteConnection conn)
    {
        _conn = conn;
        (_me, _meId) = Prepare(SqlGameStore.PlayerRowSql, "@userId");
        (_top, _count) = Prepare(SqlGameStore.TopRowsSql, "@count");
        (_ahead, _aheadId) = Prepare(RankCounts.AheadOfUserSql, "@userId");
    }

    public static SqliteBoardReader Open(SqliteConnection conn) => new(conn);

    private (SqliteCommand, SqliteParameter) Prepare(string sql, string parameter)
    {
        var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        var p = cmd.Parameters.Add(parameter, SqliteType.Integer);
        p.Value = 0L;
        cmd.Prepare();
        return (cmd, p);
    }

    public Leaderboard? Read(long userId, int count)
    {
        _meId.Value = userId;
        RankRow? me;
        using (var r = _me.ExecuteReader()) me = r.Read() ? Row(r) : null;
        if (me is null) return null;

        _count.Value = count;
        var top = new List<RankRow>(count);
        using (var r = _top.ExecuteReader())
            while (r.Read()) top.Add(Row(r));

        _aheadId.Value = userId;
        return _ahead.ExecuteScalar() is long ahead ? new Leaderboard(me, top, ahead + 1) : null;
    }

    private static RankRow Row(SqliteDataReader r) =>
        new() { Id = r.GetInt64(0), Username = r.GetString(1), HighScore = r.GetInt64(2), AvatarId = r.GetInt32(3) };

    public void Dispose()
    {
        _me.Dispose();
        _top.Dispose();
        _ahead.Dispose();
        _conn.Dispose();
    }
}
