namespace Moonrun.Engine.Assets;

/// <summary>A sound as mono 16-bit PCM samples at a sample rate.</summary>
public sealed class SoundData
{
    public SoundData(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public double Duration => (double)Samples.Length / SampleRate;

    /// <summary>Peak absolute sample value.</summary>
    public int Peak()
    {
        int p = 0;
        foreach (var s in Samples) p = Math.Max(p, Math.Abs((int)s));
        return p;
    }
}
