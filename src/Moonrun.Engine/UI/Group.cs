using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>An invisible box that groups elements (a screen's root, a row, a scroll view's content).</summary>
public class Group : UIElement
{
    protected internal override void EmitDraw(RenderList list) { }
}
