using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

public enum SizeMode : byte
{
    /// <summary>Keeps the element's <see cref="UIElement.Size"/>.</summary>
    Fixed,
    /// <summary>As large as the content asks (<see cref="UIElement.Measure"/>).</summary>
    Fit,
    /// <summary>Takes a share (by weight) of the room a stack has left; across a stack, the whole width.</summary>
    Fill,
    /// <summary>A fraction of the parent's inner size.</summary>
    Relative,
}

/// <summary>One side's sizing rule: <c>Length.Fit</c>, <c>Length.Fill()</c>, <c>Length.Percent(0.5f)</c>; the default keeps the set size.</summary>
public readonly record struct Length(SizeMode Mode, float Value)
{
    public static readonly Length Fixed = default;
    public static readonly Length Fit = new(SizeMode.Fit, 0);
    public static Length Fill(float weight = 1f) => new(SizeMode.Fill, weight);
    public static Length Percent(float fraction) => new(SizeMode.Relative, fraction);
}

/// <summary>Space inside a container's edges.</summary>
public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    public Thickness(float all) : this(all, all, all, all) { }
    public Thickness(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

public enum Axis : byte { Vertical, Horizontal }

/// <summary>Where children sit along or across a container: start (left / top), centre, end, or stretched over it.</summary>
public enum Align : byte { Start, Center, End, Stretch }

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

/// <summary>An invisible box that groups elements (a screen's root, a row, a scroll view's content).</summary>
public class Group : UIElement
{
    protected internal override void EmitDraw(RenderList list) { }
}

/// <summary>
/// Children one after another, top to bottom or left to right, with padding and spacing. A
/// stack with fitted sizes grows with its content; give it a sprite to make it a panel.
/// </summary>
public class Stack : UIElement
{
    private SpriteSlot backdrop;

    public Axis Direction { get; set; } = Axis.Vertical;
    public float Spacing { get; set; } = 12f;
    public Thickness Padding { get; set; }
    /// <summary>Across the stack: where children sit (stretched by default).</summary>
    public Align CrossAlign { get; set; } = Align.Stretch;
    /// <summary>Along the stack: where the children sit when they leave room over.</summary>
    public Align MainAlign { get; set; } = Align.Start;
    public string? SpriteName { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    private bool Vertical => Direction == Axis.Vertical;

    protected internal override Vector2 Measure(float availableWidth)
    {
        float innerW = (Width.Mode == SizeMode.Fixed ? Size.X : availableWidth) - Padding.Horizontal;
        float main = 0, cross = 0;
        int n = 0;
        var kids = GameObject.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = LayoutPass.LaidOutChild(kids[i].GameObject);
            if (c == null) continue;
            var d = LayoutPass.Desired(c, Vertical ? innerW : float.PositiveInfinity, 0);
            if (Vertical) { main += d.Y; cross = MathF.Max(cross, d.X); }
            else { main += d.X; cross = MathF.Max(cross, d.Y); }
            n++;
        }
        if (n > 1) main += Spacing * (n - 1);
        return Vertical ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
                        : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    protected internal override void ArrangeChildren()
    {
        float innerW = Size.X - Padding.Horizontal, innerH = Size.Y - Padding.Vertical;
        float mainRoom = Vertical ? innerH : innerW, crossRoom = Vertical ? innerW : innerH;
        var kids = GameObject.Transform.Children;

        // First pass: what the fixed and fitted children take, and the weights of the filling ones.
        float used = 0, weights = 0;
        int n = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = LayoutPass.LaidOutChild(kids[i].GameObject);
            if (c == null) continue;
            n++;
            var mainRule = Vertical ? c.Height : c.Width;
            if (mainRule.Mode == SizeMode.Fill) { weights += MathF.Max(0.0001f, mainRule.Value); continue; }
            var d = LayoutPass.Desired(c, innerW, innerH);
            used += Vertical ? d.Y : d.X;
        }
        if (n == 0) return;
        float spacing = Spacing * (n - 1);
        float left = MathF.Max(0, mainRoom - used - spacing);
        float pos = 0;
        if (weights == 0) pos = MainAlign switch { Align.Center => left / 2, Align.End => left, _ => 0 };

        for (int i = 0; i < kids.Count; i++)
        {
            var c = LayoutPass.LaidOutChild(kids[i].GameObject);
            if (c == null) continue;
            var mainRule = Vertical ? c.Height : c.Width;
            var crossRule = Vertical ? c.Width : c.Height;
            bool stretch = CrossAlign == Align.Stretch || crossRule.Mode == SizeMode.Fill;
            // Cross size first: a wrapped text needs its width before it knows its height.
            float crossSize;
            if (stretch) crossSize = crossRoom;
            else if (crossRule.Mode == SizeMode.Relative) crossSize = crossRoom * crossRule.Value;
            else crossSize = Vertical ? LayoutPass.Desired(c, innerW, innerH).X : LayoutPass.Desired(c, float.PositiveInfinity, innerH).Y;
            float mainSize;
            if (mainRule.Mode == SizeMode.Fill) mainSize = left * MathF.Max(0.0001f, mainRule.Value) / weights;
            else if (mainRule.Mode == SizeMode.Relative) mainSize = mainRoom * mainRule.Value;
            else if (mainRule.Mode == SizeMode.Fixed) mainSize = Vertical ? c.Size.Y : c.Size.X;
            else mainSize = Vertical ? c.MeasureInPass(crossSize).Y : c.MeasureInPass(float.PositiveInfinity).X;
            var min = c.MinSize;
            mainSize = MathF.Max(mainSize, Vertical ? min.Y : min.X);
            crossSize = MathF.Max(crossSize, Vertical ? min.X : min.Y);
            float crossPos = stretch ? 0 : CrossAlign switch
            {
                Align.Center => (crossRoom - crossSize) / 2,
                Align.End => crossRoom - crossSize,
                _ => 0,
            };
            if (Vertical) LayoutPass.Place(c, Padding.Left + crossPos, Padding.Top + pos, crossSize, mainSize);
            else LayoutPass.Place(c, Padding.Left + pos, Padding.Top + crossPos, mainSize, crossSize);
            pos += mainSize + Spacing;
        }
    }

    protected internal override void EmitDraw(RenderList list)
    {
        if (SpriteName != null && Color.A > 0) list.AddRect(ScreenRect, backdrop.Get(SpriteName, SessionOrNull), Color);
    }
}

/// <summary>
/// Children in rows of <see cref="Columns"/> cells, left to right then down. Cells share the
/// grid's inner width; a row is as tall as <see cref="CellHeight"/> or its tallest child.
/// </summary>
public class Grid : UIElement
{
    private SpriteSlot backdrop;

    public int Columns { get; set; } = 3;
    /// <summary>Height of every row; 0 makes each row as tall as its tallest child.</summary>
    public float CellHeight { get; set; }
    /// <summary>Width of every column when the grid fits its content; otherwise columns share the width.</summary>
    public float CellWidth { get; set; }
    public float Spacing { get; set; } = 12f;
    public Thickness Padding { get; set; }
    public string? SpriteName { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    private float ColumnWidth(float width)
    {
        int cols = Math.Max(1, Columns);
        if (Width.Mode == SizeMode.Fit && CellWidth > 0) return CellWidth;
        return MathF.Max(0, (width - Padding.Horizontal - Spacing * (cols - 1)) / cols);
    }

    protected internal override Vector2 Measure(float availableWidth)
    {
        int cols = Math.Max(1, Columns);
        float width = Width.Mode == SizeMode.Fixed ? Size.X
                    : Width.Mode == SizeMode.Fit && CellWidth > 0 ? CellWidth * cols + Spacing * (cols - 1) + Padding.Horizontal
                    : availableWidth;
        float cw = ColumnWidth(width);
        float total = 0, row = 0;
        int col = 0, rows = 0;
        var kids = GameObject.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = LayoutPass.LaidOutChild(kids[i].GameObject);
            if (c == null) continue;
            row = MathF.Max(row, CellHeight > 0 ? CellHeight : LayoutPass.Desired(c, cw, 0).Y);
            if (++col == cols) { total += row; rows++; row = 0; col = 0; }
        }
        if (col > 0) { total += row; rows++; }
        if (rows > 1) total += Spacing * (rows - 1);
        return new Vector2(width, total + Padding.Vertical);
    }

    protected internal override void ArrangeChildren()
    {
        int cols = Math.Max(1, Columns);
        float cw = ColumnWidth(Size.X);
        float y = Padding.Top;
        var kids = GameObject.Transform.Children;
        int i = 0;
        while (i < kids.Count)
        {
            // One row: find its members and its height, then place them.
            int start = i, taken = 0;
            float rowH = CellHeight;
            int j = i;
            for (; j < kids.Count && taken < cols; j++)
            {
                var c = LayoutPass.LaidOutChild(kids[j].GameObject);
                if (c == null) continue;
                taken++;
                if (CellHeight <= 0) rowH = MathF.Max(rowH, LayoutPass.Desired(c, cw, 0).Y);
            }
            int col = 0;
            for (int k = start; k < j; k++)
            {
                var c = LayoutPass.LaidOutChild(kids[k].GameObject);
                if (c == null) continue;
                LayoutPass.Place(c, Padding.Left + col * (cw + Spacing), y, cw, rowH);
                col++;
            }
            if (taken == 0) break;
            y += rowH + Spacing;
            i = j;
        }
    }

    protected internal override void EmitDraw(RenderList list)
    {
        if (SpriteName != null && Color.A > 0) list.AddRect(ScreenRect, backdrop.Get(SpriteName, SessionOrNull), Color);
    }
}
