using System.Data;
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// The statements a round and a batch of board moves run, all with whole-number values,
/// behind one seam so each store runs them its own way: through Dapper inside any write
/// transaction, or (SQLite's writer) prepared once on a kept connection, where parsing
/// them again for every round cost more than running them.
/// </summary>
internal abstract class WriteStatements
{

    /// <summary>The first column of the first row of the first result, or null without a row.</summary>
    public abstract Task<long?> ScalarAsync(string sql, params (string Name, long Value)[] args);

    public abstract Task<int> ExecuteAsync(string sql, params (string Name, long Value)[] args);

    /// <summary>Every row, each column a whole number or null.</summary>
    public abstract Task<List<long?[]>> RowsAsync(string sql, params (string Name, long Value)[] args);

    /// <summary>Rows one by one until <paramref name="more"/> says stop; the rest are not even computed where the database allows.</summary>
    public abstract Task RowsWhileAsync(string sql, Func<long?[], bool> more, params (string Name, long Value)[] args);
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

    public override Task<int> ExecuteAsync(string sql, params (string Name, long Value)[] args) =>
        conn.ExecuteAsync(sql, Parameters(args), tx);

    public override async Task<List<long?[]>> RowsAsync(string sql, params (string Name, long Value)[] args)
    {
        var rows = new List<long?[]>();
        await RowsWhileAsync(sql, row =>
        {
            rows.Add(row);
            return true;
        }, args);
        return rows;
    }

    public override async Task RowsWhileAsync(string sql, Func<long?[], bool> more, params (string Name, long Value)[] args)
    {
        await using var reader = await conn.ExecuteReaderAsync(sql, Parameters(args), tx);
        while (await reader.ReadAsync())
        {
            var row = new long?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : Convert.ToInt64(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
            if (!more(row)) break;
        }
    }
}

/// <summary>
/// Statements prepared on first use and kept with their connection, straight on SQLite's own
/// interface: the driver's commands look every parameter up by name on each run, which cost
/// more than the common round's whole update. SQLite runs them synchronously; the tasks are
/// complete when returned.
/// </summary>
internal sealed class PreparedSqliteStatements(SqliteConnection conn) : WriteStatements, IDisposable
{
    private const uint Persistent = 0x01; // SQLITE_PREPARE_PERSISTENT: kept for many runs

    /// <summary>The statements of one text and, for each, where each value of the call binds (0: not used there).</summary>
    private sealed class Prepared(sqlite3_stmt[] statements)
    {
        public readonly sqlite3_stmt[] Statements = statements;
        public string[] Names = null!;
        public int[][] Slots = null!;
    }

    private readonly Dictionary<string, Prepared> _prepared = new(StringComparer.Ordinal);
    private readonly sqlite3 _db = conn.Handle ?? throw new InvalidOperationException("The connection is not open.");

    // Transactions by statements of their own, prepared like the rest: the driver's own
    // transaction object parses BEGIN and COMMIT afresh each time, a fixed cost per batch.
    public void Begin() => Run("BEGIN IMMEDIATE", [], null, out _);

    public void Commit() => Run("COMMIT", [], null, out _);

    private bool InTransaction => raw.sqlite3_get_autocommit(_db) == 0;

    private Prepared Prepare(string sql, (string Name, long Value)[] args)
    {
        if (!_prepared.TryGetValue(sql, out var p))
        {
            var statements = new List<sqlite3_stmt>();
            try
            {
                var rest = sql;
                while (rest.Trim().Length > 0)
                {
                    var rc = raw.sqlite3_prepare_v3(_db, rest, Persistent, out var stmt, out var tail);
                    if (rc != raw.SQLITE_OK)
                    {
                        stmt?.Dispose();
                        SqliteException.ThrowExceptionForRC(rc, _db);
                    }
                    if (stmt is { IsInvalid: false }) statements.Add(stmt);
                    rest = tail ?? "";
                }
            }
            catch
            {
                foreach (var stmt in statements) stmt.Dispose();
                throw;
            }
            p = new Prepared(statements.ToArray());
            Map(p, args);
            _prepared.Add(sql, p);
        }
        else if (!SameNames(p.Names, args)) Map(p, args);
        return p;
    }

    private static bool SameNames(string[] names, (string Name, long Value)[] args)
    {
        if (names.Length != args.Length) return false;
        for (var i = 0; i < args.Length; i++)
            if (!string.Equals(names[i], args[i].Name, StringComparison.Ordinal)) return false;
        return true;
    }

    private static void Map(Prepared p, (string Name, long Value)[] args)
    {
        p.Names = args.Select(a => a.Name).ToArray();
        p.Slots = p.Statements.Select(stmt =>
        {
            var slots = args.Select(a => raw.sqlite3_bind_parameter_index(stmt, a.Name)).ToArray();
            // A parameter nobody gives would run as NULL without a word; refuse it as the driver does.
            if (slots.Count(i => i > 0) != raw.sqlite3_bind_parameter_count(stmt))
                throw new InvalidOperationException("A statement names a parameter that was not given.");
            return slots;
        }).ToArray();
    }

    /// <summary>
    /// Runs every statement of the text. The scalar is the first column of the first row of the
    /// first statement that has columns; rows is given every row until it answers false, and
    /// then no more are stepped through.
    /// </summary>
    private long? Run(string sql, (string Name, long Value)[] args, Func<long?[], bool>? rows, out int changes)
    {
        var p = Prepare(sql, args);
        long? scalar = null;
        var taken = false;
        changes = 0;
        var stop = false;
        for (var s = 0; s < p.Statements.Length && !stop; s++)
        {
            var stmt = p.Statements[s];
            var slots = p.Slots[s];
            for (var i = 0; i < slots.Length; i++)
                if (slots[i] > 0) raw.sqlite3_bind_int64(stmt, slots[i], args[i].Value);
            try
            {
                var hasColumns = raw.sqlite3_column_count(stmt) > 0;
                var first = true;
                var rc = raw.SQLITE_DONE;
                while (!stop && (rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
                {
                    if (first && hasColumns && !taken)
                        scalar = raw.sqlite3_column_type(stmt, 0) == raw.SQLITE_NULL ? null : raw.sqlite3_column_int64(stmt, 0);
                    first = false;
                    if (rows is not null)
                    {
                        var row = new long?[raw.sqlite3_column_count(stmt)];
                        for (var c = 0; c < row.Length; c++)
                            row[c] = raw.sqlite3_column_type(stmt, c) == raw.SQLITE_NULL ? null : raw.sqlite3_column_int64(stmt, c);
                        stop = !rows(row);
                    }
                }
                if (!stop && rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _db);
                if (hasColumns) taken = true;
                if (raw.sqlite3_stmt_readonly(stmt) == 0) changes += raw.sqlite3_changes(_db);
            }
            finally
            {
                raw.sqlite3_reset(stmt);
            }
        }
        return scalar;
    }

    public override Task<long?> ScalarAsync(string sql, params (string Name, long Value)[] args) =>
        Task.FromResult(Run(sql, args, null, out _));

    public override Task<int> ExecuteAsync(string sql, params (string Name, long Value)[] args)
    {
        Run(sql, args, null, out var changes);
        return Task.FromResult(changes);
    }

    public override Task<List<long?[]>> RowsAsync(string sql, params (string Name, long Value)[] args)
    {
        var rows = new List<long?[]>();
        Run(sql, args, row =>
        {
            rows.Add(row);
            return true;
        }, out _);
        return Task.FromResult(rows);
    }

    public override Task RowsWhileAsync(string sql, Func<long?[], bool> more, params (string Name, long Value)[] args)
    {
        Run(sql, args, more, out _);
        return Task.CompletedTask;
    }

    /// <summary>Rolls back what is not committed: the connection goes back to the pool clean.</summary>
    public void Dispose()
    {
        try
        {
            if (InTransaction) Run("ROLLBACK", [], null, out _);
        }
        catch (SqliteException)
        {
            // Unusable: the pool must not hand it out again.
            SqliteConnection.ClearPool(conn);
        }
        foreach (var p in _prepared.Values)
            foreach (var stmt in p.Statements) stmt.Dispose();
        _prepared.Clear();
        conn.Dispose();
    }
}
