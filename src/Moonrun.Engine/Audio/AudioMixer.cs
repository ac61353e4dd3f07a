namespace Moonrun.Engine.Audio;

/// <summary>
/// Mixer groups in a tree under "Master", each with a volume in decibels, and parameters exposed
/// by name that set a group's volume. A source's gain is the product of its group's and every
/// parent's gain; −80 dB or lower is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    private readonly Dictionary<string, Group> groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Group> exposed = new(StringComparer.Ordinal);

    private sealed class Group(string name, Group? parent)
    {
        public string Name { get; } = name;
        public Group? Parent { get; } = parent;
        public float VolumeDb;
    }

    public AudioMixer() => groups["Master"] = new Group("Master", null);

    /// <summary>
    /// The session's mixer, made on first use with Master alone: the game adds its own groups
    /// (an unknown group plays through Master until then).
    /// </summary>
    public static AudioMixer For(Session session)
    {
        var m = session.TryGetService<AudioMixer>();
        if (m == null) { m = new AudioMixer(); session.SetService(m); }
        return m;
    }

    public IEnumerable<string> GroupNames => groups.Keys;
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    public AudioMixer AddGroup(string name, string parent = "Master")
    {
        if (groups.ContainsKey(name)) throw new ArgumentException($"Mixer group '{name}' exists already.", nameof(name));
        if (!groups.TryGetValue(parent, out var p)) throw new ArgumentException($"No mixer group '{parent}'.", nameof(parent));
        groups[name] = new Group(name, p);
        return this;
    }

    public AudioMixer Expose(string parameter, string group)
    {
        if (!groups.TryGetValue(group, out var g)) throw new ArgumentException($"No mixer group '{group}'.", nameof(group));
        exposed[parameter] = g;
        return this;
    }

    public bool HasGroup(string name) => groups.ContainsKey(name);

    /// <summary>Sets an exposed parameter (decibels, clamped to −80 … +20). False when no such parameter is exposed.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = float.IsNaN(decibels) ? SilentDb : Math.Clamp(decibels, SilentDb, MaxDb);
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (exposed.TryGetValue(parameter, out var g)) { decibels = g.VolumeDb; return true; }
        decibels = 0;
        return false;
    }

    /// <summary>Linear gain of a group, its parents included; an unknown group plays through Master.</summary>
    public float Gain(string? group)
    {
        if (group == null || !groups.TryGetValue(group, out var g)) g = groups["Master"];
        float gain = 1f;
        for (var x = g; x != null; x = x.Parent) gain *= DbToLinear(x.VolumeDb);
        return gain;
    }

    public static float DbToLinear(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>20·log10(v), with −80 dB for silence; the conversion of the volume settings.</summary>
    public static float LinearToDb(float v) => v <= 0.0001f ? SilentDb : Math.Max(SilentDb, 20f * MathF.Log10(v));
}
