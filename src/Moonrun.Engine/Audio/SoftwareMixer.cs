using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Audio;

/// <summary>
/// Mixes every playing voice into one stream in code, so the whole game passes through one
/// master bus: a fixed headroom gain, then a look-ahead peak limiter. However many sounds
/// play at once (a wolf's theme over the run's music, jumps, pick-ups, medals) the output stays
/// under the limiter's ceiling. The host pulls the stream with <see cref="Render"/> from the main
/// thread, where the voices are also driven, so nothing is locked; voices are pooled, so playing
/// a sound allocates nothing once the pool has grown.
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Master gain before the limiter. The game's sounds are each made to peak near full scale;
    /// this brings music and effects together to about −16 LUFS, leaving the limiter only the
    /// peaks of many sounds at once.
    /// </summary>
    public const float HeadroomDb = -5f;

    // A run plays a dozen or so sounds at once at most; voices made up front and pooled mean a
    // sound never allocates in the middle of one.
    private const int Prepared = 16;
    private readonly List<MixVoice> playing = new(Prepared * 2);
    private readonly Stack<MixVoice> pool = new(Prepared * 2);
    private readonly float headroom = MathF.Pow(10f, HeadroomDb / 20f);

    public SoftwareMixer()
    {
        for (int i = 0; i < Prepared; i++) pool.Push(new MixVoice(this));
    }

    public PeakLimiter Limiter { get; } = new(SampleRate);

    public int PlayingVoices => playing.Count;

    public IVoice CreateVoice(SoundData sound)
    {
        var v = pool.Count > 0 ? pool.Pop() : new MixVoice(this);
        v.Reset(sound);
        return v;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix (mono, −1..1).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var v = playing[i];
            if (!v.MixInto(output)) playing.RemoveAt(i);
        }
        for (int i = 0; i < output.Length; i++) output[i] *= headroom;
        Limiter.Process(output);
    }

    private void Start(MixVoice v)
    {
        if (!playing.Contains(v)) playing.Add(v);
    }

    private void Release(MixVoice v)
    {
        playing.Remove(v);
        pool.Push(v);
    }

    private sealed class MixVoice(SoftwareMixer mixer) : IVoice
    {
        private SoundData sound = null!;
        private double position, step;
        private float volume, target;
        private bool loop, paused, finished = true, released;

        public void Reset(SoundData s)
        {
            sound = s;
            step = (double)s.SampleRate / SampleRate;
            position = 0;
            volume = target = 1f;
            loop = paused = released = false;
            finished = true;
        }

        // The volume glides to a new value over one rendered block, so changes never click.
        public float Volume { set => target = Math.Clamp(value, 0f, 1f); }

        public void Play(bool loop)
        {
            if (released) return;
            this.loop = loop;
            position = 0;
            paused = false;
            finished = false;
            volume = target;
            mixer.Start(this);
        }

        public void Pause() => paused = true;
        public void Resume() => paused = false;
        public void Stop() => finished = true;
        public bool IsFinished => finished;

        public void Dispose()
        {
            if (released) return;
            released = true;
            finished = true;
            mixer.Release(this);
        }

        /// <summary>Adds this voice to the block; false once it has nothing more to play.</summary>
        public bool MixInto(Span<float> output)
        {
            if (finished) return false;
            if (paused) return true;
            var samples = sound.Samples;
            int length = samples.Length;
            if (length == 0) { finished = true; return false; }
            float v = volume, dv = (target - volume) / output.Length;
            const float scale = 1f / 32768f;
            for (int i = 0; i < output.Length; i++)
            {
                int p = (int)position;
                if (p >= length)
                {
                    if (!loop) { finished = true; break; }
                    position -= length;
                    p = (int)position;
                }
                int next = p + 1 < length ? p + 1 : loop ? 0 : p;
                float frac = (float)(position - p);
                float s = (samples[p] + (samples[next] - samples[p]) * frac) * scale;
                v += dv;
                output[i] += s * v;
                position += step;
            }
            volume = target;
            return !finished;
        }
    }
}

/// <summary>
/// A look-ahead peak limiter: the signal is delayed by a few milliseconds while the gain glides
/// down ahead of every peak that would pass the ceiling — just steeply enough to be there when
/// the peak comes out — and recovers smoothly afterwards. A final clamp guards the ceiling
/// against rounding.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>Peaks stay below −1 dBFS even after the stream is rounded to 16 bits.</summary>
    public const float CeilingDb = -1.5f;

    private readonly float ceiling = MathF.Pow(10f, CeilingDb / 20f);
    private readonly float[] delay;
    private readonly float[] required; // the gain each delayed sample needs
    private readonly int lookAhead;
    private readonly float release;
    private int head;
    private float gain = 1f;

    public PeakLimiter(int sampleRate, float lookAheadSeconds = 0.004f, float releaseSeconds = 0.15f)
    {
        lookAhead = Math.Max(1, (int)(sampleRate * lookAheadSeconds));
        delay = new float[lookAhead];
        required = new float[lookAhead];
        Array.Fill(required, 1f);
        release = 1f - MathF.Exp(-1f / (sampleRate * releaseSeconds));
    }

    public float Ceiling => ceiling;
    /// <summary>The gain applied last (1 = untouched), for meters and tests.</summary>
    public float Gain => gain;
    /// <summary>Samples the final clamp had to cut by more than rounding; stays 0 when the look-ahead does its job.</summary>
    public long Clamped { get; private set; }

    public void Process(Span<float> samples)
    {
        int n = lookAhead;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float ax = MathF.Abs(x);
            delay[head] = x;
            required[head] = ax > ceiling ? ceiling / ax : 1f;
            head = head + 1 == n ? 0 : head + 1; // head now holds the oldest sample, the one leaving

            // The steepest descent any sample in the window asks for, to be at its gain when it leaves.
            float descent = 0f, lowest = 1f;
            for (int k = 0, j = head; k < n; k++, j = j + 1 == n ? 0 : j + 1)
            {
                float need = required[j];
                if (need < lowest) lowest = need;
                if (need < gain)
                {
                    float rate = (gain - need) / (k + 1);
                    if (rate > descent) descent = rate;
                }
            }
            if (descent > 0) gain -= descent;
            else gain += release * (lowest - gain);

            float y = delay[head] * gain;
            if (MathF.Abs(y) > ceiling)
            {
                if (MathF.Abs(y) > ceiling * 1.0001f) Clamped++; // more than float rounding
                y = y > 0 ? ceiling : -ceiling;
            }
            samples[i] = y;
        }
    }
}
