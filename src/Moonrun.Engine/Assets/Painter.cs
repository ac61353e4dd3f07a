using System.Numerics;

namespace Moonrun.Engine.Assets;

/// <summary>
/// Draws anti-aliased shapes, gradients, outlines and glows into a <see cref="TextureData"/>.
/// Shapes are filled by their signed distance, so every edge gets one pixel of smooth coverage.
/// Coordinates are pixels, x right, y down.
/// </summary>
public sealed class Painter
{
    public Painter(TextureData target) => Target = target;

    public TextureData Target { get; }
    private int W => Target.Width;
    private int H => Target.Height;

    /// <summary>Source-over blend of a straight-alpha colour with a coverage of 0..1.</summary>
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        if ((uint)x >= (uint)W || (uint)y >= (uint)H) return;
        float a = c.A / 255f * coverage;
        if (a <= 0f) return;
        var p = Target.Pixels;
        int i = (y * W + x) * 4;
        float da = p[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0f) return;
        p[i] = (byte)((c.R * a + p[i] * da * (1 - a)) / oa + 0.5f);
        p[i + 1] = (byte)((c.G * a + p[i + 1] * da * (1 - a)) / oa + 0.5f);
        p[i + 2] = (byte)((c.B * a + p[i + 2] * da * (1 - a)) / oa + 0.5f);
        p[i + 3] = (byte)(oa * 255f + 0.5f);
    }

    public void Clear(Rgba c)
    {
        var p = Target.Pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = c.R; p[i + 1] = c.G; p[i + 2] = c.B; p[i + 3] = c.A; }
    }

    /// <summary>Fills every pixel whose centre lies inside the shape given by a signed distance (negative inside).</summary>
    public void FillSdf(float minX, float minY, float maxX, float maxY, Func<float, float, float> sdf, Rgba c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 1)), y0 = Math.Max(0, (int)MathF.Floor(minY - 1));
        int x1 = Math.Min(W - 1, (int)MathF.Ceiling(maxX + 1)), y1 = Math.Min(H - 1, (int)MathF.Ceiling(maxY + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = sdf(x + 0.5f, y + 0.5f);
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov > 0) Blend(x, y, c, cov);
            }
    }

    /// <summary>Like <see cref="FillSdf"/> but the colour comes from a function of the pixel position.</summary>
    public void ShadeSdf(float minX, float minY, float maxX, float maxY, Func<float, float, float> sdf, Func<float, float, Rgba> shade)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 1)), y0 = Math.Max(0, (int)MathF.Floor(minY - 1));
        int x1 = Math.Min(W - 1, (int)MathF.Ceiling(maxX + 1)), y1 = Math.Min(H - 1, (int)MathF.Ceiling(maxY + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cov = Math.Clamp(0.5f - sdf(px, py), 0f, 1f);
                if (cov > 0) Blend(x, y, shade(px, py), cov);
            }
    }

    public void FillRect(float x, float y, float w, float h, Rgba c) => FillRoundRect(x, y, w, h, 0, c);

    public void FillRoundRect(float x, float y, float w, float h, float radius, Rgba c)
        => FillSdf(x, y, x + w, y + h, (px, py) => Sdf.RoundBox(px, py, x, y, w, h, radius), c);

    public void FillCircle(float cx, float cy, float r, Rgba c)
        => FillSdf(cx - r, cy - r, cx + r, cy + r, (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Rgba c)
        => FillSdf(cx - rx, cy - ry, cx + rx, cy + ry, (px, py) => Sdf.Ellipse(px - cx, py - cy, rx, ry), c);

    public void StrokeCircle(float cx, float cy, float r, float width, Rgba c)
        => FillSdf(cx - r - width, cy - r - width, cx + r + width, cy + r + width,
            (px, py) => MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r) - width / 2, c);

    /// <summary>A thick line with round ends (limbs, tails, bars).</summary>
    public void FillCapsule(float ax, float ay, float bx, float by, float r, Rgba c)
        => FillSdf(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r,
            (px, py) => Sdf.Segment(px, py, ax, ay, bx, by) - r, c);

    /// <summary>A capsule whose radius goes from <paramref name="ra"/> at a to <paramref name="rb"/> at b.</summary>
    public void FillTaper(float ax, float ay, float bx, float by, float ra, float rb, Rgba c)
    {
        float r = MathF.Max(ra, rb);
        FillSdf(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r,
            (px, py) =>
            {
                float t = Sdf.SegmentT(px, py, ax, ay, bx, by);
                float qx = ax + (bx - ax) * t, qy = ay + (by - ay) * t;
                return MathF.Sqrt((px - qx) * (px - qx) + (py - qy) * (py - qy)) - (ra + (rb - ra) * t);
            }, c);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba c)
    {
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        FillSdf(minX, minY, maxX, maxY, (px, py) => Sdf.Polygon(px, py, pts), c);
    }

    public void FillPolygon(Rgba c, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        FillPolygon(pts, c);
    }

    /// <summary>Vertical gradient over a rectangle, through any number of evenly spaced stops.</summary>
    public void VerticalGradient(int x, int y, int w, int h, params Rgba[] stops)
    {
        for (int j = 0; j < h; j++)
        {
            var c = Gradient(stops, h <= 1 ? 0 : j / (float)(h - 1));
            for (int i = 0; i < w; i++) Blend(x + i, y + j, c, 1f);
        }
    }

    public static Rgba Gradient(Rgba[] stops, float t)
    {
        if (stops.Length == 1) return stops[0];
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        int k = Math.Min((int)t, stops.Length - 2);
        return Rgba.Lerp(stops[k], stops[k + 1], t - k);
    }

    /// <summary>A soft round light: full colour at the centre fading to nothing at the radius.</summary>
    public void RadialGlow(float cx, float cy, float radius, Rgba c, float falloff = 2f)
    {
        int x0 = Math.Max(0, (int)(cx - radius)), x1 = Math.Min(W - 1, (int)(cx + radius) + 1);
        int y0 = Math.Max(0, (int)(cy - radius)), y1 = Math.Min(H - 1, (int)(cy + radius) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / radius;
                if (d >= 1) continue;
                Blend(x, y, c, MathF.Pow(1 - d, falloff));
            }
    }

    /// <summary>
    /// Draws an outline of <paramref name="width"/> pixels around everything already drawn,
    /// behind it, so silhouettes read against a dark background.
    /// </summary>
    public void Outline(float width, Rgba c) => Halo(width, c, hard: true);

    /// <summary>A soft halo behind what is drawn (glowing pick-ups).</summary>
    public void Glow(float radius, Rgba c) => Halo(radius, c, hard: false);

    private void Halo(float radius, Rgba c, bool hard)
    {
        var p = Target.Pixels;
        var alpha = new float[W * H];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = p[i * 4 + 3] / 255f;
        var dist = DistanceToShape(alpha, W, H, radius + 1);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = y * W + x;
                if (alpha[i] >= 0.999f) continue;
                float d = dist[i];
                float cov = hard ? Math.Clamp(radius + 0.5f - d, 0, 1) : MathF.Pow(Math.Clamp(1 - d / radius, 0, 1), 1.6f);
                if (cov <= 0) continue;
                // Composite the halo behind the pixel that is already there.
                int k = i * 4;
                float fa = alpha[i], ha = c.A / 255f * cov;
                float oa = fa + ha * (1 - fa);
                if (oa <= 0) continue;
                p[k] = (byte)((p[k] * fa + c.R * ha * (1 - fa)) / oa);
                p[k + 1] = (byte)((p[k + 1] * fa + c.G * ha * (1 - fa)) / oa);
                p[k + 2] = (byte)((p[k + 2] * fa + c.B * ha * (1 - fa)) / oa);
                p[k + 3] = (byte)(oa * 255);
            }
    }

    /// <summary>Approximate distance from each pixel to the nearest mostly-covered pixel (two-pass chamfer).</summary>
    private static float[] DistanceToShape(float[] alpha, int w, int h, float cap)
    {
        var d = new float[w * h];
        for (int i = 0; i < d.Length; i++) d[i] = alpha[i] >= 0.5f ? 0 : cap;
        const float D1 = 1f, D2 = 1.4142f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x; float v = d[i];
                if (x > 0) v = MathF.Min(v, d[i - 1] + D1);
                if (y > 0) { v = MathF.Min(v, d[i - w] + D1); if (x > 0) v = MathF.Min(v, d[i - w - 1] + D2); if (x < w - 1) v = MathF.Min(v, d[i - w + 1] + D2); }
                d[i] = v;
            }
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = y * w + x; float v = d[i];
                if (x < w - 1) v = MathF.Min(v, d[i + 1] + D1);
                if (y < h - 1) { v = MathF.Min(v, d[i + w] + D1); if (x < w - 1) v = MathF.Min(v, d[i + w + 1] + D2); if (x > 0) v = MathF.Min(v, d[i + w - 1] + D2); }
                d[i] = v;
            }
        return d;
    }

    /// <summary>Darkens or lightens existing pixels by a smooth noise (stone, bark).</summary>
    public void Texturize(int seed, float scale, float amount)
    {
        var p = Target.Pixels;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                if (p[i + 3] == 0) continue;
                float n = (Noise.Fractal(x / scale, y / scale, seed) - 0.5f) * 2 * amount;
                float k = 1 + n;
                p[i] = (byte)Math.Clamp(p[i] * k, 0, 255);
                p[i + 1] = (byte)Math.Clamp(p[i + 1] * k, 0, 255);
                p[i + 2] = (byte)Math.Clamp(p[i + 2] * k, 0, 255);
            }
    }

    /// <summary>Copies another texture in (source-over) at an offset, optionally tinted.</summary>
    public void Stamp(TextureData src, int dx, int dy, Rgba? tint = null)
    {
        var t = tint ?? Rgba.White;
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                var s = src[x, y];
                if (s.A == 0) continue;
                Blend(dx + x, dy + y, new Rgba((byte)(s.R * t.R / 255), (byte)(s.G * t.G / 255), (byte)(s.B * t.B / 255), s.A), t.A / 255f);
            }
    }
}
