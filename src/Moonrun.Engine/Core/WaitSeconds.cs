namespace Moonrun.Engine.Core;

/// <summary>Yielded from a routine: resume after this many seconds of engine time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
