using System.Numerics;

namespace Moonrun.Engine.Assets;

/// <summary>Signed distances of simple shapes (negative inside).</summary>
public static class Sdf
{
    public static float RoundBox(float px, float py, float x, float y, float w, float h, float r)
    {
        float cx = x + w / 2, cy = y + h / 2;
        float qx = MathF.Abs(px - cx) - (w / 2 - r), qy = MathF.Abs(py - cy) - (h / 2 - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public static float Ellipse(float dx, float dy, float rx, float ry)
    {
        // Scaled-circle approximation: exact on the axes, good enough for art.
        float k = MathF.Sqrt(dx * dx / (rx * rx) + dy * dy / (ry * ry));
        return (k - 1) * MathF.Min(rx, ry);
    }

    public static float SegmentT(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        float len2 = vx * vx + vy * vy;
        return len2 <= 1e-6f ? 0 : Math.Clamp(((px - ax) * vx + (py - ay) * vy) / len2, 0, 1);
    }

    public static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float t = SegmentT(px, py, ax, ay, bx, by);
        float qx = ax + (bx - ax) * t - px, qy = ay + (by - ay) * t - py;
        return MathF.Sqrt(qx * qx + qy * qy);
    }

    public static float Polygon(float px, float py, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(px, py, v[j].X, v[j].Y, v[i].X, v[i].Y));
            if ((v[i].Y > py) != (v[j].Y > py) && px < (v[j].X - v[i].X) * (py - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }
}
