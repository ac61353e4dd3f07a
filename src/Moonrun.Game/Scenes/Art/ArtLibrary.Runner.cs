using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;
using static Moonrun.Game.Scenes.Art.Characters;

namespace Moonrun.Game.Scenes.Art;

// The runner's and the wolf's clips and the change between them.
public static partial class ArtLibrary
{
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
}
