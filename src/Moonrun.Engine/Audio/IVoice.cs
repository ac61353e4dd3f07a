namespace Moonrun.Engine.Audio;

/// <summary>One playing instance of a sound in a backend.</summary>
public interface IVoice : IDisposable
{
    void Play(bool loop);
    void Pause();
    void Resume();
    void Stop();
    /// <summary>Linear 0..1.</summary>
    float Volume { set; }
    /// <summary>True once a sound that does not loop has played to its end (or was stopped).</summary>
    bool IsFinished { get; }
}
