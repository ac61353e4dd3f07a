using System.Collections.Concurrent;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Tests.Storage;

public sealed class SqliteLeaderboardRankTests : LeaderboardRankContract
{
    protected override string? SkipReason => null;
    protected override Task<Backend> NewBackendAsync() => Task.FromResult<Backend>(new SqliteBackend());
}

public sealed class PostgresLeaderboardRankTests : LeaderboardRankContract
{
    protected override string? SkipReason => new PostgresFixture().SkipReason;
    protected override async Task<Backend> NewBackendAsync() => await PostgresBackend.CreateAsync();
}

/// <summary>
/// The places the store keeps in its count table must always equal a plain sort of every
/// player by best score, older account first.
/// </summary>
public abstract class LeaderboardRankContract
{
    protected abstract string? SkipReason { get; }
    protected abstract Task<Backend> NewBackendAsync();

    [SkippableFact]
    public async Task Ranks_equal_a_brute_force_ranking_through_seeding_sign_ups_concurrent_raises_and_resets_with_ties()
    {
        Skip.If(SkipReason is not null, SkipReason);
        await using var backend = await NewBackendAsync();
        var store = backend.CreateStore();
        try
        {
            await store.MigrateAsync();
            // Moves are applied while the writes go on, so reads meet every mix of the two.
            store.StartBoardWriter();
            var random = new Random(20261223);
            var best = new ConcurrentDictionary<long, long>();

            // Players already in the database before the counts existed (an upgraded server).
            await using (var conn = await backend.OpenAsync())
            {
                for (var i = 0; i < 800; i++)
                {
                    var score = i % 7 == 0 ? 0 : random.Next(0, 300); // many ties, a crowd at 0
                    var id = await conn.ExecuteScalarAsync<long>(
                        "INSERT INTO users (username, username_key, email, email_key, password_hash, created_at, high_score) " +
                        "VALUES (@n, @n, @e, @e, 'x', 0, @score) RETURNING id",
                        new { n = $"old{i}", e = $"old{i}@x.com", score });
                    best[id] = score;
                }
            }
            await store.RebuildRankCountsAsync();
            await AssertRanksAsync(store, best);

            // Sign-ups through the store, eight at a time: each joins at score 0.
            await ParallelAsync(Enumerable.Range(0, 2200), 8, async i =>
            {
                var name = $"new{i}";
                Assert.Equal(CreateUserResult.Created,
                    await store.CreateUserAsync(new NewUser(name, name, $"{name}@x.com", $"{name}@x.com", "x", 1, 0)));
                var id = (await store.FindByUsernameKeyAsync(name))!.Id;
                best[id] = 0;
            });
            await ParallelAsync(best.Keys.ToList(), 8, id => store.UpsertLoginAsync(id, "device", "2.1", 1000, new byte[32], "127.0.0.1"));
            await AssertRanksAsync(store, best);

            // Rounds sent concurrently: most scores land on a few hundred values, some are
            // lower than the player's best (no move), a few reach the top of the score range.
            var ids = best.Keys.ToArray();
            var rounds = Enumerable.Range(0, 6000).Select(_ =>
            {
                var id = ids[random.Next(ids.Length)];
                var score = random.Next(20) == 0 ? random.NextInt64(0, (long)int.MaxValue + 1) : random.Next(0, 400);
                return (id, score);
            }).ToList();
            await ParallelAsync(rounds, 16, async r =>
            {
                Assert.Equal(WriteOutcome.Stored, await store.SaveRoundDataAsync(r.id, new RoundData(1, 1, 1, 1, 1, r.score), 2000, 0, 0));
                best.AddOrUpdate(r.id, r.score, (_, old) => Math.Max(old, r.score));
            });
            await AssertRanksAsync(store, best);

            // The operator's reset moves players down (or anywhere).
            var resets = ids.OrderBy(_ => random.Next()).Take(300).Select(id => (id, score: (long)random.Next(0, 200))).ToList();
            await ParallelAsync(resets, 8, async r =>
            {
                Assert.NotNull(await store.ResetHighScoreAsync(r.id, r.score, 3000));
                best[r.id] = r.score;
            });
            await AssertRanksAsync(store, best);

            var order = Ordered(best);
            var board = (await store.GetLeaderboardAsync(order[^1], 10))!;
            Assert.Equal(order.Take(10), board.Top.Select(r => r.Id));
            Assert.Equal(order.Length, board.MyRank);
            Assert.Null(await store.GetLeaderboardAsync(int.MaxValue - 1, 10));
            Assert.Null(await store.GetRankAsync(int.MaxValue - 1));

            // What the writes left equals a count from scratch, with no row that a missing one would mean.
            await store.SettleBoardAsync();
            Assert.Equal(0, await store.BoardMovesWaitingAsync());
            await using (var conn = await backend.OpenAsync())
            {
                Assert.Equal(0, await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM rank_nodes WHERE n < 2"));
                const string all = "SELECT level, bucket, n FROM rank_nodes ORDER BY level, bucket";
                var kept = (await conn.QueryAsync<(long, long, long)>(all)).ToList();
                await store.RebuildRankCountsAsync();
                Assert.Equal((await conn.QueryAsync<(long, long, long)>(all)).ToList(), kept);
            }
        }
        finally
        {
            if (store is IAsyncDisposable d) await d.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task A_player_added_by_hand_is_ranked_after_a_start_with_the_recount_option()
    {
        Skip.If(SkipReason is not null, SkipReason);
        await using var backend = await NewBackendAsync();
        var server = await ServerHandle.StartAsync(backend);
        try
        {
            var api = new GameApi(server);
            var high = await api.NewPlayerAsync();
            Assert.Equal(200, (await api.SaveRoundData(high.Id, 0, 0, 0, 0, 0, 900)).Code);
            await ((SqlGameStore)server.Services.GetRequiredService<IGameStore>()).SettleBoardAsync();
            long restored;
            await using (var conn = await backend.OpenAsync())
            {
                restored = await conn.ExecuteScalarAsync<long>(
                    "INSERT INTO users (username, username_key, email, email_key, password_hash, created_at, high_score) " +
                    "VALUES ('restored', 'restored', 'r@x.com', 'r@x.com', 'x', 0, 5000) RETURNING id");
            }
            Assert.Equal(1, await RowNumAsync(api, high.Id)); // the counts do not know the restored row yet

            await server.DisposeAsync();
            server = await ServerHandle.StartAsync(backend, ["--Database:RebuildLeaderboard", "true"]);
            api = new GameApi(server);
            Assert.Equal(1, await RowNumAsync(api, restored));
            Assert.Equal(2, await RowNumAsync(api, high.Id));
        }
        finally
        {
            await server.DisposeAsync();
        }

        static async Task<long> RowNumAsync(GameApi api, long id) =>
            System.Text.Json.JsonDocument.Parse((await api.GetTopPlayers(id, 1)).Text).RootElement.EnumerateArray()
                .Single(r => r.GetProperty("userId").GetInt64() == id).GetProperty("rowNum").GetInt64();
    }

    private static long[] Ordered(IReadOnlyDictionary<long, long> best) =>
        best.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Select(p => p.Key).ToArray();

    private static async Task AssertRanksAsync(SqlGameStore store, IReadOnlyDictionary<long, long> best)
    {
        var order = Ordered(best);
        var wrong = new ConcurrentBag<string>();
        await ParallelAsync(Enumerable.Range(0, order.Length), 8, async i =>
        {
            var rank = await store.GetRankAsync(order[i]);
            if (rank != i + 1) wrong.Add($"player {order[i]} (best {best[order[i]]}): {rank}, expected {i + 1}");
        });
        Assert.True(wrong.IsEmpty, $"{wrong.Count} wrong ranks, e.g. {string.Join("; ", wrong.Take(5))}");
    }

    private static Task ParallelAsync<T>(IEnumerable<T> items, int width, Func<T, Task> body) =>
        Parallel.ForEachAsync(items, new ParallelOptions { MaxDegreeOfParallelism = width }, async (item, _) => await body(item));
}
