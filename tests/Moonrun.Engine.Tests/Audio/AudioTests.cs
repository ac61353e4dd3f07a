/*
 * Checks the path from a volume setting to the voice that sounds. The mixer tests turn decibels
 * into group gains and linear volumes into decibels. The source tests load a scene with a music
 * and an effect source, play them through a recording backend, and read which volume and state
 * reached each voice. Changes to the mixer reach the voices when the session steps, so the tests
 * step before they look. One backend can be told to fail, which exercises the silent output.
 */
using Moonrun.Engine.Assets;
using Moonrun.Engine.Audio;

namespace Moonrun.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>Two groups under Master, each with its parameter, as a game would lay them out.</summary>
    internal static AudioMixer TwoGroups()
    {
        var m = new AudioMixer();
        m.AddGroup("Music").AddGroup("Sound");
        // A parameter and its group have separate names: SetFloat takes the first and Gain the
        // second.
        m.Expose("MusicVolume", "Music").Expose("SoundVolume", "Sound");
        return m;
    }

    /// <summary>
    /// The gain is 10^(dB / 20), so −20 dB gives 0.1 and −6.0206 dB gives 0.5. The bottom value of
    /// −80 counts as full silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]   // clamped to the silent value
    [InlineData(6.0206f, 2f)]
    public void Decibels_set_the_group_gain(float db, float gain)
    {
        var m = TwoGroups();
        Assert.True(m.SetFloat("SoundVolume", db));
        Assert.Equal(gain, m.Gain("Sound"), 3);
    }

    /// <summary>
    /// The inverse, 20 × log10(v): 0.75 gives −2.4988, and 0.0001 gives −80, the value at which a
    /// group is mute.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.75f, -2.4988f)]
    [InlineData(0.0001f, -80f)]
    public void Linear_volumes_convert_as_the_settings_store_them(float v, float db)
        => Assert.Equal(db, AudioMixer.LinearToDb(v), 3);
}

public class AudioSourceTests
{
    /// <summary>
    /// Keeps its voices in the order they were made, so index 0 belongs to the source that played
    /// first.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<RecordingVoice> Voices { get; } = new();
        public bool Fail { get; set; }
        public IVoice CreateVoice(SoundData sound)
        {
            // Acts as a machine without a sound device.
            if (Fail) throw new AudioUnavailableException("no device");
            var v = new RecordingVoice(); Voices.Add(v); return v;
        }
    }

    private sealed class RecordingVoice : IVoice
    {
        /// <summary>
        /// −1 is no real volume, so a voice that was never given one cannot pass for a silent one.
        /// </summary>
        public float LastVolume = -1; public bool Playing, Looping, Paused;
        public float Volume { set => LastVolume = value; }
        public void Play(bool loop) { Playing = true; Looping = loop; }
        public void Pause() => Paused = true;
        public void Resume() => Paused = false;
        public void Stop() => Playing = false;
        public bool IsFinished => !Playing;
        public void Dispose() { }
    }

    /// <summary>
    /// The sources are made inside the scene callback, which LoadSceneNow runs before it returns;
    /// that is why they can start as null here. The theme lasts 1 s and the blip 0.1 s.
    /// </summary>
    private static (Session, AudioSource, AudioSource) Build(IAudioBackend? backend, TextWriter? notices = null)
    {
        var session = new Session { FailFast = true };
        var catalog = new AssetCatalog();
        catalog.Add(new SoundData("theme", new short[22050], 22050));
        catalog.Add(new SoundData("blip", new short[2205], 22050));
        session.SetService(catalog.Freeze());
        session.SetService(AudioMixerTests.TwoGroups());
        if (backend != null) session.SetService(new AudioOutput(session, backend, notices));
        AudioSource music = null!, sfx = null!;
        session.RegisterScene("t", scene =>
        {
            var o = scene.Create("Speaker");
            music = o.AddComponent(new AudioSource { Clip = "theme", Loop = true, OutputGroup = "Music" });
            sfx = o.AddComponent(new AudioSource { Clip = "blip", OutputGroup = "Sound", Volume = 0.5f });
        });
        session.LoadSceneNow("t");
        return (session, music, sfx);
    }

    [Fact]
    public void A_source_plays_at_its_volume_times_its_groups_gain_and_follows_the_mixer()
    {
        var backend = new RecordingBackend();
        var (session, music, sfx) = Build(backend);
        music.Play();
        sfx.Play();
        session.Step(1 / 60f);
        Assert.Equal(2, backend.Voices.Count);
        Assert.True(backend.Voices[0].Looping);
        // Both groups start at gain 1, so the sources' own volumes of 1 and 0.5 arrive unchanged.
        Assert.Equal((1f, 0.5f), (backend.Voices[0].LastVolume, backend.Voices[1].LastVolume));

        AudioMixer.For(session).SetFloat("MusicVolume", -80);
        AudioMixer.For(session).SetFloat("SoundVolume", -6.0206f);
        session.Step(1 / 60f);
        Assert.Equal(0f, backend.Voices[0].LastVolume);
        // Source volume 0.5 times group gain 0.5.
        Assert.Equal(0.25f, backend.Voices[1].LastVolume, 3);

        music.Pause();
        Assert.True(backend.Voices[0].Paused && music.IsPaused && !music.IsPlaying);
        music.UnPause();
        Assert.True(!backend.Voices[0].Paused && music.IsPlaying);
        music.Stop();
        Assert.False(backend.Voices[0].Playing);
    }

    [Fact]
    public void Without_a_device_the_output_says_so_once_and_sounds_still_keep_time()
    {
        var notices = new StringWriter();
        var (session, music, sfx) = Build(new RecordingBackend { Fail = true }, notices);
        music.Play();
        sfx.Play();
        // A further attempt on the failed device must not add another notice.
        sfx.Play();
        var output = session.GetService<AudioOutput>();
        Assert.True(output.IsSilent);
        Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The 0.1 s blip ends by itself on the silent backend; the looping theme goes on.
        new HeadlessHost(session).StepFrames(12);
        // 12 frames are 0.2 s, twice the length of the blip.
        Assert.False(sfx.IsPlaying);
        Assert.True(music.IsPlaying);
    }
}
