using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>A picture stretched over its rectangle; <see cref="FillAmount"/> crops it from the right (bars).</summary>
public class Image : UIElement
{
    private SpriteSlot slot;
    public string? SpriteName { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public float FillAmount { get; set; } = 1f;

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        float f = Math.Clamp(FillAmount, 0f, 1f);
        if (f <= 0) return;
        list.AddRect(r with { Width = r.Width * f }, slot.Get(SpriteName, SessionOrNull), Color);
    }
}
