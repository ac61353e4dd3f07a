using Moonrun.Engine.Assets;

namespace Moonrun.Game.Tests.Scenes.Art;

public class AvatarArtTests
{
    private const int Thumb = 16;

    /// <summary>The picture shrunk to a 16 × 16 grid of average colours over the backdrop, as an eye sees it from afar.</summary>
    private static float[] Thumbnail(Sprite sprite)
    {
        var t = sprite.Texture;
        var f = sprite.Frame;
        var cells = new float[Thumb * Thumb * 3];
        int cw = f.Width / Thumb, ch = f.Height / Thumb;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
            {
                var c = t[f.X + x, f.Y + y];
                float a = c.A / 255f;
                int k = ((y / ch) * Thumb + x / cw) * 3;
                cells[k] += c.R * a / (cw * ch);
                cells[k + 1] += c.G * a / (cw * ch);
                cells[k + 2] += c.B * a / (cw * ch);
            }
        return cells;
    }

    private static float Difference(float[] a, float[] b)
    {
        float sum = 0;
        for (int i = 0; i < a.Length; i++) sum += MathF.Abs(a[i] - b[i]);
        return sum / a.Length;
    }

    [Fact]
    public void Seventy_portraits_no_two_alike_even_as_thumbnails()
    {
        var catalog = GameAssets.Catalog;
        var thumbs = new float[70][];
        for (int n = 1; n <= 70; n++)
        {
            var sprite = catalog.Sprite(ArtLibrary.AvatarName(n));
            Assert.Equal((128, 128), (sprite.Frame.Width, sprite.Frame.Height));
            Assert.True(sprite.Texture.CountDistinctColours() > 200, $"AVT{n} is nearly flat");
            thumbs[n - 1] = Thumbnail(sprite);
        }
        Assert.Null(catalog.GetSprite("AVT71"));

        // A mean difference of 12 levels per cell and channel is a clearly different picture at a glance:
        // the same bust on another backdrop, or another creature on the same one.
        var (closest, a, b) = (float.MaxValue, 0, 0);
        for (int i = 0; i < 70; i++)
            for (int j = i + 1; j < 70; j++)
            {
                float d = Difference(thumbs[i], thumbs[j]);
                if (d < closest) (closest, a, b) = (d, i + 1, j + 1);
            }
        Assert.True(closest >= 12f, $"AVT{a} and AVT{b} look alike (mean difference {closest:F1})");
    }
}
