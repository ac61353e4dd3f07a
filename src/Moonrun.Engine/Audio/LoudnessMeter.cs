namespace Moonrun.Engine.Audio;

/// <summary>
/// Integrated loudness in LUFS of a recording, as broadcasters measure it: K-weighting (a
/// high shelf of +4 dB above 1.5 kHz and a high-pass at 38 Hz), 400 ms blocks overlapping by
/// three quarters, an absolute gate at −70 LUFS and a relative gate 10 LU under the ungated level.
/// Used to balance the game's mix.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>Loudness of interleaved samples (−1..1) with the given channel count; −∞ for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        int frames = interleaved.Length / channels;
        var power = new double[frames]; // K-weighted squares, summed over the channels
        for (int c = 0; c < channels; c++)
        {
            var shelf = Biquad.HighShelf(sampleRate, 1500, 4, Math.Sqrt(0.5));
            var highPass = Biquad.HighPass(sampleRate, 38, 0.5);
            for (int i = 0; i < frames; i++)
            {
                double y = highPass.Next(shelf.Next(interleaved[i * channels + c]));
                power[i] += y * y;
            }
        }

        int block = (int)(0.4 * sampleRate), hop = block / 4;
        var blocks = new List<double>();
        double sum = 0;
        for (int i = 0; i < Math.Min(block, frames); i++) sum += power[i];
        for (int start = 0; start + block <= frames; start += hop)
        {
            if (start > 0)
            {
                for (int i = start - hop; i < start; i++) sum -= power[i];
                for (int i = start + block - hop; i < start + block; i++) sum += power[i];
            }
            blocks.Add(Math.Max(0, sum) / block);
        }
        static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);

        double absolute = Math.Pow(10, (-70 + 0.691) / 10);
        double gatedSum = 0; int gated = 0;
        foreach (var z in blocks) if (z > absolute) { gatedSum += z; gated++; }
        if (gated == 0) return double.NegativeInfinity;
        double relative = Math.Pow(10, (Lufs(gatedSum / gated) - 10 + 0.691) / 10);
        double sumRel = 0; int nRel = 0;
        foreach (var z in blocks) if (z > absolute && z > relative) { sumRel += z; nRel++; }
        return Lufs(sumRel / nRel);
    }

    /// <summary>Highest absolute sample, in dBFS.</summary>
    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return 20 * Math.Log10(Math.Max(peak, 1e-10));
    }

    private struct Biquad
    {
        private double b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }

        public static Biquad HighShelf(double rate, double f0, double gainDb, double q)
        {
            double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * f0 / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), sq = 2 * Math.Sqrt(a) * alpha;
            double a0 = (a + 1) - (a - 1) * cos + sq;
            return new Biquad
            {
                b0 = a * ((a + 1) + (a - 1) * cos + sq) / a0,
                b1 = -2 * a * ((a - 1) + (a + 1) * cos) / a0,
                b2 = a * ((a + 1) + (a - 1) * cos - sq) / a0,
                a1 = 2 * ((a - 1) - (a + 1) * cos) / a0,
                a2 = ((a + 1) - (a - 1) * cos - sq) / a0,
            };
        }

        public static Biquad HighPass(double rate, double f0, double q)
        {
            double w = 2 * Math.PI * f0 / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            return new Biquad { b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = (1 + cos) / 2 / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0 };
        }
    }
}
