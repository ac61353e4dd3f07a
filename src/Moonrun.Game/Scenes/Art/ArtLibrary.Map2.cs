using System.Numerics;
using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;

namespace Moonrun.Game.Scenes.Art;

// The second map runs outside the castle walls: a far ridge with the castle small on its crag, a
// near band of dead trees, graves, an iron fence and a gibbet along the hill road (burning at
// level two), and an earthen road to run on. Same rules as the first map: dark silhouettes lit
// from below by the haze, rims on the moon side, 72 pixels per unit at the size the scene uses.
public static partial class ArtLibrary
{
    // Outside the walls the stone gives way to earth and dead wood, tinted by the blood sky.
    private static readonly Rgba RidgeBack = Rgba.Hex("#3b1530"), RidgeFront = Rgba.Hex("#1e0a1a"), RidgeHaze = Rgba.Hex("#7a2a3a");
    private static readonly Rgba Deadwood = Rgba.Hex("#140812"), DeadwoodRim = Rgba.Hex("#b04a52");
    private static readonly Rgba RoadTop = Rgba.Hex("#4a2c30"), RoadMid = Rgba.Hex("#2e1a22"), RoadLow = Rgba.Hex("#140a12");
    private static readonly Rgba Pebble = Rgba.Hex("#6a4a52"), Grass = Rgba.Hex("#3a3a26");

    private static List<object> Map2Scenery() => new()
    {
        Single("bg-far-ridge", 1352, 468, FarRidge, new Vector2(0f, 0f)),
        Single("ground-earth", 256, 144, EarthRoad, new Vector2(0f, 1f)),
    };

    /// <summary>A smooth height line that repeats every <paramref name="period"/> pixels: whole sine waves only.</summary>
    private static float[] PeriodicLine(int period, float baseY, int seed, params (int Waves, float Amplitude)[] parts)
    {
        var line = new float[period];
        for (int x = 0; x < period; x++)
        {
            float y = baseY;
            foreach (var (waves, amp) in parts)
                y += amp * MathF.Sin(2 * MathF.PI * waves * x / period + 6.283f * Noise.Hash(waves, 0, seed));
            line[x] = y;
        }
        return line;
    }

    private static float At(float[] line, float x)
    {
        int n = line.Length;
        float fx = ((x % n) + n) % n;
        int i = (int)fx;
        float k = fx - i;
        return line[i] * (1 - k) + line[(i + 1) % n] * k;
    }

    /// <summary>Two mountain ridges in the haze and, on a crag of the nearer one, the castle the run has left.</summary>
    private static void FarRidge(Painter p)
    {
        const int W = 1352, H = 468;
        var back = PeriodicLine(W, 250, 81, (2, 38), (5, 22), (11, 9), (23, 4));
        var front = PeriodicLine(W, 330, 82, (3, 30), (7, 14), (13, 7), (29, 3));
        // The crag under the castle rises out of the front ridge (the strip's top 137 pixels are
        // above the view, so the castle stays below them).
        const float cragX = 930;
        for (int x = 0; x < W; x++)
        {
            float d = (x - cragX) / 70f;
            front[x] -= 45 * MathF.Exp(-d * d);
        }
        p.ShadeSdf(0, 150, W, H, (x, y) => At(back, x) - y, (x, y) => Rgba.Lerp(RidgeBack, RidgeHaze, Math.Clamp((y - At(back, x)) / 140f, 0, 1) * 0.6f));
        // Snow-less, wind-cut edges: a faint lit rim on the back ridge.
        p.FillSdf(0, 150, W, H, (x, y) => MathF.Abs(At(back, x) + 1 - y) - 0.9f, RidgeHaze.WithAlpha(0.55f));

        // The castle: small, far, its windows still lit.
        float baseY = At(front, cragX) + 6;
        var towers = new (float X, float W, float H, bool Cone)[] { (-46, 20, 70, true), (-20, 26, 104, false), (8, 22, 84, true), (34, 18, 58, true), (52, 14, 40, false) };
        p.FillRect(cragX - 58, baseY - 34, 122, 40, RidgeFront);
        foreach (var t in towers)
        {
            float l = cragX + t.X - t.W / 2, top = baseY - t.H;
            p.FillRect(l, top, t.W, t.H + 4, RidgeFront);
            if (t.Cone) p.FillPolygon(RidgeFront, l - 3, top + 1, l + t.W / 2, top - t.W * 1.3f, l + t.W + 3, top + 1);
            else for (float bx = l - 2; bx < l + t.W; bx += 7) p.FillRect(bx, top - 6, 4, 7, RidgeFront);
            p.FillRect(l + t.W - 1.5f, top + 2, 1.5f, t.H - 4, RidgeHaze.WithAlpha(0.6f));
            for (int k = 0; k < 2; k++)
            {
                if (Noise.Hash((int)t.X, k, 83) < 0.35f) continue;
                float wy = top + 12 + k * 22, wx = l + t.W / 2 - 1.5f;
                p.RadialGlow(wx + 1.5f, wy + 3, 8, Window.WithAlpha(0.35f));
                p.FillRect(wx, wy, 3, 6, Window);
            }
        }

        p.ShadeSdf(0, 180, W, H, (x, y) => At(front, x) - y, (x, y) => Rgba.Lerp(RidgeFront, RidgeBack, Math.Clamp((y - At(front, x)) / 120f, 0, 1) * 0.35f));
        // Dead pines along the front ridge, placed by index so the strip wraps without a seam.
        for (int i = 0; i < 64; i++)
        {
            float x = (i + 0.8f * Noise.Hash(i, 1, 84)) * W / 64f;
            if (MathF.Abs(x - cragX) < 70) continue;
            float h = 10 + 22 * Noise.Hash(i, 2, 84);
            foreach (float o in new[] { 0f, -W, W })
            {
                float bx = x + o, by = At(front, x) + 3;
                if (bx < -20 || bx > W + 20) continue;
                p.FillTaper(bx, by, bx + 1, by - h, 2.2f, 0.4f, RidgeFront);
                for (int k = 1; k <= 3; k++)
                {
                    float ky = by - h * k / 4f, len = h * (0.35f - k * 0.06f);
                    p.FillCapsule(bx, ky, bx - len, ky - len * 0.6f, 0.7f, RidgeFront);
                    p.FillCapsule(bx, ky - 2, bx + len, ky - 2 - len * 0.5f, 0.7f, RidgeFront);
                }
            }
        }
        // Low mist in the valleys, thickest at the bottom.
        for (int y = 360; y < H; y += 2)
            p.FillRect(0, y, W, 2, RidgeHaze.WithAlpha(0.12f * (y - 360) / (H - 360f)));
    }

    private readonly record struct DeadTree(float X, float H, float Lean, int Seed);

    /// <summary>
    /// The band in front of the ridge, as wide as the view with the sky left transparent: a hill
    /// road lined with dead trees, graves, an iron fence and a gibbet with a lantern. At level two
    /// the same band burns, so the change reads as the same place catching fire.
    /// </summary>
    private static Sprite DeadwoodBand(bool burning)
    {
        string name = burning ? "bg-deadwood-burning" : "bg-deadwood";
        return new Sprite(name, TextureData.Painted(name, BandWidth, BandHeight, p => PaintDeadwoodBand(p, burning)), PixelsPerUnit);
    }

    private const int BandWidth = 1280, BandHeight = 432;

    private static void PaintDeadwoodBand(Painter p, bool burning)
    {
        const int W = BandWidth, H = BandHeight;
        Rgba body = burning ? BurntBody : Deadwood, rim = burning ? FireRim.WithAlpha(0.7f) : DeadwoodRim.WithAlpha(0.6f);
        var hill = PeriodicLine(W, 350, 85, (1, 16), (3, 10), (7, 4));

        if (burning)
        {
            // The fire's glow behind everything tints the far layers through the band.
            for (int y = 120; y < H; y += 2)
                p.FillRect(0, y, W, 2, Fire.WithAlpha(0.28f * MathF.Pow((y - 120) / (H - 120f), 1.6f)));
        }

        // The hill and the road's verge.
        p.ShadeSdf(0, 300, W, H, (x, y) => At(hill, x) - y, (x, y) => Rgba.Lerp(body, burning ? Rgba.Hex("#4a1214") : RidgeBack, Math.Clamp((y - At(hill, x)) / 80f, 0, 1) * 0.5f));
        p.FillSdf(0, 300, W, H, (x, y) => MathF.Abs(At(hill, x) + 1 - y) - 0.8f, rim);

        // Graves: crosses and leaning stones in two plots.
        for (int i = 0; i < 14; i++)
        {
            float x = (i < 7 ? 150 : 760) + (i % 7) * 34 + 10 * Noise.Hash(i, 1, 86);
            float y = At(hill, x) + 6;
            float tilt = (Noise.Hash(i, 2, 86) - 0.5f) * 0.35f;
            if (Noise.Hash(i, 3, 86) > 0.5f)
            {
                float h = 26 + 12 * Noise.Hash(i, 4, 86);
                p.FillCapsule(x, y, x + tilt * h, y - h, 2.4f, body);
                p.FillCapsule(x - 8 + tilt * h * 0.7f, y - h * 0.7f, x + 8 + tilt * h * 0.7f, y - h * 0.7f, 2.2f, body);
                p.FillCapsule(x + 2.2f + tilt * h, y - h, x + 2.2f, y - 3, 0.7f, rim);
            }
            else
            {
                float h = 20 + 10 * Noise.Hash(i, 5, 86);
                p.FillPolygon(body, x - 9, y, x - 9 + tilt * h, y - h, x + tilt * h, y - h - 8, x + 9 + tilt * h, y - h, x + 9, y);
                p.FillPolygon(rim, x + 7, y - 2, x + 7 + tilt * h, y - h, x + 9 + tilt * h, y - h, x + 9, y - 2);
            }
        }

        // An iron fence along the first plot, broken in the middle.
        float fenceL = 120, fenceR = 420;
        for (float x = fenceL; x <= fenceR; x += 11)
        {
            if (x > 255 && x < 290) continue;
            float y = At(hill, x) + 4, h = 34 + 3 * MathF.Sin(x * 0.3f);
            p.FillRect(x - 1.2f, y - h, 2.4f, h, body);
            p.FillPolygon(body, x - 3.5f, y - h + 1, x, y - h - 8, x + 3.5f, y - h + 1);
        }
        foreach (float ry in new[] { 10f, 26f })
            for (float x = fenceL; x < fenceR; x += 2)
                if (x <= 255 || x >= 290) p.FillRect(x, At(hill, x) + 4 - ry - 1.5f, 2.2f, 2.2f, body);

        // Dead trees: trunks that fork into bare, crooked branches.
        var trees = new DeadTree[] { new(40, 110, -0.15f, 1), new(300, 85, 0.1f, 2), new(540, 125, -0.05f, 3), new(700, 75, 0.2f, 4), new(1010, 130, 0.08f, 5), new(1200, 95, -0.2f, 6) };
        var tips = new List<Vector2>();
        foreach (var t in trees)
        {
            float bx = t.X, by = At(hill, t.X) + 8;
            // A trunk of length H spreads to about 2.4 H with its limbs: H stays under the band's headroom.
            Branch(p, bx, by, -MathF.PI / 2 + t.Lean, t.H, 8 + t.H / 25f, 0, t.Seed, body, rim, tips);
            // Roots gripping the hill.
            p.FillTaper(bx - 2, by - 4, bx - 22, by + 6, 5, 1, body);
            p.FillTaper(bx + 2, by - 4, bx + 20, by + 5, 5, 1, body);
        }

        // A gibbet by the road with a lantern swinging from its arm.
        {
            float gx = 880, gy = At(hill, gx) + 6, gh = 150;
            p.FillRect(gx - 4, gy - gh, 8, gh, body);
            p.FillRect(gx - 4, gy - gh, 70, 7, body);
            p.FillCapsule(gx + 2, gy - gh + 34, gx + 30, gy - gh + 4, 2.6f, body);
            p.FillRect(gx + 2.5f, gy - gh + 8, 1.5f, gh - 10, rim);
            float lx = gx + 58, ly = gy - gh + 40;
            p.FillRect(lx - 0.7f, gy - gh + 6, 1.4f, 26, body);
            p.RadialGlow(lx, ly + 8, burning ? 46 : 34, Torch.WithAlpha(burning ? 0.5f : 0.42f));
            p.FillRoundRect(lx - 6, ly, 12, 16, 3, body);
            p.FillRoundRect(lx - 4, ly + 3, 8, 10, 2, Window);
            p.FillPolygon(body, lx - 7, ly + 1, lx, ly - 6, lx + 7, ly + 1);
        }

        // Will-o'-wisps drift over the graves at night; at level two, embers instead.
        if (!burning)
        {
            for (int k = 0; k < 9; k++)
            {
                float x = 120 + Noise.Hash(k, 0, 87) * 1040, y = 250 + Noise.Hash(k, 1, 87) * 80;
                p.RadialGlow(x, y, 12, Ghost.WithAlpha(0.35f));
                p.FillCircle(x, y, 1.8f, Ghost.WithAlpha(0.9f));
            }
        }
        else
        {
            // The trees burn from their branch tips; smoke leans with the wind.
            for (int k = 0; k < tips.Count; k += 2)
            {
                var tip = tips[k];
                for (int s = 0; s < 3; s++)
                    p.RadialGlow(tip.X - s * 12, tip.Y - 26 - s * 20, 14 + s * 5, Rgba.Hex("#1a0810").WithAlpha(0.4f - s * 0.1f), 1.2f);
                p.RadialGlow(tip.X, tip.Y, 30, Fire.WithAlpha(0.4f), 1.6f);
                FlameShape(p, tip.X, tip.Y + 4, 4 + 3 * Noise.Hash(k, 1, 88), 14 + 16 * Noise.Hash(k, 2, 88), -2 - 5 * Noise.Hash(k, 3, 88));
            }
            foreach (var t in trees)
            {
                float by = At(hill, t.X) + 6;
                p.RadialGlow(t.X, by - 10, 60, Fire.WithAlpha(0.35f), 1.5f);
                for (int k = 0; k < 4; k++) FlameShape(p, t.X - 18 + k * 12, by, 5, 18 + 14 * Noise.Hash(k, t.Seed, 89), -3);
            }
            for (int k = 0; k < 120; k++)
            {
                float x = Noise.Hash(k, 0, 90) * W, y = 30 + Noise.Hash(k, 1, 90) * 320, b = Noise.Hash(k, 2, 90);
                p.RadialGlow(x, y, 3 + 3 * b, Fire.WithAlpha(0.6f));
                p.FillCircle(x, y, 0.7f + b, Ember.WithAlpha(0.6f + 0.4f * b));
            }
        }
    }

    /// <summary>One tapered limb, then two or three thinner ones from its end, down to twigs.</summary>
    private static void Branch(Painter p, float x, float y, float angle, float length, float width, int depth, int seed, Rgba body, Rgba rim, List<Vector2> tips)
    {
        // A kink halfway makes the wood crooked rather than straight.
        float kink = (Noise.Hash(depth, seed, 91) - 0.5f) * 0.6f;
        float mx = x + MathF.Cos(angle) * length * 0.5f, my = y + MathF.Sin(angle) * length * 0.5f;
        float a2 = angle + kink;
        float ex = mx + MathF.Cos(a2) * length * 0.5f, ey = my + MathF.Sin(a2) * length * 0.5f;
        float mid = width * 0.8f, end = width * 0.6f;
        p.FillTaper(x, y, mx, my, width, mid, body);
        p.FillTaper(mx, my, ex, ey, mid, end, body);
        // Light from the moon side (left) catches one edge of the thicker wood.
        if (width > 2.5f) p.FillCapsule(x - width * 0.7f, y, mx - mid * 0.7f, my, 0.7f, rim);
        if (depth >= 4 || length < 14)
        {
            tips.Add(new Vector2(ex, ey));
            return;
        }
        int forks = 2 + (Noise.Hash(depth, seed + 7, 91) > 0.6f ? 1 : 0);
        for (int k = 0; k < forks; k++)
        {
            float spread = (k - (forks - 1) / 2f) * (0.55f + 0.3f * Noise.Hash(k, seed + depth, 92));
            Branch(p, ex, ey, a2 + spread, length * (0.55f + 0.15f * Noise.Hash(k, seed + depth + 3, 92)), end, depth + 1, seed * 7 + k + 1, body, rim, tips);
        }
    }

    /// <summary>The road outside the walls: packed earth with stones and tufts on top, layered soil and roots below.</summary>
    private static void EarthRoad(Painter p)
    {
        const int W = 256;
        p.VerticalGradient(0, 14, W, 130, RoadTop, RoadMid, RoadLow);
        // Soil strata, periodic across the tile.
        for (int band = 0; band < 4; band++)
        {
            var line = PeriodicLine(W, 50 + band * 24, 93 + band, (1, 3), (3, 2));
            p.FillSdf(0, 30, W, 144, (x, y) => MathF.Abs(At(line, x) - y) - 1.1f, RoadLow.WithAlpha(0.55f));
        }
        // Roots and buried stones in the soil.
        for (int i = 0; i < 6; i++)
        {
            float x = i * W / 6f + 20 * Noise.Hash(i, 1, 94), y = 60 + 70 * Noise.Hash(i, 2, 94);
            p.FillEllipse(x, y, 7 + 6 * Noise.Hash(i, 3, 94), 4 + 3 * Noise.Hash(i, 4, 94), Pebble.Scale(0.55f));
            p.FillEllipse(x - 1, y - 1.5f, 4, 1.5f, Pebble.Scale(0.8f));
        }
        for (int i = 0; i < 3; i++)
        {
            float x = 30 + i * 85, y = 44 + 30 * Noise.Hash(i, 5, 94);
            p.FillTaper(x, y, x + 34, y + 12 + 10 * Noise.Hash(i, 6, 94), 2.2f, 0.5f, RoadLow.Scale(0.7f));
        }
        // The packed road surface with pebbles along its top.
        p.FillRect(0, 12, W, 8, RoadTop.Scale(1.2f));
        for (int i = 0; i < 16; i++)
        {
            float x = i * 16 + 8, w = 5 + 4 * Noise.Hash(i, 0, 95);
            p.FillEllipse(x, 17 + 2 * Noise.Hash(i, 1, 95), w, 2.6f, Pebble.Scale(0.8f + 0.3f * Noise.Hash(i, 2, 95)));
            p.FillEllipse(x - 1, 16, w * 0.5f, 1, Pebble.Scale(1.3f));
        }
        // Tufts of dry grass at the verge, by index so tiles meet without a seam.
        for (int i = 0; i < 22; i++)
        {
            float x = (i + 0.7f * Noise.Hash(i, 3, 95)) * W / 22f, h = 4 + 8 * Noise.Hash(i, 4, 95);
            for (int k = -1; k <= 1; k++)
                p.FillCapsule(x, 13, x + k * 2.5f, 13 - h * (k == 0 ? 1 : 0.7f), 0.9f, Grass.Scale(0.8f + 0.4f * Noise.Hash(i, 5, 95)));
        }
    }
}
