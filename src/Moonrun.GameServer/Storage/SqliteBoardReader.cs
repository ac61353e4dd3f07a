using Microsoft.Data.Sqlite;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// An open connection with the leaderboard's two statements prepared once. SQLite spends
/// more time compiling the look-ups than running them, and the board is the server's
/// busiest read.
/// </summary>
internal sealed class SqliteBoardReader : IDisposable
{
    private readonly SqliteConnection _conn;
    private readonly SqliteCommand _me, _top;
    private readonly SqliteParameter _meId, _count;

    private SqliteBoardReader(SqliteConnection conn, string placeSql)
    {
        _conn = conn;
        (_me, _meId) = Prepare(placeSql, "@userId");
        (_top, _count) = Prepare(SqlGameStore.TopRowsSql, "@count");
    }

    public static SqliteBoardReader Open(SqliteConnection conn, string placeSql) => new(conn, placeSql);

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
        RankRow me;
        long ahead;
        using (var r = _me.ExecuteReader())
        {
            if (!r.Read()) return null;
            (me, ahead) = (Row(r), r.GetInt64(4));
        }

        _count.Value = count;
        var top = new List<RankRow>(count);
        using (var r = _top.ExecuteReader())
            while (r.Read()) top.Add(Row(r));
        return new Leaderboard(me, top, ahead + 1);
    }

    private static RankRow Row(SqliteDataReader r) =>
        new() { Id = r.GetInt64(0), Username = r.GetString(1), HighScore = r.GetInt64(2), AvatarId = r.GetInt32(3) };

    public void Dispose()
    {
        _me.Dispose();
        _top.Dispose();
        _conn.Dispose();
    }
}
