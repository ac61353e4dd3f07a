namespace Moonrun.Engine.Services;

/// <summary>Uniform integer draws in [lo, hi), upper bound exclusive.</summary>
public interface IRandom
{
    int Range(int lo, int hi);
}
