namespace Moonrun.Engine;

/// <summary>A particle effect that can be played and stopped; the renderer draws its particles.</summary>
public class ParticleEffect : Component
{
    public bool IsPlaying { get; protected set; }
    public int PlayCount { get; protected set; }

    public virtual void Play() { IsPlaying = true; PlayCount++; }
    public virtual void Stop() => IsPlaying = false;
    public virtual void StopAndClear() => IsPlaying = false;
}
