using System.Numerics;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// The root of a screen-space user interface of 1280 × 720 canvas pixels, drawn over the world
/// and scaled with the window. Once per frame it lays its elements out, then hands the frame's
/// clicks to the topmost control under them and the keys to the focused control:
/// Tab / Shift+Tab and the arrows move the focus (in layout order, skipping hidden and disabled
/// controls), Enter or Space activates, Escape cancels the topmost dialog or calls <see cref="Back"/>,
/// Page Up / Page Down scroll. While a dialog is open only it takes input. Works the same headless.
/// </summary>
public sealed class Canvas : Component, IDrawable, IInterfacePart
{
    private UIElement? dragTarget;
    private UIElement? focused;
    private bool laidOutForDraw;
    private readonly List<Dialog> open = new();
    private readonly List<UIElement?> focusBefore = new();
    private readonly List<Dialog> shownScratch = new();
    private readonly List<UIElement> focusables = new();
    private readonly long[] consumed = new long[KeyKinds.Count];
    private long allConsumedFrame = -1;

    /// <summary>Canvases with a higher order draw (and take clicks) on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// The arrow keys and Space belong to the game while no dialog is open (the run's controls);
    /// Tab, Enter and Escape still work the interface.
    /// </summary>
    public bool GameKeysOutsideDialogs { get; set; }

    /// <summary>
    /// False where Space is a key of the scene's own (the replay's pause): outside dialogs it then
    /// presses no control, and Enter does.
    /// </summary>
    public bool SpacePresses { get; set; } = true;

    /// <summary>Escape with no dialog open (a screen's way back).</summary>
    public UIEvent Back { get; private set; } = new();

    public UIElement? Focused => focused;

    /// <summary>Open dialogs, bottom first.</summary>
    public IReadOnlyList<Dialog> OpenDialogs => open;
    public Dialog? TopDialog => open.Count > 0 ? open[^1] : null;

    /// <summary>The canvas an element belongs to.</summary>
    public static Canvas? Of(UIElement e)
    {
        for (var t = e.GameObject?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The interface used this key in this frame (a component reading keys after the canvas leaves it alone).</summary>
    public bool Consumed(Key key) => GameObject?.Scene != null &&
        (KeysSuspended || allConsumedFrame == Session.FrameCount || ((int)key < consumed.Length && consumed[(int)key] == Session.FrameCount));

    /// <summary>
    /// While set, the canvas leaves every key alone and reports them all as used, so a component
    /// waiting for "the next key" (binding a control) has them to itself.
    /// </summary>
    public bool KeysSuspended { get; set; }

    /// <summary>Every key counts as used in this frame (the frame a key binding is taken).</summary>
    public void ConsumeAllKeys() => allConsumedFrame = Session.FrameCount;

    private void Consume(Key key) => consumed[(int)key] = Session.FrameCount;

    public void Focus(UIElement? element)
    {
        if (focused == element) return;
        if (focused != null) focused.IsFocused = false;
        focused = element;
        if (element == null) return;
        element.IsFocused = true;
        if (element is TextInput ti) ti.MoveCaretToEnd();
        for (var t = element.GameObject.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { } sv) sv.BringIntoView(element);
    }

    protected override void OnCloned() => Back = new UIEvent();

    /// <summary>Lays the canvas out now, whatever changed (tests and tools call it).</summary>
    public void Layout()
    {
        var now = LayoutInputs();
        LayoutPass.Run(GameObject);
        laidOutFrom = now;
        SyncDialogs();
    }

    /// <summary>
    /// Lays the canvas out when something it is made from changed since its last pass (the renderer
    /// and the frame step use this): a head-up display whose figures stand still costs nothing.
    /// The inputs are read before the pass, so a pass that moves things runs once more to settle.
    /// </summary>
    public void LayoutIfChanged()
    {
        var now = LayoutInputs();
        if (now != laidOutFrom)
        {
            laidOutFrom = now;
            LayoutPass.Run(GameObject);
        }
        SyncDialogs();
    }

    private (long Changes, (long, long, int) Contents, float TextScale, ITextMeasurer? Measurer) laidOutFrom;

    private (long, (long, long, int), float, ITextMeasurer?) LayoutInputs()
    {
        var scene = GameObject.Scene;
        if (scene == null) return default;
        var session = scene.Session;
        return (session.InterfaceChanges, scene.Contents, TextScale.Of(session), session.TryGetService<ITextMeasurer>());
    }

    void IDrawable.AddTo(RenderList list) => list.AddCanvas(this);

    /// <summary>
    /// The one focus ring, over everything the canvas drew: a scroll view clips it only beyond the
    /// ring's own width, so a control at the view's edge keeps the whole ring.
    /// </summary>
    internal void DrawFocusRing(RenderList list)
    {
        var f = focused;
        if (f == null || !f.IsShown || !f.CanFocus) return;
        float margin = UiLook.RingGap + UiLook.RingWidth;
        var clip = new RectF(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight);
        for (var t = f.GameObject.Transform.Parent; t != null && t.GameObject != GameObject; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { IsShown: true } sv)
            {
                var v = sv.ScreenRect;
                clip = clip.Intersect(new RectF(v.X - margin, v.Y - margin, v.Width + 2 * margin, v.Height + 2 * margin));
            }
        list.PushClip(clip);
        UiLook.Ring(list, f.ScreenRect);
        list.PopClip();
    }

    internal void LayoutForDrawing()
    {
        LayoutIfChanged();
        laidOutForDraw = true;
    }

    private void SyncDialogs()
    {
        shownScratch.Clear();
        ShownDialogs(shownScratch);
        for (int i = open.Count - 1; i >= 0; i--)
        {
            if (shownScratch.Contains(open[i])) continue;
            var restore = focusBefore[i];
            open.RemoveAt(i);
            focusBefore.RemoveAt(i);
            if (i == open.Count && (focused == null || !focused.CanFocus || !InScope(focused))) Focus(restore != null && restore.CanFocus && InScope(restore) ? restore : null);
        }
        for (int i = 0; i < shownScratch.Count; i++)
        {
            var d = shownScratch[i];
            if (open.Contains(d)) continue;
            open.Add(d);
            d.OpenedAt = GameObject.Scene?.Session.Time ?? 0;
            focusBefore.Add(focused);
            Focus(d.DefaultButton is { CanFocus: true } b ? b : First(d.GameObject));
        }
    }

    // Every dialog under the canvas, shown or not, found again only when objects or components came
    // or went: walking the whole tree for them every frame was a good part of the canvas's frame.
    private readonly List<Dialog> allDialogs = new();
    private (long Added, long Removed, int Components) dialogsSeenAt = (-1, -1, -1);

    private void ShownDialogs(List<Dialog> into)
    {
        var scene = GameObject.Scene;
        var now = scene?.Contents ?? (-1L, -1L, -1);
        if (scene == null || now != dialogsSeenAt)
        {
            allDialogs.Clear();
            AllDialogs(GameObject, allDialogs);
            dialogsSeenAt = now;
        }
        for (int i = 0; i < allDialogs.Count; i++)
        {
            var d = allDialogs[i];
            if (d.Enabled && ShownUnderCanvas(d.GameObject)) into.Add(d);
        }
    }

    private bool ShownUnderCanvas(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed) return false;
            if (t.GameObject == GameObject) return true;
        }
        return false;
    }

    private static void AllDialogs(GameObject go, List<Dialog> into)
    {
        if (go.IsDestroyed) return;
        var d = go.GetComponent<Dialog>();
        if (d != null) into.Add(d);
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) AllDialogs(kids[i].GameObject, into);
    }

    /// <summary>What takes input now: the topmost dialog, or the whole canvas.</summary>
    private GameObject Scope => TopDialog?.GameObject ?? GameObject;

    private bool InScope(UIElement e)
    {
        var scope = Scope;
        for (var t = e.GameObject.Transform; t != null; t = t.Parent) if (t.GameObject == scope) return true;
        return false;
    }

    protected override void Update()
    {
        // Headless nothing draws, so the layout pass runs here; in a window the drawn layout is what the clicks meet.
        if (!laidOutForDraw) LayoutIfChanged();
        else SyncDialogs();
        laidOutForDraw = false;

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
        Keyboard(input);
    }

    private void Keyboard(IInput input)
    {
        if (focused != null && (!focused.CanFocus || !InScope(focused))) Focus(null);
        if (KeysSuspended || allConsumedFrame == Session.FrameCount) return;
        var nav = NavigationKeys.Of(Session);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool dialogOpen = TopDialog != null;
        // Just opened: the keys that would answer it are swallowed (not passed on to the game either); Tab and the arrows still move.
        if (dialogOpen && !TopDialog!.TakesPresses(Session.Time)) SwallowPresses(input, nav);
        bool uiOwnsSpace = !GameKeysOutsideDialogs || dialogOpen;
        bool uiOwnsArrows = uiOwnsSpace && (TopDialog?.ArrowKeys ?? true);

        bool tabbed = false;
        if (focused is TextInput ti)
        {
            // The window's typed text keeps Tab in its place: what was typed after it in the same
            // frame belongs to the field Tab moves to (a fast typist's password must not end up
            // in the name field before it).
            string typed = input.TypedText;
            int tab = input.GetKeyDown(Key.Tab) ? typed.IndexOf('\t') : -1;
            ti.HandleKeyboard(input, Session.TryGetService<IClipboard>(), tab >= 0 ? typed[..tab] : typed);
            if (tab >= 0)
            {
                Consume(Key.Tab);
                MoveFocus(shift ? -1 : 1);
                tabbed = true;
                if (focused is TextInput next && next != ti) next.Type(typed[(tab + 1)..]);
            }
        }
        else if (focused is Slider sl) sl.HandleKeyboard(input);
        if (focused != null)
            foreach (var k in HandledKeys) if (input.GetKeyDown(k) && focused.HandlesKey(k)) Consume(k);

        if (!tabbed && input.GetKeyDown(Key.Tab)) { Consume(Key.Tab); MoveFocus(shift ? -1 : 1); }
        if (uiOwnsArrows)
        {
            Arrow(input, nav.Up, new Vector2(0, -1));
            Arrow(input, nav.Down, new Vector2(0, 1));
            Arrow(input, nav.Left, new Vector2(-1, 0));
            Arrow(input, nav.Right, new Vector2(1, 0));
        }
        // Outside dialogs a game scene's pad buttons are game controls (A jumps), as its Space is.
        var accept = FirstDown(input, nav.Accept, padToo: uiOwnsSpace);
        if (accept != Key.None)
        {
            if (focused != null) { Consume(accept); focused.Activate(Key.Enter); }
            else if (dialogOpen && TopDialog!.DefaultButton is { CanFocus: true } def) { Consume(accept); def.Press(); }
        }
        if (uiOwnsSpace && (TopDialog?.SpacePresses ?? SpacePresses) && input.GetKeyDown(Key.Space) && !Consumed(Key.Space) && focused != null)
        {
            Consume(Key.Space);
            focused.Activate(Key.Space);
        }
        var back = FirstDown(input, nav.Back, padToo: uiOwnsSpace);
        if (back != Key.None)
        {
            if (TopDialog is { } d) { Consume(back); d.Cancel(); SyncDialogs(); }
            else if (Back.Count > 0) { Consume(back); Back.Invoke(Session); }
        }
        if (input.GetKeyDown(Key.PageDown)) Page(1);
        if (input.GetKeyDown(Key.PageUp)) Page(-1);
    }

    private void SwallowPresses(IInput input, NavigationKeys nav)
    {
        foreach (var k in nav.Accept) if (k != Key.None && input.GetKeyDown(k)) Consume(k);
        foreach (var k in nav.Back) if (k != Key.None && input.GetKeyDown(k)) Consume(k);
        if (TopDialog!.SpacePresses && input.GetKeyDown(Key.Space)) Consume(Key.Space);
    }

    private static readonly Key[] HandledKeys = { Key.Left, Key.Right, Key.Home, Key.End, Key.Space, Key.Enter, Key.Backspace, Key.Delete };

    private Key FirstDown(IInput input, Key[] keys, bool padToo)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k == Key.None || (!padToo && k.IsPadButton())) continue;
            if (input.GetKeyDown(k) && !Consumed(k)) return k;
        }
        return Key.None;
    }

    private void Arrow(IInput input, Key[] keys, Vector2 dir)
    {
        var key = FirstDown(input, keys, padToo: true);
        if (key == Key.None) return;
        Consume(key);
        if (focused == null) { Focus(First(Scope)); return; }
        var next = Nearest(focused, dir);
        if (next != null) Focus(next);
    }

    private void Page(int direction)
    {
        ScrollView? sv = null;
        if (focused != null)
            for (var t = focused.GameObject.Transform.Parent; t != null && sv == null; t = t.Parent) sv = t.GameObject.GetComponent<ScrollView>();
        sv ??= FirstScrollView(Scope);
        if (sv == null) return;
        Consume(direction > 0 ? Key.PageDown : Key.PageUp);
        sv.Page(direction);
    }

    private static ScrollView? FirstScrollView(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if (go.GetComponent<ScrollView>() is { } s && s.IsShown && (s.ScrollRange > 0 || s.ScrollRangeY > 0)) return s;
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) if (FirstScrollView(kids[i].GameObject) is { } f) return f;
        return null;
    }

    /// <summary>Focusable controls of the current scope in layout (tree) order.</summary>
    public IReadOnlyList<UIElement> FocusOrder()
    {
        focusables.Clear();
        Collect(Scope, focusables);
        return focusables;
    }

    private static void Collect(GameObject go, List<UIElement> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int j = 0; j < comps.Count; j++) if (comps[j] is UIElement e && e.CanFocus) into.Add(e);
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].GameObject, into);
    }

    private UIElement? First(GameObject scope)
    {
        focusables.Clear();
        Collect(scope, focusables);
        return focusables.Count > 0 ? focusables[0] : null;
    }

    /// <summary>The first control Tab reaches inside <paramref name="scope"/> (a panel just shown), or null.</summary>
    public UIElement? FirstFocusableIn(GameObject scope) => First(scope);

    /// <summary>Tab order: the next (or previous) focusable control, wrapping around.</summary>
    public void MoveFocus(int step)
    {
        var order = FocusOrder();
        if (order.Count == 0) { Focus(null); return; }
        int i = focused == null ? -1 : IndexOf(order, focused);
        if (i < 0) { Focus(step > 0 ? order[0] : order[^1]); return; }
        Focus(order[((i + step) % order.Count + order.Count) % order.Count]);
    }

    private static int IndexOf(IReadOnlyList<UIElement> list, UIElement e)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == e) return i;
        return -1;
    }

    /// <summary>
    /// The focusable control nearest in a direction: distance along it, plus twice the distance
    /// across. Controls within 45° of the direction come first, so Right from a card goes to the
    /// next card rather than to a tab a few pixels to the right above it.
    /// </summary>
    private UIElement? Nearest(UIElement from, Vector2 dir)
    {
        var order = FocusOrder();
        var a = Center(from.ScreenRect);
        UIElement? best = null;
        float bestScore = float.MaxValue;
        bool bestInCone = false;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c == from) continue;
            var d = Center(c.ScreenRect) - a;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            bool inCone = along >= across;
            float score = along + 2 * across;
            if ((inCone && !bestInCone) || (inCone == bestInCone && score < bestScore)) { bestScore = score; best = c; bestInCone = inCone; }
        }
        return best;
    }

    private static Vector2 Center(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>Presses the topmost dialog's default button (Enter in a form with no submit of its own).</summary>
    public void PressDefault()
    {
        if (TopDialog?.DefaultButton is { CanFocus: true } b) b.Press();
    }

    /// <summary>A click at a canvas point: the topmost shown control under it (in the topmost dialog) gets it.</summary>
    public void Click(Vector2 point)
    {
        if (TopDialog is { } d && !d.TakesPresses(Session.Time)) return;
        var hit = HitTest(point, interactiveOnly: true);
        if (hit != null && hit.CanFocus && (hit is TextInput || !GameKeysOutsideDialogs || TopDialog != null)) Focus(hit);
        else if (focused is TextInput) Focus(null);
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

    /// <summary>The topmost element under a point (later in the tree = on top), inside the scroll clips and the topmost dialog.</summary>
    public UIElement? HitTest(Vector2 point, bool interactiveOnly)
    {
        UIElement? best = null;
        var scope = Scope;
        if (scope != GameObject && !scope.ActiveInHierarchy) scope = GameObject;
        Walk(scope, point, new RectF(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight), interactiveOnly, ref best);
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
