using System.Numerics;
using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;

namespace Moonrun.Game.Scenes.Art;

// The sky, the far and near strips of both maps and the ground.
public static partial class ArtLibrary
{
    // ---- backgrounds ----------------------------------------------------------------------------

    private static List<object> Backgrounds()
    {
        var list = new List<object>();
        list.Add(Single("bg-sky", 1280, 720, p =>
        {
            p.VerticalGradient(0, 0, 1280, 720, SkyTop, SkyMid, SkyLow, Horizon, Horizon);
            for (int i = 0; i < 260; i++)
            {
                float x = Noise.Hash(i, 1, 11) * 1280, y = Noise.Hash(i, 2, 11) * 470;
                float b = Noise.Hash(i, 3, 11);
                p.FillCircle(x, y, 0.5f + b * 1.3f, Rgba.White.WithAlpha(0.35f + b * 0.6f));
                if (b > 0.93f) p.RadialGlow(x, y, 7, Rgba.Hex("#bcd0ff").WithAlpha(0.5f));
            }
            p.RadialGlow(640, 120, 260, MoonGlow.WithAlpha(0.28f), 1.8f);
            p.FillCircle(640, 120, 62, Moon);
            p.FillCircle(618, 106, 11, Rgba.Hex("#eadbb8"));
            p.FillCircle(660, 140, 8, Rgba.Hex("#eadbb8"));
            p.FillCircle(652, 92, 5, Rgba.Hex("#eadbb8"));
            // Thin clouds over the moon.
            for (int k = 0; k < 5; k++)
                p.FillEllipse(520 + k * 70, 180 + (k % 2) * 14, 90, 9, Rgba.Hex("#3b2d68").WithAlpha(0.55f));
        }));

        list.Add(Single("bg-far-castle", 2560, 420, p => CastleStrip(p, 2560, 420, FarCastle, 23, 0.75f, windows: true), new Vector2(0f, 0f)));
        list.Add(Single("bg-mid-wall", 2560, 300, p => WallStrip(p, 2560, 300), new Vector2(0f, 0f)));
        list.Add(Single("ground", 256, 144, Ground, new Vector2(0f, 1f)));
        return list;
    }

    /// <summary>Towers, roofs and lit windows along a strip that repeats seamlessly.</summary>
    private static void CastleStrip(Painter p, int w, int h, Rgba colour, int seed, float height, bool windows)
    {
        // Everything wraps around x = w so two copies side by side show no seam.
        void Wrapped(Action<float> draw) { draw(0); draw(-w); draw(w); }
        p.FillRect(0, h - 60, w, 60, colour);
        int towers = 11;
        for (int i = 0; i < towers; i++)
        {
            float x = (i + 0.3f * Noise.Hash(i, 0, seed)) * w / towers;
            float tw = 60 + 70 * Noise.Hash(i, 1, seed);
            float th = (140 + 190 * Noise.Hash(i, 2, seed)) * height;
            Wrapped(o =>
            {
                float left = x + o;
                p.FillRect(left, h - th, tw, th, colour);
                // Battlements or a pointed roof.
                if (Noise.Hash(i, 3, seed) > 0.45f)
                    p.FillPolygon(colour, left - 10, h - th, left + tw / 2, h - th - tw * 1.1f, left + tw + 10, h - th);
                else
                    for (float bx = left; bx < left + tw - 8; bx += 18) p.FillRect(bx, h - th - 14, 11, 15, colour);
                // A keep wall to the next tower.
                p.FillRect(left + tw, h - th * 0.45f, w / towers, th * 0.45f, colour);
                for (float bx = left + tw; bx < left + tw + w / towers; bx += 22) p.FillRect(bx, h - th * 0.45f - 10, 12, 11, colour);
                if (windows)
                    for (int k = 0; k < 4; k++)
                    {
                        if (Noise.Hash(i, 10 + k, seed) < 0.45f) continue;
                        float wx = left + 12 + (tw - 24) * Noise.Hash(i, 20 + k, seed), wy = h - th + 30 + (th - 70) * Noise.Hash(i, 30 + k, seed);
                        p.RadialGlow(wx + 4, wy + 7, 16, Window.WithAlpha(0.35f));
                        p.FillRoundRect(wx, wy, 8, 14, 4, Window);
                    }
            });
        }
    }

    private static void WallStrip(Painter p, int w, int h)
    {
        // A near arcade: a wall with arches, pillars and torches, darker than the far castle.
        p.VerticalGradient(0, 60, w, h - 60, MidCastle, NearStone);
        int arches = 10;
        float span = w / (float)arches;
        for (int i = 0; i < arches; i++)
        {
            float x = i * span;
            // The arch opening shows the sky through a haze.
            p.FillRect(x + 30, 150, span - 60, h - 150, Rgba.Hex("#1f1942"));
            p.FillCircle(x + span / 2, 150, span / 2 - 30, Rgba.Hex("#1f1942"));
            p.FillRect(x - 16, 40, 32, h - 40, MidCastle.Scale(0.8f));
            p.FillRect(x - 22, 40, 44, 16, MidCastle.Scale(1.2f));
            // Torch on each pillar.
            p.RadialGlow(x, 128, 60, Torch.WithAlpha(0.35f), 1.6f);
            p.FillRect(x - 3, 130, 6, 22, Rgba.Hex("#3b2a2a"));
            p.FillEllipse(x, 122, 6, 11, Torch);
            p.FillEllipse(x, 125, 3, 6, Rgba.Hex("#ffe7a0"));
        }
        p.FillRect(0, 30, w, 16, MidCastle.Scale(1.3f));
        for (float bx = 0; bx < w; bx += 40) p.FillRect(bx, 8, 24, 24, MidCastle.Scale(1.3f));
    }

    private static void Bricks(Painter p, int x0, int y0, int w, int h, int bw, int bh, Rgba mortar, int seed)
    {
        for (int row = 0; row * bh < h; row++)
            for (int col = -1; col * bw < w; col++)
            {
                float x = x0 + col * bw + (row % 2) * bw / 2f, y = y0 + row * bh;
                p.FillRect(x, y, bw, 2, mortar);
                p.FillRect(x, y, 2, bh, mortar);
            }
        p.Texturize(seed, 18, 0.18f);
    }

    private static void Ground(Painter p)
    {
        // Cobbled top edge with moss, bricks below; tiles side by side without a seam.
        p.VerticalGradient(0, 18, 256, 126, Stone, StoneDark, NearStone);
        Bricks(p, 0, 30, 256, 114, 64, 28, StoneDark.Scale(0.6f), 3);
        for (int i = 0; i < 8; i++)
        {
            float x = i * 32 + 16;
            p.FillRoundRect(x - 15, 10, 30, 22, 7, StoneLight.Scale(0.85f + 0.2f * Noise.Hash(i, 0, 9)));
            p.FillRoundRect(x - 13, 12, 26, 6, 3, StoneLight.Scale(1.15f));
        }
        for (int x = 0; x < 256; x += 3)
        {
            float m = Noise.Fractal(x / 20f, 0, 4);
            if (m > 0.45f) p.FillCapsule(x, 8, x + 1, 8 + 10 * (m - 0.45f) * 2, 1.6f, Moss.Scale(0.8f + m * 0.4f));
        }
    }

    // ---- sky, towers ---------------------------------------------------------------------------

    private static List<object> RunSky()
    {
        var list = new List<object>();
        list.Add(Single("bg-sky-blood", 1280, 720, p =>
        {
            // The moon's glow is centred where the scenes hang the moon (5.2, 2.9 units from the middle).
            const float mx = 1014, my = 151;
            var glows = new (float R, Rgba C, float A, float F)[] { (360f, BloodMoon, 0.3f, 1.7f), (150f, Rgba.Hex("#ff7a52"), 0.45f, 1.6f), (70f, Rgba.Hex("#ffb08a"), 0.5f, 1.4f) };
            // The glows only depend on the distance to the moon, and lerps in a row fold into
            // colour · keep + add: tabulate that per quarter pixel instead of calling Pow per pixel.
            const int Steps = 4, Reach = 360;
            var keep = new float[Reach * Steps + 1];
            var add = new Vector3[Reach * Steps + 1];
            for (int j = 0; j < keep.Length; j++)
            {
                float d = j / (float)Steps, k = 1;
                var a3 = Vector3.Zero;
                foreach (var gl in glows)
                {
                    if (d >= gl.R) continue;
                    float a = gl.A * MathF.Pow(1 - d / gl.R, gl.F);
                    k *= 1 - a;
                    a3 = a3 * (1 - a) + new Vector3(gl.C.R, gl.C.G, gl.C.B) * a;
                }
                keep[j] = k;
                add[j] = a3;
            }
            var stops = new[] { BloodTop, BloodMid, BloodLow, BloodHorizon, BloodHorizon };
            var px = p.Target.Pixels;
            for (int y = 0; y < 720; y++)
            {
                var row = Painter.Gradient(stops, y / 719f);
                var rc = new Vector3(row.R, row.G, row.B);
                float dy = y + 0.5f - my;
                for (int x = 0; x < 1280; x++)
                {
                    float dx = x + 0.5f - mx;
                    int j = Math.Min((int)(MathF.Sqrt(dx * dx + dy * dy) * Steps), keep.Length - 1);
                    var c = rc * keep[j] + add[j];
                    int i = (y * 1280 + x) * 4;
                    px[i] = (byte)c.X; px[i + 1] = (byte)c.Y; px[i + 2] = (byte)c.Z; px[i + 3] = 255;
                }
            }
            // Fewer, warmer stars: the red haze drowns the faint ones.
            for (int i = 0; i < 170; i++)
            {
                float x = Noise.Hash(i, 1, 17) * 1280, y = Noise.Hash(i, 2, 17) * 430;
                float b = Noise.Hash(i, 3, 17);
                p.FillCircle(x, y, 0.5f + b * 1.1f, Rgba.Hex("#ffe2d6").WithAlpha(0.25f + b * 0.5f));
                if (b > 0.95f) p.RadialGlow(x, y, 6, Rgba.Hex("#ffb0a0").WithAlpha(0.4f));
            }
            // Smoke-red clouds drifting across the glow, lit on their upper edges.
            foreach (var (x, y, w, a) in new[] { (900f, 205f, 120f, 0.6f), (1090f, 222f, 140f, 0.55f), (980f, 248f, 90f, 0.45f),
                                                  (260f, 150f, 150f, 0.35f), (420f, 180f, 110f, 0.3f), (640f, 120f, 130f, 0.25f) })
            {
                p.FillEllipse(x, y - 3, w, 8, Rgba.Hex("#ff8a6a").WithAlpha(a * 0.35f));
                p.FillEllipse(x, y, w, 8, Rgba.Hex("#2a0610").WithAlpha(a));
            }
        }));
        return list;
    }

    private readonly record struct Tower(float X, float W, float Top, bool Cone, bool Flag = false, bool Turret = false, bool Burns = false);

    /// <summary>
    /// The castle towers behind the near wall, a band as wide as the view with the sky left
    /// transparent. Both levels use the same skyline so the change to fire reads as the same castle.
    /// </summary>
    private static Sprite Towers(bool burning)
    {
        string name = burning ? "bg-towers-burning" : "bg-towers";
        return new Sprite(name, TextureData.Painted(name, 1280, 432, p => PaintTowers(p, burning)), PixelsPerUnit);
    }

    private static void PaintTowers(Painter target, bool burning)
    {
        const int W = 1280, H = 432, WallTop = 300;
        var towers = new Tower[]
        {
            new(70, 70, 150, true, Flag: true), new(190, 92, 96, false, Burns: true), new(330, 60, 206, true, Turret: true),
            new(470, 108, 44, true, Flag: true), new(606, 74, 168, false, Burns: true), new(742, 84, 112, true, Turret: true),
            new(884, 64, 226, false), new(1010, 96, 138, true, Flag: true, Burns: true), new(1150, 74, 70, true), new(1252, 60, 196, false),
        };
        Rgba body = burning ? BurntBody : TowerBody, roof = burning ? BurntRoof : TowerRoof;
        Rgba rim = burning ? FireRim.WithAlpha(0.55f) : TowerRim;

        // Silhouettes alone first, so the light that falls on them can be shaded without touching the sky.
        var sil = new TextureData("tmp", W, H);
        var s = new Painter(sil);
        s.FillRect(0, WallTop, W, H - WallTop, body);
        for (float bx = 0; bx < W; bx += 26) s.FillRect(bx, WallTop - 12, 14, 13, body);
        // A bridge with an arch between the keep and its neighbour.
        s.FillSdf(500, 190, 580, 240, (x, y) => MathF.Max(Sdf.RoundBox(x, y, 500, 192, 80, 46, 0),
            -(MathF.Sqrt((x - 540) * (x - 540) + (y - 244) * (y - 244)) - 34)), body);
        for (float bx = 502; bx < 578; bx += 16) s.FillRect(bx, 182, 9, 11, body);

        var windows = new List<Vector2>();
        for (int i = 0; i < towers.Length; i++)
        {
            var t = towers[i];
            float l = t.X - t.W / 2, r = t.X + t.W / 2;
            s.FillRect(l, t.Top, t.W, H - t.Top, body);
            float rimTop;
            if (t.Cone)
            {
                float tip = t.Top - t.W * 1.35f;
                s.FillRect(l - 7, t.Top - 3, t.W + 14, 7, roof);
                s.FillPolygon(roof, l - 7, t.Top + 1, t.X, tip, r + 7, t.Top + 1);
                s.FillPolygon(rim, t.X, tip, r + 7, t.Top + 1, r + 3, t.Top + 1);
                s.FillCapsule(t.X, tip, t.X, tip - 16, 1.3f, roof);
                if (t.Flag) s.FillPolygon(roof, t.X, tip - 16, t.X + 18, tip - 12, t.X + 10, tip - 10, t.X + 17, tip - 6, t.X, tip - 7);
                rimTop = t.Top + 4;
            }
            else
            {
                // Corbelled crown with merlons.
                s.FillRect(l - 6, t.Top - 2, t.W + 12, 14, body);
                for (float bx = l - 6; bx < r + 2; bx += 17) s.FillRect(bx, t.Top - 15, 10, 14, body);
                s.FillRect(r + 3, t.Top - 15, 3, 27, rim);
                rimTop = t.Top + 12;
            }
            s.FillRect(r - 3, rimTop, 3, WallTop - 12 - rimTop, rim);
            if (t.Turret)
            {
                float tx = r + 4, ty = t.Top + 60;
                s.FillRect(tx - 9, ty, 18, 34, body);
                s.FillPolygon(body, tx - 9, ty + 34, tx + 9, ty + 34, tx, ty + 46);
                s.FillPolygon(roof, tx - 12, ty + 1, tx, ty - 26, tx + 12, ty + 1);
                s.FillRect(tx + 6, ty, 3, 34, rim);
            }
            // Lit windows: one to three per tower, placed by a fixed hash so every start is the same.
            int count = 1 + (int)(Noise.Hash(i, 1, 61) * 2.99f);
            for (int k = 0; k < count; k++)
            {
                float wy = t.Top + 22 + k * 44 + 10 * Noise.Hash(i, 2 + k, 61);
                if (wy > WallTop - 30) break;
                float wx = t.X + (t.W - 24) * (Noise.Hash(i, 5 + k, 61) - 0.5f) * 0.8f;
                windows.Add(new Vector2(wx, wy));
            }
        }
        // Windows and arrow slits along the curtain wall.
        for (int k = 0; k < 9; k++)
            if (Noise.Hash(k, 9, 61) > 0.35f) windows.Add(new Vector2(40 + k * 140 + 40 * Noise.Hash(k, 10, 61), WallTop + 24 + 20 * Noise.Hash(k, 11, 61)));

        // One pass lays the fire's glow (level two: the band is see-through, so it tints the far
        // layers too), shades the stone with the light from below (moon mist, or firelight) and puts
        // the silhouettes over it. Per pixel rather than with big radial glows: this band is the
        // largest picture the run draws, and start-up should not wait for it.
        var tex = target.Target;
        var src = sil.Pixels;
        var dst = tex.Pixels;
        Rgba lowLight = burning ? Rgba.Hex("#5a1416") : Mist;
        var flicker = new float[W];
        for (int x = 0; x < W; x++) flicker[x] = 0.7f + 0.3f * Noise.Fractal(x / 150f, 0.5f, 71, 2);
        for (int y = 0; y < H; y++)
        {
            float k = Math.Clamp((y - 150f) / (H - 150f), 0, 1);
            k = k * k * (burning ? 0.75f : 0.55f);
            float glowY = burning ? MathF.Pow(Math.Clamp((y - 60f) / (H - 60f), 0, 1), 1.8f) * 0.62f : 0;
            var lit = Rgba.Lerp(body, lowLight, k);
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                float sa = src[i + 3] / 255f, ga = glowY * flicker[x];
                if (sa <= 0 && ga <= 0) continue;
                // Shapes drawn in the body colour take the light; rims and roofs keep their own.
                var c = src[i] == body.R && src[i + 1] == body.G && src[i + 2] == body.B ? lit : Rgba.Lerp(new Rgba(src[i], src[i + 1], src[i + 2]), lowLight, k * 0.6f);
                float oa = sa + ga * (1 - sa);
                dst[i] = (byte)((c.R * sa + Fire.R * ga * (1 - sa)) / oa);
                dst[i + 1] = (byte)((c.G * sa + Fire.G * ga * (1 - sa)) / oa);
                dst[i + 2] = (byte)((c.B * sa + Fire.B * ga * (1 - sa)) / oa);
                dst[i + 3] = (byte)(oa * 255 + 0.5f);
            }
        }
        var p = target;

        Rgba glass = burning ? Rgba.Hex("#ff8a3c") : Window, halo = burning ? Fire : Window;
        foreach (var w in windows)
        {
            p.RadialGlow(w.X, w.Y + 7, burning ? 22 : 15, halo.WithAlpha(burning ? 0.45f : 0.32f));
            p.FillRoundRect(w.X - 3.5f, w.Y, 7, 14, 3.5f, glass);
            p.FillRect(w.X - 3.5f, w.Y + 8, 7, 1.5f, body.WithAlpha(0.7f));
        }

        if (burning)
        {
            foreach (var t in towers.Where(t => t.Burns))
            {
                float top = t.Cone ? t.Top - 10 : t.Top - 16;
                // Smoke leaning with the wind, then the flames over it.
                for (int k = 0; k < 7; k++)
                    p.RadialGlow(t.X - k * 16, top - 30 - k * 26, 20 + k * 6, Rgba.Hex("#1a0810").WithAlpha(0.5f - k * 0.05f), 1.2f);
                p.RadialGlow(t.X, top, 80, Fire.WithAlpha(0.45f), 1.6f);
                // Tallest in the middle, uneven, leaning with the smoke; a bed of fire joins their feet.
                p.FillEllipse(t.X, top + 6, t.W * 0.5f, 7, Rgba.Hex("#e8321e").WithAlpha(0.9f));
                int seed = (int)t.X;
                for (int k = 0; k < 6; k++)
                {
                    float u = (k + 0.5f) / 6f - 0.5f;
                    float fx = t.X + u * t.W * 0.9f + 4 * (Noise.Hash(k, seed, 73) - 0.5f);
                    float fh = (18 + 34 * (1 - MathF.Abs(u) * 1.6f)) * (0.7f + 0.5f * Noise.Hash(k, seed + 1, 73));
                    FlameShape(p, fx, top + 8, 6 + 5 * Noise.Hash(k, seed + 2, 73), fh, -3 - 7 * Noise.Hash(k, seed + 3, 73));
                }
                p.FillEllipse(t.X, top + 7, t.W * 0.3f, 3.5f, Flame.WithAlpha(0.8f));
            }
            // A few windows have caught too.
            for (int k = 0; k < windows.Count; k += 3) FlameShape(p, windows[k].X, windows[k].Y + 2, 5, 14, -2);
            // Embers drifting up over everything.
            for (int k = 0; k < 140; k++)
            {
                float x = Noise.Hash(k, 0, 79) * W, y = 20 + Noise.Hash(k, 1, 79) * 360, b = Noise.Hash(k, 2, 79);
                p.RadialGlow(x, y, 3 + 3 * b, Fire.WithAlpha(0.6f));
                p.FillCircle(x, y, 0.7f + 1.1f * b, Ember.WithAlpha(0.6f + 0.4f * b));
            }
        }
    }

    /// <summary>A tongue of fire standing on (x, y): red outside, orange, then a pale core.</summary>
    private static void FlameShape(Painter p, float x, float y, float w, float h, float lean)
    {
        void Tongue(float k, Rgba c)
        {
            float hw = w * k, hh = h * k;
            p.FillCircle(x, y - hw, hw, c);
            p.FillPolygon(c, x - hw * 0.95f, y - hw * 1.2f, x + lean * k, y - hh - hw, x + hw * 0.95f, y - hw * 1.2f);
        }
        Tongue(1f, Rgba.Hex("#e8321e").WithAlpha(0.9f));
        Tongue(0.66f, Torch);
        Tongue(0.36f, Flame);
    }
}
