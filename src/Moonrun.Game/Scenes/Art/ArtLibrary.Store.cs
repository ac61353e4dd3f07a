using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;

namespace Moonrun.Game.Scenes.Art;

/// <summary>The store's own pictures: the padlock over an avatar not owned yet and the map-2 preview.</summary>
public static partial class ArtLibrary
{
    public const string StoreLock = "store-lock";
    public const string StoreMap2Preview = "store-map2-preview";
    public const string Map1Preview = "map1-preview";
    public const string StoreTick = "store-tick";
    public const string StorePadlock = "store-padlock";

    private static List<object> StorePictures() =>
    [
        Single(StoreLock, 128, 128, p =>
        {
            // A veil over the portrait: locked reads apart from owned, yet the face still shows.
            p.FillRoundRect(1, 1, 126, 126, 24, Rgba.Hex("#07051a").WithAlpha(0.45f));
            p.StrokeCircle(96, 90, 10, 5, IronLight);
            p.FillRoundRect(80, 92, 32, 26, 6, Gold.Scale(0.9f));
            p.FillRoundRect(83, 94, 26, 6, 3, Rgba.White.WithAlpha(0.3f));
            p.FillCircle(96, 103, 3.5f, Rgba.Hex("#3a2a06"));
            p.FillTaper(96, 104, 96, 112, 2, 1, Rgba.Hex("#3a2a06"));
            p.Outline(1.5f, Rgba.Black.WithAlpha(0.5f));
        }),
        Single(StorePadlock, 64, 64, p =>
        {
            p.StrokeCircle(32, 24, 13, 6, IronLight);
            p.FillRoundRect(12, 26, 40, 32, 8, Gold.Scale(0.9f));
            p.FillRoundRect(16, 29, 32, 7, 3, Rgba.White.WithAlpha(0.3f));
            p.FillCircle(32, 40, 4.5f, Rgba.Hex("#3a2a06"));
            p.FillTaper(32, 42, 32, 52, 2.5f, 1.2f, Rgba.Hex("#3a2a06"));
            p.Outline(2f, Rgba.Black.WithAlpha(0.55f));
        }),
        Single(StoreTick, 48, 48, p =>
        {
            p.FillCircle(24, 24, 21, Moss.Scale(1.3f));
            p.StrokeCircle(24, 24, 20, 3, Rgba.White);
            p.FillCapsule(14, 25, 21, 32, 3.2f, Rgba.White);
            p.FillCapsule(21, 32, 34, 16, 3.2f, Rgba.White);
        }),
        Single(StoreMap2Preview, 400, 225, Map2Preview),
        Single(Map1Preview, 400, 225, PaintMap1Preview),
    ];

    /// <summary>The first map in small: the night castle under the full moon, lit windows, the runner on the wall.</summary>
    private static void PaintMap1Preview(Painter p)
    {
        const int W = 400, H = 225;
        p.ShadeSdf(0, 0, W, H, (x, y) => Sdf.RoundBox(x, y, 0, 0, W, H, 18), (_, y) => Painter.Gradient([SkyTop, SkyMid, SkyLow, Horizon], y / H));
        for (int i = 0; i < 50; i++)
            p.FillCircle(Noise.Hash(i, 1, 3) * W, Noise.Hash(i, 2, 3) * 120, 0.6f + Noise.Hash(i, 3, 3), Rgba.White.WithAlpha(0.4f + Noise.Hash(i, 4, 3) * 0.5f));
        p.RadialGlow(110, 62, 110, MoonGlow.WithAlpha(0.3f), 1.7f);
        p.FillCircle(110, 62, 28, Moon);
        p.FillCircle(100, 56, 5, MoonGlow.Scale(0.85f));
        p.FillCircle(120, 72, 4, MoonGlow.Scale(0.85f));

        var towers = new (float X, float W, float Top, bool Cone)[] { (40, 30, 110, false), (96, 38, 84, true), (168, 28, 126, false), (236, 44, 70, true), (306, 30, 118, false), (364, 36, 92, true) };
        foreach (var (x, w, top, cone) in towers)
        {
            p.FillRect(x - w / 2, top, w, H - top, MidCastle);
            if (cone) p.FillPolygon(FarCastle, x - w / 2 - 3, top + 1, x, top - w * 1.3f, x + w / 2 + 3, top + 1);
            else for (float bx = x - w / 2; bx < x + w / 2 - 3; bx += 8) p.FillRect(bx, top - 6, 5, 7, MidCastle);
            p.FillRect(x - w / 2, top + 4, 2, H - top - 40, Rim.WithAlpha(0.35f));
            // One or two lit windows per tower.
            for (int k = 0; k < 2; k++)
            {
                float wy = top + 18 + k * 26 + Noise.Hash((int)x, k, 7) * 10;
                if (wy > 160) break;
                p.FillRoundRect(x - 3, wy, 6, 10, 3, Window);
                p.RadialGlow(x, wy + 5, 12, Window.WithAlpha(0.3f));
            }
        }
        p.FillRect(0, 176, W, H - 176, Stone);
        for (float bx = 0; bx < W; bx += 14) p.FillRect(bx, 170, 8, 7, Stone);
        p.FillRect(0, 176, W, 2, StoneLight.WithAlpha(0.7f));
        for (float bx = 6; bx < W; bx += 28) p.FillRect(bx, 190, 20, 2, StoneDark);

        SmallRunner(p, 250, 176, c => c);
        p.FillSdf(0, 0, W, H, (x, y) => MathF.Abs(Sdf.RoundBox(x, y, 1.5f, 1.5f, W - 3, H - 3, 17)) - 1.5f, PanelEdge.WithAlpha(0.8f));
    }

    /// <summary>The second map in small: burning towers under the blood moon, the runner on the wall.</summary>
    private static void Map2Preview(Painter p)
    {
        const int W = 400, H = 225;
        p.ShadeSdf(0, 0, W, H, (x, y) => Sdf.RoundBox(x, y, 0, 0, W, H, 18), (_, y) => Painter.Gradient([BloodTop, BloodMid, BloodLow, BloodHorizon], y / H));
        p.RadialGlow(300, 60, 120, BloodMoon.WithAlpha(0.35f), 1.7f);
        p.FillCircle(300, 60, 26, BloodMoon);
        p.FillCircle(292, 54, 5, Rgba.Hex("#d83a28"));
        p.FillCircle(310, 68, 4, Rgba.Hex("#d83a28"));

        var towers = new (float X, float W, float Top, bool Cone)[] { (30, 34, 100, true), (92, 26, 130, false), (150, 40, 78, true), (222, 24, 120, false), (282, 36, 96, true), (350, 30, 112, false) };
        foreach (var (x, w, top, cone) in towers)
        {
            p.RadialGlow(x, top + 24, 44, Fire.WithAlpha(0.35f));
            p.FillRect(x - w / 2, top, w, H - top, BurntBody);
            if (cone) p.FillPolygon(BurntRoof, x - w / 2 - 3, top + 1, x, top - w * 1.3f, x + w / 2 + 3, top + 1);
            else for (float bx = x - w / 2; bx < x + w / 2 - 3; bx += 8) p.FillRect(bx, top - 6, 5, 7, BurntBody);
            p.FillRect(x + w / 2 - 2, top + 4, 2, H - top - 40, FireRim.WithAlpha(0.6f));
            // Flames licking out of one window per tower.
            float wy = top + 20 + Noise.Hash((int)x, 1, 5) * 30;
            p.FillEllipse(x, wy, 4, 7, Ember);
            p.FillPolygon(Fire, x - 6, wy - 2, x, wy - 20, x + 6, wy - 2);
        }
        p.FillRect(0, 176, W, H - 176, BurntBody.Scale(1.3f));
        for (float bx = 0; bx < W; bx += 14) p.FillRect(bx, 170, 8, 7, BurntBody.Scale(1.3f));
        p.FillRect(0, 176, W, 2, FireRim.WithAlpha(0.5f));
        for (int i = 0; i < 40; i++)
            p.FillCircle(Noise.Hash(i, 1, 9) * W, 60 + Noise.Hash(i, 2, 9) * 150, 0.8f + Noise.Hash(i, 3, 9) * 1.4f, Ember.WithAlpha(0.5f + Noise.Hash(i, 4, 9) * 0.5f));

        // The runner mid-stride on the wall, in silhouette against the fire.
        SmallRunner(p, 70, 176, c => Rgba.Lerp(c, BurntRoof, 0.65f));
        p.FillSdf(0, 0, W, H, (x, y) => MathF.Abs(Sdf.RoundBox(x, y, 1.5f, 1.5f, W - 3, H - 3, 17)) - 1.5f, FireRim.WithAlpha(0.8f));
    }

    /// <summary>The runner mid-stride at half size, feet on the wall top at <paramref name="wallTop"/>, each pixel through <paramref name="tint"/>.</summary>
    private static void SmallRunner(Painter p, int left, int wallTop, Func<Rgba, Rgba> tint)
    {
        var figure = new TextureData("runner", Characters.Frame, Characters.Frame);
        Characters.DrawRunner(new Painter(figure), Characters.RunPose(2, 8));
        var small = Shrink(figure, 2);
        for (int y = 0; y < small.Height; y++)
            for (int x = 0; x < small.Width; x++)
            {
                var c = small[x, y];
                if (c.A > 0) p.Blend(left + x, wallTop - small.Height + 6 + y, tint(c), c.A / 255f);
            }
    }

    /// <summary>Averages blocks of k × k pixels (alpha-weighted), for small copies of big pictures.</summary>
    private static TextureData Shrink(TextureData src, int k)
    {
        var dst = new TextureData(src.Name + "-small", src.Width / k, src.Height / k);
        for (int y = 0; y < dst.Height; y++)
            for (int x = 0; x < dst.Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < k; j++)
                    for (int i = 0; i < k; i++)
                    {
                        var c = src[x * k + i, y * k + j];
                        float w = c.A / 255f;
                        r += c.R * w; g += c.G * w; b += c.B * w; a += w;
                    }
                if (a > 0) dst[x, y] = new Rgba((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / (k * k) * 255));
            }
        return dst;
    }
}
