namespace Moonrun.Engine.Assets;

/// <summary>A sound as mono 16-bit PCM samples at a sample rate.</summary>
public sealed class SoundData
{
    public SoundData(string name, short[] samples, int sampleRate)
    {
        Name = name;
        made = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A sound synthesised the first time anything asks for its samples (once, whichever thread asks).</summary>
    public SoundData(string name, int sampleRate, Func<short[]> make)
    {
        Name = name;
        SampleRate = sampleRate;
        later = new Lazy<short[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private readonly short[]? made;
    private readonly Lazy<short[]>? later;

    public string Name { get; }
    public short[] Samples => made ?? later!.Value;

    /// <summary>Whether the samples exist yet.</summary>
    public bool IsMade => made != null || later!.IsValueCreated;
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
