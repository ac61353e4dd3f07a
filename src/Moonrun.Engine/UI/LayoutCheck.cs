using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// Looks over what a scene's canvases show now and reports what a player would call broken: a
/// text that does not fit its box, leaves its panel or the screen or comes within
/// <see cref="EdgeRoom"/> pixels of its panel's edge, two controls on top of each other, two things
/// side by side in one parent drawn over each other (unless one is declared the other's overlay),
/// a scroll view that cuts a row in half, a shown control the keyboard cannot reach with Tab, a
/// screen with controls that opens with none of them focused, a dialog taking the keys under another.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Problems of the active scene, one line each (empty when all is well). Presses Tab to walk the focus.</summary>
    public static List<string> Run(Session session, ScriptedInput input)
    {
        var problems = new List<string>();
        var scene = session.ActiveScene;
        if (scene == null) return problems;
        var canvases = new List<Canvas>();
        foreach (var o in scene.Objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<Canvas>() is { Enabled: true } c) canvases.Add(c);
        // Before any check presses a key: what the player finds focused when the screen opens.
        foreach (var c in canvases) CheckOpensFocused(c, problems);
        foreach (var c in canvases) CheckDialogOrder(c, problems);
        foreach (var c in canvases)
        {
            CheckNothingStale(c, problems);
            CheckTexts(c.GameObject, null, problems);
            CheckOverlaps(c, problems);
            CheckSiblings(c, problems);
            CheckScrollRows(c, problems);
            CheckTextOverControls(c, problems);
            CheckReach(session, input, c, problems);
        }
        return problems;
    }

    /// <summary>
    /// The canvas lays out again only after a change it hears of: a layout made fresh must match
    /// the one it kept, or some setting changed behind its back.
    /// </summary>
    private static void CheckNothingStale(Canvas c, List<string> problems)
    {
        c.LayoutIfChanged();
        var kept = new List<(UIElement E, System.Numerics.Vector2 Position, System.Numerics.Vector2 Size)>();
        Collect(c.GameObject, kept);
        c.Layout();
        foreach (var (e, position, size) in kept)
            if (e.Position != position || e.Size != size)
                problems.Add($"{PathOf(e.GameObject)}: laid out afresh it is at {e.Position} size {e.Size}, but the canvas kept {position} size {size} (a change it did not notice)");

        static void Collect(GameObject go, List<(UIElement, System.Numerics.Vector2, System.Numerics.Vector2)> into)
        {
            foreach (var comp in go.Components) if (comp is UIElement e) into.Add((e, e.Position, e.Size));
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
        }
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static readonly RectF Screen = new(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight);

    /// <summary>How near a text's letters may come to the edge of the panel they sit on.</summary>
    public const float EdgeRoom = 2f;

    private static RectF Inset(RectF r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    /// <summary>A backdrop a text must stay inside (a panel or a stack with a picture), not the full-screen dim layers.</summary>
    private static RectF? Backdrop(UIElement e)
    {
        bool drawn = e switch
        {
            Panel p => p.Color.A > 0 && p.SpriteName != null && p.SpriteName != Assets.AssetCatalog.WhiteName,
            Stack s => s.SpriteName != null && s.Color.A > 0,
            Grid g => g.SpriteName != null && g.Color.A > 0,
            ScrollView => true,
            // A card: a button with texts and pictures on it.
            Button b => b.SpriteName != null && b.GameObject.Transform.Children.Count > 0,
            _ => false,
        };
        return drawn ? e.ScreenRect : null;
    }

    private static void CheckTexts(GameObject go, RectF? panel, List<string> problems)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        foreach (var comp in go.Components)
        {
            if (comp is not UIElement e || !e.Enabled) continue;
            var r = e.ScreenRect;
            string? text = null;
            bool fits = true;
            RectF box = r;
            switch (e)
            {
                case Text t when !string.IsNullOrEmpty(t.Value):
                    text = t.Value; fits = t.Fits;
                    break;
                case Button b when !string.IsNullOrEmpty(b.Label):
                    text = b.Label; fits = b.LabelFits;
                    break;
                case Toggle tg when !string.IsNullOrEmpty(tg.Label):
                    text = tg.Label; fits = tg.LabelFits;
                    break;
            }
            if (text != null)
            {
                if (!fits) problems.Add($"{PathOf(go)}: \"{text}\" does not fit its {box.Width:0} × {box.Height:0} box");
                // Wholly off screen is not seen (a roll that has not come in yet); cut by the edge is.
                bool seen = box.Intersect(Screen).Width > 0 && box.Intersect(Screen).Height > 0;
                if (seen && !Inside(box, Screen)) problems.Add($"{PathOf(go)}: \"{text}\" is cut by the screen's edge at {box}");
                else if (panel is { } p && !Inside(box, p)) problems.Add($"{PathOf(go)}: \"{text}\" leaves its panel ({box} not inside {p})");
                else if (panel is { } q && e is Text tx && !Inside(Ink(tx), Inset(q, EdgeRoom)))
                    problems.Add($"{PathOf(go)}: \"{text}\" comes within {EdgeRoom:0} px of its panel's edge ({Ink(tx)} in {q})");
            }
            if (Backdrop(e) is { } b2) panel = b2;
            if (e is ScrollView) return; // clipped content may lie outside the view; it scrolls in
        }
        foreach (var child in go.Transform.Children) CheckTexts(child.GameObject, panel, problems);
    }

    private static bool Control(UIElement e) => e is Button or Toggle or Slider or TextInput;

    /// <summary>Controls of the top layer (the open dialog or the canvas) as the player sees them: shown, usable, not clipped away.</summary>
    private static List<UIElement> Visible(Canvas canvas) => VisibleRects(canvas).ConvertAll(v => v.Element);

    /// <summary>The same controls with the part of each that shows (scroll views clip their rows).</summary>
    private static List<(UIElement Element, RectF Shown)> VisibleRects(Canvas canvas)
    {
        var list = new List<(UIElement, RectF)>();
        var scope = canvas.TopDialog?.GameObject ?? canvas.GameObject;
        void Walk(GameObject go, bool underOtherDialog, RectF clip)
        {
            if (!go.ActiveSelf || go.IsDestroyed) return;
            if (go.GetComponent<Dialog>() is { Enabled: true } && go != scope) underOtherDialog = true;
            foreach (var comp in go.Components)
            {
                if (comp is not UIElement e || !e.Enabled) continue;
                var shown = e.ScreenRect.Intersect(clip);
                if (!underOtherDialog && Control(e) && e.CanFocus && shown.Width > 0 && shown.Height > 0) list.Add((e, shown));
                if (e.ChildClip is { } c) clip = clip.Intersect(c);
            }
            foreach (var child in go.Transform.Children) Walk(child.GameObject, underOtherDialog, clip);
        }
        Walk(scope, false, Screen);
        return list;
    }

    private static void CheckOverlaps(Canvas canvas, List<string> problems)
    {
        var controls = VisibleRects(canvas);
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i].Shown.Intersect(controls[j].Shown);
                if (a.Width > 0.5f && a.Height > 0.5f)
                    problems.Add($"{PathOf(controls[i].Element.GameObject)} and {PathOf(controls[j].Element.GameObject)} overlap");
            }
    }

    private static bool Bare(UIElement e) => e is Group or Stack { SpriteName: null } or Grid { SpriteName: null };

    /// <summary>What an element draws itself, where the player sees it: null for what draws nothing (a group, an empty text).</summary>
    private static RectF? Drawn(UIElement e) => e switch
    {
        _ when Bare(e) => null,
        Text t => string.IsNullOrEmpty(t.Value) ? null : Ink(t),
        Image i => i.SpriteName != null && i.Color.A > 0 && i.FillAmount > 0 ? e.ScreenRect : null,
        Panel p => p.SpriteName != null && p.Color.A > 0 ? e.ScreenRect : null,
        Stack s => s.Color.A > 0 ? e.ScreenRect : null,
        Grid g => g.Color.A > 0 ? e.ScreenRect : null,
        Button or Toggle or Slider or TextInput or ScrollView => e.ScreenRect,
        _ => null,
    };

    /// <summary>What a child shows: itself when it draws, else (a group, a bare stack) what its own children show.</summary>
    private static void Shows(GameObject go, RectF clip, List<RectF> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<Dialog>() is { Enabled: true }) return;
        foreach (var comp in go.Components)
        {
            if (comp is not UIElement { Enabled: true } e) continue;
            if (Drawn(e) is { } r)
            {
                var seen = r.Intersect(clip);
                if (seen.Width > 0.5f && seen.Height > 0.5f) into.Add(seen);
                return;
            }
            if (!Bare(e)) return;
            if (e.ChildClip is { } c) clip = clip.Intersect(c);
            foreach (var child in go.Transform.Children) Shows(child.GameObject, clip, into);
            return;
        }
    }

    /// <summary>
    /// Things side by side in one parent must not be drawn over each other (a count over its
    /// icon, a label under a button), unless one is declared a badge or overlay of the other. A
    /// group counts by what it holds, so two groups whose pieces interleave without touching pass.
    /// </summary>
    private static void CheckSiblings(Canvas canvas, List<string> problems)
    {
        var scope = canvas.TopDialog?.GameObject ?? canvas.GameObject;
        var siblings = new List<(UIElement E, List<RectF> Shown)>();
        void Walk(GameObject go, RectF clip)
        {
            if (!go.ActiveSelf || go.IsDestroyed) return;
            if (go != scope && go.GetComponent<Dialog>() is { Enabled: true }) return; // another layer
            foreach (var comp in go.Components)
                if (comp is UIElement { Enabled: true, ChildClip: { } c }) clip = clip.Intersect(c);
            siblings.Clear();
            foreach (var child in go.Transform.Children)
            {
                if (child.GameObject.GetComponent<UIElement>() is not { Enabled: true } e) continue;
                var shown = new List<RectF>();
                Shows(child.GameObject, clip, shown);
                if (shown.Count > 0) siblings.Add((e, shown));
            }
            for (int i = 0; i < siblings.Count; i++)
                for (int j = i + 1; j < siblings.Count; j++)
                {
                    var (a, ra) = siblings[i];
                    var (b, rb) = siblings[j];
                    if (a.OverlayOf == b || b.OverlayOf == a || !AnyOverlap(ra, rb)) continue;
                    problems.Add($"{PathOf(a.GameObject)} and {PathOf(b.GameObject)} are drawn over each other");
                }
            foreach (var child in go.Transform.Children) Walk(child.GameObject, clip);
        }
        Walk(scope, Screen);
    }

    private static bool AnyOverlap(List<RectF> a, List<RectF> b)
    {
        foreach (var x in a)
            foreach (var y in b)
            {
                var both = x.Intersect(y);
                if (both.Width > 0.5f && both.Height > 0.5f) return true;
            }
        return false;
    }

    /// <summary>
    /// A scroll view shows whole rows: one it shows in part is cut in half for the player. Along a
    /// direction the view scrolls, a view the player has moved off its start is not judged.
    /// </summary>
    private static void CheckScrollRows(Canvas canvas, List<string> problems)
    {
        var scope = canvas.TopDialog?.GameObject ?? canvas.GameObject;
        void Walk(GameObject go)
        {
            if (!go.ActiveSelf || go.IsDestroyed) return;
            if (go != scope && go.GetComponent<Dialog>() is { Enabled: true }) return;
            if (go.GetComponent<ScrollView>() is { IsShown: true } view)
            {
                var v = view.ChildClip ?? view.ScreenRect;
                bool movedX = view.ScrollOffset.X != 0 && (view.PageWidth <= 0 || view.ScrollOffset.X % view.PageWidth != 0);
                bool movedY = view.ScrollOffset.Y != 0;
                foreach (var row in view.Rows)
                {
                    if (!row.GameObject.ActiveSelf || row.GameObject.GetComponent<UIElement>() is not { Enabled: true } e) continue;
                    var r = e.ScreenRect;
                    var seen = r.Intersect(v);
                    if (seen.Width <= 0.5f || seen.Height <= 0.5f) continue;
                    bool cutX = r.X < v.X - 0.5f || r.Right > v.Right + 0.5f, cutY = r.Y < v.Y - 0.5f || r.Bottom > v.Bottom + 0.5f;
                    if ((cutX && !(movedX && view.ScrollRange > 0)) || (cutY && !(movedY && view.ScrollRangeY > 0)))
                        problems.Add($"{PathOf(row.GameObject)} is cut by the edge of {PathOf(go)} ({r} in {v})");
                }
            }
            foreach (var child in go.Transform.Children) Walk(child.GameObject);
        }
        Walk(scope);
    }

    /// <summary>Where a label's letters are: the laid-out lines inside its box, by its alignment.</summary>
    public static RectF Ink(Text t)
    {
        var r = t.ScreenRect;
        var l = t.Layout;
        float w = MathF.Min(l.Width, r.Width), h = MathF.Min(l.Height, r.Height);
        float x = t.Align switch { TextAlign.Center => r.X + (r.Width - w) / 2, TextAlign.Right => r.Right - w, _ => r.X };
        return new RectF(x, r.Y + (r.Height - h) / 2, w, h);
    }

    private static bool IsAncestor(GameObject maybe, GameObject of)
    {
        for (var t = of.Transform.Parent; t != null; t = t.Parent) if (t.GameObject == maybe) return true;
        return false;
    }

    /// <summary>A label drawn over a control it is not part of (a caption run into a button).</summary>
    private static void CheckTextOverControls(Canvas canvas, List<string> problems)
    {
        var controls = VisibleRects(canvas);
        var scope = canvas.TopDialog?.GameObject ?? canvas.GameObject;
        void Walk(GameObject go, bool other)
        {
            if (!go.ActiveSelf || go.IsDestroyed) return;
            if (go.GetComponent<Dialog>() is { Enabled: true } && go != scope) other = true;
            if (go.GetComponent<ScrollView>() != null) return;
            if (!other && go.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrEmpty(t.Value))
            {
                var ink = Ink(t);
                foreach (var (c, shown) in controls)
                {
                    if (IsAncestor(c.GameObject, go)) continue;
                    var a = ink.Intersect(shown);
                    if (a.Width > 0.5f && a.Height > 0.5f) problems.Add($"{PathOf(go)}: \"{t.Value}\" runs over {PathOf(c.GameObject)}");
                }
            }
            foreach (var child in go.Transform.Children) Walk(child.GameObject, other);
        }
        Walk(scope, false);
    }

    /// <summary>
    /// A screen or dialog with controls opens with one of them focused, so the first key press
    /// does something (the run's canvas, whose keys are the game's outside dialogs, is exempt).
    /// </summary>
    private static void CheckOpensFocused(Canvas canvas, List<string> problems)
    {
        if (canvas.GameKeysOutsideDialogs && canvas.TopDialog == null) return;
        var shown = Visible(canvas);
        if (shown.Count == 0 || canvas.Focused is { } f && shown.Contains(f)) return;
        var where = canvas.TopDialog?.GameObject ?? canvas.GameObject;
        problems.Add($"{PathOf(where)}: opens with none of its {shown.Count} controls focused"
                     + (canvas.Focused is { } other ? $" (the focus is on {PathOf(other.GameObject)}, which is not shown)" : ""));
    }

    /// <summary>The dialog that takes the keys (the one opened last) is the one drawn over the others.</summary>
    private static void CheckDialogOrder(Canvas canvas, List<string> problems)
    {
        if (canvas.TopDialog is not { } top) return;
        var drawnLast = (Dialog?)null;
        void Walk(GameObject go)
        {
            if (!go.ActiveSelf || go.IsDestroyed) return;
            if (go.GetComponent<Dialog>() is { } d && canvas.OpenDialogs.Contains(d)) drawnLast = d;
            foreach (var child in go.Transform.Children) Walk(child.GameObject);
        }
        Walk(canvas.GameObject);
        if (drawnLast != null && drawnLast != top)
            problems.Add($"{PathOf(top.GameObject)} takes the keys but {PathOf(drawnLast.GameObject)} is drawn over it");
    }

    private static void CheckReach(Session session, ScriptedInput input, Canvas canvas, List<string> problems)
    {
        var wanted = Visible(canvas);
        if (wanted.Count == 0) return;
        var reached = new HashSet<UIElement>();
        // Rows scrolled out of a list are in the Tab order too: go once round all of it.
        int presses = Math.Max(wanted.Count, canvas.FocusOrder().Count) + 1;
        // Stops once every control was met, so the walk takes no longer than it needs.
        for (int i = 0; i < presses && !wanted.TrueForAll(reached.Contains); i++)
        {
            input.Press(Key.Tab);
            session.Step(1 / 60.0);
            if (canvas.Focused is { } f) reached.Add(f);
        }
        foreach (var w in wanted)
            if (!reached.Contains(w)) problems.Add($"{PathOf(w.GameObject)} cannot be reached with Tab");
    }
}
