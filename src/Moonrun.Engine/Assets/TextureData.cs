namespace Moonrun.Engine.Assets;

/// <summary>
/// A picture as pixel data: width × height straight-alpha RGBA bytes, row by row from the top.
/// The host uploads it to the graphics card once; the engine never needs more than this.
/// </summary>
public sealed class TextureData
{
    private byte[]? pixels;
    private readonly Func<byte[]>? load;
    private readonly Action<Span<byte>>? fill;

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
    public TextureData(string name, int width, int height, Action<Span<byte>> fill)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        this.fill = fill;
        load = () => { var px = new byte[width * height * 4]; fill(px); return px; };
    }

    /// <summary>
    /// A picture painted the first time anything asks for its pixels, on whichever thread asks (the
    /// window's first drawing of it, or the background work that keeps the start-up cache), once:
    /// a second thread asking meanwhile waits for the painting, the painter itself sees its canvas.
    /// A painting may read pictures made in memory (its own scratch pictures), never another painted
    /// one: two threads painting each other's sources would wait on each other for good.
    /// </summary>
    public static TextureData Painted(string name, int width, int height, Action<Painter> paint) => new(name, width, height, paint);

    private TextureData(string name, int width, int height, Action<Painter> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        this.paint = paint;
    }

    private readonly Action<Painter>? paint;
    private volatile bool painted;
    private int paintingThread;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => paint == null ? pixels ??= load!() : painted || paintingThread == Environment.CurrentManagedThreadId ? pixels! : PaintOnce();

    /// <summary>Whether the pixels exist yet (a painted picture that nothing asked for has none).</summary>
    public bool IsMade => paint == null ? pixels != null || load != null : painted;

    private byte[] PaintOnce()
    {
        lock (paint!)
        {
            if (!painted)
            {
                pixels = new byte[Width * Height * 4];
                paintingThread = Environment.CurrentManagedThreadId;
                try { paint(new Painter(this)); }
                finally { paintingThread = 0; }
                painted = true;
            }
            return pixels!;
        }
    }

    /// <summary>
    /// The pixels copied into <paramref name="destination"/> (at least <c>Width * Height * 4</c> long),
    /// without keeping them: a host that uploads a picture again reads it into a buffer it reuses.
    /// </summary>
    public void CopyPixels(Span<byte> destination)
    {
        if (pixels == null && fill != null) { fill(destination[..(Width * Height * 4)]); return; }
        Pixels.CopyTo(destination);
    }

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
