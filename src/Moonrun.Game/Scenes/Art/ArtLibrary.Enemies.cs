using System.Numerics;
using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;

namespace Moonrun.Game.Scenes.Art;

// Every enemy of the track.
public static partial class ArtLibrary
{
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
}
