using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// The database that tables a feature keeps beside the game's (achievements, round recordings)
/// live in: the game's SQLite file on connections of their own, or its PostgreSQL database with a
/// small pool of their own, so the game's pool keeps the database's connection slots. It also
/// holds the few words the two databases spell differently, so a feature writes its SQL once.
/// </summary>
public abstract class SideTableDatabase : IAsyncDisposable
{
    public abstract Task<DbConnection> OpenAsync(CancellationToken ct = default);
    /// <summary>A table's own growing key.</summary>
    public abstract string IdColumn { get; }
    /// <summary>A 64-bit whole number (times, scores).</summary>
    public abstract string IntegerType { get; }
    public abstract string BlobType { get; }
    /// <summary>The larger of two values in a row.</summary>
    public abstract string Greatest { get; }
    /// <summary>"column is one of @ids" in this database's words.</summary>
    public abstract string AmongIds(string column);
    /// <summary>Keeps two servers starting at once from making a feature's tables together; each feature has its own <paramref name="key"/>.</summary>
    protected abstract Task LockForSchemaAsync(DbConnection conn, DbTransaction tx, long key);

    /// <summary>Runs a feature's CREATE … IF NOT EXISTS statements in one transaction, under the feature's schema lock <paramref name="key"/>.</summary>
    public async Task CreateTablesAsync(long key, string sql, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        await LockForSchemaAsync(conn, tx, key);
        await conn.ExecuteAsync(sql, transaction: tx);
        await tx.CommitAsync(ct);
    }
    public abstract ValueTask DisposeAsync();

    /// <summary>The side tables for the database the server is set to, PostgreSQL with <paramref name="postgresPoolSize"/> connections.</summary>
    public static SideTableDatabase For(IServiceProvider services, int postgresPoolSize)
    {
        var db = services.GetRequiredService<IOptions<DatabaseOptions>>().Value;
        if (!string.IsNullOrWhiteSpace(db.Postgres)) return new PostgresSideTables(db.Postgres, postgresPoolSize);
        return new SqliteSideTables(services.GetRequiredService<IGameStore>() is SqliteGameStore s ? s.DatabasePath : Path.GetFullPath(db.SqlitePath));
    }
}

internal sealed class SqliteSideTables(string databasePath) : SideTableDatabase
{
    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = databasePath, Mode = SqliteOpenMode.ReadWrite, ForeignKeys = true, Pooling = true, DefaultTimeout = 30,
    }.ToString();

    public override async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync(ct);
        // The game's writers hold the file now and then: wait for them in SQLite's own short sleeps.
        await using var pragma = conn.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 10000";
        await pragma.ExecuteNonQueryAsync(ct);
        return conn;
    }

    public override string IdColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";
    public override string IntegerType => "INTEGER";
    public override string BlobType => "BLOB";
    public override string Greatest => "MAX";
    public override string AmongIds(string column) => column + " IN @ids";
    // One file, one writer: the transaction itself keeps a second server out.
    protected override Task LockForSchemaAsync(DbConnection conn, DbTransaction tx, long key) => Task.CompletedTask;
    public override ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

internal sealed class PostgresSideTables(string connectionString, int maxPoolSize) : SideTableDatabase
{
    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(
        new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = maxPoolSize, MinPoolSize = 0 }.ConnectionString);

    public override async Task<DbConnection> OpenAsync(CancellationToken ct = default) => await _dataSource.OpenConnectionAsync(ct);

    public override string IdColumn => "BIGSERIAL PRIMARY KEY";
    public override string IntegerType => "BIGINT";
    public override string BlobType => "BYTEA";
    public override string Greatest => "GREATEST";
    public override string AmongIds(string column) => column + " = ANY(@ids)";
    protected override Task LockForSchemaAsync(DbConnection conn, DbTransaction tx, long key) =>
        conn.ExecuteAsync("SELECT pg_advisory_xact_lock(@key)", new { key }, transaction: tx);
    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
