using Dapper;
using Moonrun.GameServer.Storage;
using Npgsql;

namespace Moonrun.GameServer.Tests.Storage;

/// <summary>
/// On PostgreSQL, rounds that arrive while the writers are busy go in together, one statement
/// and one commit: each round must come out as it would alone (stored, a new best, refused for
/// its own reason), and one round the database refuses must not take the others down with it.
/// </summary>
public sealed class PostgresRoundBatchTests
{
    private static string? SkipReason => new PostgresFixture().SkipReason;

    [SkippableFact]
    public async Task Rounds_written_as_one_batch_each_get_their_own_outcome_and_a_failing_one_fails_alone()
    {
        Skip.If(SkipReason is not null, SkipReason);
        await using var backend = await PostgresBackend.CreateAsync();
        // One writer, so the rounds sent while it is held all go in its next batch.
        await using var store = new PostgresGameStore(backend.DatabaseArgs[1], roundWriters: 1);
        await store.MigrateAsync();
        var ids = new Dictionary<string, long>();
        foreach (var name in new[] { "holder", "steady", "raiser", "stale", "fast", "broken" })
        {
            Assert.Equal(CreateUserResult.Created, await store.CreateUserAsync(new NewUser(name, name, $"{name}@x.com", $"{name}@x.com", "x", 1, 0)));
            ids[name] = (await store.FindByUsernameKeyAsync(name))!.Id;
            await store.UpsertLoginAsync(ids[name], "device", "2.1", 1000, new byte[32], "127.0.0.1");
            Assert.Equal(WriteOutcome.Stored, await store.SaveRoundDataAsync(ids[name], new RoundData(0, 0, 0, 0, 0, 100), 1000, 0, 0));
        }

        async Task<WriteOutcome[]> BatchBehindHeldRowAsync(params (string Name, long Id, RoundData Data, long LoginSince, int Rate)[] rounds)
        {
            // The writer's round for "holder" waits for this row lock, and the others queue behind it.
            await using var holder = (NpgsqlConnection)await backend.OpenAsync();
            await using var tx = await holder.BeginTransactionAsync();
            await holder.ExecuteAsync("SELECT 1 FROM users WHERE id = @id FOR UPDATE", new { id = ids["holder"] }, tx);
            var first = store.SaveRoundDataAsync(ids["holder"], new RoundData(9, 9, 9, 9, 9, 50), 2000, 0, 0);
            // Only once the writer's statement waits for the row do the others go in the queue.
            for (var waited = 0; waited < 5000 && !await holder.ExecuteScalarAsync<bool>(
                     "SELECT EXISTS (SELECT 1 FROM pg_stat_activity WHERE pg_backend_pid() = ANY (pg_blocking_pids(pid)))", transaction: tx); waited += 5)
                await Task.Delay(5);
            var queued = rounds.Select(r => store.SaveRoundDataAsync(r.Id, r.Data, 2000, r.LoginSince, r.Rate)).ToArray();
            for (var waited = 0; waited < 5000 && store.RoundsInWriter < rounds.Length + 1; waited += 5) await Task.Delay(5);
            Assert.Equal(rounds.Length + 1, store.RoundsInWriter);
            Assert.All(queued, r => Assert.False(r.IsCompleted));
            await tx.RollbackAsync();
            Assert.Equal(WriteOutcome.Stored, await first);
            var outcomes = new WriteOutcome[rounds.Length];
            for (var i = 0; i < rounds.Length; i++)
            {
                try { outcomes[i] = await queued[i]; }
                catch (PostgresException) { outcomes[i] = (WriteOutcome)(-1); }
            }
            return outcomes;
        }

        Assert.Equal(
            [WriteOutcome.Stored, WriteOutcome.Stored, WriteOutcome.NotLoggedIn, WriteOutcome.Implausible, WriteOutcome.NoSuchUser],
            await BatchBehindHeldRowAsync(
                ("steady", ids["steady"], new RoundData(1, 2, 3, 4, 5, 60), 0, 0),
                ("raiser", ids["raiser"], new RoundData(2, 0, 0, 0, 0, 900), 0, 0),
                ("stale", ids["stale"], new RoundData(3, 0, 0, 0, 0, 70), 1500, 0), // logged in before 1500: no longer
                ("fast", ids["fast"], new RoundData(4, 0, 0, 0, 0, 100_000), 0, 1), // 99,900 points in a second at 1 a second
                ("nobody", 99_999_999, new RoundData(5, 0, 0, 0, 0, 10), 0, 0)));

        await using (var conn = await backend.OpenAsync())
        {
            var rows = (await conn.QueryAsync<(long Id, long Cassettes, long Wolves, long Best, long Last, string Tx)>(
                "SELECT id, cassette_count, wolf_count, high_score, last_score, xmin::text FROM users")).ToDictionary(r => r.Id);
            Assert.Equal((1L, 5L, 100L, 60L), (rows[ids["steady"]].Cassettes, rows[ids["steady"]].Wolves, rows[ids["steady"]].Best, rows[ids["steady"]].Last));
            Assert.Equal((2L, 900L, 900L), (rows[ids["raiser"]].Cassettes, rows[ids["raiser"]].Best, rows[ids["raiser"]].Last));
            foreach (var refused in new[] { "stale", "fast" })
                Assert.Equal((0L, 100L, 100L), (rows[ids[refused]].Cassettes, rows[ids[refused]].Best, rows[ids[refused]].Last));
            // The two stored rounds were one transaction, apart from the held one.
            Assert.Equal(rows[ids["steady"]].Tx, rows[ids["raiser"]].Tx);
            Assert.NotEqual(rows[ids["holder"]].Tx, rows[ids["steady"]].Tx);
        }
        // The new best is on the board at once.
        Assert.Equal(1, await store.GetRankAsync(ids["raiser"]));

        // A count the table refuses fails the batch; its rounds are then written one by one.
        Assert.Equal(
            [WriteOutcome.Stored, (WriteOutcome)(-1), WriteOutcome.Stored],
            await BatchBehindHeldRowAsync(
                ("steady", ids["steady"], new RoundData(7, 0, 0, 0, 0, 61), 0, 0),
                ("broken", ids["broken"], new RoundData(-1, 0, 0, 0, 0, 50), 0, 0),
                ("raiser", ids["raiser"], new RoundData(8, 0, 0, 0, 0, 950), 0, 0)));
        await using (var conn = await backend.OpenAsync())
        {
            var cassettes = (await conn.QueryAsync<long>(
                "SELECT cassette_count FROM users WHERE id = ANY(@ids) ORDER BY array_position(@ids, id::bigint)",
                new { ids = new[] { ids["steady"], ids["broken"], ids["raiser"] } })).ToArray();
            Assert.Equal([7L, 0L, 8L], cassettes);
        }
        Assert.Equal(1, await store.GetRankAsync(ids["raiser"]));
    }
}
