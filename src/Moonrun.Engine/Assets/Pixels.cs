using System.Numerics;

namespace Moonrun.Engine.Assets;

/// <summary>A straight (not premultiplied) RGBA colour of four bytes.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber);
        return new Rgba(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba((byte)(a.R + (b.R - a.R) * t + 0.5f), (byte)(a.G + (b.G - a.G) * t + 0.5f),
                        (byte)(a.B + (b.B - a.B) * t + 0.5f), (byte)(a.A + (b.A - a.A) * t + 0.5f));
    }

    public Rgba WithAlpha(byte a) => this with { A = a };
    public Rgba WithAlpha(float a) => this with { A = (byte)Math.Clamp(a * 255f + 0.5f, 0, 255) };
    public Rgba Scale(float k) => new((byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);
    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}

/// <summary>Integer pixel rectangle (x right, y down), as frames in a sheet are addressed.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// A picture as pixel data: width × height straight-alpha RGBA bytes, row by row from the top.
/// The host uploads it to the graphics card once; the engine never needs more than this.
/// </summary>
public sealed class TextureData
{
    private byte[]? pixels;
    private readonly Func<byte[]>? load;

    public TextureData(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A picture whose pixels stay where they are kept (the start-up cache) until something asks for
    /// them; once the host has them on the graphics card it can let them go again.
    /// </summary>
    public TextureData(string name, int width, int height, Func<byte[]> load)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        this.load = load;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => pixels ??= load!();

    /// <summary>Whether <see cref="ReleasePixels"/> can drop the pixels (they can be read again).</summary>
    public bool CanReleasePixels => load != null;

    /// <summary>Drops the pixels of a picture that can read them again; a picture made in memory keeps them.</summary>
    public void ReleasePixels()
    {
        if (load != null) pixels = null;
    }

    public Rgba this[int x, int y]
    {
        get { int i = (y * Width + x) * 4; return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]); }
        set { int i = (y * Width + x) * 4; Pixels[i] = value.R; Pixels[i + 1] = value.G; Pixels[i + 2] = value.B; Pixels[i + 3] = value.A; }
    }

    /// <summary>Number of distinct opaque-ish colours, a cheap check that something was drawn.</summary>
    public int CountDistinctColours(int limit = 1024)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Pixels.Length && seen.Count < limit; i += 4)
            if (Pixels[i + 3] > 0) seen.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        return seen.Count;
    }
}

/// <summary>
/// A picture cut from a texture: a frame rectangle, how many pixels make one world unit, and the
/// pivot (0..1 of the frame, from its bottom-left) that sits at the object's position.
/// Optional nine-slice borders (pixels) let user-interface panels stretch without smearing corners.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, TextureData texture, PixelRect frame, float pixelsPerUnit = 72f, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Frame = frame;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Sprite(string name, TextureData texture, float pixelsPerUnit = 72f, Vector2? pivot = null)
        : this(name, texture, new PixelRect(0, 0, texture.Width, texture.Height), pixelsPerUnit, pivot) { }

    public string Name { get; }
    public TextureData Texture { get; }
    public PixelRect Frame { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }
    /// <summary>Nine-slice borders in pixels: left, top, right, bottom; all zero for a plain sprite.</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }

    public bool IsNineSlice => Border.Left + Border.Top + Border.Right + Border.Bottom > 0;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Frame.Width / PixelsPerUnit, Frame.Height / PixelsPerUnit);
}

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
