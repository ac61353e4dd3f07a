using Microsoft.Xna.Framework.Audio;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Audio;

namespace Moonrun.Desktop;

/// <summary>
/// Plays the game's sound through one stream: every voice is mixed by the engine's master bus
/// (headroom and limiter) and the result is queued on a single dynamic sound instance, a few
/// short buffers ahead, from the frame loop. The first voice opens the device; no device means
/// <see cref="AudioUnavailableException"/>, which makes the session's output fall back to silence.
/// </summary>
internal sealed class MonoGameAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// 512 samples are 23 ms. Three queued blocks keep the sound going through a slow frame; a
    /// machine whose frames come late enough to empty the queue gets a deeper one, up to eight.
    /// </summary>
    private const int BlockSamples = 512, MinQueuedBlocks = 3, MaxQueuedBlocks = 8;
    private int queuedBlocks = MinQueuedBlocks;

    private readonly SoftwareMixer mixer = new();
    private readonly float[] block = new float[BlockSamples];
    private readonly byte[] bytes = new byte[BlockSamples * 2];
    private DynamicSoundEffectInstance? stream;
    private bool unavailable;
    private double owed; // samples of time that passed while no device took them

    public SoftwareMixer Mixer => mixer;

    public IVoice CreateVoice(SoundData sound)
    {
        Open();
        return mixer.CreateVoice(sound);
    }

    private void Open()
    {
        if (stream != null) return;
        if (unavailable) throw new AudioUnavailableException("the audio device could not be opened");
        try
        {
            // The sound system's own chatter about missing cards would otherwise precede the one
            // line the game prints about it.
            stream = NativeStderr.Silenced(() => new DynamicSoundEffectInstance(SoftwareMixer.SampleRate, AudioChannels.Mono));
            Queue();
            stream.Play();
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            unavailable = true;
            stream = null;
            throw new AudioUnavailableException(e.GetBaseException().Message, e);
        }
    }

    /// <summary>Called once a frame: keeps the device's queue filled with the next blocks of the mix.</summary>
    public void Pump(double frameSeconds)
    {
        if (stream == null)
        {
            // Without a device the voices still move on in time, so one-shot sounds end.
            if (!unavailable) return;
            owed += frameSeconds * SoftwareMixer.SampleRate;
            while (owed >= BlockSamples) { mixer.Render(block); owed -= BlockSamples; }
            return;
        }
        try { Queue(); }
        catch (Exception e) when (IsNoDevice(e))
        {
            Console.Error.WriteLine($"Moonrun: the audio device went away ({e.GetBaseException().Message}); the game goes on without sound.");
            unavailable = true;
            stream = null;
        }
    }

    private void Queue()
    {
        var s = stream!;
        if (s.PendingBufferCount == 0 && s.State == SoundState.Playing && queuedBlocks < MaxQueuedBlocks) queuedBlocks++;
        while (s.PendingBufferCount < queuedBlocks)
        {
            mixer.Render(block);
            ToPcm16(block, bytes);
            s.SubmitBuffer(bytes);
        }
    }

    /// <summary>The mix as the device takes it: 16-bit little-endian samples.</summary>
    internal static void ToPcm16(ReadOnlySpan<float> mix, Span<byte> pcm)
    {
        for (int i = 0; i < mix.Length; i++)
        {
            short v = (short)Math.Clamp(MathF.Round(mix[i] * 32767f), -32768f, 32767f);
            pcm[2 * i] = (byte)v;
            pcm[2 * i + 1] = (byte)(v >> 8);
        }
    }

    internal static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InstancePlayLimitException ||
        e.GetBaseException() is NoAudioHardwareException or DllNotFoundException;

    public void Dispose()
    {
        try { stream?.Dispose(); }
        catch (Exception e) when (IsNoDevice(e)) { }
        stream = null;
    }
}
