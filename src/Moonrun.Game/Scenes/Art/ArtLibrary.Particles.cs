/*
 * Paints two white 32-pixel sprites, a soft round glow and a four-pointed star, through callbacks
 * handed to Single.
 */
using Moonrun.Engine.Assets;

namespace Moonrun.Game.Scenes.Art;

// Particle sprites.
public static partial class ArtLibrary
{
    // ---- particles -----------------------------------------------------------------------------------

    private static List<object> Particles()
    {
        return new List<object>
        {
            Single("particle-soft", 32, 32, p => p.RadialGlow(16, 16, 16, Rgba.White, 1.8f)),
            Single("particle-spark", 32, 32, p =>
            {
                p.RadialGlow(16, 16, 10, Rgba.White, 2f);
                // Corners alternate between tips 16 from the centre, touching the canvas edges,
                // and notches only 2 off on each axis, so the rays stay thin.
                p.FillPolygon(Rgba.White, 16, 0, 18, 14, 32, 16, 18, 18, 16, 32, 14, 18, 0, 16, 14, 14);
            }),
        };
    }
}
