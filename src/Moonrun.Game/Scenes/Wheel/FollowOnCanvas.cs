using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Wheel;

/// <summary>
/// Moves a slice's number (an interface text) to follow a point on the turning wheel; the text
/// itself stays upright.
/// </summary>
public sealed class FollowOnCanvas : Component
{
    public Transform? Anchor;
    public Camera? Camera;

    protected override void LateUpdate()
    {
        if (Anchor == null || Camera == null || GetComponent<UIElement>() is not { } e) return;
        var at = Camera.WorldToCanvas(Anchor.Position);
        e.Position = at - e.Size * 0.5f;
    }
}
