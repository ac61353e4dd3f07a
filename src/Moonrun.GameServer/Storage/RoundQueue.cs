namespace Moonrun.GameServer.Storage;

/// <summary>A round waiting for its batch, and the answer its request awaits.</summary>
internal sealed record PendingRound(long UserId, RoundData Data, long Now, long LoginSince, int MaxScorePerSecond)
{
    public TaskCompletionSource<WriteOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public (string, long)[] Args => SqlGameStore.RoundArgs(UserId, Data, Now, LoginSince, MaxScorePerSecond);
}

/// <summary>
/// Rounds are the most frequent write, and a commit per round held their rate down on both
/// databases: where one writer works at a time (SQLite) by the hand-over of the writer, and on
/// PostgreSQL by each commit's wait for the log to reach the disk. So rounds that arrive while
/// others are being written wait and then go in together, up to <paramref name="maxBatch"/> in
/// one transaction, on at most <paramref name="writers"/> batches at once; a round that finds a
/// writer free goes at once, alone. A reply comes after its batch's commit. If a batch fails, its
/// rounds are written again one by one, so only a round the database refuses fails. A batch
/// holds one round per player, and a player's rounds are written in the order they arrived: a
/// later one waits until the batch holding an earlier one is done.
/// </summary>
/// <param name="write">writes a batch in one transaction (nothing of it stays if it throws), filling in each round's outcome</param>
internal sealed class RoundQueue(Func<IReadOnlyList<PendingRound>, WriteOutcome[], Task> write, int maxBatch, int writers = 1)
{
    private readonly object _lock = new();
    private readonly List<PendingRound> _waiting = new();
    private readonly HashSet<long> _playersBeingWritten = new();
    private int _running;
    private int _inWriter;

    /// <summary>Rounds handed to the queue whose batch has not finished yet (tests wait on it instead of on the clock).</summary>
    public int InWriter => Volatile.Read(ref _inWriter);

    public Task<WriteOutcome> WriteAsync(PendingRound round)
    {
        Interlocked.Increment(ref _inWriter);
        bool start;
        lock (_lock)
        {
            _waiting.Add(round);
            start = _running < writers;
            if (start) _running++;
        }
        if (start) _ = Task.Run(DrainAsync);
        return round.Done.Task;
    }

    /// <summary>The waiting rounds, oldest first, of players with no round in a batch; none when all wait on one (the writer then stops).</summary>
    private List<PendingRound> TakeBatch()
    {
        var batch = new List<PendingRound>(Math.Min(_waiting.Count, maxBatch));
        var kept = 0;
        for (var i = 0; i < _waiting.Count; i++)
        {
            var round = _waiting[i];
            if (batch.Count < maxBatch && _playersBeingWritten.Add(round.UserId)) batch.Add(round);
            else _waiting[kept++] = round;
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
        if (batch.Count == 0) _running--;
        return batch;
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            List<PendingRound> batch;
            lock (_lock) batch = TakeBatch();
            if (batch.Count == 0) return;
            try
            {
                var outcomes = new WriteOutcome[batch.Count];
                try
                {
                    await write(batch, outcomes);
                }
                catch when (batch.Count > 1)
                {
                    // One bad round must not fail the others: write them one by one instead,
                    // each in a transaction of its own, and fail only the one that fails again.
                    foreach (var round in batch)
                    {
                        var one = new WriteOutcome[1];
                        try
                        {
                            await write([round], one);
                            round.Done.TrySetResult(one[0]);
                        }
                        catch (Exception e)
                        {
                            round.Done.TrySetException(e);
                        }
                    }
                    continue;
                }
                for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(outcomes[i]);
            }
            catch (Exception e)
            {
                foreach (var r in batch) r.Done.TrySetException(e);
            }
            finally
            {
                lock (_lock)
                    foreach (var r in batch) _playersBeingWritten.Remove(r.UserId);
                Interlocked.Add(ref _inWriter, -batch.Count);
            }
        }
    }
}
