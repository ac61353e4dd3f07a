using System.Numerics;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// A user-interface element laid out in canvas pixels (1280 × 720, x right, y down). Its
/// rectangle is placed relative to the parent element's rectangle: <see cref="Anchor"/> picks a
/// point of the parent (0..1 each way), <see cref="Position"/> offsets from it, and
/// <see cref="Pivot"/> is the point of this element that lands there.
/// </summary>
public abstract class UIElement : Component, IInterfacePart
{
    public Vector2 Position { get => _position; set => SetLayout(ref _position, value); }
    private Vector2 _position;
    public Vector2 Size
    {
        get => size;
        set { if (value != size) { size = value; memoStamp = -1; Changed(); } }
    }
    private Vector2 size = new(100, 40);
    public Vector2 Anchor { get => _anchor; set => SetLayout(ref _anchor, value); }
    private Vector2 _anchor;
    public Vector2 Pivot { get => _pivot; set => SetLayout(ref _pivot, value); }
    private Vector2 _pivot;

    /// <summary>How the width is decided: <see cref="SizeMode.Fixed"/> keeps <see cref="Size"/>.</summary>
    public Length Width { get => _width; set => SetLayout(ref _width, value); }
    private Length _width;
    public Length Height { get => _height; set => SetLayout(ref _height, value); }
    private Length _height;
    /// <summary>The smallest size fitted and filled sizes may take.</summary>
    public Vector2 MinSize { get => _minSize; set => SetLayout(ref _minSize, value); }
    private Vector2 _minSize;

    /// <summary>Sets something the layout is made from; a change (and only a change) has the canvas lay out again.</summary>
    protected void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    /// <summary>Something this element's <see cref="Measure"/> or <see cref="ArrangeChildren"/> reads changed: the canvas lays out again.</summary>
    protected void Changed()
    {
        if (GameObject?.Scene?.Session is { } s) s.InterfaceChanges++;
    }

    private protected override void OnEnabledChanged() => Changed();

    /// <summary>Receives clicks (buttons, toggles, inputs, sliders); plain texts and images let them through.</summary>
    public virtual bool HitTestable => false;

    /// <summary>Can take the keyboard focus now (shown and usable controls).</summary>
    public virtual bool CanFocus => false;

    /// <summary>
    /// A sibling this element is drawn over on purpose (a badge on a portrait, a tick on a card):
    /// the layout check lets the two overlap.
    /// </summary>
    public UIElement? OverlayOf { get; set; }

    /// <summary>Holds the keyboard focus of its canvas.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>
    /// Under the mouse pointer. Hover has a look of its own (lighter, no ring): the one focus ring,
    /// which the canvas draws, must never be mistaken for where the pointer is.
    /// </summary>
    public bool IsHovered => SessionOrNull?.Input is IPointerInput p && p.PointerPosition is { } at && ScreenRect.Contains(at);

    /// <summary>Focused or under the pointer: a control that marks a part of itself (a chart's chosen bar) does so for either.</summary>
    protected bool IsHighlighted => IsFocused || IsHovered;

    /// <summary>A key the focused control handles itself (a slider's arrows, a text field's caret keys), so focus does not move with it.</summary>
    protected internal virtual bool HandlesKey(Key key) => false;

    /// <summary>Enter or Space on the focused control.</summary>
    protected internal virtual void Activate(Key key) { }

    /// <summary>
    /// The size the content wants, given the width available (texts wrap to it). Fitted sizes and
    /// the containers ask this; the default is the set size.
    /// </summary>
    protected internal virtual Vector2 Measure(float availableWidth) => Size;

    // Answers kept for the current layout pass, a few widths each: containers ask their children more
    // than once, so nested stacks would otherwise measure their deepest texts once per ask and level.
    // Plain fields, not an array: a copied element must not share its answers with the original.
    private long memoStamp = -1;
    private int memoCount;
    private float memoW0, memoW1, memoW2, memoW3;
    private Vector2 memoS0, memoS1, memoS2, memoS3;

    /// <summary><see cref="Measure"/>, answered once per layout pass for each width asked.</summary>
    internal Vector2 MeasureInPass(float availableWidth)
    {
        var session = SessionOrNull;
        if (session == null) return Measure(availableWidth);
        if (memoStamp != session.LayoutStamp) { memoStamp = session.LayoutStamp; memoCount = 0; }
        if (memoCount > 0 && memoW0.Equals(availableWidth)) return memoS0;
        if (memoCount > 1 && memoW1.Equals(availableWidth)) return memoS1;
        if (memoCount > 2 && memoW2.Equals(availableWidth)) return memoS2;
        if (memoCount > 3 && memoW3.Equals(availableWidth)) return memoS3;
        var answer = Measure(availableWidth);
        switch (memoCount)
        {
            case 0: (memoW0, memoS0) = (availableWidth, answer); break;
            case 1: (memoW1, memoS1) = (availableWidth, answer); break;
            case 2: (memoW2, memoS2) = (availableWidth, answer); break;
            case 3: (memoW3, memoS3) = (availableWidth, answer); break;
            default: return answer;
        }
        memoCount++;
        return answer;
    }

    /// <summary>Places the children after this element got its rectangle; containers override it.</summary>
    protected internal virtual void ArrangeChildren() => LayoutPass.ArrangeFree(this);

    /// <summary>Places the element: the given rectangle within the parent, from its top-left corner (a filling side becomes fixed).</summary>
    public UIElement At(float x, float y, float width, float height)
    {
        Position = new Vector2(x, y);
        Size = new Vector2(width, height);
        KeepGivenSize();
        return this;
    }

    // A size given by hand wins over filling the parent; a fitted side keeps fitting its content.
    private void KeepGivenSize()
    {
        if (Width.Mode is SizeMode.Fill or SizeMode.Relative) Width = Length.Fixed;
        if (Height.Mode is SizeMode.Fill or SizeMode.Relative) Height = Length.Fixed;
    }

    /// <summary>Places the element centred on a point of the parent (anchor = pivot = centre).</summary>
    public UIElement Centered(float dx, float dy, float width, float height)
    {
        Anchor = Pivot = new Vector2(0.5f, 0.5f);
        Position = new Vector2(dx, dy);
        Size = new Vector2(width, height);
        KeepGivenSize();
        return this;
    }

    /// <summary>The rectangle on the canvas, after the parents' layout (and scroll offsets).</summary>
    public RectF ScreenRect
    {
        get
        {
            long drawing = SessionOrNull?.DrawingStamp ?? 0;
            if (drawing != 0 && rectStamp == drawing) return rect;
            // One walk up to the parent element per level: every drawn element asks this each frame.
            var up = ParentElement();
            RectF parent = up?.ScreenRect ?? new RectF(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight);
            var offset = up?.ChildOffset ?? Vector2.Zero;
            float x = parent.X + Anchor.X * parent.Width + Position.X - Pivot.X * Size.X + offset.X;
            float y = parent.Y + Anchor.Y * parent.Height + Position.Y - Pivot.Y * Size.Y + offset.Y;
            var r = new RectF(x, y, Size.X, Size.Y);
            if (drawing != 0) (rect, rectStamp) = (r, drawing);
            return r;
        }
    }

    private RectF rect;
    private long rectStamp;

    internal UIElement? ParentElement()
    {
        var p = GameObject.Transform.Parent;
        while (p != null)
        {
            var e = p.GameObject.GetComponent<UIElement>();
            if (e != null) return e;
            if (p.GameObject.GetComponent<Canvas>() != null) return null;
            p = p.Parent;
        }
        return null;
    }

    /// <summary>Extra offset given to children (a scroll view's content moves this way).</summary>
    protected internal virtual Vector2 ChildOffset => Vector2.Zero;

    /// <summary>Clip applied to children's hit tests, or null.</summary>
    protected internal virtual RectF? ChildClip => null;

    /// <summary>A control's one-line label in <paramref name="box"/>, shrunk to fit, at the player's text scale.</summary>
    protected TextLayout LayOutLabel(TextLayout layout, string? text, float size, bool bold, RectF box)
    {
        layout.Update(TextMeasure.Of(SessionOrNull), text, size * TextScale.Of(SessionOrNull), bold, false, TextOverflow.Shrink, box.Width, box.Height, 1.15f, 14f);
        return layout;
    }

    protected internal abstract void EmitDraw(RenderList list);
    /// <summary>True for an element that still shows while disabled (a greyed button reads as unavailable rather than gone).</summary>
    protected internal virtual bool DrawnWhenDisabled => false;
    protected internal virtual void EmitAfterChildren(RenderList list) { }

    /// <summary>A click landed on this element (canvas coordinates).</summary>
    protected internal virtual void OnClick(Vector2 point) { }
    /// <summary>The pointer is held after a click on this element and moved to <paramref name="point"/>.</summary>
    protected internal virtual void OnDrag(Vector2 point) { }
    /// <summary>The mouse wheel turned while the pointer was over this element; true when it used the turn.</summary>
    protected internal virtual bool OnWheel(float delta) => false;

    /// <summary>The element is shown and in a live scene.</summary>
    public bool IsShown => IsAlive && GameObject.ActiveInHierarchy && Enabled;

    protected Session? SessionOrNull => GameObject?.Scene?.Session;
}
