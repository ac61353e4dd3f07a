using System.Numerics;
using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;

namespace Moonrun.Game.Scenes.Art;

// The wheel of luck: a twelve-slice disc in the castle's violets and midnight blues with gold
// spokes, a rim of bulbs (two pictures, lit alternately), gold pegs, a hub with the moon, the
// pointer and the prize box's rays. Slice k is centred at 90° − 30k (clockwise from the top), so a
// wheel turned by 30k degrees shows slice k under the pointer.
public static partial class ArtLibrary
{
    public const int WheelPixels = 640;

    private static List<object> WheelArt()
    {
        const float c = WheelPixels / 2f, r = 300f;
        var list = new List<object>();
        list.Add(Single("wheel-disc", WheelPixels, WheelPixels, p =>
        {
            var light = new[] { Rgba.Hex("#5b3fb8"), Rgba.Hex("#24408a") };
            var deep = new[] { Rgba.Hex("#2a1a66"), Rgba.Hex("#111d48") };
            p.ShadeSdf(c - r, c - r, c + r, c + r, (x, y) => Dist(x, y, c, c) - r, (x, y) =>
            {
                float dx = x - c, dy = c - y;
                float ang = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                int slice = (int)MathF.Floor(Mod(90f - ang + 15f, 360f) / 30f);
                float t = MathF.Sqrt(dx * dx + dy * dy) / r;
                return Rgba.Lerp(deep[slice % 2], light[slice % 2], MathF.Pow(t, 1.4f));
            });
            // Faint stars in the slices, like the night sky behind the castle.
            for (int i = 0; i < 140; i++)
            {
                float a = Noise.Hash(i, 1, 41) * MathF.Tau, d = 60 + Noise.Hash(i, 2, 41) * (r - 80);
                p.FillCircle(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, 0.6f + Noise.Hash(i, 3, 41) * 1.2f, Rgba.White.WithAlpha(0.25f + Noise.Hash(i, 4, 41) * 0.35f));
            }
            for (int k = 0; k < 12; k++)
            {
                float a = (90f - 30f * k + 15f) * MathF.PI / 180f;
                float ex = c + MathF.Cos(a) * r, ey = c - MathF.Sin(a) * r;
                p.FillCapsule(c, c, ex, ey, 3.2f, Rgba.Hex("#2c1a06"));
                p.FillCapsule(c, c, ex, ey, 2f, Gold);
            }
            p.StrokeCircle(c, c, r - 4, 8, Rgba.Hex("#c9741c"));
            p.StrokeCircle(c, c, r - 4, 4, Gold);
            p.StrokeCircle(c, c, 92, 5, Gold.WithAlpha(0.8f));
        }));

        // The glow over the won slice: slice 0's wedge; each slice turns its copy into place.
        list.Add(Single("wheel-slice-glow", WheelPixels, WheelPixels, p =>
        {
            p.ShadeSdf(c - r, c - r, c + r, c, (x, y) => Wedge(x, y, c, r - 6, 15f), (x, y) =>
            {
                float t = Dist(x, y, c, c) / r;
                return Rgba.Hex("#fff0b0").WithAlpha(0.1f + 0.35f * t);
            });
        }));

        foreach (var (name, phase) in new[] { ("wheel-rim-a", 0), ("wheel-rim-b", 1) })
            list.Add(Single(name, 700, 700, p =>
            {
                const float rc = 350f, ri = 316f, ro = 344f;
                p.ShadeSdf(rc - ro, rc - ro, rc + ro, rc + ro, (x, y) => MathF.Max(Dist(x, y, rc, rc) - ro, ri - Dist(x, y, rc, rc)),
                    (x, y) => Rgba.Lerp(Rgba.Hex("#ffd76a"), Rgba.Hex("#9a5414"), (y - (rc - ro)) / (2 * ro)));
                p.StrokeCircle(rc, rc, ri, 3, Rgba.Hex("#2c1a06"));
                p.StrokeCircle(rc, rc, ro, 3, Rgba.Hex("#2c1a06"));
                for (int k = 0; k < 24; k++)
                {
                    float a = k * MathF.Tau / 24f;
                    float bx = rc + MathF.Cos(a) * 330f, by = rc + MathF.Sin(a) * 330f;
                    bool lit = (k + phase) % 2 == 0;
                    if (lit) p.RadialGlow(bx, by, 16, Rgba.Hex("#fff3c4").WithAlpha(0.8f));
                    p.FillCircle(bx, by, 7, lit ? Rgba.Hex("#fffbe6") : Rgba.Hex("#8a5a2a"));
                }
            }));

        list.Add(Single("wheel-peg", 32, 32, p =>
        {
            p.FillCircle(16, 17, 11, Rgba.Hex("#2c1a06"));
            p.FillCircle(16, 16, 10, Gold);
            p.FillCircle(13, 13, 4, Rgba.White.WithAlpha(0.75f));
        }));

        list.Add(Single("wheel-hub", 200, 200, p =>
        {
            p.RadialGlow(100, 100, 100, MoonGlow.WithAlpha(0.35f));
            p.FillCircle(100, 100, 70, Rgba.Hex("#2c1a06"));
            p.ShadeSdf(32, 32, 168, 168, (x, y) => Dist(x, y, 100, 100) - 66, (x, y) => Rgba.Lerp(Rgba.Hex("#ffd76a"), Rgba.Hex("#b8681c"), (y - 34) / 132f));
            p.FillCircle(100, 100, 52, Rgba.Hex("#151030"));
            p.FillCircle(100, 100, 36, Moon);
            p.FillCircle(88, 90, 7, Rgba.Hex("#eadbb8"));
            p.FillCircle(112, 112, 5, Rgba.Hex("#eadbb8"));
            p.FillCircle(108, 86, 3.5f, Rgba.Hex("#eadbb8"));
        }));

        // Points down; its pin (the picture's pivot) is near the top, so a knock swings the tip.
        list.Add(Single("wheel-pointer", 96, 132, p =>
        {
            p.FillPolygon(Rgba.Hex("#2c1a06"), 14, 34, 82, 34, 48, 130);
            p.ShadeSdf(18, 36, 78, 124, (x, y) => Sdf.Polygon(x, y, new[] { new Vector2(20, 38), new Vector2(76, 38), new Vector2(48, 122) }),
                (x, y) => Rgba.Lerp(Rgba.Hex("#ffe48a"), Rgba.Hex("#c9741c"), (y - 38) / 84f));
            p.FillCircle(48, 30, 26, Rgba.Hex("#2c1a06"));
            p.FillCircle(48, 30, 23, Gold);
            p.FillCircle(48, 30, 13, Scarf);
            p.FillCircle(44, 26, 4, Rgba.White.WithAlpha(0.8f));
            p.Glow(5, MoonGlow.WithAlpha(0.5f));
        }, pivot: new Vector2(0.5f, 1f - 30f / 132f)));

        list.Add(Single("ui-prize-ray", 256, 256, p =>
        {
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.Tau / 12f, b = a + MathF.Tau / 36f;
                p.FillPolygon(MoonGlow.WithAlpha(0.35f), 128, 128, 128 + MathF.Cos(a) * 128, 128 + MathF.Sin(a) * 128, 128 + MathF.Cos(b) * 128, 128 + MathF.Sin(b) * 128);
            }
            p.RadialGlow(128, 128, 100, MoonGlow.WithAlpha(0.6f));
        }));
        return list;
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static float Mod(float a, float m) => ((a % m) + m) % m;

    /// <summary>Signed distance-like value of a wedge pointing up from the centre, half-angle in degrees.</summary>
    private static float Wedge(float x, float y, float c, float radius, float halfAngle)
    {
        float dx = x - c, dy = c - y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float off = MathF.Abs(MathF.Atan2(dx, dy)) * 180f / MathF.PI - halfAngle; // degrees outside the wedge
        return MathF.Max(d - radius, off * d * MathF.PI / 180f);
    }
}
