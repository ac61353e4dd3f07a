using System.Numerics;

namespace Moonrun.Engine.Assets;

/// <summary>Frames of equal size packed side by side into one texture.</summary>
public sealed class SpriteSheet
{
    private SpriteSheet(TextureData texture, Sprite[] frames) { Texture = texture; Frames = frames; }

    public TextureData Texture { get; }
    public IReadOnlyList<Sprite> Frames { get; }

    /// <summary>
    /// Draws <paramref name="count"/> frames, each into a fresh frame-sized picture (so per-frame
    /// outlines and glows stay inside their cell), then packs them in rows of up to
    /// <paramref name="columns"/>. Frame sprites are named "<paramref name="name"/>/0", "/1", ….
    /// </summary>
    public static SpriteSheet Build(string name, int frameWidth, int frameHeight, int count, Action<Painter, int> drawFrame,
                                    float pixelsPerUnit = 72f, Vector2? pivot = null, int columns = 8)
    {
        columns = Math.Min(columns, count);
        int rows = (count + columns - 1) / columns;
        // The frames are drawn when the sheet is first asked for its pixels.
        var sheet = TextureData.Painted(name, frameWidth * columns, frameHeight * rows, p =>
        {
            var cell = new TextureData(name, frameWidth, frameHeight);
            for (int i = 0; i < count; i++)
            {
                if (i > 0) Array.Clear(cell.Pixels);
                drawFrame(new Painter(cell), i);
                int cx = i % columns * frameWidth, cy = i / columns * frameHeight;
                for (int y = 0; y < frameHeight; y++)
                    Buffer.BlockCopy(cell.Pixels, y * frameWidth * 4, p.Target.Pixels, ((cy + y) * p.Target.Width + cx) * 4, frameWidth * 4);
            }
        });
        var frames = new Sprite[count];
        for (int i = 0; i < count; i++)
            frames[i] = new Sprite(name + "/" + i, sheet, new PixelRect(i % columns * frameWidth, i / columns * frameHeight, frameWidth, frameHeight), pixelsPerUnit, pivot);
        return new SpriteSheet(sheet, frames);
    }
}
