using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;

namespace Moonrun.Game.Scenes.Art;

// Interface pieces: panels, buttons, icons, the run's pop-ups and button badges.
public static partial class ArtLibrary
{
    // ---- interface ---------------------------------------------------------------------------------

    private static Sprite Nine(string name, int w, int h, int border, Action<Painter> draw)
    {
        return new Sprite(name, TextureData.Painted(name, w, h, draw), PixelsPerUnit) { Border = (border, border, border, border) };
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
            // The buttons' shape in white: laid over a button, translucent, while the pointer is on it.
            Nine("ui-button-sheen", 96, 64, 22, p =>
                p.ShadeSdf(2, 1, 94, 57, (x, y) => Sdf.RoundBox(x, y, 2, 1, 92, 56, 19), (x, y) => Rgba.White)),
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
        var badge = TextureData.Painted("ui-badge", 48, 40, b =>
        {
            b.FillRoundRect(1, 4, 46, 35, 17, Rgba.Hex("#2a0a18").WithAlpha(0.8f));
            b.ShadeSdf(1, 1, 47, 37, (x, y) => Sdf.RoundBox(x, y, 1, 1, 46, 35, 17), (x, y) => Rgba.Lerp(Rgba.Hex("#ff7e6e"), Rgba.Hex("#e0304a"), (y - 1) / 35f));
            b.FillRoundRect(8, 4, 32, 11, 5.5f, Rgba.White.WithAlpha(0.3f));
            b.FillSdf(0, 0, 48, 40, (x, y) => MathF.Abs(Sdf.RoundBox(x, y, 1.5f, 1.5f, 45, 34, 16.5f)) - 0.75f, Rgba.Hex("#ffe3e6").WithAlpha(0.85f));
        });
        list.Add(new Sprite("ui-badge", badge, PixelsPerUnit) { Border = (18, 17, 18, 17) });

        // Light around an active power-up button: bright at the button's edge, fading out both ways,
        // nothing in the middle so the icon stays clear. Nine-slice, so any button size keeps its corners.
        var glow = TextureData.Painted("ui-glow", 96, 96, g =>
        {
            var edgeLight = Rgba.Hex("#e9fcff");
            for (int y = 0; y < 96; y++)
                for (int x = 0; x < 96; x++)
                {
                    float d = Sdf.RoundBox(x + 0.5f, y + 0.5f, 6, 6, 84, 84, 20);
                    float a = d > 0 ? MathF.Exp(-d / 2f) * Math.Clamp((6 - d) / 2f, 0, 1) : 0.95f * MathF.Exp(d / 3f) + 0.4f * MathF.Exp(d / 11f);
                    if (a < 0.004f) continue;
                    g.Blend(x, y, Rgba.Lerp(edgeLight, Magic, Math.Clamp(MathF.Abs(d) / 8f, 0, 1)), Math.Min(a, 1f));
                }
        });
        list.Add(new Sprite("ui-glow", glow, PixelsPerUnit) { Border = (32, 32, 32, 32) });
        return list;
    }
}
