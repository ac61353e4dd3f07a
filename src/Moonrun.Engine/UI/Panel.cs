using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>A panel: a backdrop for a group of controls, shown and hidden as a whole.</summary>
public class Panel : UIElement
{
    private SpriteSlot slot;
    public string? SpriteName { get; set; } = "ui-panel";
    public Rgba Color { get; set; } = Rgba.White;

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);
    public bool Visible => GameObject.ActiveSelf;

    /// <summary>Panels swallow clicks, so controls underneath a dialog cannot be pressed through it.</summary>
    public override bool HitTestable => Color.A > 0;

    protected internal override void EmitDraw(RenderList list) => list.AddRect(ScreenRect, slot.Get(SpriteName, SessionOrNull), Color);
}
