using System.Data;
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// The statements a round and a move on the leaderboard run, all with whole-number values,
/// behind one seam so each store runs them its own way: through Dapper inside any write
/// transaction, or (SQLite's round writer) prepared once on a kept connection, where parsing
/// them again for every new best cost more than running them.
/// </summary>
internal abstract class WriteStatements
{
    /// <summary>The first column of the first row of the first result, or null without a row.</summary>
    public abstract Task<long?> ScalarAsync(string sql, params (string Name, long Value)[] args);

    /// <summary>Two statements with the same values, each read as <see cref="ScalarAsync"/>.</summary>
    public abstract Task<(long? First, long? Second)> TwoScalarsAsync(string first, string second, params (string Name, long Value)[] args);

    public abstract Task<int> ExecuteAsync(string sql, params (string Name, long Value)[] args);

    /// <summary>The first two columns of every row.</summary>
    public abstract Task<List<(long A, long B)>> PairsAsync(string sql, params (string Name, long Value)[] args);
}

internal sealed class DapperStatements(DbConnection conn, DbTransaction? tx) : WriteStatements
{
    private static DynamicParameters Parameters((string Name, long Value)[] args)
    {
        var p = new DynamicParameters();
        foreach (var (name, value) in args) p.Add(name, value, DbType.Int64);
        return p;
    }

    public override Task<long?> ScalarAsync(string sql, params (string Name, long Value)[] args) =>
        conn.ExecuteScalarAsync<long?>(sql, Parameters(args), tx);

    public override async Task<(long? First, long? Second)> TwoScalarsAsync(string first, string second, params (string Name, long Value)[] args)
    {
        // One round trip for both.
        await using var reply = await conn.QueryMultipleAsync($"{first}; {second}", Parameters(args), tx);
        var a = await reply.ReadSingleOrDefaultAsync<long?>();
        var b = await reply.ReadSingleOrDefaultAsync<long?>();
        return (a, b);
    }

    public override Task<int> ExecuteAsync(string sql, params (string Name, long Value)[] args) =>
        conn.ExecuteAsync(sql, Parameters(args), tx);

    public override async Task<List<(long A, long B)>> PairsAsync(string sql, params (string Name, long Value)[] args) =>
        (await conn.QueryAsync<(long, long)>(sql, Parameters(args), tx)).AsList();
}

/// <summary>
/// Statements prepared on first use and kept with their connection, one command per text.
/// SQLite runs them synchronously; the tasks are complete when returned.
/// </summary>
internal sealed class PreparedSqliteStatements(SqliteConnection conn) : WriteStatements, IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    public SqliteConnection Connection => conn;

    /// <summary>The transaction every statement runs in, or null for none.</summary>
    public SqliteTransaction? Transaction { get; set; }

    private SqliteCommand Command(string sql, (string Name, long Value)[] args)
    {
        if (!_commands.TryGetValue(sql, out var cmd))
        {
            cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, _) in args) cmd.Parameters.Add(name, SqliteType.Integer).Value = 0L;
            cmd.Prepare();
            _commands.Add(sql, cmd);
        }
        var p = cmd.Parameters;
        for (var i = 0; i < args.Length; i++)
        {
            var (name, value) = args[i];
            // Callers pass a text's values in one order; by name only if one did not.
            if (i < p.Count && p[i].ParameterName == name) p[i].Value = value;
            else if (p.Contains(name)) p[name].Value = value;
            else p.Add(name, SqliteType.Integer).Value = value;
        }
        cmd.Transaction = Transaction;
        return cmd;
    }

    private long? Scalar(string sql, (string Name, long Value)[] args) =>
        Command(sql, args).ExecuteScalar() is { } v and not DBNull ? Convert.ToInt64(v) : null;

    public override Task<long?> ScalarAsync(string sql, params (string Name, long Value)[] args) =>
        Task.FromResult(Scalar(sql, args));

    public override Task<(long? First, long? Second)> TwoScalarsAsync(string first, string second, params (string Name, long Value)[] args) =>
        Task.FromResult((Scalar(first, args), Scalar(second, args)));

    public override Task<int> ExecuteAsync(string sql, params (string Name, long Value)[] args) =>
        Task.FromResult(Command(sql, args).ExecuteNonQuery());

    public override Task<List<(long A, long B)>> PairsAsync(string sql, params (string Name, long Value)[] args)
    {
        var rows = new List<(long, long)>();
        using var reader = Command(sql, args).ExecuteReader();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetInt64(1)));
        return Task.FromResult(rows);
    }

    public void Dispose()
    {
        foreach (var cmd in _commands.Values) cmd.Dispose();
        _commands.Clear();
        conn.Dispose();
    }
}
