using Moonrun.Engine.Assets;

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

public interface IAudioBackend
{
    /// <summary>Makes a voice for a sound; throws <see cref="AudioUnavailableException"/> when there is no audio device.</summary>
    IVoice CreateVoice(SoundData sound);
}

/// <summary>Thrown by a backend that finds no audio device.</summary>
public sealed class AudioUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Plays nothing, but keeps time: a voice finishes when its sound's length has passed on the
/// session clock, so a game without a sound card behaves as it does with one.
/// </summary>
public sealed class SilentAudioBackend(Func<double> now) : IAudioBackend
{
    public IVoice CreateVoice(SoundData sound) => new SilentVoice(now, sound.Duration);

    private sealed class SilentVoice(Func<double> now, double length) : IVoice
    {
        private double startedAt = double.NaN, pausedAt = double.NaN;
        private bool loop, stopped;

        public float Volume { set { } }
        public void Play(bool loop) { this.loop = loop; startedAt = now(); pausedAt = double.NaN; stopped = false; }
        public void Pause() { if (double.IsNaN(pausedAt)) pausedAt = now(); }
        public void Resume() { if (!double.IsNaN(pausedAt)) { startedAt += now() - pausedAt; pausedAt = double.NaN; } }
        public void Stop() => stopped = true;
        public bool IsFinished => stopped || double.IsNaN(startedAt) ||
            (!loop && (double.IsNaN(pausedAt) ? now() : pausedAt) - startedAt >= length);
        public void Dispose() { }
    }
}

/// <summary>
/// The session's audio output: a backend behind a guard. When the backend reports that there is
/// no audio device, the output says so once and carries on with the silent backend.
/// </summary>
public sealed class AudioOutput
{
    private readonly TextWriter notices;
    private readonly SilentAudioBackend silent;

    public AudioOutput(Session session, IAudioBackend? backend = null, TextWriter? notices = null)
    {
        silent = new SilentAudioBackend(() => session.Time);
        Backend = backend ?? silent;
        this.notices = notices ?? Console.Error;
    }

    public IAudioBackend Backend { get; private set; }
    public bool IsSilent => Backend == silent;

    /// <summary>The session's output (silent unless a host installed another).</summary>
    public static AudioOutput For(Session session)
    {
        var o = session.TryGetService<AudioOutput>();
        if (o == null) { o = new AudioOutput(session); session.SetService(o); }
        return o;
    }

    public IVoice CreateVoice(SoundData sound)
    {
        if (Backend != silent)
        {
            try { return Backend.CreateVoice(sound); }
            catch (AudioUnavailableException e)
            {
                notices.WriteLine($"Moonrun: no audio device ({e.Message}); the game goes on without sound.");
                Backend = silent;
            }
        }
        return silent.CreateVoice(sound);
    }

    /// <summary>Runs a voice operation; a device that vanishes mid-game also switches to silence.</summary>
    public bool Guard(Action action) => Guard(static a => a(), action);

    /// <summary>Runs a sound call; a device that went away switches to silence, said once. The state form lets callers pass a static lambda, so that playing a sound allocates nothing.</summary>
    public bool Guard<TState>(Action<TState> action, TState state)
    {
        try { action(state); return true; }
        catch (AudioUnavailableException e)
        {
            if (Backend != silent)
            {
                notices.WriteLine($"Moonrun: no audio device ({e.Message}); the game goes on without sound.");
                Backend = silent;
            }
            return false;
        }
    }
}
