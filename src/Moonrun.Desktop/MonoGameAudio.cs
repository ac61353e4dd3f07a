using Microsoft.Xna.Framework.Audio;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Audio;

namespace Moonrun.Desktop;

/// <summary>
/// Plays the engine's sounds through the framework's sound effects. Each sound is uploaded once
/// and kept; every failure that means "no audio device" becomes <see cref="AudioUnavailableException"/>,
/// which makes the session's output fall back to silence.
/// </summary>
internal sealed class MonoGameAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<SoundData, SoundEffect> effects = new();
    private bool deviceOpened;

    public IVoice CreateVoice(SoundData sound)
    {
        // The first sound opens the device; the sound system's own chatter about missing cards
        // would otherwise precede the one line the game prints about it.
        if (!deviceOpened)
        {
            deviceOpened = true;
            return NativeStderr.Silenced(() => CreateVoiceNow(sound));
        }
        return CreateVoiceNow(sound);
    }

    private IVoice CreateVoiceNow(SoundData sound)
    {
        try
        {
            if (!effects.TryGetValue(sound, out var effect))
            {
                var bytes = new byte[sound.Samples.Length * 2];
                Buffer.BlockCopy(sound.Samples, 0, bytes, 0, bytes.Length);
                effect = new SoundEffect(bytes, sound.SampleRate, AudioChannels.Mono);
                effects[sound] = effect;
            }
            return new Voice(effect.CreateInstance());
        }
        catch (Exception e) when (IsNoDevice(e)) { throw new AudioUnavailableException(e.GetBaseException().Message, e); }
    }

    internal static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InstancePlayLimitException ||
        e.GetBaseException() is NoAudioHardwareException or DllNotFoundException;

    public void Dispose()
    {
        foreach (var e in effects.Values) e.Dispose();
        effects.Clear();
    }

    private sealed class Voice(SoundEffectInstance instance) : IVoice
    {
        private bool stopped;

        public float Volume
        {
            set
            {
                float v = Math.Clamp(value, 0f, 1f);
                if (instance.Volume != v) Guard(() => instance.Volume = v);
            }
        }

        public void Play(bool loop) => Guard(() =>
        {
            stopped = false;
            if (instance.State != SoundState.Stopped) instance.Stop();
            instance.IsLooped = loop;
            instance.Play();
        });

        public void Pause() => Guard(instance.Pause);
        public void Resume() => Guard(instance.Resume);
        public void Stop() => Guard(() => { stopped = true; instance.Stop(); });
        public bool IsFinished => stopped || instance.State == SoundState.Stopped;
        public void Dispose() => instance.Dispose();

        private static void Guard(Action a)
        {
            try { a(); }
            catch (Exception e) when (IsNoDevice(e)) { throw new AudioUnavailableException(e.GetBaseException().Message, e); }
        }
    }
}
