/*
 * Paints single frames of the runner and the wolf as filled shapes. Joint is the base for both: it
 * turns an angle and a length into the next joint, so a limb is a chain of calls from the hip or
 * shoulder outwards. RunPose, JumpPose and AirPose supply the angles for DrawRunner, while
 * DrawWolf works out its own from a phase. Later shapes cover earlier ones, so the call order
 * inside the draw methods is the depth order, far limbs first. Nothing is kept between calls; the
 * Painter passed in holds the result.
 */
using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;

namespace Moonrun.Game.Scenes.Art;

/// <summary>
/// The runner and the wolf, drawn from a small skeleton: a pose gives the angles of the limbs and
/// every frame of every clip is that pose painted with capsules, then outlined in moonlight.
/// </summary>
internal static class Characters
{
    /// <summary>
    /// Side of the square frame in pixels, also the default in ArtLibrary.Clip. Poses use its half,
    /// 64, as a literal centre, so a new value would keep the figure centred without resizing it.
    /// </summary>
    public const int Frame = 128;

    /// <summary>Angles in degrees from straight down, positive swinging forward (the runner faces right).</summary>
    public record struct Pose(float HipX, float HipY, float Lean,
        float FrontThigh, float FrontShin, float BackThigh, float BackShin,
        float FrontUpperArm, float FrontForearm, float BackUpperArm, float BackForearm,
        float ScarfWave, bool Aim = false, float Flash = 0, float Spin = 0);

    /// <summary>
    /// With y pointing down, 0 degrees goes down, 90 right and 180 up: Joint(64, 64, 90, 10) gives
    /// (74, 64).
    /// </summary>
    private static (float X, float Y) Joint(float x, float y, float angleDeg, float len)
    {
        float a = angleDeg * MathF.PI / 180f;
        return (x + MathF.Sin(a) * len, y + MathF.Cos(a) * len);
    }

    public static void DrawRunner(Painter p, Pose pose, float alpha = 1f, float scale = 1f)
    {
        float S(float v) => v * scale;
        float cx = Frame / 2f;
        // Pose coordinate 64 maps to the frame centre, so scale works around that point: HipY 60
        // at scale 0.5 lands on 62.
        float hx = cx + S(pose.HipX - 64), hy = Frame / 2f + S(pose.HipY - 64);
        float lean = pose.Lean + pose.Spin;
        var (sx, sy) = Joint(hx, hy, 180 + lean, S(30)); // shoulders, upwards
        // Multiplies the colour's own alpha instead of replacing it, so a translucent colour keeps
        // its share during a fade.
        Rgba A(Rgba c) => c.WithAlpha(c.A / 255f * alpha);

        void Leg(float thigh, float shin, Rgba col)
        {
            var (kx, ky) = Joint(hx, hy, thigh + pose.Spin, S(21));
            // The shin is a knee bend taken off the thigh: thigh 40 and shin 15 put the lower leg
            // at 25 degrees, and a larger shin folds the foot further back.
            var (fx, fy) = Joint(kx, ky, thigh - shin + pose.Spin, S(21));
            p.FillTaper(hx, hy, kx, ky, S(6.5f), S(5.5f), A(col));
            p.FillTaper(kx, ky, fx, fy, S(5.5f), S(4.5f), A(col));
            var (tx, ty) = Joint(fx, fy, thigh - shin + 90 + pose.Spin, S(8));
            p.FillCapsule(fx, fy, tx, ty, S(4.5f), A(Boots));
        }

        (float, float) Arm(float upper, float fore, Rgba col, bool gun)
        {
            var (ex, ey) = Joint(sx, sy, upper + pose.Spin, S(16));
            // The forearm is added, unlike the shin: upper 120 and forearm -30 give 90, level to
            // the right.
            var (wx, wy) = Joint(ex, ey, upper + fore + pose.Spin, S(15));
            p.FillTaper(sx, sy, ex, ey, S(5f), S(4.2f), A(col));
            p.FillTaper(ex, ey, wx, wy, S(4.2f), S(3.6f), A(col));
            p.FillCircle(wx, wy, S(3.8f), A(Skin));
            if (gun)
            {
                var (gx, gy) = Joint(wx, wy, upper + fore + pose.Spin, S(12));
                p.FillCapsule(wx, wy, gx, gy, S(3.6f), A(Gun));
                p.FillCircle(wx, wy + S(2), S(2.5f), A(CloakDark));
                // The gun's tip is where the flash starts; without a gun that point is the wrist.
                return (gx, gy);
            }
            return (wx, wy);
        }

        // Scarf streams behind the neck, waving with the run.
        var (nx, ny) = Joint(hx, hy, 180 + lean, S(34));
        for (int k = 0; k < 5; k++)
        {
            // Each piece ends where the next begins, so the scarf has no gaps. The wave is
            // multiplied by t, which pins the neck end and lets the tip swing by 6.
            float t0 = k / 5f, t1 = (k + 1) / 5f;
            float x0 = nx - S(8 + 34 * t0), y0 = ny + S(2 + 10 * t0 + MathF.Sin(pose.ScarfWave + t0 * 5) * 6 * t0);
            float x1 = nx - S(8 + 34 * t1), y1 = ny + S(2 + 10 * t1 + MathF.Sin(pose.ScarfWave + t1 * 5) * 6 * t1);
            p.FillTaper(x0, y0, x1, y1, S(5.5f - 3 * t0), S(5.5f - 3 * t1), A(Scarf));
        }

        Arm(pose.BackUpperArm, pose.BackForearm, CloakDark, false);
        Leg(pose.BackThigh, pose.BackShin, CloakDark);
        // Torso and the short cloak.
        p.FillTaper(hx, hy, sx, sy, S(10f), S(11.5f), A(Cloak));
        var (cbx, cby) = Joint(hx, hy, -20 + lean * 0.5f, S(14));
        p.FillPolygon(A(CloakDark), sx - S(8), sy + S(2), hx - S(13), hy + S(12), cbx - S(14), cby + S(2), hx - S(2), hy - S(2));
        p.FillCapsule(hx - S(9), hy + S(1), hx + S(9), hy + S(1), S(2.5f), A(Scarf.Scale(0.7f))); // belt
        Leg(pose.FrontThigh, pose.FrontShin, Cloak);

        // Head: face, silver hair swept back, one bright eye looking ahead.
        var (headX, headY) = Joint(hx, hy, 180 + lean, S(44));
        p.FillCircle(headX, headY, S(11f), A(Skin));
        p.FillPolygon(A(Hair), headX - S(12), headY - S(2), headX - S(6), headY - S(13), headX + S(9), headY - S(11),
                      headX + S(12), headY - S(4), headX + S(3), headY - S(7), headX - S(4), headY + S(3), headX - S(16), headY + S(4));
        p.FillEllipse(headX + S(6), headY - S(1), S(2f), S(2.8f), A(Rgba.Hex("#1a1433")));
        p.FillCircle(headX + S(6.6f), headY - S(2), S(0.9f), A(Rgba.White));

        // Painted after the torso and head so the aiming arm lies over them, and before the flash,
        // which needs the returned point.
        var muzzle = Arm(pose.FrontUpperArm, pose.FrontForearm, Cloak, pose.Aim);
        if (pose.Flash > 0)
        {
            p.RadialGlow(muzzle.Item1 + S(6), muzzle.Item2, S(16 * pose.Flash), A(Magic), 1.5f);
            p.FillCircle(muzzle.Item1 + S(4), muzzle.Item2, S(4 * pose.Flash), A(Rgba.White));
        }
    }

    public static Pose RunPose(int i, int n)
    {
        // One stride is a full turn over n frames, so frame n would equal frame 0 and the clip
        // loops without a jump; n must be above zero.
        float ph = i / (float)n * MathF.Tau;
        float s = MathF.Sin(ph), c = MathF.Cos(ph);
        // The cosine's absolute value dips the hip twice per stride. At i = 0 both thighs hang at
        // 0, the front shin is at 15 and the back one is folded to 70; a quarter turn later the
        // thighs are at 40 and -40.
        return new Pose(64, 64 + 2.5f * MathF.Abs(c), 12,
            40 * s, 15 + 55 * MathF.Max(0, -c), -40 * s, 15 + 55 * MathF.Max(0, c),
            -45 * s, -70, 45 * s, -60, ph);
    }

    /// <summary>
    /// Runs from t = 0 to 1 without clamping: the front thigh goes from 45 to 65 and the front arm
    /// from 150 to 120, the angle AirPose holds.
    /// </summary>
    public static Pose JumpPose(float t) => new(64, 60, 8, 45 + 20 * t, 80 + 10 * t, -10 - 15 * t, 50 + 30 * t,
        150 - 30 * t, -20, -40, -50, t * 6);

    /// <summary>
    /// The body is held still; the index moves just the scarf, by 2.5 radians a step.
    /// </summary>
    public static Pose AirPose(int i) => new(64, 60, 6, 30, 60, -15, 45, 120, -30, -35, -50, i * 2.5f);

    public static void OutlineRunner(Painter p) => p.Outline(2f, Rim.WithAlpha(0.55f));

    // ---- the wolf --------------------------------------------------------------------------------

    public static void DrawWolf(Painter p, float phase, float alpha = 1f, float scale = 1f, float dx = 0)
    {
        float S(float v) => v * scale;
        Rgba A(Rgba c) => c.WithAlpha(c.A / 255f * alpha);
        // dx is in frame pixels and is not scaled, whereas the drop below the centre is.
        float cx = Frame / 2f + dx, cy = Frame / 2f + S(14);
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        float bob = 3 * s;

        void Leg(float hipX, float hipY, float swing, Rgba col)
        {
            var (kx, ky) = Joint(hipX, hipY, swing, S(15));
            // Follows 0.3 of the upper swing around -25, so the lower leg trails backwards
            // throughout: swing 35 gives -14.5 and -35 gives -35.5.
            var (fx, fy) = Joint(kx, ky, swing * 0.3f - 25, S(14));
            p.FillTaper(hipX, hipY, kx, ky, S(6), S(4.5f), A(col));
            p.FillTaper(kx, ky, fx, fy, S(4.5f), S(3.5f), A(col));
            p.FillEllipse(fx + S(3), fy, S(5), S(3), A(col));
        }

        float by = cy - S(8) + bob;
        // The far hind leg swings with the near foreleg, and the far foreleg with the near hind
        // leg, giving a diagonal trot. The near pair is painted last, over the body.
        Leg(cx - S(24), by + S(4), 35 * c, FurDark);
        Leg(cx + S(20), by + S(4), -35 * c, FurDark);
        // Tail flowing back.
        p.FillTaper(cx - S(30), by - S(4), cx - S(52), by - S(14) + 6 * c, S(7), S(3), A(Fur));
        p.FillEllipse(cx - S(2), by, S(34), S(14), A(Fur));
        p.FillEllipse(cx, by + S(7), S(24), S(6), A(FurLight.WithAlpha(0.6f)));
        // Ruff, head, snout and ears.
        float hx = cx + S(30), hy = by - S(12) + bob * 0.3f;
        p.FillCircle(hx - S(6), hy + S(6), S(13), A(Fur));
        p.FillEllipse(hx + S(4), hy, S(12), S(10), A(Fur));
        p.FillPolygon(A(Fur), hx + S(8), hy - S(6), hx + S(26), hy + S(2), hx + S(24), hy + S(7), hx + S(8), hy + S(8));
        p.FillCircle(hx + S(25), hy + S(2), S(2.6f), A(Rgba.Hex("#141026")));
        p.FillPolygon(A(FurDark), hx - S(4), hy - S(6), hx - S(1), hy - S(22), hx + S(5), hy - S(7));
        p.FillPolygon(A(FurDark), hx + S(3), hy - S(7), hx + S(8), hy - S(21), hx + S(11), hy - S(6));
        p.RadialGlow(hx + S(9), hy - S(2), S(7), A(WolfEye.WithAlpha(0.8f)), 1.5f);
        p.FillEllipse(hx + S(9), hy - S(2), S(2.6f), S(1.8f), A(WolfEye));
        Leg(cx - S(18), by + S(6), -30 * c + 10, Fur);
        Leg(cx + S(26), by + S(6), 30 * c, Fur);
    }

    /// <summary>A ring of glowing motes, for the transformations and the revive.</summary>
    public static void Swirl(Painter p, float t, Rgba colour, float radius)
    {
        for (int k = 0; k < 14; k++)
        {
            float a = k / 14f * MathF.Tau + t * 5;
            // The sine keeps each mote between 0.2 and 1.0 of the radius, and adding k puts
            // neighbours at different distances.
            float r = radius * (0.6f + 0.4f * MathF.Sin(t * 3 + k));
            float x = Frame / 2f + MathF.Cos(a) * r, y = Frame / 2f + MathF.Sin(a) * r * 0.8f;
            p.RadialGlow(x, y, 7, colour.WithAlpha(0.9f), 1.4f);
            p.FillCircle(x, y, 1.8f, Rgba.White);
        }
    }
}
