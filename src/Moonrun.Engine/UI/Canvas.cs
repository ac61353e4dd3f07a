using System.Numerics;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// The root of a screen-space user interface of 1280 × 720 canvas pixels, drawn over the world
/// and scaled with the window. Every frame it hands the frame's clicks to the topmost control
/// under them, keeps the keyboard focus, and feeds typing to the focused text input. Works the
/// same headless: tests click by position through the session's input.
/// </summary>
public sealed class Canvas : Component
{
    private UIElement? dragTarget;

    /// <summary>Canvases with a higher order draw (and take clicks) on top.</summary>
    public int SortOrder { get; set; }

    public TextInput? Focused { get; private set; }

    public void Focus(TextInput? input)
    {
        if (Focused == input) return;
        if (Focused != null) Focused.IsFocused = false;
        Focused = input;
        if (input != null) { input.IsFocused = true; input.MoveCaretToEnd(); }
    }

    protected override void Update()
    {
        var input = Session.Input;
        var clicks = input.Clicks;
        for (int i = 0; i < clicks.Count; i++) Click(clicks[i]);

        if (input is IPointerInput pointer)
        {
            if (dragTarget != null)
            {
                if (pointer.PointerHeld && pointer.PointerPosition is { } p && dragTarget.IsShown) dragTarget.OnDrag(p);
                else dragTarget = null;
            }
            if (pointer.WheelDelta != 0 && pointer.PointerPosition is { } at) Wheel(at, pointer.WheelDelta);
        }

        if (Focused != null)
        {
            if (!Focused.IsShown || !Focused.Interactable) Focus(null);
            else Focused.HandleKeyboard(input, Session.TryGetService<IClipboard>());
        }
    }

    /// <summary>A click at a canvas point: the topmost shown control under it gets it.</summary>
    public void Click(Vector2 point)
    {
        var hit = HitTest(point, interactiveOnly: true);
        if (hit is TextInput ti && ti.Interactable) Focus(ti);
        else Focus(null);
        if (hit == null) { dragTarget = null; return; }
        hit.OnClick(point);
        dragTarget = hit;
    }

    private void Wheel(Vector2 point, float delta)
    {
        var e = HitTest(point, interactiveOnly: false);
        for (var t = e?.GameObject.Transform; t != null; t = t.Parent)
        {
            var el = t.GameObject.GetComponent<UIElement>();
            if (el != null && el.IsShown && el.OnWheel(delta)) return;
        }
    }

    /// <summary>The topmost element under a point (later in the tree = on top), inside the scroll clips.</summary>
    public UIElement? HitTest(Vector2 point, bool interactiveOnly)
    {
        UIElement? best = null;
        Walk(GameObject, point, new RectF(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight), interactiveOnly, ref best);
        return best;
    }

    private static void Walk(GameObject go, Vector2 point, RectF clip, bool interactiveOnly, ref UIElement? best)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int j = 0; j < comps.Count; j++)
        {
            if (comps[j] is not UIElement e || !e.Enabled) continue;
            if ((!interactiveOnly || e.HitTestable) && clip.Contains(point) && e.ScreenRect.Contains(point)) best = e;
            if (e.ChildClip is { } c) clip = clip.Intersect(c);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, point, clip, interactiveOnly, ref best);
    }
}
