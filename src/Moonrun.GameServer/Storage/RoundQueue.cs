namespace Moonrun.GameServer.Storage;

/// <summary>A round waiting for its batch, and the answer its request awaits.</summary>
internal sealed record PendingRound(long UserId, RoundData Data, long Now, long LoginSince, int MaxScorePerSecond)
{
    public TaskCompletionSource<WriteOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public (string, long)[] Args => SqlGameStore.RoundArgs(UserId, Data, Now, LoginSince, MaxScorePerSecond);
}

/// <summary>
/// Rounds are the most frequent write. Where one writer works at a time (SQLite), a commit per
/// round, and a hand-over of the writer per round, held the rate down, so rounds that arrive
/// while others are being written wait and then go in together, up to <paramref name="maxBatch"/>
/// in one transaction. A reply comes after its batch's commit. If a batch fails, its rounds are
/// written again one by one, so only a round the database refuses fails. (PostgreSQL writes each
/// round as it comes: it already flushes the commits that meet into one, and batches written by
/// a few connections were slower than rounds written by many.)
/// </summary>
/// <param name="write">writes a batch in one transaction (nothing of it stays if it throws), filling in each round's outcome</param>
internal sealed class RoundQueue(Func<IReadOnlyList<PendingRound>, WriteOutcome[], Task> write, int maxBatch)
{
    private readonly object _lock = new();
    private List<PendingRound> _waiting = new();
    private bool _writing;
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
            start = !_writing;
            _writing = true;
        }
        if (start) _ = Task.Run(DrainAsync);
        return round.Done.Task;
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            List<PendingRound> batch;
            lock (_lock)
            {
                if (_waiting.Count == 0) { _writing = false; return; }
                if (_waiting.Count <= maxBatch) { batch = _waiting; _waiting = new(); }
                else { batch = _waiting.GetRange(0, maxBatch); _waiting.RemoveRange(0, maxBatch); }
            }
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
                Interlocked.Add(ref _inWriter, -batch.Count);
            }
        }
    }
}
