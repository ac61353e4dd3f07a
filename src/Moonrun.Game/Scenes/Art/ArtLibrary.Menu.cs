using Moonrun.Engine.Assets;

namespace Moonrun.Game.Scenes.Art;

// Pictures of the menus: the gem (the hard currency) and the settings' gear, in the same lit, outlined style as the run's pick-ups.
public static partial class ArtLibrary
{
    private static List<object> MenuArt()
    {
        var list = new List<object>();
        list.Add(Single("icon-gem", 64, 64, p =>
        {
            Rgba light = Rgba.Hex("#c8f6ff"), mid = Rgba.Hex("#4fc8f0"), deep = Rgba.Hex("#1a5fa8");
            // Crown and pavilion of a cut stone, lit from the top left.
            p.FillPolygon(mid, 14, 22, 50, 22, 32, 56);
            p.FillPolygon(deep, 32, 22, 50, 22, 32, 56);
            p.FillPolygon(light, 20, 10, 44, 10, 50, 22, 14, 22);
            p.FillPolygon(Rgba.White.WithAlpha(0.75f), 22, 12, 32, 12, 28, 20, 17, 20);
            p.Outline(2.5f, Rgba.Hex("#0c1a3a"));
            p.Glow(4f, mid.WithAlpha(0.5f));
        }));
        // The settings' gear: eight teeth round a ring, in the pale metal of the interface icons.
        list.Add(Single("icon-gear", 64, 64, p =>
        {
            Rgba metal = Rgba.Hex("#e8e4ff");
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                p.FillCapsule(32 + 15 * MathF.Cos(a), 32 + 15 * MathF.Sin(a), 32 + 24 * MathF.Cos(a), 32 + 24 * MathF.Sin(a), 5f, metal);
            }
            p.StrokeCircle(32, 32, 14, 11, metal);
            p.Outline(2.5f, Rgba.Hex("#1a1240"));
        }));
        return list;
    }
}
