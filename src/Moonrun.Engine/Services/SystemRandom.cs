namespace Moonrun.Engine.Services;

/// <summary>
/// The platform's seeded generator. It knows its seed and how many samples it has handed out, so
/// a run can note where the sequence stood when it began and a replay can pick it up there
/// (<see cref="Resume"/>); an unseeded one picks a seed of its own.
/// </summary>
public sealed class SystemRandom : IRandom
{
    private readonly Random random;

    public SystemRandom() : this(Random.Shared.Next()) { }

    public SystemRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }
    /// <summary>Samples drawn from the seeded sequence so far.</summary>
    public long Draws { get; private set; }

    public int Range(int lo, int hi)
    {
        if (hi <= lo) return lo;
        // A range wider than int.MaxValue takes two samples of the seeded sequence, any other one.
        Draws += (long)hi - lo > int.MaxValue ? 2 : 1;
        return random.Next(lo, hi);
    }

    /// <summary>A generator standing where one made with <paramref name="seed"/> stood after <paramref name="draws"/> samples.</summary>
    public static SystemRandom Resume(int seed, long draws)
    {
        if (draws < 0) throw new ArgumentOutOfRangeException(nameof(draws));
        var r = new SystemRandom(seed);
        for (long i = 0; i < draws; i++) r.random.Next();
        r.Draws = draws;
        return r;
    }
}
