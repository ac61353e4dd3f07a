using System.Data.Common;
using System.Text.RegularExpressions;
using Dapper;
using Npgsql;
using NpgsqlTypes;

namespace Moonrun.GameServer.Storage;

public sealed class PostgresGameStore : SqlGameStore, IAsyncDisposable
{
    private readonly NpgsqlDataSource _dataSource;

    private readonly int _maxPoolSize;

    public PostgresGameStore(string connectionString, int roundWriters = 0)
    {
        var withDefaults = WithDefaults(connectionString);
        _maxPoolSize = new NpgsqlConnectionStringBuilder(withDefaults).MaxPoolSize;
        _dataSource = NpgsqlDataSource.Create(withDefaults);
        if (roundWriters < 0)
            throw new SettingException($"{DatabaseOptions.Section}:{nameof(DatabaseOptions.RoundWriters)} is {roundWriters}: use 0 (an eighth of the pool) or a number of connections.");
        // A writer holds a connection while it writes: more writers than the pool has connections only wait for one another.
        RoundWriters = roundWriters == 0 ? DefaultRoundWriters(_maxPoolSize) : Math.Min(roundWriters, _maxPoolSize);
        _rounds = new RoundQueue(WriteRoundsAsync, MaxRoundsPerBatch, RoundWriters);
    }

    /// <summary>How many batches of rounds may be written at once.</summary>
    internal int RoundWriters { get; }

    /// <summary>
    /// Unless the operator chose a pool size, keep a modest one: a burst of requests then waits
    /// a moment for a connection instead of exhausting the database's connection slots (which
    /// other servers and tools share) and failing. Unless the operator chose otherwise, the
    /// statements a connection runs again and again are prepared on it: the server runs the
    /// same few dozen statements all day, and planning the board's and the rounds' afresh each
    /// time cost more than running them.
    /// </summary>
    private static string WithDefaults(string connectionString)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        var keys = given.Keys.Cast<string>().Select(k => k.Replace(" ", "").ToLowerInvariant()).ToHashSet();
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!keys.Overlaps(["maxpoolsize", "maximumpoolsize"])) builder.MaxPoolSize = DefaultPoolSize;
        if (!keys.Contains("maxautoprepare")) builder.MaxAutoPrepare = DefaultAutoPrepare;
        return builder.ConnectionString;
    }

    public const int DefaultAutoPrepare = 64;

    public static int DefaultPoolSize => Math.Clamp(Environment.ProcessorCount * 2, 10, 50);

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct = default) =>
        Connections.Track(await _dataSource.OpenConnectionAsync(ct));

    public override int? ConnectionsMax => _maxPoolSize;

    // Any fixed number will do; it only has to be the same for every server of this game.
    protected override Task LockForMigrationAsync(DbConnection conn, DbTransaction tx) =>
        conn.ExecuteAsync("SELECT pg_advisory_xact_lock(4242017)", transaction: tx);

    /// <summary>
    /// The key of the board's lock. Advisory locks belong to the whole database, so the key
    /// holds this schema's users table too: the games of two schemas (or two test runs) never
    /// wait for each other.
    /// </summary>
    internal const string BoardLockKey = "((4242018::bigint << 32) | 'users'::regclass::oid::bigint)";

    // The count statements touch rows by key; with stale statistics (a young table) the
    // planner would rather hash or scan whole tables, so joins stay nested loops here.
    internal override Task LockRankCountsAsync(WriteStatements db) =>
        db.ExecuteAsync($"SELECT pg_advisory_xact_lock({BoardLockKey}); SET LOCAL enable_hashjoin = off; SET LOCAL enable_mergejoin = off");

    // Writers wait while the counts are made afresh; readers go on.
    protected override Task LockForRecountAsync(DbConnection conn, DbTransaction tx) =>
        conn.ExecuteAsync("LOCK TABLE users IN SHARE MODE", transaction: tx);

    internal override async Task<int> ApplyBoardMovesAsync(int limit, CancellationToken ct = default)
    {
        if (!await AnyBoardMovesWaitingAsync(ct)) return 0;
        await using var conn = (NpgsqlConnection)await OpenForWriteAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        await LockRankCountsAsync(new DapperStatements(conn, tx));
        var applied = await RankCounts.ApplyMovesAsync(new PostgresBoardBatch(conn, tx), limit);
        await tx.CommitAsync(ct);
        return applied;
    }

    // A round's time was its commit's wait for the log to reach the disk and its trip to the
    // database, not the update: rounds arriving together share one statement and one commit
    // (see RoundQueue), on a few connections so a batch forms behind each. More writers than
    // that left smaller batches whose commits queued for the same log flush.
    private readonly RoundQueue _rounds;
    internal const int MaxRoundsPerBatch = 64;

    public static int DefaultRoundWriters(int poolSize) => Math.Clamp(poolSize / 8, 2, 8);

    internal int RoundsInWriter => _rounds.InWriter;

    protected override Task<WriteOutcome> SaveRoundAsync(long userId, RoundData data, long now, long loginSince, int maxScorePerSecond) =>
        _rounds.WriteAsync(new PendingRound(userId, data, now, loginSince, maxScorePerSecond));

    private static readonly string[] RoundColumns = SqlGameStore.RoundArgs(0, new RoundData(0, 0, 0, 0, 0, 0), 0, 0, 0).Select(a => a.Item1[1..]).ToArray();

    /// <summary>
    /// The rounds of a batch in one statement, each its own row of arrays, the round's own
    /// changes and conditions reading that row's values: a round refused (not logged in, a
    /// score too fast) is simply left out of what it returns. Rows are locked in id order, so
    /// two batches never wait on each other's rows in a circle.
    /// </summary>
    private string RoundsSql => _roundsSql ??=
        $"UPDATE users SET {FromBatchRow(RoundChangesSql)} " +
        $"FROM (SELECT * FROM unnest({string.Join(", ", RoundColumns.Select(c => "@" + c))}) WITH ORDINALITY AS v({string.Join(", ", RoundColumns)}, i) ORDER BY v.UserId) v " +
        $"WHERE {FromBatchRow(RoundStoredIfSql)} RETURNING v.i, {RoundMovedSql}";

    private string? _roundsSql;

    private static string FromBatchRow(string roundSql) => Regex.Replace(roundSql, @"@(\w+)", "v.$1");

    private async Task WriteRoundsAsync(IReadOnlyList<PendingRound> batch, WriteOutcome[] outcomes)
    {
        await using var conn = (NpgsqlConnection)await OpenForWriteAsync();
        var moved = false;
        if (batch.Count == 1)
        {
            (outcomes[0], moved) = await WriteRoundAsync(new DapperStatements(conn, null), batch[0].Args);
        }
        else
        {
            var args = batch.Select(r => r.Args).ToArray();
            var stored = new bool[batch.Count];
            await using (var cmd = new NpgsqlCommand(RoundsSql, conn))
            {
                for (var c = 0; c < RoundColumns.Length; c++)
                    cmd.Parameters.Add(new NpgsqlParameter<long[]>(RoundColumns[c], NpgsqlDbType.Array | NpgsqlDbType.Bigint) { TypedValue = args.Select(a => a[c].Item2).ToArray() });
                await using var r = await cmd.ExecuteReaderAsync();
                while (await r.ReadAsync())
                {
                    stored[r.GetInt64(0) - 1] = true;
                    moved |= r.GetInt32(1) != 0;
                }
            }
            var db = new DapperStatements(conn, null);
            for (var i = 0; i < batch.Count; i++)
                outcomes[i] = stored[i] ? WriteOutcome.Stored : await WhyRefusedAsync(db, args[i]);
        }
        if (moved) BoardMovesWaiting();
    }

    protected override DbTransaction BeginWriteTransaction(DbConnection conn) => conn.BeginTransaction();

    protected override string Greatest => "GREATEST";

    protected override string? UniqueViolationOn(DbException ex) =>
        ex is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation } p ? p.ConstraintName ?? "" : null;

    protected override IReadOnlyList<string> Migrations { get; } =
    [
        .. SharedMigrations(rowId: "INTEGER GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", int64: "BIGINT", bytes: "BYTEA"),
        // Leaderboard counts (see RankCounts), filled from the players already there.
        """
        CREATE TABLE rank_levels (level INTEGER NOT NULL PRIMARY KEY);
        INSERT INTO rank_levels (level) SELECT generate_series(1, 62);
        CREATE TABLE rank_nodes (
            level  INTEGER NOT NULL,
            bucket BIGINT  NOT NULL,
            n      INTEGER NOT NULL,
            PRIMARY KEY (level, bucket)
        );
        """ + RankCounts.RebuildSql,
        // Board moves left waiting by the writes and applied in batches (see RankCounts). The
        // statistics say at once that hardly any player has one, so reads use the index.
        $"""
        ALTER TABLE users ADD COLUMN counted_score BIGINT NULL;
        CREATE INDEX {RankCounts.PendingIndex} ON users (id) WHERE counted_score IS NOT NULL;
        ANALYZE users;
        """,
    ];

    public async ValueTask DisposeAsync()
    {
        await StopBoardWriterAsync();
        await _dataSource.DisposeAsync();
    }
}
