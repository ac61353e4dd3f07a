using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Tests.Storage;

/// <summary>
/// Several batches of rounds are written at once, but never two rounds of one player: a player's
/// later round waits for the batch holding the earlier one, so rounds land in the order sent.
/// </summary>
public sealed class RoundQueueTests
{
    /// <summary>A stand-in database: each batch is held until the test lets it go.</summary>
    private sealed class HeldWrites
    {
        private readonly object _lock = new();
        private readonly List<(string[] Rounds, TaskCompletionSource Release)> _batches = new();

        public async Task WriteAsync(IReadOnlyList<PendingRound> batch, WriteOutcome[] outcomes)
        {
            var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_lock) _batches.Add((batch.Select(Name).ToArray(), release));
            await release.Task;
            Array.Fill(outcomes, WriteOutcome.Stored);
        }

        /// <summary>The n-th batch begun (from 0), once it has begun.</summary>
        public async Task<string[]> BatchAsync(int n)
        {
            for (var waited = 0; waited < 10_000; waited += 5)
            {
                lock (_lock)
                    if (_batches.Count > n) return _batches[n].Rounds;
                await Task.Delay(5);
            }
            throw new TimeoutException($"batch {n} never began");
        }

        public void Release(int n)
        {
            lock (_lock) _batches[n].Release.SetResult();
        }

        public int Begun { get { lock (_lock) return _batches.Count; } }
    }

    // Player as a letter, round as its score: "A2" is player A's second round.
    private static string Name(PendingRound r) => $"{(char)('A' + r.UserId)}{r.Data.Score}";

    private static Task<WriteOutcome> Send(RoundQueue queue, char player, int round) =>
        queue.WriteAsync(new PendingRound(player - 'A', new RoundData(0, 0, 0, 0, 0, round), 0, 0, 0));

    [Fact]
    public async Task Batches_run_side_by_side_up_to_the_writers_each_with_one_round_a_player_in_the_order_sent()
    {
        var db = new HeldWrites();
        var queue = new RoundQueue(db.WriteAsync, maxBatch: 3, writers: 2);

        var sent = new List<Task<WriteOutcome>> { Send(queue, 'A', 1) };
        Assert.Equal(["A1"], await db.BatchAsync(0));
        sent.Add(Send(queue, 'B', 1));
        Assert.Equal(["B1"], await db.BatchAsync(1));
        // Both writers busy: these wait.
        foreach (var (player, round) in new[] { ('A', 2), ('A', 3), ('C', 1), ('D', 1), ('E', 1) }) sent.Add(Send(queue, player, round));
        Assert.Equal(7, queue.InWriter);

        db.Release(0);
        // A's second round, not its third, with the next in line up to the batch's size.
        Assert.Equal(["A2", "C1", "D1"], await db.BatchAsync(2));
        db.Release(1);
        // A3 still waits for A2's batch.
        Assert.Equal(["E1"], await db.BatchAsync(3));
        db.Release(3);
        await sent[6];
        // Only A3 waits, behind a batch in hand: the freed writer leaves it to that one.
        db.Release(2);
        Assert.Equal(["A3"], await db.BatchAsync(4));

        // A writer that stopped is started again by the next round.
        sent.Add(Send(queue, 'F', 1));
        Assert.Equal(["F1"], await db.BatchAsync(5));
        db.Release(4);
        db.Release(5);
        Assert.All(await Task.WhenAll(sent), o => Assert.Equal(WriteOutcome.Stored, o));
        Assert.Equal(6, db.Begun);
        Assert.Equal(0, queue.InWriter);
    }
}
