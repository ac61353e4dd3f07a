using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Moonrun.GameServer.Storage;
using Npgsql;

namespace Moonrun.GameServer.Tests.Storage;

public sealed class SqliteBoardMovesTests : BoardMovesContract
{
    protected override string? SkipReason => null;
    protected override Task<Backend> NewBackendAsync() => Task.FromResult<Backend>(new SqliteBackend());
}

public sealed class PostgresBoardMovesTests : BoardMovesContract
{
    protected override string? SkipReason => new PostgresFixture().SkipReason;
    protected override async Task<Backend> NewBackendAsync() => await PostgresBackend.CreateAsync();

    // On SQLite a batch and a round never run at once: both go through the one writer.
    [SkippableFact]
    public async Task A_new_best_is_answered_while_a_batch_holds_the_counts_and_is_ranked_meanwhile()
    {
        Skip.If(SkipReason is not null, SkipReason);
        await using var backend = await NewBackendAsync();
        await using var server = await ServerHandle.StartAsync(backend);
        var api = new GameApi(server);
        var players = new List<Player>();
        for (var i = 0; i < 5; i++) players.Add(await api.NewPlayerAsync());
        await AssertSettlesAsync(backend);

        // The lock every batch of moves takes, held as a long batch (or a recount) would hold it.
        await using var holder = (NpgsqlConnection)await backend.OpenAsync();
        await holder.ExecuteAsync($"SELECT pg_advisory_lock({PostgresGameStore.BoardLockKey})");
        var best = players.Select((p, i) => (p.Id, Score: 100L * (i + 1))).ToDictionary(x => x.Id, x => x.Score);
        var answered = players.Select(async p => Assert.Equal("200 true", (await api.SaveRoundData(p.Id, 0, 0, 0, 0, 0, best[p.Id])).ToString()));
        await Task.WhenAll(answered).WaitAsync(TimeSpan.FromSeconds(20));
        await AssertRanksAsync([api], best);
        Assert.Equal(players.Count, await ((SqlGameStore)server.Services.GetRequiredService<IGameStore>()).BoardMovesWaitingAsync());

        await holder.ExecuteAsync($"SELECT pg_advisory_unlock({PostgresGameStore.BoardLockKey})");
        await AssertSettlesAsync(backend);
        await AssertRanksAsync([api], best);
    }
}

/// <summary>
/// A new best is answered without waiting for the board's counts, and yet every board read, on
/// any server of the database, ranks it at once; the counts themselves catch up within a second
/// and then equal a count from scratch.
/// </summary>
public abstract class BoardMovesContract
{
    protected abstract string? SkipReason { get; }
    protected abstract Task<Backend> NewBackendAsync();

    /// <summary>The bound the server's README states.</summary>
    private static readonly TimeSpan Settled = TimeSpan.FromSeconds(1);

    [SkippableFact]
    public async Task Two_servers_on_one_database_rank_every_acknowledged_round_at_once_and_their_counts_settle_within_a_second()
    {
        Skip.If(SkipReason is not null, SkipReason);
        await using var backend = await NewBackendAsync();
        await using var one = await ServerHandle.StartAsync(backend);
        await using var two = await ServerHandle.StartAsync(backend);
        var servers = new[] { new GameApi(one), new GameApi(two) };
        var players = new List<Player>();
        for (var i = 0; i < 24; i++) players.Add(await servers[i % 2].NewPlayerAsync());
        var best = players.ToDictionary(p => p.Id, _ => 0L);
        var random = new Random(28);

        // A server that stopped before applying its moves: its rounds are written, its moves wait.
        var gone = backend.CreateStore();
        try
        {
            foreach (var p in players.Take(6))
            {
                var score = random.Next(1, 500);
                Assert.Equal(WriteOutcome.Stored, await gone.SaveRoundDataAsync(p.Id, new RoundData(0, 0, 0, 0, 0, score), 1, 0, 0));
                best[p.Id] = score;
            }
        }
        finally
        {
            await DisposeAsync(gone);
        }
        await AssertRanksAsync(servers, best);

        // Rounds through both servers at once: rises, ties, falls below the best.
        for (var wave = 0; wave < 4; wave++)
        {
            var rounds = Enumerable.Range(0, 60).Select(n => (Player: players[random.Next(players.Count)], Score: (long)random.Next(0, 600), Via: n % 2)).ToList();
            await Parallel.ForEachAsync(rounds, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (r, _) =>
                Assert.Equal(200, (await servers[r.Via].SaveRoundData(r.Player.Id, 0, 0, 0, 0, 0, r.Score)).Code));
            foreach (var (p, score, _) in rounds) best[p.Id] = Math.Max(best[p.Id], score);
            await AssertRanksAsync(servers, best);
        }

        await AssertSettlesAsync(backend);
        await AssertRanksAsync(servers, best);
    }

    /// <summary>Within the bound no move waits, and the counts equal a count from scratch.</summary>
    protected static async Task AssertSettlesAsync(Backend backend)
    {
        var store = backend.CreateStore();
        try
        {
            var clock = Stopwatch.StartNew();
            long waiting;
            while ((waiting = await store.BoardMovesWaitingAsync()) > 0 && clock.Elapsed < Settled) await Task.Delay(20);
            Assert.True(waiting == 0, $"{waiting} board moves still waiting after {Settled.TotalSeconds} s");

            await using var conn = await backend.OpenAsync();
            const string all = "SELECT level, bucket, n FROM rank_nodes ORDER BY level, bucket";
            var kept = (await conn.QueryAsync<(long, long, long)>(all)).ToList();
            await store.RebuildRankCountsAsync();
            Assert.Equal((await conn.QueryAsync<(long, long, long)>(all)).ToList(), kept);
        }
        finally
        {
            await DisposeAsync(store);
        }
    }

    private static async Task DisposeAsync(SqlGameStore store)
    {
        if (store is IAsyncDisposable a) await a.DisposeAsync();
        else ((IDisposable)store).Dispose();
    }

    /// <summary>Every player's place, read through every server, equals a plain sort by best score, older account first.</summary>
    protected static async Task AssertRanksAsync(IReadOnlyList<GameApi> servers, IReadOnlyDictionary<long, long> best)
    {
        var order = best.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Select(p => p.Key).ToList();
        var wrong = new ConcurrentBag<string>();
        await Parallel.ForEachAsync(order.SelectMany(id => servers.Select(api => (id, api))), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (x, _) =>
        {
            var rows = JsonDocument.Parse((await x.api.GetTopPlayers(x.id, 1)).Text).RootElement;
            var own = rows.EnumerateArray().Single(r => r.GetProperty("userId").GetInt64() == x.id);
            var (rank, score) = (own.GetProperty("rowNum").GetInt64(), own.GetProperty("score").GetInt64());
            if (rank != order.IndexOf(x.id) + 1 || score != best[x.id])
                wrong.Add($"player {x.id} via {x.api.Server.BaseAddress}: place {rank} score {score}, expected {order.IndexOf(x.id) + 1} score {best[x.id]}");
        });
        Assert.True(wrong.IsEmpty, $"{wrong.Count} wrong places, e.g. {string.Join("; ", wrong.Take(5))}");
    }
}
