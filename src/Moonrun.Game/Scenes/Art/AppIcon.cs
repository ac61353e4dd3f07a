using Moonrun.Engine.Assets;

namespace Moonrun.Game.Scenes.Art;

/// <summary>
/// The game's icon for the desktop's menus and launchers: the runner leaping across the full moon
/// above the castle's battlements, on a rounded tile of the run's night sky. Drawn on a 256-unit
/// grid and scaled, so every size the desktop asks for is painted afresh rather than shrunk.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes desktops look for in the icon theme.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    public static TextureData Draw(int size)
    {
        var t = new TextureData("app-icon", size, size);
        var p = new Painter(t);
        float s = size / 256f;

        p.VerticalGradient(0, 0, size, size, Palette.SkyTop, Palette.SkyMid, Palette.SkyLow, Palette.Horizon);
        // Stars only where they stay a clear dot.
        if (size >= 48)
            foreach (var (x, y) in new[] { (40f, 40f), (84f, 24f), (214f, 36f), (228f, 118f), (30f, 104f), (118f, 58f) })
                p.FillCircle(x * s, y * s, 2.2f * s, Palette.Rim.WithAlpha(0.85f));

        // The moon with its halo, a little right of centre so the runner crosses it.
        p.RadialGlow(150 * s, 104 * s, 104 * s, Palette.MoonGlow.WithAlpha(0.55f));
        p.FillCircle(150 * s, 104 * s, 62 * s, Palette.Moon);
        p.FillCircle(172 * s, 84 * s, 9 * s, Palette.MoonGlow.WithAlpha(0.7f));
        p.FillCircle(132 * s, 128 * s, 12 * s, Palette.MoonGlow.WithAlpha(0.6f));

        // Battlements and a tower with a lit window along the bottom.
        p.FillPolygon(Palette.MidCastle, Scale(s,
            0, 256, 0, 196, 16, 196, 16, 184, 36, 184, 36, 196, 58, 196, 58, 184, 78, 184, 78, 196,
            176, 196, 176, 150, 186, 150, 186, 138, 198, 138, 198, 150, 210, 150, 210, 138, 222, 138,
            222, 150, 232, 150, 232, 196, 256, 196, 256, 256));
        p.FillRoundRect(199 * s, 164 * s, 10 * s, 16 * s, 5 * s, Palette.Window);
        p.FillRect(0, 222 * s, size, 34 * s, Palette.NearStone);

        // The runner mid-leap, a dark silhouette against the moon, scarf streaming behind.
        var ink = Palette.NearStone;
        p.FillTaper(128 * s, 98 * s, 92 * s, 84 * s, 7 * s, 3 * s, Palette.Scarf);
        p.FillCircle(138 * s, 82 * s, 12 * s, ink);
        p.FillCapsule(134 * s, 96 * s, 122 * s, 128 * s, 9 * s, ink);
        p.FillTaper(132 * s, 102 * s, 158 * s, 100 * s, 5 * s, 4 * s, ink);   // arm reaching forward
        p.FillTaper(128 * s, 104 * s, 108 * s, 118 * s, 5 * s, 4 * s, ink);   // arm swinging back
        p.FillTaper(124 * s, 126 * s, 150 * s, 138 * s, 6 * s, 5 * s, ink);   // leading leg
        p.FillTaper(150 * s, 138 * s, 156 * s, 158 * s, 5 * s, 4 * s, ink);
        p.FillTaper(120 * s, 128 * s, 98 * s, 146 * s, 6 * s, 5 * s, ink);    // trailing leg
        p.FillTaper(98 * s, 146 * s, 84 * s, 138 * s, 5 * s, 4 * s, ink);

        RoundCorners(t, 44 * s);
        return t;
    }

    private static float[] Scale(float s, params float[] xy)
    {
        for (int i = 0; i < xy.Length; i++) xy[i] *= s;
        return xy;
    }

    /// <summary>Cuts the square to a rounded tile, the shape desktops give their own icons.</summary>
    private static void RoundCorners(TextureData t, float radius)
    {
        var px = t.Pixels;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float d = Sdf.RoundBox(x + 0.5f, y + 0.5f, 0, 0, t.Width, t.Height, radius);
                float keep = Math.Clamp(0.5f - d, 0f, 1f);
                int a = (y * t.Width + x) * 4 + 3;
                px[a] = (byte)MathF.Round(px[a] * keep);
            }
    }
}
