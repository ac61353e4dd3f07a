using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// A scroll view: its children are laid out on content larger than the view and shown through
/// the view's rectangle (clipped). The wheel, dragging, Page Up / Page Down and focus moving to
/// a child scroll it. The content's size is <see cref="ContentWidth"/> × <see cref="ContentHeight"/>
/// when set, otherwise the extent of the children.
/// </summary>
public class ScrollView : UIElement
{
    private SpriteSlot bg;
    private Vector2 offset;
    private Vector2 dragStart, dragStartOffset;
    private Vector2 content;

    /// <summary>Width of the content; 0 to take it from the children.</summary>
    public float ContentWidth { get => _contentWidth; set => SetLayout(ref _contentWidth, value); }
    private float _contentWidth;
    /// <summary>Height of the content; 0 to take it from the children.</summary>
    public float ContentHeight { get => _contentHeight; set => SetLayout(ref _contentHeight, value); }
    private float _contentHeight;
    public string? SpriteName { get; set; }
    public Rgba Color { get; set; } = new(0, 0, 0, 0);
    /// <summary>
    /// Content shown a page of this width at a time (0: scrolls freely): focus moving to a child off
    /// the view turns whole pages, so a page count beside the view stays true.
    /// </summary>
    public float PageWidth { get; set; }
    /// <summary>
    /// Shows only rows that fit whole (the rows are the children of the view's one column or grid,
    /// as <see cref="Ui.List"/> makes it): a row the view would cut in half is not drawn, whatever
    /// the row height the text size gives and wherever the list is scrolled to.
    /// </summary>
    public bool WholeRows { get; set; }
    /// <summary>Pixels moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;
    public UIEvent OnValueChanged { get; private set; } = new();

    public override bool HitTestable => true;

    /// <summary>The content's size (at least the view's).</summary>
    public Vector2 ContentSize => new(MathF.Max(Size.X, ContentWidth > 0 ? ContentWidth : content.X), MathF.Max(Size.Y, ContentHeight > 0 ? ContentHeight : content.Y));

    /// <summary>How far the content can move, in pixels, along x.</summary>
    public float ScrollRange => MathF.Max(0, ContentSize.X - Size.X);
    public float ScrollRangeY => MathF.Max(0, ContentSize.Y - Size.Y);

    /// <summary>The content's offset: how far it has moved left and up, in pixels.</summary>
    public Vector2 ScrollOffset
    {
        get => offset;
        set
        {
            var v = new Vector2(Clean(value.X, ScrollRange), Clean(value.Y, ScrollRangeY));
            if (v == offset) return;
            offset = v;
            Changed();
            OnValueChanged.Invoke(SessionOrNull);
        }
    }

    private static float Clean(float v, float range) => float.IsNaN(v) || range <= 0 ? 0 : Math.Clamp(v, 0, range);

    /// <summary>0 shows the content's left end, 1 its right end.</summary>
    public float NormalizedPosition
    {
        get => ScrollRange > 0 ? offset.X / ScrollRange : 0;
        set => ScrollOffset = new Vector2(float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f) * ScrollRange, offset.Y);
    }

    /// <summary>0 shows the content's top, 1 its bottom.</summary>
    public float NormalizedY
    {
        get => ScrollRangeY > 0 ? offset.Y / ScrollRangeY : 0;
        set => ScrollOffset = new Vector2(offset.X, float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f) * ScrollRangeY);
    }

    public void ScrollBy(float pixels)
    {
        if (ScrollRangeY > 0) ScrollOffset = offset + new Vector2(0, pixels);
        else if (ScrollRange > 0) ScrollOffset = offset + new Vector2(pixels, 0);
    }

    /// <summary>Moves by most of a view (the paging buttons and Page Up / Page Down).</summary>
    public void Page(int direction)
    {
        float step = (ScrollRangeY > 0 ? Size.Y : Size.X) * 0.9f;
        ScrollBy(direction * step);
    }

    /// <summary>Scrolls the least needed for the element (a descendant) to be wholly in view.</summary>
    public void BringIntoView(UIElement element)
    {
        var view = ScreenRect;
        var r = element.ScreenRect;
        var o = offset;
        if (r.Bottom > view.Bottom) o.Y += r.Bottom - view.Bottom;
        if (r.Y < view.Y) o.Y -= view.Y - r.Y;
        if (r.Right > view.Right) o.X += r.Right - view.Right;
        if (r.X < view.X) o.X -= view.X - r.X;
        if (PageWidth > 0 && o.X != offset.X) o.X = MathF.Floor((r.X - view.X + offset.X) / PageWidth) * PageWidth;
        ScrollOffset = o;
    }

    protected internal override Vector2 ChildOffset => -offset;
    protected internal override RectF? ChildClip => WholeRows ? WholeRowClip() : ScreenRect;

    /// <summary>The rows laid out in the view: the children of its one column or grid, else its own children.</summary>
    public IReadOnlyList<Transform> Rows
    {
        get
        {
            var kids = GameObject.Transform.Children;
            return kids.Count == 1 && kids[0].GameObject.GetComponent<UIElement>() is Stack or Grid ? kids[0].GameObject.Transform.Children : kids;
        }
    }

    private RectF WholeRowClip()
    {
        var v = ScreenRect;
        float top = float.MaxValue, bottom = float.MinValue;
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var go = rows[i].GameObject;
            if (!go.ActiveSelf || go.GetComponent<UIElement>() is not { Enabled: true } e) continue;
            var r = e.ScreenRect;
            if (r.Y < v.Y - 0.5f || r.Bottom > v.Bottom + 0.5f) continue;
            top = MathF.Min(top, r.Y);
            bottom = MathF.Max(bottom, r.Bottom);
        }
        return top > bottom ? v : new RectF(v.X, top, v.Width, bottom - top);
    }

    protected internal override void ArrangeChildren()
    {
        LayoutPass.ArrangeFree(this);
        // Content extent: the farthest right and bottom edge of the shown children.
        float right = 0, bottom = 0;
        var kids = GameObject.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = LayoutPass.LaidOutChild(kids[i].GameObject);
            if (c == null) continue;
            float x = c.Anchor.X * Size.X + c.Position.X - c.Pivot.X * c.Size.X;
            float y = c.Anchor.Y * Size.Y + c.Position.Y - c.Pivot.Y * c.Size.Y;
            right = MathF.Max(right, x + c.Size.X);
            bottom = MathF.Max(bottom, y + c.Size.Y);
        }
        content = new Vector2(right, bottom);
        var clamped = new Vector2(Clean(offset.X, ScrollRange), Clean(offset.Y, ScrollRangeY));
        if (clamped != offset) ScrollOffset = clamped;
    }

    protected override void OnCloned() => OnValueChanged = new UIEvent();

    protected internal override void OnClick(Vector2 point) { dragStart = point; dragStartOffset = offset; }

    protected internal override void OnDrag(Vector2 point) => ScrollOffset = dragStartOffset - (point - dragStart);

    protected internal override bool OnWheel(float delta)
    {
        if (ScrollRange <= 0 && ScrollRangeY <= 0) return false;
        ScrollBy(-delta * WheelStep);
        return true;
    }

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        if (Color.A > 0) list.AddRect(r, bg.Get(SpriteName, SessionOrNull), Color);
        list.PushClip(ChildClip ?? r); // with whole rows, a row the view would cut is not drawn at all
    }

    protected internal override void EmitAfterChildren(RenderList list) => list.PopClip();
}
