using Moonrun.Engine.Assets;
using Moonrun.Engine.Audio;

namespace Moonrun.Engine.Components;

/// <summary>
/// A sound source: plays its clip (a sound name in the session's asset catalog) through the
/// session's audio output, at <see cref="Volume"/> times the gain of its mixer group.
/// Without a catalog entry for the clip the source still keeps its playing state, so game logic
/// behaves the same in tests that load no sounds.
/// </summary>
public class AudioSource : Component
{
    private IVoice? voice;
    private SoundData? voiceSound;
    private List<IVoice> oneShots = new();
    private AudioMixer? mixer;

    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>The mixer group the source plays through ("Music", "Wolf", "Sound", …).</summary>
    public string OutputGroup { get; set; } = "Sound";
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; protected set; }
    public bool IsPaused { get; protected set; }
    public int PlayCount { get; protected set; }

    /// <summary>The gain the source plays at now: its volume times its mixer group's gain.</summary>
    public float EffectiveVolume => Math.Clamp(Volume, 0f, 1f) * (mixer ??= MixerOrNull())?.Gain(OutputGroup) ?? Math.Clamp(Volume, 0f, 1f);

    public virtual void Play()
    {
        IsPlaying = true; IsPaused = false; PlayCount++;
        StartVoice();
    }

    public virtual void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false; IsPaused = true;
        if (voice != null) Output()?.Guard(static v => v.Pause(), voice);
    }

    public virtual void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false; IsPlaying = true;
        if (voice != null) Output()?.Guard(static v => v.Resume(), voice);
    }

    public virtual void Stop()
    {
        IsPlaying = false; IsPaused = false;
        StopVoice();
    }

    /// <summary>Plays another sound once over whatever this source plays (jump and pick-up sounds).</summary>
    public void PlayOneShot(string clip)
    {
        PlayCount++;
        var session = GameObject?.Scene?.Session;
        var sound = session == null ? null : AssetCatalog.Of(session)?.GetSound(clip);
        if (sound == null) return;
        var output = AudioOutput.For(session!);
        var v = output.CreateVoice(sound);
        v.Volume = EffectiveVolume;
        if (output.Guard(static voice => voice.Play(false), v)) oneShots.Add(v);
    }

    private AudioMixer? MixerOrNull() => GameObject?.Scene is { } s ? AudioMixer.For(s.Session) : null;
    private AudioOutput? Output() => GameObject?.Scene is { } s ? AudioOutput.For(s.Session) : null;

    private void StartVoice()
    {
        var session = GameObject?.Scene?.Session;
        if (session == null) return;
        var sound = AssetCatalog.Of(session)?.GetSound(Clip);
        if (sound == null) { StopVoice(); return; }
        var output = AudioOutput.For(session);
        if (voice == null || voiceSound != sound)
        {
            StopVoice();
            voice = output.CreateVoice(sound);
            voiceSound = sound;
        }
        else output.Guard(static v => v.Stop(), voice);
        var v = voice;
        v.Volume = EffectiveVolume;
        bool loop = Loop;
        output.Guard(static s => s.Voice.Play(s.Loop), (Voice: v, Loop: loop));
    }

    private void StopVoice()
    {
        if (voice == null) return;
        var v = voice;
        voice = null;
        voiceSound = null;
        Output()?.Guard(static voice => { voice.Stop(); voice.Dispose(); }, v);
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        // The mixer can change at any time (settings, the wolf), so the gain is applied every frame.
        float gain = EffectiveVolume;
        if (voice != null)
        {
            try
            {
                voice.Volume = gain;
                if (IsPlaying && voice.IsFinished) { IsPlaying = false; }
            }
            catch (AudioUnavailableException) { voice = null; }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            try
            {
                if (v.IsFinished) { v.Dispose(); oneShots.RemoveAt(i); }
                else v.Volume = gain;
            }
            catch (AudioUnavailableException) { oneShots.RemoveAt(i); }
        }
    }

    protected override void OnDestroy()
    {
        StopVoice();
        foreach (var v in oneShots) { try { v.Stop(); v.Dispose(); } catch (AudioUnavailableException) { } }
        oneShots.Clear();
    }

    protected override void OnCloned()
    {
        // The copy plays on its own voice.
        voice = null;
        voiceSound = null;
        mixer = null;
        oneShots = new List<IVoice>();
        IsPlaying = IsPaused = false;
    }
}
