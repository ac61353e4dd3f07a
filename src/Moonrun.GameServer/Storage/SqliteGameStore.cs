using System.Collections.Concurrent;
using System.Data.Common;
using System.Runtime.CompilerServices;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Moonrun.GameServer.Storage;

public sealed class SqliteGameStore : SqlGameStore, IDisposable
{
    private readonly string _connectionString;

    private readonly bool _fullSync;

    /// <param name="fullSync">Wait for the disk on every commit, so not even a power cut loses one.</param>
    public SqliteGameStore(string path, bool fullSync = false)
    {
        _fullSync = fullSync;
        var full = Path.GetFullPath(path);
        PrivateFiles.CreateDirectory(Path.GetDirectoryName(full)!);
        // SQLite creates its file (and its -wal and -shm companions, which copy the file's
        // mode) readable by everybody; the accounts are nobody else's business.
        if (!File.Exists(full))
        {
            try { PrivateFiles.Create(full).Dispose(); }
            catch (IOException) when (File.Exists(full)) { }
        }
        foreach (var file in new[] { full, full + "-wal", full + "-shm", full + "-journal" }) PrivateFiles.Restrict(file);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = 30, // seconds a writer waits for the file lock before giving up
        }.ToString();
        DatabasePath = full;
        _rounds = new RoundQueue(WriteRoundsAsync, MaxRoundsPerCommit);
    }

    public string DatabasePath { get; }

    private readonly SemaphoreSlim _writeGate = new(1, 1);

    private const long MapSize = 1L << 30;

    // Pooled connections keep their settings, so each native connection is set up once.
    private readonly ConditionalWeakTable<object, object> _configured = new();

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync(ct);
        Connections.Track(conn);
        var handle = conn.Handle!;
        if (!_configured.TryGetValue(handle, out _))
        {
            // busy_timeout: SQLite's own busy wait (short sleeps) instead of the driver's, which
            // sleeps 150 ms a try; it matters when another process, such as a backup, holds the file.
            // synchronous NORMAL (with WAL): a commit no longer waits for the disk; a power cut may
            // lose the last moments of writes but never corrupts the file.
            // wal_autocheckpoint 0: the log is copied back into the file by the store's own
            // checkpointer (see CheckpointLoopAsync), not by whichever commit fills it.
            // journal_size_limit: the log shrinks back after a burst.
            // mmap_size: pages of the file are read where the system already keeps them instead
            // of copied out by a call each; every commit makes each connection read its pages
            // afresh, and with a million players few of them stay in a connection's own cache.
            await using var pragma = conn.CreateCommand();
            pragma.CommandText = $"PRAGMA busy_timeout = 10000; PRAGMA synchronous = {(_fullSync ? "FULL" : "NORMAL")}; " +
                                 $"PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = {WalSizeLimit}; PRAGMA mmap_size = {MapSize}";
            await pragma.ExecuteNonQueryAsync(ct);
            _configured.AddOrUpdate(handle, handle);
        }
        return conn;
    }

    // Readers with the board's statements prepared, kept while the store lives; as many as
    // boards were read at once, up to a limit.
    private readonly ConcurrentBag<SqliteBoardReader> _boardReaders = new();
    private const int MaxIdleBoardReaders = 64;
    private bool _disposed;

    public override async Task<Leaderboard?> GetLeaderboardAsync(long userId, int count)
    {
        var reader = _boardReaders.TryTake(out var idle) ? idle : SqliteBoardReader.Open((SqliteConnection)await OpenAsync(), PlaceSql);
        Leaderboard? board;
        try
        {
            board = reader.Read(userId, count);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
        if (_disposed || _boardReaders.Count >= MaxIdleBoardReaders) reader.Dispose();
        else _boardReaders.Add(reader);
        return board;
    }

    // Rounds go in together (see RoundQueue), on one connection kept for them with their
    // statements prepared. A round that beats the best leaves its board move to the board
    // writer, whose batches run on the same connection: a connection drops its whole page cache whenever another one has
    // written, so the two sharing one keep the pages they both touch, in a cache large enough
    // for the rows a busy server writes (it only grows as far as pages are read).
    private PreparedSqliteStatements? _writer;
    private const int WriterCachePages = 32768; // 128 MiB of 4 KiB pages

    private async Task<PreparedSqliteStatements> WriterAsync(CancellationToken ct = default)
    {
        if (_writer is { } kept) return kept;
        var conn = (SqliteConnection)await OpenAsync(ct);
        try
        {
            await using var pragma = conn.CreateCommand();
            pragma.CommandText = $"PRAGMA cache_size = {WriterCachePages}";
            await pragma.ExecuteNonQueryAsync(ct);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
        return _writer = new PreparedSqliteStatements(conn);
    }
    private readonly RoundQueue _rounds;
    internal const int MaxRoundsPerCommit = 256;

    /// <summary>Rounds handed to the writer whose batch has not finished yet (tests wait on it instead of on the clock).</summary>
    internal int RoundsInWriter => _rounds.InWriter;

    protected override Task<WriteOutcome> SaveRoundAsync(long userId, RoundData data, long now, long loginSince, int maxScorePerSecond)
    {
        return _rounds.WriteAsync(new PendingRound(userId, data, now, loginSince, maxScorePerSecond));
    }

    /// <summary>
    /// One transaction on the kept writer, holding the write gate: committed when the work
    /// returns; on failure nothing of it stays, and the statements start afresh rather than be
    /// reused in an unknown state.
    /// </summary>
    private async Task<T> InWriterAsync<T>(Func<PreparedSqliteStatements, Task<T>> work, CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            if (_disposed) throw new ObjectDisposedException(nameof(SqliteGameStore));
            var db = await WriterAsync(ct);
            try
            {
                db.Begin();
                var result = await work(db);
                db.Commit();
                Written();
                return result;
            }
            catch
            {
                _writer = null;
                db.Dispose();
                throw;
            }
        }
        finally
        {
            _writeGate.Release();
        }
    }

    private async Task WriteRoundsAsync(IReadOnlyList<PendingRound> batch, WriteOutcome[] outcomes)
    {
        var moved = await InWriterAsync(async db =>
        {
            var any = false;
            for (var i = 0; i < batch.Count; i++)
            {
                bool m;
                (outcomes[i], m) = await WriteRoundAsync(db, batch[i].Args);
                any |= m;
            }
            return any;
        });
        if (moved) BoardMovesWaiting();
    }

    // Copying the log back into the file (and, with synchronous NORMAL, flushing the file to
    // disk) took about half of a busy writer's commit time when the commit that filled the log
    // did it, and every round queued behind that commit waited. Here it runs beside the writers
    // instead, a few times a second while there are writes; a commit's durability does not
    // depend on it. While writers keep adding to the log a copy never catches up with it, and
    // only a log copied whole can start afresh, so once the log has grown large the pages
    // added during the copy are copied again holding the write gate. That flush to disk holds
    // the writers up, so it is kept rare: about once per log-size limit written.
    private const long WalSizeLimit = 64L << 20;
    private const long GatedCheckpointFrames = 16384; // 64 MiB of 4 KiB pages
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(100);
    private readonly CancellationTokenSource _stopping = new();
    private Task? _checkpointer;
    private int _uncheckpointed;

    private void Written()
    {
        Volatile.Write(ref _uncheckpointed, 1);
        if (_checkpointer is null && !_disposed)
        {
            lock (_stopping)
            {
                if (_checkpointer is null && !_disposed) _checkpointer = Task.Run(CheckpointLoopAsync);
            }
        }
    }

    private async Task CheckpointLoopAsync()
    {
        var stop = _stopping.Token;
        using var timer = new PeriodicTimer(CheckpointEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                if (Interlocked.Exchange(ref _uncheckpointed, 0) == 0) continue;
                try
                {
                    await using var conn = (SqliteConnection)await OpenAsync(stop);
                    var (logged, copied) = await CheckpointAsync(conn, stop);
                    if (logged >= GatedCheckpointFrames)
                    {
                        await _writeGate.WaitAsync(stop);
                        try
                        {
                            (logged, copied) = await CheckpointAsync(conn, stop);
                        }
                        finally
                        {
                            _writeGate.Release();
                        }
                    }
                    if (copied < logged) Volatile.Write(ref _uncheckpointed, 1);
                }
                catch (SqliteException)
                {
                    // The file is busy or briefly unreadable; the log keeps every commit meanwhile.
                    Volatile.Write(ref _uncheckpointed, 1);
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    /// <summary>PASSIVE: never waits for readers or writers. The pages in the log and how many of them are now in the file.</summary>
    private static async Task<(long Logged, long Copied)> CheckpointAsync(SqliteConnection conn, CancellationToken ct)
    {
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
    }

    // Board moves go through the write gate like rounds, on the rounds' connection with their
    // statements prepared. A move writes a few dozen count rows, so a batch is kept to a few
    // milliseconds and the rounds waiting at the gate go in between two batches: one batch
    // of a hundred moves held every round up for over ten.
    protected override int BoardBatchLimit => 16;

    internal override string PendingSource => SqliteBoardBatch.Pending;

    protected override bool BelowBestFirst => true;

    internal override string NodeAt(string alias, string level, string bucket) => SqliteBoardBatch.NodeAt(alias, level, bucket);

    protected override string RecountSql => SqliteBoardBatch.RecountSql;

    internal override async Task<int> ApplyBoardMovesAsync(int limit, CancellationToken ct = default) =>
        await AnyBoardMovesWaitingAsync(ct)
            ? await InWriterAsync(db => RankCounts.ApplyMovesAsync(new SqliteBoardBatch(db), limit), ct)
            : 0;

    public void Dispose()
    {
        StopBoardWriterAsync().GetAwaiter().GetResult();
        _disposed = true;
        lock (_stopping) _stopping.Cancel();
        try { _checkpointer?.Wait(); }
        catch (AggregateException) { }
        while (_boardReaders.TryTake(out var reader)) reader.Dispose();
        _writeGate.Wait();
        try
        {
            _writer?.Dispose();
            _writer = null;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    protected override async Task<DbConnection> OpenForWriteAsync(CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            var conn = (SqliteConnection)await OpenAsync(ct);
            var released = 0;
            conn.StateChange += (_, e) =>
            {
                if (e.CurrentState == System.Data.ConnectionState.Closed && Interlocked.Exchange(ref released, 1) == 0)
                {
                    _writeGate.Release();
                    Written();
                }
            };
            return conn;
        }
        catch
        {
            _writeGate.Release();
            throw;
        }
    }

    // WAL lets readers (the leaderboard) go on while a round is being written.
    protected override Task BeforeMigrateAsync(DbConnection conn) => conn.ExecuteAsync("PRAGMA journal_mode = WAL");

    // BEGIN IMMEDIATE: take the write lock up front instead of failing on the upgrade.
    protected override DbTransaction BeginWriteTransaction(DbConnection conn) =>
        ((SqliteConnection)conn).BeginTransaction(deferred: false);

    protected override string Greatest => "MAX";

    protected override string? UniqueViolationOn(DbException ex) =>
        ex is SqliteException { SqliteErrorCode: 19 } s && s.Message.Contains("UNIQUE", StringComparison.Ordinal)
            ? s.Message
            : null;

    protected override IReadOnlyList<string> Migrations { get; } =
    [
        .. SharedMigrations(rowId: "INTEGER PRIMARY KEY AUTOINCREMENT", int64: "INTEGER", bytes: "BLOB"),
        // Leaderboard counts (see RankCounts), filled from the players already there.
        """
        CREATE TABLE rank_levels (level INTEGER NOT NULL PRIMARY KEY);
        WITH RECURSIVE l(level) AS (SELECT 1 UNION ALL SELECT level + 1 FROM l WHERE level < 62)
        INSERT INTO rank_levels (level) SELECT level FROM l;
        CREATE TABLE rank_nodes (
            level  INTEGER NOT NULL,
            bucket INTEGER NOT NULL,
            n      INTEGER NOT NULL,
            PRIMARY KEY (level, bucket)
        ) WITHOUT ROWID;
        """ + RankCounts.RebuildSql,
        // Board moves left waiting by the writes and applied in batches (see RankCounts).
        $"""
        ALTER TABLE users ADD COLUMN counted_score INTEGER NULL;
        CREATE INDEX {RankCounts.PendingIndex} ON users (id) WHERE counted_score IS NOT NULL;
        """,
        // The count rows kept in the order of their group, so that a path lies on few pages (see RankCounts.TierLevels).
        """
        CREATE TABLE rank_nodes_grouped (
            grp    INTEGER NOT NULL,
            level  INTEGER NOT NULL,
            bucket INTEGER NOT NULL,
            n      INTEGER NOT NULL,
            PRIMARY KEY (grp, level, bucket)
        ) WITHOUT ROWID;
        """ +
        $"INSERT INTO rank_nodes_grouped (grp, level, bucket, n) SELECT {RankCounts.GroupSql("level", "bucket")}, level, bucket, n FROM rank_nodes ORDER BY 1, 2, 3; " +
        """
        DROP TABLE rank_nodes;
        ALTER TABLE rank_nodes_grouped RENAME TO rank_nodes;
        """,
    ];
}
