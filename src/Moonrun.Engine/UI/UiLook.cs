using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// The look every control shares for focus and hover. Focus is one gold ring, drawn by the canvas
/// around its focused control above everything else; the control under the pointer is only lit.
/// </summary>
public static class UiLook
{
    public static readonly Rgba FocusRing = new(255, 214, 120);
    public const float RingWidth = 3f;
    /// <summary>How far the ring stands out of its control.</summary>
    public const float RingGap = 5f;
    /// <summary>The white laid over a control under the pointer.</summary>
    public static readonly Rgba HoverLight = new(255, 255, 255, 46);

    /// <summary>The ring drawn around the focused control.</summary>
    public static void Ring(RenderList list, RectF r) =>
        list.AddOutline(new RectF(r.X - RingGap, r.Y - RingGap, r.Width + 2 * RingGap, r.Height + 2 * RingGap), RingWidth, FocusRing);

    /// <summary>A frame colour a little nearer white.</summary>
    public static Rgba Lighter(Rgba c) => new((byte)(c.R + (255 - c.R) / 3), (byte)(c.G + (255 - c.G) / 3), (byte)(c.B + (255 - c.B) / 3), c.A);
}
