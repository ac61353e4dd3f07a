using System.Numerics;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// The one layout pass of a frame: every element's fitted and relative sizes are worked out and
/// containers place their children; free-standing elements keep their anchors. Runs before the
/// frame is drawn (and, headless, before the canvas looks at clicks), allocating nothing.
/// </summary>
public static class LayoutPass
{
    /// <summary>Lays out every element under a canvas.</summary>
    public static void Run(GameObject root)
    {
        // A new pass: what elements measured in the last one may have changed since.
        if (root.Scene?.Session is { } session) session.LayoutStamp++;
        var canvas = new RectF(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) Free(children[i].GameObject, canvas.Width, canvas.Height);
    }

    /// <summary>Children placed by their anchors: only their fitted and relative sizes change.</summary>
    public static void ArrangeFree(UIElement parent)
    {
        var children = parent.GameObject.Transform.Children;
        for (int i = 0; i < children.Count; i++) Free(children[i].GameObject, parent.Size.X, parent.Size.Y);
    }

    private static void Free(GameObject go, float parentW, float parentH)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var e = ElementOf(go);
        if (e == null)
        {
            // A plain object grouping elements: its children still measure against the same parent.
            var kids = go.Transform.Children;
            for (int i = 0; i < kids.Count; i++) Free(kids[i].GameObject, parentW, parentH);
            return;
        }
        e.Size = Resolve(e, parentW, parentH);
        e.ArrangeChildren();
    }

    /// <summary>The element's size for a parent of the given inner size, from its sizing rules.</summary>
    public static Vector2 Resolve(UIElement e, float parentW, float parentH)
    {
        var size = e.Size;
        float w = e.Width.Mode switch
        {
            SizeMode.Relative => parentW * e.Width.Value,
            SizeMode.Fit => e.MeasureInPass(parentW).X,
            SizeMode.Fill => parentW,
            _ => size.X,
        };
        w = MathF.Max(w, e.MinSize.X);
        float h = e.Height.Mode switch
        {
            SizeMode.Relative => parentH * e.Height.Value,
            SizeMode.Fit => e.MeasureInPass(w).Y,
            SizeMode.Fill => parentH,
            _ => size.Y,
        };
        return new Vector2(w, MathF.Max(h, e.MinSize.Y));
    }

    /// <summary>The size an element asks for inside a container that offers <paramref name="availableWidth"/>.</summary>
    public static Vector2 Desired(UIElement e, float availableWidth, float availableHeight)
    {
        float w = e.Width.Mode switch
        {
            SizeMode.Fixed => e.Size.X,
            SizeMode.Relative => availableWidth * e.Width.Value,
            _ => e.MeasureInPass(availableWidth).X,
        };
        w = MathF.Max(w, e.MinSize.X);
        float h = e.Height.Mode switch
        {
            SizeMode.Fixed => e.Size.Y,
            SizeMode.Relative => availableHeight * e.Height.Value,
            _ => e.MeasureInPass(w).Y,
        };
        return new Vector2(w, MathF.Max(h, e.MinSize.Y));
    }

    /// <summary>The first element of an object, or null.</summary>
    public static UIElement? ElementOf(GameObject go)
    {
        var comps = go.Components;
        for (int j = 0; j < comps.Count; j++) if (comps[j] is UIElement e) return e;
        return null;
    }

    /// <summary>Shown child elements a container lays out (hidden ones take no room).</summary>
    internal static UIElement? LaidOutChild(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var e = ElementOf(go);
        return e != null && e.Enabled ? e : null;
    }

    /// <summary>Places a child at a rectangle inside its container (top-left anchored) and lays out its own children.</summary>
    internal static void Place(UIElement child, float x, float y, float w, float h)
    {
        child.Anchor = Vector2.Zero;
        child.Pivot = Vector2.Zero;
        child.Position = new Vector2(x, y);
        child.Size = new Vector2(w, h);
        child.ArrangeChildren();
    }
}
