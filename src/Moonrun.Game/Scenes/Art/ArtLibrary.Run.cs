using System.Numerics;
using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;

namespace Moonrun.Game.Scenes.Art;

// The run scenes' own pictures: the second map's sky, the two tower bands, the air
// hazards, tombstone and iron maiden, the skeleton and pumpkin, the medal pop-ups and the
// power-up button's badge and glow. Each is drawn at 72 pixels per unit for the world size the
// scenes stretch it to, so nothing is resampled by more than a pixel.
public static partial class ArtLibrary
{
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
        string name = burning ? "bg-towers-burning" : "bg-towers";
        var tex = new TextureData(name, W, H);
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
        var p = new Painter(tex);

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
        return new Sprite(name, tex, PixelsPerUnit);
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

    // ---- hazards ------------------------------------------------------------------------------------

    private static List<object> RunHazards()
    {
        var list = new List<object>();

        list.Add(Single("air-chandelier", 130, 80, p =>
        {
            // An iron ring seen a little from below, candles standing on it, hung from a chain.
            const float cx = 65, cy = 44, rx = 52, ry = 9;
            var flames = new List<Vector2>();
            void Candle(float a, bool back)
            {
                float x = cx + rx * MathF.Cos(a), y = cy + ry * MathF.Sin(a);
                var wax = back ? Wax.Scale(0.8f) : Wax;
                p.FillRoundRect(x - 2.6f, y - 12, 5.2f, 12, 1.6f, wax);
                p.FillRect(x + 0.6f, y - 12, 2f, 12, wax.Scale(0.85f));
                p.FillCapsule(x - 1.6f, y - 11, x - 1.6f, y - 7, 1f, wax.Scale(1.05f));
                p.FillEllipse(x, y, 4.5f, 2, back ? IronDark : Iron);
                p.FillEllipse(x, y - 16, 2.3f, 4.2f, Torch);
                p.FillEllipse(x, y - 15, 1.2f, 2.4f, Flame);
                flames.Add(new Vector2(x, y - 16));
            }
            float RingSdf(float x, float y) => MathF.Abs(Sdf.Ellipse(x - cx, y - cy, rx, ry)) - 1.8f;
            // The chain and the hub pass behind the ring's front half.
            for (float y = 2; y < 18; y += 5.5f) { p.FillEllipse(cx, y, 2.2f, 3.2f, IronLight); p.FillEllipse(cx, y, 0.9f, 1.8f, IronDark); }
            p.FillEllipse(cx, 19, 7, 3, Iron);
            foreach (var (ex, ey) in new[] { (cx - rx + 2, cy), (cx + rx - 2, cy), (cx - 30, cy - 7), (cx + 30, cy - 7) })
                p.FillCapsule(cx, 19, ex, ey, 0.8f, IronLight.Scale(0.85f));
            p.FillSdf(cx - rx - 3, cy - ry - 3, cx + rx + 3, cy, (x, y) => y > cy ? 99 : RingSdf(x, y), IronDark);
            foreach (float a in new[] { 1.2f, 1.5f, 1.8f }) Candle(a * MathF.PI, back: true);
            p.FillRoundRect(cx - 3, 19, 6, 44, 3, Iron);
            p.FillCircle(cx, 32, 4.5f, Iron);
            p.FillCircle(cx, 48, 5.5f, Iron);
            p.FillCircle(cx - 1.5f, 46.5f, 2, IronLight);
            p.FillPolygon(Iron, cx - 5, 60, cx + 5, 60, cx, 77);
            p.FillSdf(cx - rx - 3, cy - 1, cx + rx + 3, cy + ry + 3, (x, y) => y < cy ? 99 : RingSdf(x, y), Iron);
            p.FillSdf(cx - rx - 3, cy + 1, cx + rx + 3, cy + ry + 3, (x, y) => y < cy + 2 ? 99 : MathF.Abs(Sdf.Ellipse(x - cx, y - cy + 1.2f, rx, ry)) - 0.6f, IronLight);
            // Iron points under the front of the ring: it is not something to touch.
            foreach (float a in new[] { 0.14f, 0.36f, 0.64f, 0.86f })
            {
                float x = cx + rx * MathF.Cos(a * MathF.PI), y = cy + ry * MathF.Sin(a * MathF.PI);
                p.FillPolygon(Steel, x - 3, y + 1, x, y + 10, x + 3, y + 1);
            }
            foreach (float a in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }) Candle(a * MathF.PI, back: false);
            p.Outline(2, Danger.WithAlpha(0.5f));
            foreach (var f in flames) p.RadialGlow(f.X, f.Y, 13, Torch.WithAlpha(0.5f));
        }));

        list.Add(Single("air-platform", 230, 50, p =>
        {
            // A floating ledge: flat cobbled top to land on, a rock underside tapering to a point, moss.
            p.ShadeSdf(4, 12, 226, 50, (x, y) => Sdf.Polygon(x, y, new Vector2[]
                {
                    new(6, 14), new(224, 14), new(214, 26), new(190, 34), new(160, 40), new(128, 47), new(100, 45), new(70, 40), new(40, 32), new(16, 24),
                }), (x, y) => Rgba.Lerp(Stone, StoneDark, (y - 14) / 34f));
            p.Texturize(19, 9, 0.16f);
            foreach (var crack in new[] { new[] { 58f, 20, 63, 26, 60, 31, 66, 36 }, new[] { 124f, 19, 120, 27, 126, 33, 123, 41 }, new[] { 182f, 19, 176, 24, 179, 30 } })
                for (int k = 2; k < crack.Length; k += 2)
                    p.FillCapsule(crack[k - 2], crack[k - 1], crack[k], crack[k + 1], 0.7f, StoneDark.Scale(0.6f).WithAlpha(0.8f));
            p.FillRoundRect(2, 4, 226, 16, 5, Stone);
            p.FillRect(2, 13, 226, 1.5f, StoneDark);
            for (float x = 26; x < 226; x += 38) p.FillRect(x, 13, 1.5f, 7, StoneDark);
            // Cobbles of uneven width along the walking surface.
            for (float x = 3; x < 226;)
            {
                int i = (int)x;
                float w = MathF.Min(16 + 14 * Noise.Hash(i, 0, 23), 227 - x);
                if (w < 6) break;
                float top = 1.5f + 1.5f * Noise.Hash(i, 1, 23);
                p.FillRoundRect(x, top, w - 1.5f, 12 - top, 4.5f, StoneLight.Scale(0.86f + 0.2f * Noise.Hash(i, 2, 23)));
                p.FillRoundRect(x + 3, top + 1, w - 8, 2.5f, 1.2f, StoneLight.Scale(1.2f));
                x += w;
            }
            // Moss in a few clumps over the front edge, with the odd strand hanging from them.
            foreach (var (mx, mw) in new[] { (18f, 30f), (86f, 22f), (140f, 38f), (206f, 16f) })
            {
                for (float x = mx - mw / 2; x < mx + mw / 2; x += 2.5f)
                {
                    float edge = 1 - MathF.Abs(x - mx) / (mw / 2);
                    float r = 1.6f + 2.4f * edge * (0.6f + 0.4f * Noise.Hash((int)x, 3, 29));
                    p.FillCircle(x, 14 + r * 0.4f, r, Moss.Scale(0.75f + 0.35f * Noise.Hash((int)x, 4, 29)));
                }
                p.FillEllipse(mx - mw * 0.15f, 13, mw * 0.3f, 1.5f, Moss.Scale(1.25f));
                p.FillCapsule(mx + mw * 0.2f, 17, mx + mw * 0.2f + 1.5f, 17 + mw * 0.45f, 1f, Moss.Scale(0.85f));
                p.FillEllipse(mx + mw * 0.2f + 2.5f, 17 + mw * 0.3f, 2.2f, 1.3f, Moss.Scale(1.15f));
            }
            p.Outline(2, Rim.WithAlpha(0.5f));
            // Under it, the faint glow that keeps it up; two pebbles drift free.
            p.RadialGlow(115, 46, 22, Magic.WithAlpha(0.35f));
            p.FillCircle(34, 43, 2.6f, StoneLight.Scale(0.8f));
            p.FillCircle(200, 42, 2, StoneLight.Scale(0.8f));
        }));

        list.Add(Single("air-cage", 86, 86, p =>
        {
            const float cx = 43;
            for (float y = 1; y < 12; y += 5) { p.FillEllipse(cx, y, 2.1f, 3f, IronLight); p.FillEllipse(cx, y, 0.8f, 1.6f, IronDark); }
            p.StrokeCircle(cx, 13, 3, 1.8f, Iron);
            // What is left of the last one caught.
            // Opaque: a see-through fill would take the outline's colour behind it.
            p.FillSdf(cx - 28, 28, cx + 28, 70, (x, y) => Sdf.RoundBox(x, y, cx - 23, 28, 46, 42, 3), Rgba.Hex("#17132c"));
            p.FillCircle(cx - 2, 58, 8, Bone);
            p.FillRoundRect(cx - 7, 61, 10, 6, 2, Bone);
            p.FillEllipse(cx - 5.5f, 57, 2.2f, 2.6f, NearStone);
            p.FillEllipse(cx + 1, 57, 2.2f, 2.6f, NearStone);
            p.FillRect(cx - 8, 66, 20, 4, BoneShade);
            // Bars wrapping a cylinder: closer together towards the edges.
            for (int k = -3; k <= 3; k++)
            {
                float x = cx + 23 * MathF.Sin(k / 3.3f * MathF.PI / 2);
                p.FillRect(x - 1.2f, 26, 2.4f, 44, k == -3 || k == 3 ? IronDark : Iron);
                p.FillRect(x - 1.2f, 26, 1, 44, IronLight.WithAlpha(0.7f));
            }
            p.FillSdf(cx - 26, 14, cx + 26, 30, (x, y) => MathF.Max(Sdf.Ellipse(x - cx, y - 30, 25, 14), y - 30), Iron);
            p.FillEllipse(cx - 8, 21, 6, 2.2f, IronLight.WithAlpha(0.6f));
            p.FillRoundRect(cx - 26, 26, 52, 5, 2, IronDark);
            p.FillRoundRect(cx - 25, 48, 50, 3, 1.5f, IronDark);
            p.FillRoundRect(cx - 27, 68, 54, 7, 3, IronDark);
            p.FillRect(cx - 25, 68, 50, 1.5f, IronLight);
            foreach (float x in new[] { cx - 20, cx, cx + 20 }) p.FillCircle(x, 28.5f, 1.3f, IronLight);
            // Spikes down from the floor and out from the middle band.
            for (int k = 0; k < 5; k++)
            {
                float x = cx - 20 + k * 10;
                p.FillPolygon(Steel, x - 3.5f, 74, x, 85, x + 3.5f, 74);
                p.FillPolygon(Rgba.White, x - 0.8f, 76, x, 83, x + 0.6f, 76);
            }
            foreach (int side in new[] { -1, 1 })
                foreach (float y in new[] { 40f, 58f })
                    p.FillPolygon(Steel, cx + side * 24, y - 3.5f, cx + side * 36, y, cx + side * 24, y + 3.5f);
            p.Outline(2, Danger.WithAlpha(0.5f));
        }));

        list.Add(Single("air-gargoyle", 108, 72, p =>
        {
            // A stone beast gliding left at the runner, wings raised, mouth open.
            var stone = Stone; var dark = StoneDark; var light = StoneLight;
            void Wing(float ox, float oy, Rgba c, Rgba bone)
            {
                p.FillPolygon(c, 56 + ox, 34 + oy, 62 + ox, 14 + oy, 80 + ox, 2 + oy, 104 + ox, 4 + oy, 98 + ox, 14 + oy, 100 + ox, 24 + oy,
                              90 + ox, 26 + oy, 88 + ox, 36 + oy, 78 + ox, 34 + oy, 72 + ox, 42 + oy);
                p.FillCapsule(58 + ox, 32 + oy, 80 + ox, 4 + oy, 1.6f, bone);
                p.FillCapsule(80 + ox, 4 + oy, 102 + ox, 5 + oy, 1.4f, bone);
                foreach (var (tx, ty) in new[] { (98f, 16f), (90f, 27f), (78f, 35f) }) p.FillCapsule(80 + ox, 5 + oy, tx + ox, ty + oy, 1, bone);
            }
            Wing(-10, 4, dark, dark.Scale(0.8f));
            // Tail with a spade.
            p.FillTaper(70, 46, 88, 54, 4.5f, 2.5f, dark);
            p.FillTaper(88, 54, 100, 50, 2.5f, 1.5f, dark);
            p.FillPolygon(dark, 98, 46, 106, 47, 101, 55);
            // Back legs tucked, claws out.
            p.FillTaper(62, 48, 70, 60, 5, 3.5f, dark);
            p.FillTaper(70, 60, 62, 64, 3.5f, 2.5f, dark);
            p.FillPolygon(light, 60, 62, 55, 66, 61, 66);
            p.FillEllipse(52, 42, 21, 12, stone);
            p.FillEllipse(50, 36, 14, 5, light.Scale(0.9f));
            // Front arm reaching forward.
            p.FillTaper(42, 44, 30, 54, 4.5f, 3.2f, stone);
            p.FillTaper(30, 54, 20, 54, 3.2f, 2.6f, stone);
            foreach (var (tx, ty) in new[] { (12f, 55f), (14f, 59f), (18f, 61f) }) p.FillTaper(20, 55, tx, ty, 1.8f, 0.5f, light);
            // Head: brow, horns, ears, snout, open jaw with fangs.
            // Horns sweeping back.
            p.FillTaper(27, 26, 36, 14, 3, 0.8f, dark);
            p.FillTaper(36, 14, 44, 11, 0.8f, 0.4f, dark);
            p.FillTaper(33, 27, 43, 18, 3, 0.8f, light.Scale(0.85f));
            p.FillTaper(43, 18, 50, 16, 0.8f, 0.4f, light.Scale(0.85f));
            p.FillPolygon(dark, 38, 30, 52, 24, 44, 34);
            p.FillCircle(30, 34, 11, stone);
            p.FillPolygon(stone, 22, 28, 8, 34, 10, 40, 24, 42);
            p.FillPolygon(dark, 10, 40, 24, 42, 26, 46, 14, 46);
            p.FillPolygon(NearStone, 10, 39.5f, 24, 41.5f, 24, 43, 12, 43);
            p.FillPolygon(Rgba.White, 13, 39.5f, 15, 43, 16, 39.5f);
            p.FillPolygon(Rgba.White, 19, 40, 20.5f, 43, 22, 40);
            p.FillPolygon(light, 22, 28, 34, 24, 36, 27, 22, 31);
            p.FillCircle(10, 34, 1.4f, NearStone);
            p.Texturize(31, 7, 0.22f);
            foreach (var (x0, y0, x1, y1) in new[] { (46f, 34f, 52f, 42f), (52f, 42f, 50f, 50f), (62f, 38f, 66f, 44f) })
                p.FillCapsule(x0, y0, x1, y1, 0.6f, NearStone.WithAlpha(0.7f));
            Wing(0, 0, stone, light);
            p.Outline(2, Danger.WithAlpha(0.5f));
            p.RadialGlow(25, 31, 8, EnemyEye.WithAlpha(0.8f));
            p.FillEllipse(25, 31, 3, 1.8f, EnemyEye);
            p.FillCircle(24.3f, 30.6f, 0.8f, Rgba.White);
        }));

        list.Add(Single("barrier-tombstone", 80, 94, p =>
        {
            // Leaning a little, as old graves do; rotate the lookup rather than the stone.
            const float ang = 0.07f, px0 = 40, py0 = 88;
            float c = MathF.Cos(ang), s = MathF.Sin(ang);
            (float, float) R(float x, float y) => (px0 + (x - px0) * c + (y - py0) * s, py0 - (x - px0) * s + (y - py0) * c);
            float Slab(float x, float y)
            {
                var (u, v) = R(x, y);
                float box = Sdf.RoundBox(u, v, 14, 30, 52, 60, 2);
                float top = MathF.Sqrt((u - 40) * (u - 40) + (v - 32) * (v - 32)) - 26;
                return MathF.Min(box, top);
            }
            p.ShadeSdf(6, 2, 74, 92, Slab, (x, y) =>
            {
                var (u, v) = R(x, y);
                float k = Math.Clamp(((u - 14) / 52f + (v - 6) / 84f) / 2f, 0, 1);
                return Rgba.Lerp(StoneLight.Scale(0.95f), StoneDark, k);
            });
            p.Texturize(37, 6, 0.2f);
            // Carved cross and lines: dark cut with a pale lower lip, as light from above catches it.
            void Cut(float x, float y, float w, float h)
            {
                p.FillSdf(0, 0, 80, 94, (qx, qy) => { var (u, v) = R(qx, qy); return Sdf.RoundBox(u, v, x, y + 1, w, h, 1); }, StoneLight.Scale(1.15f).WithAlpha(0.8f));
                p.FillSdf(0, 0, 80, 94, (qx, qy) => { var (u, v) = R(qx, qy); return Sdf.RoundBox(u, v, x, y, w, h, 1); }, StoneDark.Scale(0.6f));
            }
            Cut(37, 16, 6, 30);
            Cut(28, 24, 24, 6);
            Cut(24, 56, 32, 3);
            Cut(28, 64, 24, 3);
            // A crack from the top right.
            p.FillCapsule(56, 16, 52, 26, 0.8f, NearStone);
            p.FillCapsule(52, 26, 55, 34, 0.8f, NearStone);
            p.FillCapsule(55, 34, 50, 42, 0.7f, NearStone);
            // Earth mound and grass at the foot, moss on the shoulder.
            p.FillEllipse(40, 92, 39, 8, Earth);
            p.FillEllipse(40, 90, 32, 4, Earth.Scale(1.3f));
            for (int x = 4; x < 78; x += 3)
            {
                float m = Noise.Fractal(x / 9f, 7, 43);
                if (m > 0.42f) p.FillTaper(x, 90, x - 3 + 6 * Noise.Hash(x, 0, 43), 86 - 14 * (m - 0.42f) * 2, 1.5f, 0.4f, Moss.Scale(0.7f + m * 0.5f));
            }
            // Moss creeping over the left shoulder, following the arch.
            for (int k = 0; k < 11; k++)
            {
                float a = MathF.PI * (1.05f + 0.045f * k), r = 25.5f - 2 * Noise.Hash(k, 1, 47);
                var (u, v) = (40 + MathF.Cos(a) * r, 32 + MathF.Sin(a) * r);
                var (x, y) = (px0 + (u - px0) * c - (v - py0) * s, py0 + (u - px0) * s + (v - py0) * c);
                p.FillCircle(x, y, 2.2f + 1.6f * MathF.Sin(k / 10f * MathF.PI), Moss.Scale(0.7f + 0.3f * Noise.Hash(k, 2, 47)));
            }
            p.Outline(2, Rim.WithAlpha(0.45f));
        }));

        list.Add(Single("barrier-maiden", 72, 94, p =>
        {
            // A closed iron maiden, its seam a crack of red light with the points showing through.
            const float cx = 36;
            float Body(float x, float y)
            {
                float head = Sdf.Ellipse(x - cx, y - 20, 17, 16);
                float t = Math.Clamp((y - 34) / 52f, 0, 1);
                float half = 26 - 8 * t;
                float torso = MathF.Max(MathF.Abs(x - cx) - half, MathF.Max(30 - y, y - 86)) + 2;
                float neck = MathF.Max(MathF.Abs(x - cx) - 13, MathF.Max(22 - y, y - 40));
                float shoulder = Sdf.Ellipse(x - cx, y - 38, 27, 8);
                return MathF.Min(MathF.Min(head, torso), MathF.Min(neck, shoulder));
            }
            p.ShadeSdf(6, 2, 66, 88, Body, (x, y) => Rgba.Lerp(IronLight.Scale(0.95f), IronDark, Math.Clamp((x - 10) / 56f * 0.7f + (y - 4) / 84f * 0.5f, 0, 1)));
            p.Texturize(47, 5, 0.14f);
            p.FillRoundRect(12, 84, 48, 9, 2, IronDark);
            p.FillRect(12, 84, 48, 1.5f, IronLight);
            // The face.
            p.FillEllipse(cx, 21, 10, 12, IronLight);
            p.FillEllipse(cx, 22, 9, 11, Iron.Scale(1.15f));
            p.FillCapsule(cx - 8, 15, cx - 2, 17, 1.2f, IronDark);
            p.FillCapsule(cx + 2, 17, cx + 8, 15, 1.2f, IronDark);
            p.FillEllipse(cx - 4.5f, 19.5f, 2.5f, 1.2f, NearStone);
            p.FillEllipse(cx + 4.5f, 19.5f, 2.5f, 1.2f, NearStone);
            p.FillPolygon(IronDark, cx, 20, cx - 2, 26, cx + 2, 26);
            p.FillCapsule(cx - 4, 29, cx + 4, 29, 0.9f, NearStone);
            // Bands with rivets, hinges on the left.
            foreach (float y in new[] { 46f, 66f })
            {
                float half = 26 - 8 * Math.Clamp((y - 34) / 52f, 0, 1) - 2;
                p.FillRect(cx - half, y - 2.5f, half * 2, 5, IronDark);
                for (float x = cx - half + 4; x < cx + half - 2; x += 7) p.FillCircle(x, y, 1.3f, IronLight);
            }
            foreach (float y in new[] { 42f, 72f }) p.FillRoundRect(cx - 26 + 8 * Math.Clamp((y - 34) / 52f, 0, 1) - 2, y, 6, 9, 1.5f, IronDark);
            // The seam: red glow inside and spike tips pushing out.
            p.RadialGlow(cx, 62, 30, EnemyEye.WithAlpha(0.35f));
            p.FillRect(cx - 1.2f, 36, 2.4f, 48, Rgba.Hex("#3a0a10"));
            p.FillRect(cx - 0.5f, 38, 1, 44, EnemyEye);
            foreach (float y in new[] { 40f, 54f, 60f, 76f })
                p.FillPolygon(Steel, cx - 1, y - 2, cx - 8, y, cx - 1, y + 2);
            p.Outline(2, Danger.WithAlpha(0.5f));
        }));
        return list;
    }

    // ---- enemies --------------------------------------------------------------------------------------

    private static List<object> RunEnemies()
    {
        var list = new List<object>();
        list.Add(Single("enemy-skeleton", 65, 86, p =>
        {
            // Striding left towards the runner, one bony hand reaching out.
            void Limb(float ax, float ay, float bx, float by, Rgba c) { p.FillCapsule(ax, ay, bx, by, 2.3f, c); p.FillCircle(bx, by, 2.9f, c); }
            // Far limbs first, in shade.
            Limb(38, 34, 46, 45, BoneShade);
            Limb(46, 45, 50, 54, BoneShade);
            Limb(38, 58, 44, 70, BoneShade);
            Limb(44, 70, 46, 81, BoneShade);
            p.FillCapsule(46, 82, 39, 83, 2.2f, BoneShade);
            // Spine, ribs, pelvis.
            p.FillCapsule(35, 30, 37, 56, 2.4f, Bone);
            p.FillEllipse(32, 40, 10, 10, Bone);
            for (int k = 0; k < 3; k++) p.FillEllipse(31, 36 + k * 5, 7 - k, 1.3f, NearStone);
            p.FillCapsule(32, 32, 32, 48, 1.2f, Bone);
            p.FillEllipse(37, 57, 8, 4.5f, Bone);
            p.FillCircle(37, 57, 1.8f, NearStone);
            // Near leg and arm.
            Limb(35, 59, 27, 70, Bone);
            Limb(27, 70, 24, 81, Bone);
            p.FillCapsule(24, 82, 15, 83, 2.3f, Bone);
            Limb(28, 33, 19, 42, Bone);
            Limb(19, 42, 10, 37, Bone);
            foreach (var (fx, fy) in new[] { (4f, 33f), (3f, 37f), (5f, 41f) }) p.FillCapsule(10, 37, fx, fy, 1f, Bone);
            // Skull with a grin and a red spark in each socket.
            p.FillCircle(30, 15, 11, Bone);
            p.FillRoundRect(21, 18, 15, 10, 3, Bone);
            p.FillEllipse(24.5f, 15, 3.2f, 3.8f, NearStone);
            p.FillEllipse(32.5f, 15, 3.2f, 3.8f, NearStone);
            p.FillPolygon(NearStone, 28.5f, 19, 27, 23, 30, 23);
            p.FillRect(22, 24.5f, 13, 1.2f, NearStone);
            for (float x = 24; x < 35; x += 3) p.FillRect(x, 23, 0.9f, 4, NearStone);
            p.FillEllipse(34, 9, 4, 2.5f, Rgba.White.WithAlpha(0.5f));
            p.Outline(1.5f, Rgba.Hex("#1a1433"));
            p.Outline(1.5f, EnemyRim.WithAlpha(0.45f));
            foreach (float x in new[] { 24.5f, 32.5f })
            {
                p.RadialGlow(x, 15.5f, 6, EnemyEye.WithAlpha(0.8f));
                p.FillCircle(x, 15.5f, 1.4f, EnemyEye);
            }
        }));

        list.Add(Single("enemy-pumpkin", 72, 72, p =>
        {
            // A jack-o'-lantern on vine legs: ribbed lobes, a curled stem, a carved face lit from inside.
            p.FillCapsule(26, 58, 21, 70, 2.2f, Vine.Scale(0.8f));
            p.FillCapsule(46, 58, 50, 70, 2.2f, Vine.Scale(0.8f));
            p.FillEllipse(18, 70, 5, 2, Vine.Scale(0.7f));
            p.FillEllipse(52, 70, 5, 2, Vine.Scale(0.7f));
            foreach (var (x, rx, k) in new[] { (16f, 12f, 0.75f), (56f, 12f, 0.75f), (24f, 14f, 0.88f), (48f, 14f, 0.88f), (36f, 15f, 1f) })
            {
                p.FillEllipse(x, 43, rx, 21, Rgba.Lerp(PumpkinDark, Pumpkin, k));
                p.FillEllipse(x - rx * 0.35f, 35, rx * 0.35f, 8, Rgba.Hex("#ffb565").WithAlpha(0.45f * k));
            }
            foreach (float x0 in new[] { 21f, 29f, 43f, 51f })
            {
                float bulge = (x0 < 36 ? -1 : 1) * (MathF.Abs(x0 - 36) > 10 ? 4 : 2);
                for (int k = 0; k < 6; k++)
                {
                    float t0 = k / 6f, t1 = (k + 1) / 6f;
                    p.FillCapsule(x0 + bulge * MathF.Sin(t0 * MathF.PI), 26 + 36 * t0, x0 + bulge * MathF.Sin(t1 * MathF.PI), 26 + 36 * t1, 0.8f,
                                  PumpkinDark.Scale(0.8f).WithAlpha(0.6f));
                }
            }
            // Stem, a curl of vine and a leaf; the leafy arms hold out to the sides.
            p.FillTaper(36, 25, 40, 12, 4, 3, Vine.Scale(0.75f));
            p.FillEllipse(41, 11, 3.5f, 2, Vine.Scale(0.6f));
            for (int k = 0; k < 8; k++)
            {
                float a0 = k * 0.7f, a1 = (k + 1) * 0.7f, r0 = 7 - k * 0.7f, r1 = 7 - (k + 1) * 0.7f;
                p.FillCapsule(48 + MathF.Cos(a0) * r0, 16 + MathF.Sin(a0) * r0, 48 + MathF.Cos(a1) * r1, 16 + MathF.Sin(a1) * r1, 1, Vine);
            }
            p.FillPolygon(Vine.Scale(1.1f), 34, 22, 22, 14, 18, 20, 28, 24);
            p.FillCapsule(33, 21, 21, 17, 0.6f, Vine.Scale(0.7f));
            p.FillCapsule(8, 44, 3, 36, 2, Vine.Scale(0.85f));
            p.FillEllipse(3, 33, 3, 4.5f, Vine);
            p.FillCapsule(64, 44, 69, 36, 2, Vine.Scale(0.85f));
            p.FillEllipse(69, 33, 3, 4.5f, Vine);
            // The face looks a little to the left, where the runner comes from.
            var cut = Rgba.Hex("#5a1a05");
            var lit = Rgba.Hex("#ffd24d");
            // Each hole: the cut wall, then the candlelit inside inset from it and dropped a little.
            void Hole(params float[] xy)
            {
                var pts = new Vector2[xy.Length / 2];
                for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
                float minX = pts.Min(v => v.X), minY = pts.Min(v => v.Y), maxX = pts.Max(v => v.X), maxY = pts.Max(v => v.Y);
                p.FillSdf(minX - 1, minY - 1, maxX + 1, maxY + 1, (x, y) => Sdf.Polygon(x, y, pts) - 0.6f, cut);
                p.FillSdf(minX, minY, maxX, maxY + 1, (x, y) => Sdf.Polygon(x, y - 0.8f, pts) + 1.4f, lit);
            }
            p.RadialGlow(34, 46, 30, lit.WithAlpha(0.22f));
            Hole(18, 30, 31, 36, 20, 43);
            Hole(37, 36, 49, 30, 47, 43);
            Hole(32, 43, 29, 48, 35, 48);
            Hole(12, 48, 22, 52, 27, 52, 27, 56, 32, 56, 32, 53, 42, 53, 47, 52, 59, 48, 55, 55, 48, 60, 45, 60, 45, 56, 40, 56, 40, 62, 30, 62, 24, 60, 17, 56);
            p.Outline(2, EnemyRim.WithAlpha(0.45f));
            p.RadialGlow(25, 37, 10, lit.WithAlpha(0.6f));
            p.RadialGlow(42, 37, 10, lit.WithAlpha(0.6f));
        }));
        return list;
    }

    // ---- pop-ups and button pieces -----------------------------------------------------------------------

    private static List<object> RunInterface()
    {
        var list = new List<object>();
        foreach (var (value, colour, edge) in new[] { ("1", Bronze, Rgba.Hex("#3a1806")), ("2", Silver, Rgba.Hex("#1c1f3e")), ("5", Gold, Rgba.Hex("#4a2600")) })
            list.Add(Single("popup-" + value, 88, 44, p =>
            {
                // 24-pixel numerals leave room inside the 44 for the outline and a glow that fades before the edge.
                const float height = 24, stroke = 3.5f;
                var glyphs = Numerals.Layout("+" + value, height, stroke);
                float w = glyphs.Width, x0 = (88 - w) / 2, y0 = (44 - height) / 2;
                Rgba top = Rgba.Lerp(colour, Rgba.White, 0.55f), low = colour.Scale(0.72f);
                p.ShadeSdf(x0, y0 - stroke, x0 + w, y0 + height + stroke, (x, y) => glyphs.Distance(x - x0, y - y0),
                    (x, y) => y < y0 + height / 2 ? Rgba.Lerp(top, colour, (y - y0 + stroke) / (height / 2 + stroke))
                                                  : Rgba.Lerp(colour, low, (y - y0 - height / 2) / (height / 2 + stroke)));
                p.Outline(2.5f, edge);
                p.Glow(4.5f, colour.WithAlpha(0.55f));
            }));

        // A small pill for counts on the power-up buttons. Light enough that a gold tint still reads.
        var badge = new TextureData("ui-badge", 48, 40);
        var b = new Painter(badge);
        b.FillRoundRect(1, 4, 46, 35, 17, Rgba.Hex("#2a0a18").WithAlpha(0.8f));
        b.ShadeSdf(1, 1, 47, 37, (x, y) => Sdf.RoundBox(x, y, 1, 1, 46, 35, 17), (x, y) => Rgba.Lerp(Rgba.Hex("#ff7e6e"), Rgba.Hex("#e0304a"), (y - 1) / 35f));
        b.FillRoundRect(8, 4, 32, 11, 5.5f, Rgba.White.WithAlpha(0.3f));
        b.FillSdf(0, 0, 48, 40, (x, y) => MathF.Abs(Sdf.RoundBox(x, y, 1.5f, 1.5f, 45, 34, 16.5f)) - 0.75f, Rgba.Hex("#ffe3e6").WithAlpha(0.85f));
        list.Add(new Sprite("ui-badge", badge, PixelsPerUnit) { Border = (18, 17, 18, 17) });

        // Light around an active power-up button: bright at the button's edge, fading out both ways,
        // nothing in the middle so the icon stays clear. Nine-slice, so any button size keeps its corners.
        var glow = new TextureData("ui-glow", 96, 96);
        var g = new Painter(glow);
        var edgeLight = Rgba.Hex("#e9fcff");
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 96; x++)
            {
                float d = Sdf.RoundBox(x + 0.5f, y + 0.5f, 6, 6, 84, 84, 20);
                float a = d > 0 ? MathF.Exp(-d / 2f) * Math.Clamp((6 - d) / 2f, 0, 1) : 0.95f * MathF.Exp(d / 3f) + 0.4f * MathF.Exp(d / 11f);
                if (a < 0.004f) continue;
                g.Blend(x, y, Rgba.Lerp(edgeLight, Magic, Math.Clamp(MathF.Abs(d) / 8f, 0, 1)), Math.Min(a, 1f));
            }
        list.Add(new Sprite("ui-glow", glow, PixelsPerUnit) { Border = (32, 32, 32, 32) });
        return list;
    }
}
