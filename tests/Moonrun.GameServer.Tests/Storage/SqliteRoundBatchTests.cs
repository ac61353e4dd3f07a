using Dapper;
using Microsoft.Data.Sqlite;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Tests.Storage;

/// <summary>
/// On SQLite, rounds that arrive while others are being written go in together in one
/// transaction. One round the database refuses must not take the others down with it; and
/// the log the commits write is copied back into the database file without any commit doing it.
/// </summary>
public sealed class SqliteRoundBatchTests
{
    [Fact]
    public async Task A_refused_round_fails_alone_while_the_rounds_written_with_it_are_committed_new_best_included()
    {
        await using var backend = new SqliteBackend();
        var store = (SqliteGameStore)backend.CreateStore();
        try
        {
            await store.MigrateAsync();
            var ids = new List<long>();
            foreach (var name in new[] { "first", "raiser", "refused", "steady" })
            {
                Assert.Equal(CreateUserResult.Created, await store.CreateUserAsync(new NewUser(name, name, $"{name}@x.com", $"{name}@x.com", "x", 1, 0)));
                var id = (await store.FindByUsernameKeyAsync(name))!.Id;
                await store.UpsertLoginAsync(id, "device", "2.1", 1000, new byte[32], "127.0.0.1");
                Assert.Equal(WriteOutcome.Stored, await store.SaveRoundDataAsync(id, new RoundData(0, 0, 0, 0, 0, 100), 1000, 0, 0));
                ids.Add(id);
            }
            var (first, raiser, refused, steady) = (ids[0], ids[1], ids[2], ids[3]);

            // Another process holds the file's write lock, so the rounds below queue up behind
            // the first and are written as one batch when it lets go.
            Task<WriteOutcome>[] rounds;
            await using (var holder = new SqliteConnection($"Data Source={backend.File};Pooling=false"))
            {
                await holder.OpenAsync();
                await using var lockTx = holder.BeginTransaction(deferred: false);
                rounds =
                [
                    store.SaveRoundDataAsync(first, new RoundData(1, 1, 1, 1, 1, 50), 2000, 0, 0),
                    store.SaveRoundDataAsync(raiser, new RoundData(2, 2, 2, 2, 2, 900), 2000, 0, 0), // a new best: moves on the board
                    store.SaveRoundDataAsync(refused, new RoundData(-1, 3, 3, 3, 3, 50), 2000, 0, 0), // the table's checks refuse it
                    store.SaveRoundDataAsync(steady, new RoundData(4, 4, 4, 4, 4, 60), 2000, 0, 0),
                ];
                // All four are in the writer's hands before anything is judged: none can be done while the lock is held.
                for (int waited = 0; waited < 5000 && store.RoundsInWriter < rounds.Length; waited += 5) await Task.Delay(5);
                Assert.Equal(rounds.Length, store.RoundsInWriter);
                Assert.All(rounds, r => Assert.False(r.IsCompleted));
                await lockTx.RollbackAsync();
            }

            Assert.Equal(WriteOutcome.Stored, await rounds[0]);
            Assert.Equal(WriteOutcome.Stored, await rounds[1]);
            await Assert.ThrowsAsync<SqliteException>(() => rounds[2]);
            Assert.Equal(WriteOutcome.Stored, await rounds[3]);

            await using (var conn = await backend.OpenAsync())
            {
                var rows = (await conn.QueryAsync<(long Id, long Cassettes, long Best, long Last)>(
                    "SELECT id, cassette_count, high_score, last_score FROM users ORDER BY id")).ToDictionary(r => r.Id);
                Assert.Equal((1L, 100L, 50L), (rows[first].Cassettes, rows[first].Best, rows[first].Last));
                Assert.Equal((2L, 900L, 900L), (rows[raiser].Cassettes, rows[raiser].Best, rows[raiser].Last));
                Assert.Equal((0L, 100L, 100L), (rows[refused].Cassettes, rows[refused].Best, rows[refused].Last));
                Assert.Equal((4L, 100L, 60L), (rows[steady].Cassettes, rows[steady].Best, rows[steady].Last));
            }
            // The raise reached the board; the ties at 100 keep the older account first.
            Assert.Equal(1, await store.GetRankAsync(raiser));
            Assert.Equal(new long?[] { 2, 3, 4 }, new[] { await store.GetRankAsync(first), await store.GetRankAsync(refused), await store.GetRankAsync(steady) });

            // And the writer goes on after the failure.
            Assert.Equal(WriteOutcome.Stored, await store.SaveRoundDataAsync(refused, new RoundData(5, 5, 5, 5, 5, 1000), 3000, 0, 0));
            Assert.Equal(1, await store.GetRankAsync(refused));
        }
        finally
        {
            store.Dispose();
        }
    }

    [Fact]
    public async Task Committed_rounds_reach_the_database_file_itself_soon_after_without_any_further_write()
    {
        await using var backend = new SqliteBackend();
        var store = (SqliteGameStore)backend.CreateStore();
        try
        {
            await store.MigrateAsync();
            Assert.Equal(CreateUserResult.Created, await store.CreateUserAsync(new NewUser("runner", "runner", "r@x.com", "r@x.com", "x", 1, 0)));
            var id = (await store.FindByUsernameKeyAsync("runner"))!.Id;
            await store.UpsertLoginAsync(id, "device", "2.1", 1000, new byte[32], "127.0.0.1");
            Assert.Equal(WriteOutcome.Stored, await store.SaveRoundDataAsync(id, new RoundData(7, 0, 0, 0, 0, 4321), 2000, 0, 0));

            // The database file alone, without its log, as a copy taken by a plain file backup.
            var copy = Path.Combine(backend.Folder, "copy.db");
            long? best = null;
            for (var waited = 0; waited < 5000 && best != 4321; waited += 50)
            {
                await Task.Delay(50);
                File.Copy(backend.File, copy, overwrite: true);
                foreach (var side in new[] { "-wal", "-shm" }) File.Delete(copy + side);
                await using var conn = new SqliteConnection($"Data Source={copy};Pooling=false");
                await conn.OpenAsync();
                // Until the copy back, the file may not even hold the tables yet.
                try { best = await conn.ExecuteScalarAsync<long?>("SELECT high_score FROM users WHERE id = @id", new { id }); }
                catch (SqliteException) { }
            }
            Assert.Equal(4321, best);
        }
        finally
        {
            store.Dispose();
        }
    }
}
