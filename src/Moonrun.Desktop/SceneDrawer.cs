using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Moonrun.Desktop;

/// <summary>
/// Draws a <see cref="RenderList"/> with the framework's sprite batch. Textures are uploaded the
/// first time they are drawn and kept until <see cref="ReleaseUnused"/> finds them unused.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly FontSystem regular, bold;
    private readonly Dictionary<TextureData, (Texture2D Texture, Point Offset, long LastUsed, bool Packed)> textures = new();
    private readonly TextureAtlas atlas;
    private readonly RasterizerState scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private long frame;
    private byte[] scratch = [];
    private bool additive;
    private XnaRect clip;
    private string? caretText;
    private int caretIndex = -1;
    private float caretSize, caretWidth;

    public SceneDrawer(GraphicsDevice device, string regularFont, string boldFont)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        atlas = new TextureAtlas(device);
        // The engine's measurer rounds glyphs the same way, so layout made headless matches the window.
        var settings = new FontSystemSettings { FontResolutionFactor = Moonrun.Engine.UI.TrueTypeMeasurer.RenderScale, KernelWidth = 1, KernelHeight = 1 };
        regular = new FontSystem(settings);
        regular.AddFont(File.ReadAllBytes(regularFont));
        bold = new FontSystem(settings);
        bold.AddFont(File.ReadAllBytes(boldFont));
    }

    public int CachedTextures => textures.Count;

    /// <summary>Times the texture changed between two draws in the last <see cref="Draw"/> (each change ends a batch).</summary>
    public int TextureSwitches { get; private set; }

    /// <summary>Pictures put on the graphics card in the last <see cref="Draw"/> (first drawn, or drawn again after a release).</summary>
    public int Uploads { get; private set; }

    private object? lastTexture;

    private void Bind(object texture)
    {
        if (ReferenceEquals(texture, lastTexture)) return;
        if (lastTexture != null) TextureSwitches++;
        lastTexture = texture;
    }

    public void Draw(RenderList list)
    {
        frame++;
        TextureSwitches = 0;
        Uploads = 0;
        lastTexture = null;
        clip = new XnaRect(0, 0, (int)RenderList.CanvasWidth, (int)RenderList.CanvasHeight);
        additive = false;
        Begin();
        planned = list;
        var commands = list.Commands;
        foreach (int index in order.Plan(commands, describe ??= Describe))
        {
            ref readonly var c = ref commands[index];
            switch (c.Kind)
            {
                case DrawKind.Sprite: DrawSprite(in c); break;
                case DrawKind.Text: DrawText(in c); break;
                case DrawKind.Caret: DrawCaret(in c); break;
                case DrawKind.ClipPush:
                case DrawKind.ClipPop:
                    batch.End();
                    clip = new XnaRect((int)c.Box.X, (int)c.Box.Y, (int)MathF.Ceiling(c.Box.Width), (int)MathF.Ceiling(c.Box.Height));
                    Begin();
                    break;
            }
        }
        batch.End();
        planned = null;
    }

    private readonly DrawOrder order = new();
    private Func<int, (object?, RectF)>? describe;
    private RenderList? planned;
    private readonly Dictionary<Texture2D, object> additiveKeys = new();

    /// <summary>What a command draws from (its texture, additive apart) and the canvas box it may touch, for <see cref="DrawOrder"/>.</summary>
    private (object?, RectF) Describe(int index)
    {
        ref readonly var c = ref planned!.Commands[index];
        switch (c.Kind)
        {
            case DrawKind.Sprite when c.Sprite != null:
            {
                var tex = Upload(c.Sprite.Texture).Texture;
                object key = tex;
                if (c.Additive && !additiveKeys.TryGetValue(tex, out key!)) additiveKeys[tex] = key = new object();
                float w = MathF.Abs(c.Source.Width * c.Scale.X), h = MathF.Abs(c.Source.Height * c.Scale.Y);
                if (c.Rotation != 0)
                {
                    // Turned about its origin: anywhere within its diagonal of it.
                    float r = MathF.Sqrt(w * w + h * h);
                    return (key, new RectF(c.Position.X - r, c.Position.Y - r, 2 * r, 2 * r));
                }
                float ox = c.Origin.X * MathF.Abs(c.Scale.X), oy = c.Origin.Y * MathF.Abs(c.Scale.Y);
                return (key, new RectF(c.Position.X - ox - 1, c.Position.Y - oy - 1, w + 2, h + 2));
            }
            case DrawKind.Text when c.Text != null:
            {
                // Where DrawText puts the line, with its shadow and a little room for glyphs that overhang.
                var (pos, size) = TextPlace(in c);
                float m = 2 + MathF.Max(1.5f, c.FontSize / 18f) + c.FontSize / 8f;
                return (c.Bold ? bold : regular, new RectF(pos.X - m, pos.Y - m, size.X + 2 * m, size.Y + 2 * m));
            }
            case DrawKind.Caret:
                return (Upload(WhitePixel()).Texture, new RectF(c.Box.X - 4, c.Box.Y - 4, c.Box.Width + c.FontSize + 8, c.Box.Height + 8));
            default:
                return (null, default);
        }
    }

    private void Begin()
    {
        device.ScissorRectangle = clip;
        // Textures are premultiplied, so one blend state does both: an additive sprite is drawn with
        // its colour's alpha at 0 (it adds its light and covers nothing). The stock additive state
        // multiplies by that zero alpha and would draw nothing at all.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, scissor);
    }

    private void SetAdditive(bool value)
    {
        if (value == additive) return;
        batch.End();
        additive = value;
        Begin();
    }

    private (Texture2D Texture, Point Offset) Upload(TextureData data)
    {
        if (textures.TryGetValue(data, out var entry))
        {
            textures[data] = entry with { LastUsed = frame };
            return (entry.Texture, entry.Offset);
        }
        // The batch blends premultiplied colour, so the straight-alpha pixels are premultiplied once here,
        // in a buffer kept for the next upload: a scenery strip uploaded again after a release would
        // otherwise leave megabytes of garbage behind each time.
        Uploads++;
        int length = data.Width * data.Height * 4;
        if (scratch.Length < length) scratch = new byte[length];
        var px = scratch;
        data.CopyPixels(px);
        for (int i = 0; i < length; i += 4)
        {
            int a = px[i + 3];
            px[i] = (byte)(px[i] * a / 255);
            px[i + 1] = (byte)(px[i + 1] * a / 255);
            px[i + 2] = (byte)(px[i + 2] * a / 255);
        }
        // A picture read from the start-up cache is on the graphics card now; the file keeps it.
        data.ReleasePixels();
        if (TextureAtlas.Fits(data))
        {
            var (page, offset) = atlas.Place(data, px);
            textures[data] = (page, offset, frame, true);
            return (page, offset);
        }
        var t = new Texture2D(device, data.Width, data.Height, false, SurfaceFormat.Color);
        t.SetData(px, 0, length);
        textures[data] = (t, Point.Zero, frame, false);
        return (t, Point.Zero);
    }

    private static Color Premultiplied(Rgba c) => new((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Sprite == null) return;
        SetAdditive(c.Additive);
        var (tex, at) = Upload(c.Sprite.Texture);
        Bind(tex);
        var effects = (c.FlipX ? SpriteEffects.FlipHorizontally : 0) | (c.FlipY ? SpriteEffects.FlipVertically : 0);
        var color = Premultiplied(c.Color);
        if (c.Additive) color.A = 0; // additive: colour adds, nothing is covered
        batch.Draw(tex, new Vector2(c.Position.X, c.Position.Y), new XnaRect(at.X + c.Source.X, at.Y + c.Source.Y, c.Source.Width, c.Source.Height),
            color, c.Rotation, new Vector2(c.Origin.X, c.Origin.Y), new Vector2(c.Scale.X, c.Scale.Y), effects, 0f);
    }

    private SpriteFontBase Font(float size, bool isBold) => (isBold ? bold : regular).GetFont(Moonrun.Engine.UI.TrueTypeMeasurer.PixelSize(size));

    private void DrawText(in DrawCommand c)
    {
        if (c.Text == null) return;
        SetAdditive(false);
        var font = Font(c.FontSize, c.Bold);
        Bind(font); // glyphs come from the font's own atlas
        var (pos, _) = TextPlace(in c);
        if (c.Shadow.A > 0)
        {
            float off = MathF.Max(1.5f, c.FontSize / 18f);
            batch.DrawString(font, c.Text, pos + new Vector2(off, off), Premultiplied(c.Shadow));
        }
        batch.DrawString(font, c.Text, pos, Premultiplied(c.Color));
    }

    /// <summary>Where a text command's line goes on the canvas, and how large it is.</summary>
    private (Vector2 Position, Vector2 Size) TextPlace(in DrawCommand c)
    {
        var font = Font(c.FontSize, c.Bold);
        var size = font.MeasureString(c.Text);
        float x = c.Align switch
        {
            TextAlign.Center => c.Box.X + (c.Box.Width - size.X) / 2,
            TextAlign.Right => c.Box.Right - size.X,
            _ => c.Box.X,
        };
        // Lines sit on the font's line height, not the glyphs' extent, so wrapped lines keep an even rhythm.
        float y = c.Box.Y + (c.Box.Height - font.LineHeight) / 2;
        return (new Vector2(MathF.Round(x), MathF.Round(y)), new Vector2(size.X, MathF.Max(size.Y, font.LineHeight)));
    }

    private void DrawCaret(in DrawCommand c)
    {
        var font = Font(c.FontSize, false);
        // Measuring the text up to the caret makes a substring; remember the answer while nothing changes.
        if (!ReferenceEquals(c.Text, caretText) || c.CaretIndex != caretIndex || c.FontSize != caretSize)
        {
            caretText = c.Text;
            caretIndex = c.CaretIndex;
            caretSize = c.FontSize;
            var t = c.Text ?? "";
            caretWidth = caretIndex <= 0 ? 0 : font.MeasureString(t[..Math.Min(caretIndex, t.Length)]).X;
        }
        float h = c.FontSize * 1.1f;
        var (white, at) = Upload(WhitePixel());
        Bind(white);
        batch.Draw(white, new XnaRect((int)(c.Box.X + caretWidth + 1), (int)(c.Box.Y + (c.Box.Height - h) / 2), 2, (int)h), new XnaRect(at.X, at.Y, 1, 1), Premultiplied(c.Color));
    }

    /// <summary>The F3 figures in the window's top-left corner, over a dark box.</summary>
    public void DrawOverlay(string text)
    {
        var font = regular.GetFont(16);
        var size = font.MeasureString(text);
        var (white, at) = Upload(WhitePixel());
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        batch.Draw(white, new XnaRect(4, 4, (int)size.X + 16, (int)size.Y + 12), new XnaRect(at.X, at.Y, 1, 1), new Color(0, 0, 0, 190));
        batch.DrawString(font, text, new Vector2(12, 10), Color.White);
        batch.End();
    }

    private TextureData? whitePixel;
    private TextureData WhitePixel()
    {
        if (whitePixel == null)
        {
            whitePixel = new TextureData("caret", 1, 1);
            whitePixel[0, 0] = Rgba.White;
        }
        return whitePixel;
    }

    /// <summary>Frees the uploaded textures that were not drawn in the last <paramref name="frames"/> frames.</summary>
    public int ReleaseUnused(long frames = 2)
    {
        // Atlas pages stay: what sits in them costs nothing more to keep.
        var stale = textures.Where(kv => !kv.Value.Packed && frame - kv.Value.LastUsed >= frames).Select(kv => kv.Key).ToList();
        foreach (var k in stale) { textures[k].Texture.Dispose(); textures.Remove(k); }
        return stale.Count;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) if (!t.Packed) t.Texture.Dispose();
        textures.Clear();
        atlas.Dispose();
        regular.Dispose();
        bold.Dispose();
        batch.Dispose();
        scissor.Dispose();
    }
}
