namespace Moonrun.Engine;

/// <summary>A sound source: plays its clip through the session's audio output.</summary>
public class AudioSource : Component
{
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool IsPlaying { get; protected set; }
    public bool IsPaused { get; protected set; }
    public int PlayCount { get; protected set; }

    public virtual void Play() { IsPlaying = true; IsPaused = false; PlayCount++; }
    public virtual void Pause() { if (IsPlaying) { IsPlaying = false; IsPaused = true; } }
    public virtual void UnPause() { if (IsPaused) { IsPaused = false; IsPlaying = true; } }
    public virtual void Stop() { IsPlaying = false; IsPaused = false; }
}
