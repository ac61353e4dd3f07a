namespace Moonrun.Engine.Assets;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// A small synthesiser that renders sounds into float buffers at a fixed sample rate: tones with
/// pitch sweeps and envelopes, noise bursts, simple filters, and a note sequencer for the themes.
/// Everything is deterministic so the same sounds come out on every start.
/// </summary>
public sealed class Synth
{
    public Synth(int sampleRate = 22050) => SampleRate = sampleRate;

    public int SampleRate { get; }

    public float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * SampleRate)];

    public static float Osc(Wave wave, double phase, ref uint noiseState)
    {
        double f = phase - Math.Floor(phase);
        switch (wave)
        {
            case Wave.Sine: return (float)Math.Sin(f * Math.PI * 2);
            case Wave.Square: return f < 0.5 ? 0.8f : -0.8f;
            case Wave.Saw: return (float)(2 * f - 1) * 0.8f;
            case Wave.Triangle: return (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f);
            default:
                noiseState ^= noiseState << 13; noiseState ^= noiseState >> 17; noiseState ^= noiseState << 5;
                return (noiseState & 0xFFFF) / 32768f - 1f;
        }
    }

    /// <summary>
    /// Adds a tone starting at <paramref name="start"/> seconds: frequency glides exponentially from
    /// <paramref name="f0"/> to <paramref name="f1"/>; attack-decay-sustain-release envelope; optional vibrato.
    /// </summary>
    public void Tone(float[] into, double start, double length, Wave wave, double f0, double f1, float volume,
                     double attack = 0.005, double release = 0.05, float sustain = 1f, double decay = 0,
                     double vibratoHz = 0, double vibratoDepth = 0, uint seed = 1)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        double phase = 0;
        uint noise = seed | 1;
        for (int i = 0; i < n && s0 + i < into.Length; i++)
        {
            if (s0 + i < 0) continue;
            double t = i / (double)SampleRate;
            double k = length <= 0 ? 0 : t / length;
            double f = f0 * Math.Pow(f1 / f0, k);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * Math.Sin(t * vibratoHz * Math.PI * 2);
            phase += f / SampleRate;
            float env = Envelope(t, length, attack, decay, sustain, release);
            into[s0 + i] += Osc(wave, phase, ref noise) * env * volume;
        }
    }

    public static float Envelope(double t, double length, double attack, double decay, float sustain, double release)
    {
        double e;
        if (t < attack) e = t / attack;
        else if (t < attack + decay) e = 1 - (1 - sustain) * (t - attack) / decay;
        else e = sustain;
        double untilEnd = length - t;
        if (untilEnd < release) e *= Math.Max(0, untilEnd / release);
        return (float)e;
    }

    /// <summary>Noise burst through a one-pole low-pass whose cut-off glides (hits, shots, hi-hats).</summary>
    public void NoiseBurst(float[] into, double start, double length, float volume, double cutoff0, double cutoff1,
                           double attack = 0.002, double release = 0.05, uint seed = 7)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        uint noise = seed | 1;
        float lp = 0;
        for (int i = 0; i < n && s0 + i < into.Length; i++)
        {
            if (s0 + i < 0) continue;
            double t = i / (double)SampleRate;
            double fc = cutoff0 * Math.Pow(cutoff1 / cutoff0, t / length);
            float a = (float)(1 - Math.Exp(-2 * Math.PI * fc / SampleRate));
            lp += a * (Osc(Wave.Noise, 0, ref noise) - lp);
            into[s0 + i] += lp * volume * Envelope(t, length, attack, 0, 1, release) * (float)Math.Exp(-t * 6 / length);
        }
    }

    /// <summary>A simple feedback echo, for space in the castle halls.</summary>
    public static void Echo(float[] buffer, int delaySamples, float feedback)
    {
        for (int i = delaySamples; i < buffer.Length; i++) buffer[i] += buffer[i - delaySamples] * feedback;
    }

    public static void LowPass(float[] buffer, double cutoff, int sampleRate)
    {
        float a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate));
        float lp = 0;
        for (int i = 0; i < buffer.Length; i++) { lp += a * (buffer[i] - lp); buffer[i] = lp; }
    }

    /// <summary>Frequency of a note name such as "A4", "C#3", "Eb5".</summary>
    public static double NoteFrequency(string note)
    {
        int[] offsets = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C
        int semis = offsets[char.ToUpperInvariant(note[0]) - 'A'];
        int i = 1;
        if (i < note.Length && note[i] == '#') { semis++; i++; }
        else if (i < note.Length && note[i] == 'b') { semis--; i++; }
        int octave = int.Parse(note.AsSpan(i));
        int midi = (octave + 1) * 12 + semis;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>
    /// Plays a line of notes, one token per step ("A3", "." rest, "-" hold the previous note),
    /// at <paramref name="stepSeconds"/> per step, with an instrument that renders one note.
    /// </summary>
    public void Sequence(float[] into, double start, double stepSeconds, string line, Action<float[], double, double, double> instrument)
    {
        var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            var tok = tokens[i];
            if (tok == "." || tok == "-") continue;
            int len = 1;
            while (i + len < tokens.Length && tokens[i + len] == "-") len++;
            instrument(into, start + i * stepSeconds, len * stepSeconds, NoteFrequency(tok));
        }
    }

    /// <summary>Scales to a peak of <paramref name="peak"/> (0..1) and converts to 16-bit PCM, with a soft clip.</summary>
    /// <summary>
    /// A sound at a set loudness (integrated LUFS of the sound itself) instead of a set peak, so
    /// themes of different make-up (drums, soft chords) sound equally loud. Peaks that the gain
    /// would push past <paramref name="ceiling"/> are bent under it by a soft knee.
    /// </summary>
    public SoundData ToSoundAtLoudness(string name, float[] buffer, float lufs, float ceiling = 0.95f)
    {
        var shaped = new float[buffer.Length];
        float gain = 1f;
        // The knee takes a little loudness off the loudest parts: two corrections land on the target.
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < buffer.Length; i++) shaped[i] = SoftCeiling(buffer[i] * gain, ceiling);
            double now = Audio.LoudnessMeter.Integrated(shaped, 1, SampleRate);
            if (double.IsInfinity(now)) break;
            gain *= (float)Math.Pow(10, (lufs - now) / 20);
        }
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) pcm[i] = (short)Math.Clamp(SoftCeiling(buffer[i] * gain, ceiling) * 32767f, -32768f, 32767f);
        return new SoundData(name, pcm, SampleRate);
    }

    /// <summary>Unchanged up to 60 % of the ceiling, then bent smoothly towards it, never past it.</summary>
    private static float SoftCeiling(float x, float ceiling)
    {
        float knee = 0.6f * ceiling, a = MathF.Abs(x);
        if (a <= knee) return x;
        float room = ceiling - knee;
        return MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x);
    }

    public SoundData ToSound(string name, float[] buffer, float peak = 0.85f)
    {
        float max = 1e-6f;
        foreach (var v in buffer) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = MathF.Tanh(buffer[i] * k * 1.1f) / MathF.Tanh(1.1f);
            pcm[i] = (short)Math.Clamp(v * 32767f, -32768f, 32767f);
        }
        return new SoundData(name, pcm, SampleRate);
    }
}
