namespace Moonrun.Engine.Assets;

/// <summary>A sequence of sprites played at a frame rate: one animation clip.</summary>
public sealed class SpriteClip
{
    public SpriteClip(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop)
    {
        if (frames.Count == 0) throw new ArgumentException("A clip needs at least one frame.", nameof(frames));
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        Name = name;
        Frames = frames.ToArray();
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public string Name { get; }
    public Sprite[] Frames { get; }
    public float FramesPerSecond { get; }
    public bool Loop { get; }
    public float Length => Frames.Length / FramesPerSecond;

    /// <summary>The frame shown at <paramref name="time"/> seconds into the clip.</summary>
    public Sprite FrameAt(float time)
    {
        int i = (int)MathF.Floor(time * FramesPerSecond);
        if (Loop) { i %= Frames.Length; if (i < 0) i += Frames.Length; }
        else i = Math.Clamp(i, 0, Frames.Length - 1);
        return Frames[i];
    }
}
