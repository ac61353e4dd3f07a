using System.Numerics;
using Moonrun.Engine.Assets;

namespace Moonrun.Game.Scenes.Art;

/// <summary>
/// Bold numerals drawn as thick strokes (only the characters the pop-ups need): a glyph is a few
/// polylines on a one-unit-high cell, and the text's shape is the distance to the nearest stroke.
/// </summary>
internal sealed class Numerals
{
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>Strokes and advance width of one glyph, in cell units (y down, 0 top, 1 baseline).</summary>
    private static (Vector2[][] Strokes, float Width) Glyph(char c) => c switch
    {
        '+' => (new[] { new Vector2[] { new(0.05f, 0.55f), new(0.65f, 0.55f) }, new Vector2[] { new(0.35f, 0.25f), new(0.35f, 0.85f) } }, 0.7f),
        '1' => (new[] { new Vector2[] { new(0.06f, 0.2f), new(0.3f, 0f), new(0.3f, 1f) } }, 0.42f),
        '5' => (new[]
        {
            new Vector2[] { new(0.56f, 0f), new(0.1f, 0f), new(0.07f, 0.44f) },
            Arc(0.3f, 0.64f, 0.28f, 0.34f, -150, 135, 14),
        }, 0.6f),
        '0' => (new[] { Arc(0.32f, 0.5f, 0.3f, 0.5f, 0, 360, 28) }, 0.64f),
        // A hooked top, a straight diagonal and a flat foot.
        '2' => (new[]
        {
            Arc(0.3f, 0.3f, 0.26f, 0.28f, 190, 390, 14),
            new Vector2[] { new(0.525f, 0.44f), new(0.05f, 1f), new(0.6f, 1f) },
        }, 0.62f),
        _ => throw new ArgumentException($"No stroke glyph for '{c}'.", nameof(c)),
    };

    private readonly List<(Vector2 A, Vector2 B)> segments = new();

    /// <summary>Space between glyph cells: both strokes' thickness plus a little air, so bold glyphs never touch.</summary>
    private static float Gap(float height, float radius) => 2 * radius + 0.08f * height;
    private float radius;

    public float Width { get; private set; }

    /// <summary>Lays out <paramref name="text"/> at <paramref name="height"/> pixels with strokes <paramref name="radius"/> thick each side.</summary>
    public static Numerals Layout(string text, float height, float radius)
    {
        var n = new Numerals { radius = radius };
        float x = radius;
        foreach (char c in text)
        {
            var (strokes, width) = Glyph(c);
            foreach (var line in strokes)
                for (int i = 1; i < line.Length; i++)
                    n.segments.Add((new Vector2(x + line[i - 1].X * height, line[i - 1].Y * height), new Vector2(x + line[i].X * height, line[i].Y * height)));
            x += width * height + Gap(height, radius);
        }
        n.Width = x - Gap(height, radius) + radius;
        return n;
    }

    /// <summary>Signed distance from a point (pixels, relative to the text's top-left) to the strokes.</summary>
    public float Distance(float x, float y)
    {
        float d = float.MaxValue;
        foreach (var (a, b) in segments) d = MathF.Min(d, Sdf.Segment(x, y, a.X, a.Y, b.X, b.Y));
        return d - radius;
    }
}
