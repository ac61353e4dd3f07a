using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Moonrun.Engine.Assets;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Moonrun.Desktop;

/// <summary>
/// Packs the game's smaller pictures into a few large pages, so that consecutive sprites mostly
/// share one texture and the sprite batch draws a frame in a handful of calls. Pictures are placed
/// on shelves the first time they are drawn; each sits in a gutter of its own edge pixels, so a
/// linear-filtered sprite samples exactly what it did as a texture of its own (clamped edges).
/// Pages live as long as the drawer.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>Pictures larger than this on either side (the scenery strips) keep a texture of their own.</summary>
    public const int MaxSide = 1024;
    private const int Gutter = 2;

    private sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public int Top;
    }

    private readonly GraphicsDevice device;
    private readonly List<Page> pages = new();

    public TextureAtlas(GraphicsDevice device) => this.device = device;

    public int Pages => pages.Count;

    public static bool Fits(TextureData data) => data.Width <= MaxSide && data.Height <= MaxSide;

    /// <summary>Uploads premultiplied pixels into a page and says where the picture's top-left went.</summary>
    public (Texture2D Page, Point Offset) Place(TextureData data, byte[] premultiplied)
    {
        int w = data.Width + 2 * Gutter, h = data.Height + 2 * Gutter;
        foreach (var p in pages)
            if (TryPlace(p, w, h, out var at)) return Upload(p, at, data, premultiplied);
        var page = new Page(new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color));
        pages.Add(page);
        if (!TryPlace(page, w, h, out var first)) throw new InvalidOperationException($"{data.Name} does not fit an atlas page.");
        return Upload(page, first, data, premultiplied);
    }

    private static bool TryPlace(Page p, int w, int h, out Point at)
    {
        // The lowest shelf that is tall enough (but not much taller) and has room; else a new shelf.
        int best = -1;
        for (int i = 0; i < p.Shelves.Count; i++)
        {
            var s = p.Shelves[i];
            if (s.Height >= h && s.Height <= h * 3 / 2 + 8 && PageSize - s.X >= w && (best < 0 || s.Height < p.Shelves[best].Height)) best = i;
        }
        if (best >= 0)
        {
            var s = p.Shelves[best];
            at = new Point(s.X, s.Y);
            p.Shelves[best] = (s.Y, s.Height, s.X + w);
            return true;
        }
        if (p.Top + h <= PageSize && w <= PageSize)
        {
            at = new Point(0, p.Top);
            p.Shelves.Add((p.Top, h, w));
            p.Top += h;
            return true;
        }
        at = default;
        return false;
    }

    private byte[] block = [];

    private (Texture2D, Point) Upload(Page p, Point at, TextureData data, byte[] px)
    {
        int w = data.Width, h = data.Height, gw = w + 2 * Gutter, gh = h + 2 * Gutter;
        if (block.Length < gw * gh * 4) block = new byte[gw * gh * 4];
        for (int y = 0; y < gh; y++)
        {
            int sy = Math.Clamp(y - Gutter, 0, h - 1);
            for (int x = 0; x < gw; x++)
            {
                int sx = Math.Clamp(x - Gutter, 0, w - 1);
                Buffer.BlockCopy(px, (sy * w + sx) * 4, block, (y * gw + x) * 4, 4);
            }
        }
        p.Texture.SetData(0, new XnaRect(at.X, at.Y, gw, gh), block, 0, gw * gh * 4);
        return (p.Texture, new Point(at.X + Gutter, at.Y + Gutter));
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Texture.Dispose();
        pages.Clear();
    }
}
