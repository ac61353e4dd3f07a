using System.Numerics;
using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;
using static Moonrun.Game.Scenes.Art.Characters;

namespace Moonrun.Game.Scenes.Art;

/// <summary>
/// Every picture of the game, made by code: backgrounds and parallax strips, ground, the runner's
/// and the wolf's clips, enemies, barriers, cassettes, pick-ups, medals, bullets, the interface
/// pieces and particle sprites. Built once per process; the catalog is frozen afterwards.
/// </summary>
public static partial class ArtLibrary
{
    public const float PixelsPerUnit = 72f;

    /// <summary>Widths of the looping strips in world units (a strip jumps back by this much).</summary>
    public const float FarStripWidth = 2560 / PixelsPerUnit;
    public const float MidStripWidth = 2560 / PixelsPerUnit;
    public const float GroundTileWidth = 256 / PixelsPerUnit;

    /// <summary>Clip names, one per animation of the runner and the wolf.</summary>
    public static readonly IReadOnlyList<string> CharacterClips = new[]
    {
        "hero-run", "hero-jump", "hero-double-jump", "hero-air", "hero-shoot", "hero-shoot-air",
        "hero-hit", "hero-death", "hero-to-wolf", "wolf-run", "wolf-jump", "hero-to-human", "hero-revive",
    };

    internal static void AddTo(AssetCatalog catalog)
    {
        // Independent pieces are drawn in parallel, then added in a fixed order.
        var jobs = new Func<List<object>>[]
        {
            Backgrounds, Runner, WolfAndChanges, Enemies, Props, Interface, Particles,
            RunSky, () => new List<object> { Towers(burning: false) }, () => new List<object> { Towers(burning: true) },
            Map2Scenery, () => new List<object> { DeadwoodBand(burning: false) }, () => new List<object> { DeadwoodBand(burning: true) },
            RunHazards, RunEnemies, RunInterface, AvatarPortraits, MenuArt, StorePictures, WheelArt,
        };
        var results = new List<object>[jobs.Length];
        Parallel.For(0, jobs.Length, i => results[i] = jobs[i]());
        foreach (var list in results)
            foreach (var item in list)
                switch (item)
                {
                    case Sprite s: catalog.Add(s); break;
                    case SpriteClip c: catalog.Add(c); break;
                    case SpriteSheet sh: catalog.AddSheet(sh); break;
                }
    }

    private static Sprite Single(string name, int w, int h, Action<Painter> draw, Vector2? pivot = null, float ppu = PixelsPerUnit)
    {
        var t = new TextureData(name, w, h);
        draw(new Painter(t));
        return new Sprite(name, t, ppu, pivot);
    }

    private static SpriteClip Clip(string name, int count, float fps, bool loop, Action<Painter, int> draw, Vector2? pivot = null, int frame = Frame)
    {
        var sheet = SpriteSheet.Build(name, frame, frame, count, draw, PixelsPerUnit, pivot);
        return new SpriteClip(name, sheet.Frames, fps, loop);
    }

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

    // ---- the runner -----------------------------------------------------------------------------

    private static void Runner(Painter p, Pose pose) { DrawRunner(p, pose); OutlineRunner(p); }

    private static List<object> Runner()
    {
        var list = new List<object>
        {
            Clip("hero-run", 8, 14, true, (p, i) => Runner(p, RunPose(i, 8))),
            Clip("hero-jump", 4, 12, false, (p, i) => Runner(p, JumpPose(i / 3f))),
            Clip("hero-double-jump", 6, 16, false, (p, i) => Runner(p, JumpPose(1) with { Spin = i / 6f * 360f, HipY = 62 })),
            Clip("hero-air", 2, 6, true, (p, i) => Runner(p, AirPose(i))),
            Clip("hero-shoot", 4, 12, false, (p, i) =>
                Runner(p, RunPose(i * 2, 8) with { FrontUpperArm = 90, FrontForearm = 0, Aim = true, Flash = i == 0 ? 1f : i == 1 ? 0.6f : 0 })),
            Clip("hero-shoot-air", 4, 12, false, (p, i) =>
                Runner(p, AirPose(i) with { FrontUpperArm = 90, FrontForearm = 0, Aim = true, Flash = i == 0 ? 1f : i == 1 ? 0.6f : 0 })),
            Clip("hero-hit", 3, 10, true, (p, i) =>
            {
                DrawRunner(p, AirPose(i) with { Lean = -25 - i * 8, FrontUpperArm = 160, BackUpperArm = 150, HipX = 60 - i * 2 });
                p.Outline(2f, Rgba.Hex("#ff6b6b").WithAlpha(0.8f));
            }),
            Clip("hero-death", 6, 10, false, (p, i) =>
            {
                float t = i / 5f;
                DrawRunner(p, new Pose(64 - 8 * t, 66 + 30 * t, -20 - 70 * t, 30 - 20 * t, 20, -10, 30, 170 - 60 * t, -10, 150 - 80 * t, -20, 0),
                           alpha: 1f - 0.25f * t);
                OutlineRunner(p);
                if (i >= 3) for (int k = 0; k < i; k++) p.RadialGlow(30 + k * 14, 100 - k * 3, 8, Magic.WithAlpha(0.5f));
            }),
            Clip("hero-revive", 8, 10, false, (p, i) =>
            {
                float t = i / 7f;
                Swirl(p, t, Gold, 46 - 10 * t);
                DrawRunner(p, RunPose(0, 8), alpha: 0.3f + 0.7f * t);
                p.Glow(10 * (1 - t) + 2, Gold.WithAlpha(0.7f));
            }),
        };
        return list;
    }

    private static List<object> WolfAndChanges()
    {
        return new List<object>
        {
            Clip("wolf-run", 6, 14, true, (p, i) => { DrawWolf(p, i / 6f * MathF.Tau); p.Outline(2f, Rim.WithAlpha(0.5f)); }),
            Clip("wolf-jump", 2, 6, true, (p, i) => { DrawWolf(p, MathF.PI / 2 + i * 0.3f); p.Outline(2f, Rim.WithAlpha(0.5f)); }),
            Clip("hero-to-wolf", 8, 10, false, (p, i) => Transform(p, i / 7f)),
            Clip("hero-to-human", 8, 10, false, (p, i) => Transform(p, 1 - i / 7f)),
        };
    }

    /// <summary>The change between runner (t = 0) and wolf (t = 1) inside a ring of light.</summary>
    private static void Transform(Painter p, float t)
    {
        var runner = new TextureData("tmp", Frame, Frame);
        DrawRunner(new Painter(runner), RunPose(0, 8), scale: 1f - 0.3f * t);
        var wolf = new TextureData("tmp", Frame, Frame);
        DrawWolf(new Painter(wolf), 0.5f, scale: 0.6f + 0.4f * t);
        p.Stamp(runner, 0, 0, Rgba.White.WithAlpha(1 - t));
        p.Stamp(wolf, 0, 0, Rgba.White.WithAlpha(t));
        p.Outline(2f, Magic.WithAlpha(0.7f));
        Swirl(p, t, Magic, 40 + 12 * MathF.Sin(t * MathF.PI));
    }

    // ---- enemies --------------------------------------------------------------------------------

    private static List<object> Enemies()
    {
        return new List<object>
        {
            Clip("bat-fly", 4, 10, true, (p, i) =>
            {
                float flap = MathF.Sin(i / 4f * MathF.Tau);
                float cx = 64, cy = 60;
                foreach (int side in new[] { -1, 1 })
                {
                    float tipY = cy - 34 * flap, midY = cy - 10 * flap;
                    p.FillPolygon(BatWing, cx, cy - 4, cx + side * 22, midY - 8, cx + side * 52, tipY, cx + side * 44, tipY + 16,
                                  cx + side * 34, midY + 8, cx + side * 24, midY + 14, cx + side * 14, cy + 10);
                }
                p.FillEllipse(cx, cy + 2, 14, 17, Bat);
                p.FillPolygon(Bat, cx - 11, cy - 10, cx - 8, cy - 26, cx - 2, cy - 12);
                p.FillPolygon(Bat, cx + 11, cy - 10, cx + 8, cy - 26, cx + 2, cy - 12);
                p.RadialGlow(cx - 5, cy - 3, 8, EnemyEye.WithAlpha(0.7f));
                p.RadialGlow(cx + 5, cy - 3, 8, EnemyEye.WithAlpha(0.7f));
                p.FillCircle(cx - 5, cy - 3, 2.4f, EnemyEye);
                p.FillCircle(cx + 5, cy - 3, 2.4f, EnemyEye);
                p.FillPolygon(Rgba.White, cx - 4, cy + 8, cx - 2, cy + 13, cx, cy + 8);
                p.FillPolygon(Rgba.White, cx + 4, cy + 8, cx + 2, cy + 13, cx, cy + 8);
                p.Outline(2f, Rgba.Hex("#ff9ad0").WithAlpha(0.45f));
            }),
            Clip("ghost-float", 4, 8, true, (p, i) =>
            {
                float ph = i / 4f * MathF.Tau;
                float cx = 64, top = 24 + 3 * MathF.Sin(ph);
                p.RadialGlow(cx, 66, 56, Ghost.WithAlpha(0.35f));
                // Round head, body widening into a tattered hem.
                var pts = new List<Vector2>();
                for (int k = 0; k <= 12; k++) { float a = MathF.PI + k / 12f * MathF.PI; pts.Add(new(cx + MathF.Cos(a) * 30, top + 30 + MathF.Sin(a) * 30)); }
                for (int k = 0; k <= 8; k++)
                {
                    float x = cx + 36 - k * 9;
                    pts.Add(new(x, top + 86 + (k % 2 == 0 ? 0 : -12) + 4 * MathF.Sin(ph + k)));
                }
                p.FillPolygon(pts.ToArray(), Ghost);
                p.FillEllipse(cx - 10, top + 30, 6, 9, Rgba.Hex("#143a32"));
                p.FillEllipse(cx + 12, top + 30, 6, 9, Rgba.Hex("#143a32"));
                p.FillEllipse(cx + 2, top + 52, 8, 5 + 2 * MathF.Sin(ph), Rgba.Hex("#143a32"));
                p.FillCapsule(cx - 30, top + 50, cx - 44, top + 40 + 5 * MathF.Sin(ph), 6, GhostDark);
                p.FillCapsule(cx + 30, top + 50, cx + 46, top + 42 - 5 * MathF.Sin(ph), 6, GhostDark);
            }),
        };
    }

    // ---- barriers, pick-ups, medals, bullets -------------------------------------------------------

    private static List<object> Props()
    {
        var list = new List<object>();
        list.Add(Single("barrier-block", 110, 110, p =>
        {
            p.FillRoundRect(4, 4, 102, 102, 10, Stone);
            p.FillRoundRect(4, 4, 102, 16, 8, StoneLight);
            Bricks(p, 4, 20, 102, 86, 51, 28, StoneDark, 8);
            p.FillCircle(55, 62, 16, StoneDark);
            p.FillPolygon(Magic.WithAlpha(0.8f), 55, 48, 61, 62, 55, 76, 49, 62);
            p.Outline(2, Rim.WithAlpha(0.45f));
        }));
        list.Add(Single("barrier-spikes", 140, 90, p =>
        {
            p.FillRoundRect(0, 70, 140, 20, 4, StoneDark);
            for (int k = 0; k < 5; k++)
            {
                float x = 14 + k * 28;
                p.FillPolygon(Rgba.Hex("#aab0c8"), x - 12, 72, x, 6, x + 12, 72);
                p.FillPolygon(Rgba.Hex("#e8ecff"), x - 3, 60, x, 10, x + 2, 60);
            }
            p.Outline(2, Rgba.Hex("#ff6b6b").WithAlpha(0.5f));
        }));
        list.Add(Single("barrier-air", 150, 70, p =>
        {
            // A hanging iron beam with chains: something to duck under or double-jump over.
            p.FillCapsule(20, 0, 24, 22, 3, Rgba.Hex("#6f6a8c"));
            p.FillCapsule(126, 0, 130, 22, 3, Rgba.Hex("#6f6a8c"));
            p.FillRoundRect(4, 22, 142, 40, 8, Rgba.Hex("#4a4466"));
            p.FillRoundRect(4, 22, 142, 10, 6, Rgba.Hex("#8a84ad"));
            for (int k = 0; k < 5; k++) p.FillCircle(20 + k * 27, 46, 4, Rgba.Hex("#2a2640"));
            p.Outline(2, Rim.WithAlpha(0.45f));
        }));
        list.Add(Single("barrier-spikeball", 110, 110, p =>
        {
            for (int k = 0; k < 12; k++)
            {
                float a = k / 12f * MathF.Tau;
                p.FillPolygon(Rgba.Hex("#cfd4ea"), 55 + MathF.Cos(a - 0.25f) * 28, 55 + MathF.Sin(a - 0.25f) * 28,
                              55 + MathF.Cos(a) * 52, 55 + MathF.Sin(a) * 52, 55 + MathF.Cos(a + 0.25f) * 28, 55 + MathF.Sin(a + 0.25f) * 28);
            }
            p.FillCircle(55, 55, 32, Rgba.Hex("#5a5478"));
            p.FillCircle(47, 47, 11, Rgba.Hex("#8e88b3"));
            p.Outline(2, Rgba.Hex("#ff6b6b").WithAlpha(0.5f));
        }));

        list.Add(Single("cassette", 76, 56, p =>
        {
            p.FillRoundRect(8, 8, 60, 40, 6, Cassette);
            p.FillRoundRect(14, 13, 48, 17, 4, Rgba.Hex("#fff3d0"));
            p.FillCircle(26, 22, 5.5f, Rgba.Hex("#5a3a10"));
            p.FillCircle(50, 22, 5.5f, Rgba.Hex("#5a3a10"));
            p.FillRect(26, 20, 24, 4, Rgba.Hex("#5a3a10"));
            p.FillPolygon(Rgba.Hex("#c27a1a"), 20, 48, 24, 36, 52, 36, 56, 48);
            p.Glow(8, CassetteGlow.WithAlpha(0.8f));
        }));
        list.Add(Single("pickup-magnet", 84, 84, p =>
        {
            p.RadialGlow(42, 42, 42, MagnetRed.WithAlpha(0.35f));
            p.FillSdf(10, 10, 74, 50, (x, y) => MathF.Max(MathF.Abs(MathF.Sqrt((x - 42) * (x - 42) + (y - 44) * (y - 44)) - 20) - 9, y - 44), MagnetRed);
            p.FillRect(13, 44, 18, 24, MagnetRed);
            p.FillRect(53, 44, 18, 24, MagnetRed);
            p.FillRect(13, 58, 18, 10, Rgba.Hex("#e8ecff"));
            p.FillRect(53, 58, 18, 10, Rgba.Hex("#e8ecff"));
            p.Outline(2, Rgba.White.WithAlpha(0.6f));
        }));
        list.Add(Single("pickup-boost", 84, 84, p =>
        {
            p.RadialGlow(42, 42, 42, Boost.WithAlpha(0.35f));
            p.FillPolygon(Boost, 48, 6, 18, 46, 38, 46, 32, 78, 66, 34, 46, 34);
            p.FillPolygon(Rgba.Hex("#fff7c0"), 44, 16, 28, 40, 40, 40);
            p.Outline(2, Rgba.White.WithAlpha(0.6f));
        }));
        list.Add(Single("pickup-heart", 84, 84, p =>
        {
            p.RadialGlow(42, 42, 42, Heart.WithAlpha(0.35f));
            p.FillCircle(30, 34, 15, Heart);
            p.FillCircle(54, 34, 15, Heart);
            p.FillPolygon(Heart, 16, 40, 42, 70, 68, 40, 42, 30);
            p.FillCircle(26, 29, 4, Rgba.White.WithAlpha(0.7f));
            p.Outline(2, Rgba.White.WithAlpha(0.6f));
        }));
        list.Add(Single("pickup-gem", 84, 84, p =>
        {
            p.RadialGlow(42, 42, 42, Gem.WithAlpha(0.35f));
            p.FillPolygon(Gem, 42, 12, 70, 34, 42, 74, 14, 34);
            p.FillPolygon(Rgba.Hex("#c8fbff"), 42, 12, 56, 34, 42, 34, 28, 34);
            p.FillPolygon(Rgba.Hex("#2aa8c0"), 14, 34, 42, 74, 28, 34);
            p.Outline(2, Rgba.White.WithAlpha(0.6f));
        }));
        list.Add(Single("pickup-wolf", 84, 84, p =>
        {
            p.RadialGlow(42, 42, 42, Magic.WithAlpha(0.35f));
            // A wolf's head seen from the front.
            p.FillPolygon(FurLight, 14, 12, 32, 30, 52, 30, 70, 12, 68, 44, 42, 74, 16, 44);
            p.FillPolygon(Fur, 22, 44, 42, 74, 62, 44, 42, 50);
            p.FillEllipse(31, 42, 5, 3, WolfEye);
            p.FillEllipse(53, 42, 5, 3, WolfEye);
            p.FillCircle(42, 66, 4, Rgba.Hex("#141026"));
            p.Outline(2, Rgba.White.WithAlpha(0.6f));
        }));
        // Each medal has its own emblem as well as its own metal, so they are told apart without
        // colour: gold a star, silver a diamond, bronze a round boss.
        foreach (var (name, c, emblem) in new[] { ("medal-gold", Gold, 0), ("medal-silver", Silver, 1), ("medal-bronze", Bronze, 2) })
            list.Add(Single(name, 72, 92, p =>
            {
                p.FillPolygon(Rgba.Hex("#d6344a"), 20, 0, 34, 0, 40, 36, 26, 36);
                p.FillPolygon(Rgba.Hex("#2f4f9a"), 52, 0, 38, 0, 32, 36, 46, 36);
                p.FillCircle(36, 58, 28, c);
                p.FillCircle(36, 58, 20, c.Scale(0.8f));
                var mark = c.Scale(1.15f);
                if (emblem == 0) p.FillPolygon(mark, 36, 42, 41, 53, 52, 54, 43, 61, 46, 73, 36, 66, 26, 73, 29, 61, 20, 54, 31, 53);
                else if (emblem == 1) p.FillPolygon(mark, 36, 42, 50, 58, 36, 74, 22, 58);
                else { p.FillCircle(36, 58, 11, mark); p.FillCircle(36, 58, 5, c.Scale(0.7f)); }
                p.Glow(6, c.WithAlpha(0.6f));
            }));
        list.Add(Single("bullet", 56, 24, p =>
        {
            p.RadialGlow(40, 12, 14, Magic, 1.2f);
            p.FillTaper(4, 12, 40, 12, 2, 7, Magic.WithAlpha(0.6f));
            p.FillCircle(40, 12, 5, Rgba.White);
        }));
        return list;
    }

    // ---- interface ---------------------------------------------------------------------------------

    private static Sprite Nine(string name, int w, int h, int border, Action<Painter> draw)
    {
        var t = new TextureData(name, w, h);
        draw(new Painter(t));
        return new Sprite(name, t, PixelsPerUnit) { Border = (border, border, border, border) };
    }

    private static List<object> Interface()
    {
        var list = new List<object>
        {
            Nine("ui-panel", 96, 96, 30, p =>
            {
                p.FillRoundRect(2, 2, 92, 92, 22, PanelEdge.WithAlpha(0.9f));
                p.FillRoundRect(5, 5, 86, 86, 19, Panel.WithAlpha(0.94f));
                p.FillRoundRect(9, 9, 78, 26, 14, Rgba.Hex("#2a2456").WithAlpha(0.8f));
            }),
            Nine("ui-button", 96, 64, 22, p =>
            {
                p.FillRoundRect(1, 3, 94, 60, 20, Rgba.Hex("#120c2c"));
                p.ShadeSdf(2, 1, 94, 57, (x, y) => Sdf.RoundBox(x, y, 2, 1, 92, 56, 19),
                    (x, y) => Rgba.Lerp(ButtonTop, ButtonLow, (y - 1) / 56f));
                p.FillRoundRect(8, 4, 80, 18, 9, Rgba.White.WithAlpha(0.18f));
                p.Outline(1.5f, Rgba.Hex("#d9ccff").WithAlpha(0.7f));
            }),
            Nine("ui-button-gold", 96, 64, 22, p =>
            {
                p.FillRoundRect(1, 3, 94, 60, 20, Rgba.Hex("#2c1a06"));
                p.ShadeSdf(2, 1, 94, 57, (x, y) => Sdf.RoundBox(x, y, 2, 1, 92, 56, 19),
                    (x, y) => Rgba.Lerp(Rgba.Hex("#ffcf5a"), Rgba.Hex("#c9741c"), (y - 1) / 56f));
                p.FillRoundRect(8, 4, 80, 18, 9, Rgba.White.WithAlpha(0.25f));
                p.Outline(1.5f, Rgba.Hex("#fff0c0").WithAlpha(0.7f));
            }),
            Nine("ui-input", 96, 56, 20, p =>
            {
                p.FillRoundRect(1, 1, 94, 54, 14, Rgba.Hex("#8c7cd6"));
                p.FillRoundRect(3, 3, 90, 50, 12, Rgba.Hex("#0d0a22"));
            }),
            Nine("ui-slider-track", 48, 16, 8, p => p.FillRoundRect(0, 0, 48, 16, 8, Rgba.White)),
            Nine("ui-slider-fill", 48, 16, 8, p => p.FillRoundRect(0, 0, 48, 16, 8, Rgba.White)),
            Single("ui-knob", 48, 48, p =>
            {
                p.FillCircle(24, 26, 21, Rgba.Hex("#120c2c"));
                p.FillCircle(24, 23, 20, Rgba.Hex("#f4efff"));
                p.FillCircle(24, 23, 9, Cassette);
            }),
            Nine("ui-toggle-box", 48, 48, 14, p =>
            {
                p.FillRoundRect(1, 1, 46, 46, 12, Rgba.Hex("#8c7cd6"));
                p.FillRoundRect(4, 4, 40, 40, 10, Rgba.Hex("#0d0a22"));
            }),
            Single("ui-check", 40, 40, p =>
            {
                p.FillCapsule(8, 21, 16, 30, 4, Rgba.White);
                p.FillCapsule(16, 30, 32, 10, 4, Rgba.White);
            }),
            Single("icon-pause", 64, 64, p => { p.FillRoundRect(16, 12, 12, 40, 4, Rgba.White); p.FillRoundRect(36, 12, 12, 40, 4, Rgba.White); }),
            Single("icon-jump", 64, 64, p => { p.FillPolygon(Rgba.White, 32, 8, 56, 36, 42, 36, 42, 56, 22, 56, 22, 36, 8, 36); }),
            Single("icon-shoot", 64, 64, p =>
            {
                p.RadialGlow(32, 32, 30, Magic.WithAlpha(0.6f));
                p.StrokeCircle(32, 32, 18, 4, Rgba.White);
                p.FillCircle(32, 32, 6, Rgba.White);
                p.FillRect(30, 4, 4, 14, Rgba.White); p.FillRect(30, 46, 4, 14, Rgba.White);
                p.FillRect(4, 30, 14, 4, Rgba.White); p.FillRect(46, 30, 14, 4, Rgba.White);
            }),
            Single("logo-moon", 96, 96, p =>
            {
                p.RadialGlow(48, 48, 48, MoonGlow.WithAlpha(0.5f));
                p.FillCircle(48, 48, 30, Moon);
                p.FillCircle(60, 40, 26, Rgba.Transparent);
            }),
        };
        return list;
    }

    // ---- particles -----------------------------------------------------------------------------------

    private static List<object> Particles()
    {
        return new List<object>
        {
            Single("particle-soft", 32, 32, p => p.RadialGlow(16, 16, 16, Rgba.White, 1.8f)),
            Single("particle-spark", 32, 32, p =>
            {
                p.RadialGlow(16, 16, 10, Rgba.White, 2f);
                p.FillPolygon(Rgba.White, 16, 0, 18, 14, 32, 16, 18, 18, 16, 32, 14, 18, 0, 16, 14, 14);
            }),
        };
    }
}
