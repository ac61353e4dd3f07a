/// <summary>
/// What the headless frame benchmarks record: frame times, and the bytes allocated in each kind of
/// frame they tell apart (each benchmark fills the lists it needs).
/// </summary>
sealed class FrameFigures
{
    public long Frames;
    public readonly List<double> Times = new();
    public readonly List<long> Steady = new(), Events = new(), Picture = new(), Bytes = new(), Quiet = new();

    /// <summary>The <paramref name="p"/> quantile of the frame times.</summary>
    public double Percentile(double p)
    {
        if (Times.Count == 0) return 0;
        Times.Sort();
        return Times[Math.Min(Times.Count - 1, (int)(p * (Times.Count - 1)))];
    }
}
