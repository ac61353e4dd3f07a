/*
 * Paints the pictures met along the run, in two lists: Props for ground barriers, pick-ups, medals
 * and the bullet, RunHazards for the more detailed air hazards and two further barriers. Each
 * entry gives Single a name, a pixel size and a callback that draws with a Painter, in that
 * picture's own pixels with y growing downwards. Inside a callback the order of calls is the
 * layering: later shapes cover earlier ones, and several drawings rely on that to hide joints.
 * Local functions hold shapes that are used twice or tested per pixel.
 */
using System.Numerics;
using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;

namespace Moonrun.Game.Scenes.Art;

// What lies on the track besides enemies: barriers, air hazards, pick-ups, medals and bullets.
public static partial class ArtLibrary
{
    // ---- barriers, pick-ups, medals, bullets -------------------------------------------------------

    private static List<object> Props()
    {
        var list = new List<object>();
        list.Add(Single("barrier-block", 110, 110, p =>
        {
            p.FillRoundRect(4, 4, 102, 102, 10, Stone);
            p.FillRoundRect(4, 4, 102, 16, 8, StoneLight);
            // The bricks start where the pale top strip ends and reach y 106, the bottom of the
            // block.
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
                // Centres run from 14 to 126. Each spike is 24 wide on a 28 step, so 4 pixels stay
                // free between them and the outer ones keep inside the 140 width.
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
            // Both chains start at y 0, the picture's top edge, so they seem to come from above
            // it, and end where the beam begins.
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
                // Twelve directions 30° apart. The spike's base corners lie at radius 28, inside
                // the ball of radius 32 painted afterwards, so only the points up to radius 52
                // stick out.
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
            // The body stops 8 pixels short of the picture's edges, which leaves room for this
            // glow.
            p.Glow(8, CassetteGlow.WithAlpha(0.8f));
        }));
        list.Add(Single("pickup-magnet", 84, 84, p =>
        {
            p.RadialGlow(42, 42, 42, MagnetRed.WithAlpha(0.35f));
            // A ring around (42, 44) with radii 11 to 29; the maximum with y - 44 cuts away its
            // lower half. The ends span x 13 to 31 and 53 to 71, exactly the two legs below, so
            // change them together.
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
            // Fills the notch between the two round lobes and draws them down to the point at (42,
            // 70).
            p.FillPolygon(Heart, 16, 40, 42, 70, 68, 40, 42, 30);
            p.FillCircle(26, 29, 4, Rgba.White.WithAlpha(0.7f));
            p.Outline(2, Rgba.White.WithAlpha(0.6f));
        }));
        list.Add(Single("pickup-gem", 84, 84, p =>
        {
            p.RadialGlow(42, 42, 42, Gem.WithAlpha(0.35f));
            p.FillPolygon(Gem, 42, 12, 70, 34, 42, 74, 14, 34);
            // The two facets lie inside the gem's outline and share its corners, so moving a
            // corner of the gem means moving it here too.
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
                // The ribbons cross: this one runs down to the right, the next down to the left
                // and over it. The disc starts at y 30 and covers their ends at y 36.
                p.FillPolygon(Rgba.Hex("#d6344a"), 20, 0, 34, 0, 40, 36, 26, 36);
                p.FillPolygon(Rgba.Hex("#2f4f9a"), 52, 0, 38, 0, 32, 36, 46, 36);
                p.FillCircle(36, 58, 28, c);
                p.FillCircle(36, 58, 20, c.Scale(0.8f));
                var mark = c.Scale(1.15f);
                // Star corners alternate between outer and inner points, starting at the top. An
                // emblem number other than 0 or 1 falls through to the round boss.
                if (emblem == 0) p.FillPolygon(mark, 36, 42, 41, 53, 52, 54, 43, 61, 46, 73, 36, 66, 26, 73, 29, 61, 20, 54, 31, 53);
                else if (emblem == 1) p.FillPolygon(mark, 36, 42, 50, 58, 36, 74, 22, 58);
                else { p.FillCircle(36, 58, 11, mark); p.FillCircle(36, 58, 5, c.Scale(0.7f)); }
                p.Glow(6, c.WithAlpha(0.6f));
            }));
        list.Add(Single("bullet", 56, 24, p =>
        {
            p.RadialGlow(40, 12, 14, Magic, 1.2f);
            // The trail thickens from 2 to 7 towards the white core at x 40, so the picture points
            // right.
            p.FillTaper(4, 12, 40, 12, 2, 7, Magic.WithAlpha(0.6f));
            p.FillCircle(40, 12, 5, Rgba.White);
        }));
        return list;
    }

    // ---- hazards ------------------------------------------------------------------------------------

    private static List<object> RunHazards()
    {
        var list = new List<object>();

        list.Add(Single("air-chandelier", 130, 80, p =>
        {
            // An iron ring seen a little from below, candles standing on it, hung from a chain.
            const float cx = 65, cy = 44, rx = 52, ry = 9;
            // Candle notes each flame's position here, so that the light can be added after
            // everything else, the outline included.
            var flames = new List<Vector2>();
            void Candle(float a, bool back)
            {
                // The angle runs round the flattened ring. With y growing downwards, a positive
                // sine is the near side and a negative one the far side: 1.5π gives y 35, the
                // back.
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
            // The distance to the ellipse's edge, taken without sign and less 1.8, makes a band
            // about 3.6 thick instead of a filled ellipse.
            float RingSdf(float x, float y) => MathF.Abs(Sdf.Ellipse(x - cx, y - cy, rx, ry)) - 1.8f;
            // The chain and the hub pass behind the ring's front half.
            for (float y = 2; y < 18; y += 5.5f) { p.FillEllipse(cx, y, 2.2f, 3.2f, IronLight); p.FillEllipse(cx, y, 0.9f, 1.8f, IronDark); }
            p.FillEllipse(cx, 19, 7, 3, Iron);
            foreach (var (ex, ey) in new[] { (cx - rx + 2, cy), (cx + rx - 2, cy), (cx - 30, cy - 7), (cx + 30, cy - 7) })
                p.FillCapsule(cx, 19, ex, ey, 0.8f, IronLight.Scale(0.85f));
            // Returning 99 counts a pixel as far outside, so only the back half is painted now.
            // The front half follows after the shaft, which therefore passes through the ring.
            p.FillSdf(cx - rx - 3, cy - ry - 3, cx + rx + 3, cy, (x, y) => y > cy ? 99 : RingSdf(x, y), IronDark);
            // Angles are in units of π; these three lie between 1 and 2, on the far side, and must
            // be painted before the shaft.
            foreach (float a in new[] { 1.2f, 1.5f, 1.8f }) Candle(a * MathF.PI, back: true);
            p.FillRoundRect(cx - 3, 19, 6, 44, 3, Iron);
            p.FillCircle(cx, 32, 4.5f, Iron);
            p.FillCircle(cx, 48, 5.5f, Iron);
            p.FillCircle(cx - 1.5f, 46.5f, 2, IronLight);
            p.FillPolygon(Iron, cx - 5, 60, cx + 5, 60, cx, 77);
            p.FillSdf(cx - rx - 3, cy - 1, cx + rx + 3, cy + ry + 3, (x, y) => y < cy ? 99 : RingSdf(x, y), Iron);
            // A thin highlight: the same ellipse raised by 1.2 and only 1.2 thick. It starts 2
            // pixels below the centre line, so it stops short of the ring's ends.
            p.FillSdf(cx - rx - 3, cy + 1, cx + rx + 3, cy + ry + 3, (x, y) => y < cy + 2 ? 99 : MathF.Abs(Sdf.Ellipse(x - cx, y - cy + 1.2f, rx, ry)) - 0.6f, IronLight);
            // Iron points under the front of the ring: it is not something to touch.
            foreach (float a in new[] { 0.14f, 0.36f, 0.64f, 0.86f })
            {
                // The angles are mirrored about 0.5, which keeps the points symmetrical. For 0.36
                // the point hangs from about (87, 52) and ends 10 pixels lower.
                float x = cx + rx * MathF.Cos(a * MathF.PI), y = cy + ry * MathF.Sin(a * MathF.PI);
                p.FillPolygon(Steel, x - 3, y + 1, x, y + 10, x + 3, y + 1);
            }
            // Painted after the front of the ring so that the candles stand on it; 0 and 1 are its
            // two ends.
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
            // Grain goes on before the slab, cobbles and moss, so those keep their plain colours.
            p.Texturize(19, 9, 0.16f);
            // Each crack is a flat run of x, y pairs, and the loop joins each point to the one
            // before: eight numbers give three strokes. An odd count would read past the end of
            // the array.
            foreach (var crack in new[] { new[] { 58f, 20, 63, 26, 60, 31, 66, 36 }, new[] { 124f, 19, 120, 27, 126, 33, 123, 41 }, new[] { 182f, 19, 176, 24, 179, 30 } })
                for (int k = 2; k < crack.Length; k += 2)
                    p.FillCapsule(crack[k - 2], crack[k - 1], crack[k], crack[k + 1], 0.7f, StoneDark.Scale(0.6f).WithAlpha(0.8f));
            p.FillRoundRect(2, 4, 226, 16, 5, Stone);
            p.FillRect(2, 13, 226, 1.5f, StoneDark);
            for (float x = 26; x < 226; x += 38) p.FillRect(x, 13, 1.5f, 7, StoneDark);
            // Cobbles of uneven width along the walking surface.
            for (float x = 3; x < 226;)
            {
                // The whole part of x is the noise key, so each cobble's width, height and shade
                // follow from where it starts.
                int i = (int)x;
                // The width is cut at x 227 so the last cobble does not overrun: at x 215 at most
                // 12 are left. A rest under 6 is not drawn. Since w is then at least 6, x += w
                // moves on and the loop ends.
                float w = MathF.Min(16 + 14 * Noise.Hash(i, 0, 23), 227 - x);
                if (w < 6) break;
                // Only the upper edge varies; the height of 12 - top brings all cobbles down to
                // the same line at y 12.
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
                    // 1 in the middle of the clump, 0 at its ends. In a clump 30 wide, a spot 7.5
                    // from the centre gets 0.5.
                    float edge = 1 - MathF.Abs(x - mx) / (mw / 2);
                    // The radius is 1.6 at the clump's ends and grows towards the middle: edge 0.5
                    // with a hash of 0.5 gives 2.56.
                    float r = 1.6f + 2.4f * edge * (0.6f + 0.4f * Noise.Hash((int)x, 3, 29));
                    p.FillCircle(x, 14 + r * 0.4f, r, Moss.Scale(0.75f + 0.35f * Noise.Hash((int)x, 4, 29)));
                }
                p.FillEllipse(mx - mw * 0.15f, 13, mw * 0.3f, 1.5f, Moss.Scale(1.25f));
                // The strand's length follows the clump's width: the 38-wide clump gets one about
                // 17 pixels long.
                p.FillCapsule(mx + mw * 0.2f, 17, mx + mw * 0.2f + 1.5f, 17 + mw * 0.45f, 1f, Moss.Scale(0.85f));
                p.FillEllipse(mx + mw * 0.2f + 2.5f, 17 + mw * 0.3f, 2.2f, 1.3f, Moss.Scale(1.15f));
            }
            p.Outline(2, Rim.WithAlpha(0.5f));
            // Under it, the faint glow that keeps it up; two pebbles drift free.
            p.RadialGlow(115, 46, 22, Magic.WithAlpha(0.35f));
            // The pebbles come after the outline call, so they are left without a rim of their
            // own.
            p.FillCircle(34, 43, 2.6f, StoneLight.Scale(0.8f));
            p.FillCircle(200, 42, 2, StoneLight.Scale(0.8f));
        }));

        list.Add(Single("air-cage", 86, 86, p =>
        {
            const float cx = 43;
            // Each link is a light ellipse with a smaller dark one on top, which reads as its
            // hole.
            for (float y = 1; y < 12; y += 5) { p.FillEllipse(cx, y, 2.1f, 3f, IronLight); p.FillEllipse(cx, y, 0.8f, 1.6f, IronDark); }
            p.StrokeCircle(cx, 13, 3, 1.8f, Iron);
            // What is left of the last one caught.
            // Opaque: a see-through fill would take the outline's colour behind it.
            p.FillSdf(cx - 28, 28, cx + 28, 70, (x, y) => Sdf.RoundBox(x, y, cx - 23, 28, 46, 42, 3), Rgba.Hex("#17132c"));
            // The skull and bones are painted before the bars, so the bars cross in front of them.
            p.FillCircle(cx - 2, 58, 8, Bone);
            p.FillRoundRect(cx - 7, 61, 10, 6, 2, Bone);
            p.FillEllipse(cx - 5.5f, 57, 2.2f, 2.6f, NearStone);
            p.FillEllipse(cx + 1, 57, 2.2f, 2.6f, NearStone);
            p.FillRect(cx - 8, 66, 20, 4, BoneShade);
            // Bars wrapping a cylinder: closer together towards the edges.
            for (int k = -3; k <= 3; k++)
            {
                // Equal steps in angle projected through a sine: offsets from the centre are about
                // 0, 10.5, 18.7 and 22.8, so the gaps shrink from 10.5 to 4 pixels.
                float x = cx + 23 * MathF.Sin(k / 3.3f * MathF.PI / 2);
                p.FillRect(x - 1.2f, 26, 2.4f, 44, k == -3 || k == 3 ? IronDark : Iron);
                p.FillRect(x - 1.2f, 26, 1, 44, IronLight.WithAlpha(0.7f));
            }
            // The upper half of an ellipse centred at y 30; the maximum with y - 30 cuts it flat
            // there, and the dome's top is at y 16.
            p.FillSdf(cx - 26, 14, cx + 26, 30, (x, y) => MathF.Max(Sdf.Ellipse(x - cx, y - 30, 25, 14), y - 30), Iron);
            p.FillEllipse(cx - 8, 21, 6, 2.2f, IronLight.WithAlpha(0.6f));
            // The bands come after the bars and cover their ends at y 26 and 70.
            p.FillRoundRect(cx - 26, 26, 52, 5, 2, IronDark);
            p.FillRoundRect(cx - 25, 48, 50, 3, 1.5f, IronDark);
            p.FillRoundRect(cx - 27, 68, 54, 7, 3, IronDark);
            p.FillRect(cx - 25, 68, 50, 1.5f, IronLight);
            foreach (float x in new[] { cx - 20, cx, cx + 20 }) p.FillCircle(x, 28.5f, 1.3f, IronLight);
            // Spikes down from the floor and out from the middle band.
            for (int k = 0; k < 5; k++)
            {
                float x = cx - 20 + k * 10;
                // The spikes start at y 74, one pixel inside the floor band that ends at 75, so no
                // gap shows; the tips stop at 85 in a picture 86 high.
                p.FillPolygon(Steel, x - 3.5f, 74, x, 85, x + 3.5f, 74);
                p.FillPolygon(Rgba.White, x - 0.8f, 76, x, 83, x + 0.6f, 76);
            }
            // side mirrors the spikes about the centre line, with tips at x 7 and 79.
            foreach (int side in new[] { -1, 1 })
                foreach (float y in new[] { 40f, 58f })
                    p.FillPolygon(Steel, cx + side * 24, y - 3.5f, cx + side * 36, y, cx + side * 24, y + 3.5f);
            p.Outline(2, Danger.WithAlpha(0.5f));
        }));

        list.Add(Single("air-gargoyle", 108, 72, p =>
        {
            // A stone beast gliding left at the runner, wings raised, mouth open.
            var stone = Stone; var dark = StoneDark; var light = StoneLight;
            // Draws one wing, moved by (ox, oy). It is called twice: first for the far wing, dark
            // and behind the body, and near the end for the near wing, over the body. The finger
            // bones all spread from the joint at (80, 5).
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
            // The body covers the roots of the tail and the back leg painted above; the front arm
            // follows it and so lies on top.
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
            // A dark slit between snout and jaw; the fangs on the next lines hang across it, which
            // is why they follow.
            p.FillPolygon(NearStone, 10, 39.5f, 24, 41.5f, 24, 43, 12, 43);
            p.FillPolygon(Rgba.White, 13, 39.5f, 15, 43, 16, 39.5f);
            p.FillPolygon(Rgba.White, 19, 40, 20.5f, 43, 22, 40);
            p.FillPolygon(light, 22, 28, 34, 24, 36, 27, 22, 31);
            p.FillCircle(10, 34, 1.4f, NearStone);
            // Placed before the near wing and the eye, so the grain does not touch them.
            p.Texturize(31, 7, 0.22f);
            foreach (var (x0, y0, x1, y1) in new[] { (46f, 34f, 52f, 42f), (52f, 42f, 50f, 50f), (62f, 38f, 66f, 44f) })
                p.FillCapsule(x0, y0, x1, y1, 0.6f, NearStone.WithAlpha(0.7f));
            Wing(0, 0, stone, light);
            p.Outline(2, Danger.WithAlpha(0.5f));
            // The eye and its light come last, over the finished outline.
            p.RadialGlow(25, 31, 8, EnemyEye.WithAlpha(0.8f));
            p.FillEllipse(25, 31, 3, 1.8f, EnemyEye);
            p.FillCircle(24.3f, 30.6f, 0.8f, Rgba.White);
        }));

        list.Add(Single("barrier-tombstone", 80, 94, p =>
        {
            // Leaning a little, as old graves do; rotate the lookup rather than the stone.
            const float ang = 0.07f, px0 = 40, py0 = 88;
            // Shared by R and by the moss further down. R turns a picture pixel about (40, 88)
            // into the upright stone's coordinates: pixel (40, 6) reads the stone near (34.3,
            // 6.2), so the stone appears to lean right, by about 4°.
            float c = MathF.Cos(ang), s = MathF.Sin(ang);
            (float, float) R(float x, float y) => (px0 + (x - px0) * c + (y - py0) * s, py0 - (x - px0) * s + (y - py0) * c);
            float Slab(float x, float y)
            {
                var (u, v) = R(x, y);
                // A box for the body and a circle of radius 26 for the arch, joined by taking the
                // smaller distance. Both span 14 to 66 across, so the sides run on without a step;
                // a change of width must reach both.
                float box = Sdf.RoundBox(u, v, 14, 30, 52, 60, 2);
                float top = MathF.Sqrt((u - 40) * (u - 40) + (v - 32) * (v - 32)) - 26;
                return MathF.Min(box, top);
            }
            p.ShadeSdf(6, 2, 74, 92, Slab, (x, y) =>
            {
                var (u, v) = R(x, y);
                // The mean of the way across and the way down the stone, measured upright so that
                // the shading leans with it. The middle, (40, 48), gives 0.5.
                float k = Math.Clamp(((u - 14) / 52f + (v - 6) / 84f) / 2f, 0, 1);
                return Rgba.Lerp(StoneLight.Scale(0.95f), StoneDark, k);
            });
            p.Texturize(37, 6, 0.2f);
            // Carved cross and lines: dark cut with a pale lower lip, as light from above catches it.
            void Cut(float x, float y, float w, float h)
            {
                // The pale copy sits one pixel lower and the dark one then covers all but its
                // bottom row. The bounds are the whole picture because the cut's place is only
                // known after R has turned the pixel.
                p.FillSdf(0, 0, 80, 94, (qx, qy) => { var (u, v) = R(qx, qy); return Sdf.RoundBox(u, v, x, y + 1, w, h, 1); }, StoneLight.Scale(1.15f).WithAlpha(0.8f));
                p.FillSdf(0, 0, 80, 94, (qx, qy) => { var (u, v) = R(qx, qy); return Sdf.RoundBox(u, v, x, y, w, h, 1); }, StoneDark.Scale(0.6f));
            }
            // Positions are in the upright stone's coordinates, and all four cuts are centred on u
            // 40.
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
                // Dividing x by 9 makes neighbouring blades read similar noise, so grass grows in
                // clumps with bare gaps where m is 0.42 or less. At m = 0.6 a blade rises about 5
                // pixels above y 86.
                float m = Noise.Fractal(x / 9f, 7, 43);
                if (m > 0.42f) p.FillTaper(x, 90, x - 3 + 6 * Noise.Hash(x, 0, 43), 86 - 14 * (m - 0.42f) * 2, 1.5f, 0.4f, Moss.Scale(0.7f + m * 0.5f));
            }
            // Moss creeping over the left shoulder, following the arch.
            for (int k = 0; k < 11; k++)
            {
                // The angle goes from 1.05π, just above the arch's left end, to 1.5π, its top. The
                // radius stays a little inside the arch's 26, so the moss sits on the stone.
                float a = MathF.PI * (1.05f + 0.045f * k), r = 25.5f - 2 * Noise.Hash(k, 1, 47);
                var (u, v) = (40 + MathF.Cos(a) * r, 32 + MathF.Sin(a) * r);
                // The reverse of R: the spot is worked out on the upright stone and must be turned
                // back into picture pixels before painting. If the lean or pivot changes, both
                // formulas have to stay a pair.
                var (x, y) = (px0 + (u - px0) * c - (v - py0) * s, py0 + (u - px0) * s + (v - py0) * c);
                // The sine is 0 at both ends of the row and 1 at k = 5, so the patches swell from
                // 2.2 to 3.8 and shrink again.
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
                // The largest of the three limits keeps only what lies within all of them. The + 2
                // then pulls each side in by 2: at y 60, half is 22 but the torso reaches only 20
                // from the centre. It ends at y 84, where the base plate begins.
                float torso = MathF.Max(MathF.Abs(x - cx) - half, MathF.Max(30 - y, y - 86)) + 2;
                float neck = MathF.Max(MathF.Abs(x - cx) - 13, MathF.Max(22 - y, y - 40));
                float shoulder = Sdf.Ellipse(x - cx, y - 38, 27, 8);
                // The smallest distance joins the four parts into one outline, with the neck
                // bridging head and torso.
                return MathF.Min(MathF.Min(head, torso), MathF.Min(neck, shoulder));
            }
            // The two weights add up to 1.2 at the lower right, so the clamp is needed to keep the
            // blend within range.
            p.ShadeSdf(6, 2, 66, 88, Body, (x, y) => Rgba.Lerp(IronLight.Scale(0.95f), IronDark, Math.Clamp((x - 10) / 56f * 0.7f + (y - 4) / 84f * 0.5f, 0, 1)));
            p.Texturize(47, 5, 0.14f);
            p.FillRoundRect(12, 84, 48, 9, 2, IronDark);
            p.FillRect(12, 84, 48, 1.5f, IronLight);
            // The face.
            p.FillEllipse(cx, 21, 10, 12, IronLight);
            // One pixel lower and smaller than the pale ellipse beneath it, so a light edge shows
            // that is widest at the top and vanishes at the chin.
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
                // Repeats Body's taper, including its 2-pixel inset, so that the bands end at the
                // torso's edge: about 22 from the centre at y 46 and 19 at y 66. Change it
                // together with Body.
                float half = 26 - 8 * Math.Clamp((y - 34) / 52f, 0, 1) - 2;
                p.FillRect(cx - half, y - 2.5f, half * 2, 5, IronDark);
                for (float x = cx - half + 4; x < cx + half - 2; x += 7) p.FillCircle(x, y, 1.3f, IronLight);
            }
            // Follows the same taper: each hinge starts 4 pixels outside the torso's left edge and
            // laps 2 pixels onto it.
            foreach (float y in new[] { 42f, 72f }) p.FillRoundRect(cx - 26 + 8 * Math.Clamp((y - 34) / 52f, 0, 1) - 2, y, 6, 9, 1.5f, IronDark);
            // The seam: red glow inside and spike tips pushing out.
            p.RadialGlow(cx, 62, 30, EnemyEye.WithAlpha(0.35f));
            p.FillRect(cx - 1.2f, 36, 2.4f, 48, Rgba.Hex("#3a0a10"));
            // Narrower and shorter than the dark gap below it, so a dark border remains around the
            // bright line.
            p.FillRect(cx - 0.5f, 38, 1, 44, EnemyEye);
            // The heights avoid the two bands, which cover y 43.5 to 48.5 and 63.5 to 68.5.
            foreach (float y in new[] { 40f, 54f, 60f, 76f })
                p.FillPolygon(Steel, cx - 1, y - 2, cx - 8, y, cx - 1, y + 2);
            p.Outline(2, Danger.WithAlpha(0.5f));
        }));
        return list;
    }
}
