using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>The look every control shares for focus and hover.</summary>
public static class UiLook
{
    public static readonly Rgba FocusRing = new(255, 214, 120);
    public const float RingWidth = 3f;

    /// <summary>The ring drawn around a focused (or hovered) control.</summary>
    public static void Ring(RenderList list, RectF r) => list.AddOutline(new RectF(r.X - 5, r.Y - 5, r.Width + 10, r.Height + 10), RingWidth, FocusRing);
}
