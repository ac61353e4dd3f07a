namespace Moonrun.Engine.Services;

public sealed class SystemRandom : IRandom
{
    private readonly Random random;
    public SystemRandom() => random = new Random();
    public SystemRandom(int seed) => random = new Random(seed);
    public int Range(int lo, int hi) => hi <= lo ? lo : random.Next(lo, hi);
}
