/*
 * Checks the software mixer and the loudness meter by rendering to memory and measuring the
 * result, with no sound device. Sine makes the test sounds and Render pulls the mix in blocks; a
 * mixer keeps its state between calls, so successive renders continue one stream. The meter is
 * first checked against a tone of known loudness, since the later tests rely on it. Those cover
 * the limiter, the plain gain, reuse of voices and conversion of sample rates.
 */
using Moonrun.Engine.Assets;
using Moonrun.Engine.Audio;

namespace Moonrun.Engine.Tests.Audio;

public class MasterBusTests
{
    private static SoundData Sine(string name, double hz, float amplitude, double seconds, int rate = SoftwareMixer.SampleRate)
    {
        var pcm = new short[(int)(seconds * rate)];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(amplitude * 32767 * Math.Sin(2 * Math.PI * hz * i / rate));
        return new SoundData(name, pcm, rate);
    }

    /// <summary>
    /// Rounds the length down to whole blocks, so 1,000 samples in blocks of 512 give 512. The
    /// result is one channel.
    /// </summary>
    private static float[] Render(SoftwareMixer mixer, double seconds, int block = 512)
    {
        var all = new float[(int)(seconds * SoftwareMixer.SampleRate) / block * block];
        for (int i = 0; i < all.Length; i += block) mixer.Render(all.AsSpan(i, block));
        return all;
    }

    [Fact]
    public void A_full_scale_1_kHz_tone_measures_minus_3_LUFS()
    {
        var tone = Sine("tone", 997, 1f, 5, 48000);
        var samples = new float[tone.Samples.Length];
        // Undoes the scale used in Sine, so the peak is 1 again. A sine of that height has a mean
        // square of 0.5, or −3.01 dB.
        for (int i = 0; i < samples.Length; i++) samples[i] = tone.Samples[i] / 32767f;
        Assert.InRange(LoudnessMeter.Integrated(samples, 1, 48000), -3.11, -2.91);
        // Stereo: both channels count, so the same tone in each is 3 dB louder.
        var stereo = new float[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) stereo[2 * i] = stereo[2 * i + 1] = samples[i];
        Assert.InRange(LoudnessMeter.Integrated(stereo, 2, 48000), -0.1, 0.1);
    }

    [Fact]
    public void Many_loud_voices_at_once_stay_under_the_ceiling()
    {
        var mixer = new SoftwareMixer();
        // Eight voices at 0.95 could add up to 7.6 times full scale, so the limiter has to act.
        for (int i = 0; i < 8; i++)
        {
            var v = mixer.CreateVoice(Sine("v" + i, 220 * (i + 1), 0.95f, 2));
            v.Play(loop: true);
        }
        var output = Render(mixer, 3);
        Assert.True(LoudnessMeter.PeakDb(output) < -1.0, $"peak {LoudnessMeter.PeakDb(output):F2} dBFS");
        Assert.True(LoudnessMeter.PeakDb(output) > -2.0); // limited, not silenced
        Assert.Equal(0, mixer.Limiter.Clamped); // the look-ahead did it, not the safety clamp
    }

    [Fact]
    public void A_quiet_voice_passes_with_only_the_headroom_gain()
    {
        var mixer = new SoftwareMixer();
        var v = mixer.CreateVoice(Sine("quiet", 440, 0.2f, 1));
        v.Play(loop: false);
        // Longer than the 1 s sound, so the voice also reaches its end and the checks below can
        // see it finished.
        var output = Render(mixer, 1.2);
        // Turns the headroom from decibels into a factor; a limiter gain of 1 then shows that
        // nothing else changed the level.
        float expected = 0.2f * MathF.Pow(10, SoftwareMixer.HeadroomDb / 20);
        Assert.Equal(20 * Math.Log10(expected), LoudnessMeter.PeakDb(output), 1);
        Assert.Equal(1f, mixer.Limiter.Gain, 3);
        Assert.True(v.IsFinished);
        Assert.Equal(0, mixer.PlayingVoices);
    }

    [Fact]
    public void Voices_pause_resume_stop_and_return_to_the_pool()
    {
        var mixer = new SoftwareMixer();
        var sound = Sine("s", 440, 0.5f, 0.5);
        var v = mixer.CreateVoice(sound);
        v.Play(loop: true);
        v.Pause();
        // A paused voice renders pure zeros, whose loudness is minus infinity.
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.Integrated(Render(mixer, 1), 1, SoftwareMixer.SampleRate));
        v.Resume();
        Assert.True(LoudnessMeter.PeakDb(Render(mixer, 1)) > -20); // a looping voice keeps playing past its end
        Assert.False(v.IsFinished);
        v.Volume = 0f;
        // This stretch is thrown away so that the peak below does not include the moment of the
        // change.
        Render(mixer, 0.1);
        Assert.True(LoudnessMeter.PeakDb(Render(mixer, 0.5)) < -100);
        v.Stop();
        Assert.True(v.IsFinished);
        v.Dispose();
        v.Dispose(); // twice is harmless
        var again = mixer.CreateVoice(sound);
        Assert.Same(v, again);
        // If the second Dispose had put the voice into the pool again, this call would hand out
        // the voice already in use.
        Assert.NotSame(again, mixer.CreateVoice(sound));
    }

    [Fact]
    public void Sounds_of_another_rate_keep_their_pitch_and_length()
    {
        var mixer = new SoftwareMixer();
        var v = mixer.CreateVoice(Sine("44k", 440, 0.5f, 0.5, 44100));
        v.Play(loop: false);
        // 0.6 s leaves silence after the 0.5 s sound, so its end can be found.
        var output = Render(mixer, 0.6, block: 441);
        // The last sample above a tiny threshold marks the end. Playing the 44,100 Hz samples one
        // for one at a different rate would shift it.
        int last = Array.FindLastIndex(output, s => Math.Abs(s) > 1e-4f);
        Assert.InRange(last, (int)(0.49 * SoftwareMixer.SampleRate), (int)(0.51 * SoftwareMixer.SampleRate));
    }
}
