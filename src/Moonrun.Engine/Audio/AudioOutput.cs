using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Audio;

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
