using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Engine.Tests.UI;

/// <summary>Every character 10 px wide, lines 20 px: wrapping and fitting become easy to predict.</summary>
internal sealed class MonoMeasurer : ITextMeasurer
{
    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize / 2;
    public float LineHeight(float fontSize, bool bold) => fontSize;
}

/// <summary>A session with one canvas, built by the test, and a way to step frames with keys.</summary>
internal sealed class UiWorld
{
    public readonly Session Session = new(input: new ScriptedInput()) { FailFast = true };
    public readonly MemoryClipboard Clipboard = new();
    public ScriptedInput Input => (ScriptedInput)Session.Input;
    public Canvas Canvas = null!;
    public GameObject Root => Canvas.GameObject;

    public UiWorld(Action<GameObject> build, bool mono = true)
    {
        if (mono) Session.SetService<ITextMeasurer>(new MonoMeasurer());
        Session.SetService<IClipboard>(Clipboard);
        Session.RegisterScene("ui", scene =>
        {
            var root = scene.Create("Canvas");
            Canvas = root.AddComponent<Canvas>();
            build(root);
        });
        Session.LoadSceneNow("ui");
        Step();
    }

    public void Step() => Session.Step(1 / 60.0);
    public void Press(Key key, bool shift = false, bool ctrl = false)
    {
        Input.Hold(Key.LeftShift, shift);
        Input.Hold(Key.LeftControl, ctrl);
        Input.Press(key);
        Step();
        Input.Hold(Key.LeftShift, false);
        Input.Hold(Key.LeftControl, false);
    }
    public void Type(string text) { Input.Type(text); Step(); }
}

public class TextLayoutTests
{
    private static readonly MonoMeasurer Mono = new(); // 20 px font: 10 px a character

    [Theory]
    [InlineData("one two three", 70f, new[] { "one two", "three" })]
    [InlineData("one two three", 130f, new[] { "one two three" })]
    [InlineData("one  two", 40f, new[] { "one", "two" })]                 // spaces at a break vanish
    [InlineData("first\nsecond line", 200f, new[] { "first", "second line" })]
    [InlineData("a\n\nb", 200f, new[] { "a", "", "b" })]                  // an empty line is kept
    [InlineData("unbreakable", 40f, new[] { "unbr", "eaka", "ble" })]     // a word wider than the box breaks between letters
    [InlineData("go unbreakable", 50f, new[] { "go", "unbre", "akabl", "e" })]
    public void Words_wrap_to_the_width_and_line_breaks_are_kept(string text, float width, string[] expected)
    {
        var l = new TextLayout();
        l.Update(Mono, text, 20, false, wrap: true, TextOverflow.Clip, width, 0);
        Assert.Equal(expected, l.Lines.Select(x => x.Text).ToArray());
        Assert.All(l.Lines, x => Assert.True(x.Width <= width));
        Assert.True(l.Fits);
    }

    [Fact]
    public void Shrink_lowers_the_size_until_the_text_fits_and_ellipsis_cuts_the_last_line()
    {
        var l = new TextLayout();
        l.Update(Mono, "ABCDEFGHIJ", 20, false, wrap: false, TextOverflow.Shrink, 80, 30, minFontSize: 10);
        Assert.Equal((16f, true), (l.FontSize, l.Fits));                  // 10 letters × 8 px = 80

        l.Update(Mono, "ABCDEFGHIJ", 20, false, wrap: false, TextOverflow.Shrink, 40, 30, minFontSize: 10);
        Assert.Equal((10f, false), (l.FontSize, l.Fits));                 // at its floor and still too wide: reported

        l.Update(Mono, "ABCDEFGHIJ", 20, false, wrap: false, TextOverflow.Ellipsis, 60, 30);
        Assert.Equal("ABCDE…", l.Lines.Single().Text);
        Assert.True(l.Truncated);

        // Two lines fit the height; the third is dropped and the second ends with the ellipsis.
        l.Update(Mono, "one two three four", 20, false, wrap: true, TextOverflow.Ellipsis, 90, 45, lineSpacing: 1.15f);
        Assert.Equal(new[] { "one two", "three…" }, l.Lines.Select(x => x.Text).ToArray());
    }

    [Fact]
    public void A_label_draws_one_command_per_line_inside_its_box()
    {
        Text label = null!;
        var w = new UiWorld(root => label = Ui.Add(root, "L", new Text { Value = "one two three", FontSize = 20, Wrap = true, Align = TextAlign.Center }));
        label.At(100, 100, 70, 80);
        var list = new RenderList();
        list.Build(w.Session);
        var lines = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(new[] { "one two", "three" }, lines.Select(c => c.Text).ToArray());
        Assert.All(lines, c => Assert.True(c.Box.Y >= 100 && c.Box.Bottom <= 180));
        Assert.True(lines[1].Box.Y > lines[0].Box.Y);
        Assert.True(label.Fits);
        label.Value = "one two three four five";                         // five lines of 23 px do not fit 80 px
        Assert.False(label.Fits);
    }
}

public class ContainerTests
{
    [Fact]
    public void A_column_stacks_children_with_padding_and_spacing_skipping_hidden_ones_and_grows_with_them()
    {
        Stack col = null!;
        Group a = null!, b = null!, c = null!;
        var w = new UiWorld(root =>
        {
            col = Ui.Add(root, "Col", new Stack { Padding = new Thickness(10, 20), Spacing = 5, Height = Length.Fit, Size = new Vector2(300, 0) });
            col.At(100, 50, 300, 0);
            a = Ui.Add(col.GameObject, "A", new Group { Size = new Vector2(50, 40) });
            b = Ui.Add(col.GameObject, "B", new Group { Size = new Vector2(50, 30) });
            c = Ui.Add(col.GameObject, "C", new Group { Size = new Vector2(50, 60) });
        });
        Assert.Equal(new RectF(110, 70, 280, 40), a.ScreenRect);          // stretched across the inner width
        Assert.Equal(new RectF(110, 115, 280, 30), b.ScreenRect);
        Assert.Equal(new RectF(110, 150, 280, 60), c.ScreenRect);
        Assert.Equal(20 + 40 + 5 + 30 + 5 + 60 + 20, col.Size.Y);

        b.GameObject.Hide();
        w.Step();
        Assert.Equal(new RectF(110, 115, 280, 60), c.ScreenRect);         // the hidden child takes no room
        Assert.Equal(20 + 40 + 5 + 60 + 20, col.Size.Y);
    }

    [Fact]
    public void A_row_shares_what_is_left_between_filling_children_by_weight_and_centres_across()
    {
        Group fixedOne = null!, one = null!, two = null!;
        new UiWorld(root =>
        {
            var row = Ui.Add(root, "Row", new Stack { Direction = Axis.Horizontal, Spacing = 10, CrossAlign = Align.Center });
            row.At(0, 0, 420, 100);
            fixedOne = Ui.Add(row.GameObject, "Fixed", new Group { Size = new Vector2(100, 40) });
            one = Ui.Add(row.GameObject, "One", new Group { Width = Length.Fill(1), Size = new Vector2(0, 20) });
            two = Ui.Add(row.GameObject, "Two", new Group { Width = Length.Fill(2), Size = new Vector2(0, 100) });
        });
        Assert.Equal(new RectF(0, 30, 100, 40), fixedOne.ScreenRect);
        Assert.Equal(new RectF(110, 40, 100, 20), one.ScreenRect);        // 420 − 100 − 20 spacing = 300, split 1 : 2
        Assert.Equal(new RectF(220, 0, 200, 100), two.ScreenRect);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_and_hidden_cells_close_up()
    {
        var cells = new List<Group>();
        Grid grid = null!;
        var w = new UiWorld(root =>
        {
            grid = Ui.Add(root, "Grid", new Grid { Columns = 3, Spacing = 10, CellHeight = 50, Height = Length.Fit });
            grid.At(100, 100, 320, 0);
            for (int i = 0; i < 7; i++) cells.Add(Ui.Add(grid.GameObject, "Cell" + i, new Group()));
        });
        Assert.Equal(new RectF(100, 100, 100, 50), cells[0].ScreenRect);
        Assert.Equal(new RectF(320, 100, 100, 50), cells[2].ScreenRect);
        Assert.Equal(new RectF(100, 160, 100, 50), cells[3].ScreenRect);
        Assert.Equal(new RectF(100, 220, 100, 50), cells[6].ScreenRect);
        Assert.Equal(170f, grid.Size.Y);

        cells[1].GameObject.Hide();
        w.Step();
        Assert.Equal(new RectF(210, 100, 100, 50), cells[2].ScreenRect);
        Assert.Equal(new RectF(100, 160, 100, 50), cells[4].ScreenRect);
        Assert.Equal(110f, grid.Size.Y);
    }

    [Fact]
    public void Fitted_buttons_and_badges_take_their_size_from_the_measured_label()
    {
        Button b = null!;
        Text badge = null!;
        var w = new UiWorld(root =>
        {
            b = Ui.Add(root, "B", new Button { Label = "PLAY", LabelSize = 20, PaddingX = 20, Width = Length.Fit });
            badge = Ui.Add(root, "Badge", new Text { Value = "12", FontSize = 20, Width = Length.Fit, Height = Length.Fit });
        });
        Assert.Equal(4 * 10 + 40, b.Size.X);
        Assert.Equal(new Vector2(20, 20), badge.Size);
        badge.Value = "LIMIT REACHED";
        w.Step();
        Assert.Equal(130f, badge.Size.X);
        Assert.True(b.LabelFits);
    }
}

/// <summary>A canvas lays out again only after something its layout is made from changed.</summary>
public class LayoutOnChangeTests
{
    private sealed class Counted : UIElement
    {
        public int Measures;
        protected override Vector2 Measure(float availableWidth) { Measures++; return new Vector2(40, 20); }
        protected override void EmitDraw(RenderList list) { }
    }

    [Fact]
    public void A_steady_canvas_is_not_laid_out_again_and_each_kind_of_change_is_noticed()
    {
        Stack col = null!;
        Text label = null!;
        Counted counted = null!;
        Group spare = null!, loose = null!;
        var w = new UiWorld(root =>
        {
            // Children keep their own widths (a stretched child would hold the column at its widest).
            col = Ui.Add(root, "Col", new Stack { Spacing = 0, Height = Length.Fit, Width = Length.Fit, CrossAlign = Align.Start });
            label = Ui.Add(col.GameObject, "Label", new Text { Value = "ab", FontSize = 20, Width = Length.Fit, Height = Length.Fit });
            counted = Ui.Add(col.GameObject, "Counted", new Counted { Width = Length.Fit, Height = Length.Fit });
            spare = Ui.Add(col.GameObject, "Spare", new Group { Size = new Vector2(10, 30) });
            loose = Ui.Add(root, "Loose", new Group { Size = new Vector2(10, 10) });
        });
        w.Step();
        int settled = counted.Measures;
        for (int i = 0; i < 5; i++) w.Step();
        Assert.Equal(settled, counted.Measures);               // nothing changed: no pass at all
        Assert.Equal(new Vector2(40, 20 + 20 + 30), col.Size);

        void Expect(string what, Action change, Vector2 size)
        {
            int before = counted.Measures;
            change();
            w.Step();
            Assert.True(counted.Measures > before, what + ": no pass after the change");
            Assert.True(size == col.Size, $"{what}: the column is {col.Size}, not {size}");
        }
        Expect("text", () => label.Value = "abcdefgh", new Vector2(80, 70));
        Expect("font size", () => label.FontSize = 10, new Vector2(40, 60));
        Expect("hidden child", () => spare.GameObject.Hide(), new Vector2(40, 30));
        Expect("shown child", () => spare.GameObject.Show(), new Vector2(40, 60));
        Expect("disabled element", () => spare.Enabled = false, new Vector2(40, 30));
        Expect("size rule", () => spare.Enabled = true, new Vector2(40, 60));
        Expect("spacing", () => col.Spacing = 5, new Vector2(40, 70));
        Expect("moved in", () => loose.GameObject.Transform.SetParent(col.GameObject.Transform), new Vector2(40, 85));
        Expect("text scale", () => w.Session.SetService(new TextScale { Factor = 2f }), new Vector2(40 * 2, 85 + 10));

        // Setting a value to what it already is changes nothing (once the last change has settled:
        // a pass that moved things is followed by one more).
        w.Step();
        int now = counted.Measures;
        label.Value = new string("abcdefgh".ToCharArray());
        col.Spacing = 5;
        w.Step();
        Assert.Equal(now, counted.Measures);
    }
}

public class ScrollTests
{
    private static (UiWorld World, ScrollView View, List<Button> Rows) List(int rows)
    {
        ScrollView view = null!;
        var buttons = new List<Button>();
        var w = new UiWorld(root =>
        {
            var (v, content) = Ui.List(root, "List", 400, 300, spacing: 0);
            v.At(100, 100, 400, 300);
            view = v;
            content.Padding = default;
            for (int i = 0; i < rows; i++)
                buttons.Add(Ui.Add(content.GameObject, "Row" + i, new Button { Label = "Row " + i, LabelSize = 20, Size = new Vector2(0, 50) }));
        });
        return (w, view, buttons);
    }

    [Fact]
    public void A_vertical_list_clips_its_rows_and_clicks_outside_the_view_miss_them()
    {
        var (w, view, rows) = List(20);
        Assert.Equal(1000f - 300f, view.ScrollRangeY);
        Assert.Equal(new RectF(100, 450, 400, 50), rows[7].ScreenRect);  // below the view's bottom at 400
        w.Input.Click(300, 460); w.Step();
        Assert.Equal(0, rows[7].ClickCount);

        var list = new RenderList();
        list.Build(w.Session);
        var clip = list.Commands.ToArray().First(c => c.Kind == DrawKind.ClipPush);
        Assert.Equal(new RectF(100, 100, 400, 300), clip.Box);

        view.ScrollBy(200);
        w.Input.Click(300, 260); w.Step();
        Assert.Equal(1, rows[7].ClickCount);
        w.Press(Key.PageDown);
        Assert.Equal(200 + 270f, view.ScrollOffset.Y);
        view.ScrollBy(10_000);
        Assert.Equal(700f, view.ScrollOffset.Y);
    }

    [Fact]
    public void Moving_the_focus_down_the_list_brings_the_focused_row_into_view()
    {
        var (w, view, rows) = List(20);
        for (int i = 0; i < 10; i++) w.Press(Key.Down);                   // the first press focuses row 0
        Assert.Same(rows[9], w.Canvas.Focused);
        var r = rows[9].ScreenRect;
        Assert.True(r.Y >= 100 && r.Bottom <= 400, $"row 9 at {r}");
        Assert.Equal(500f - 300f, view.ScrollOffset.Y);
        w.Press(Key.Tab, shift: true);
        for (int i = 0; i < 9; i++) w.Press(Key.Up);
        Assert.Same(rows[0], w.Canvas.Focused);
        Assert.Equal(0f, view.ScrollOffset.Y);
    }
}

public class FocusTests
{
    private sealed class Form
    {
        public Button A = null!, B = null!, C = null!, D = null!;
        public Toggle Toggle = null!;
        public Slider Slider = null!;
    }

    private static (UiWorld, Form) Build()
    {
        var f = new Form();
        var w = new UiWorld(root =>
        {
            var col = Ui.Column(root, "Col");
            col.At(100, 100, 400, 0);
            f.A = Ui.Button(col.GameObject, "A", "A", () => { });
            f.B = Ui.Button(col.GameObject, "B", "B", () => { });
            f.C = Ui.Button(col.GameObject, "C", "C", () => { });
            f.Toggle = Ui.Toggle(col.GameObject, "T", "Sound");
            f.Slider = Ui.Slider(col.GameObject, "S", 0, 10);
            f.Slider.WholeNumbers = true;
            f.D = (Button)Ui.Add(root, "D", new Button { Label = "D" }).At(700, 100, 200, 60);
        });
        return (w, f);
    }

    [Fact]
    public void Tab_walks_the_controls_in_layout_order_skipping_disabled_and_hidden_ones_and_wraps()
    {
        var (w, f) = Build();
        f.B.Interactable = false;
        f.C.GameObject.Hide();
        var seen = new List<UIElement?>();
        for (int i = 0; i < 5; i++) { w.Press(Key.Tab); seen.Add(w.Canvas.Focused); }
        Assert.Equal(new UIElement?[] { f.A, f.Toggle, f.Slider, f.D, f.A }, seen);
        w.Press(Key.Tab, shift: true);
        Assert.Same(f.D, w.Canvas.Focused);
        f.D.Interactable = false;                                         // the focused control turns off: focus lets go
        w.Step();
        Assert.Null(w.Canvas.Focused);
    }

    [Fact]
    public void Arrows_move_by_position_enter_and_space_activate_sliders_and_toggles_take_their_keys()
    {
        var (w, f) = Build();
        w.Press(Key.Down);
        Assert.Same(f.A, w.Canvas.Focused);
        w.Press(Key.Right);
        Assert.Same(f.D, w.Canvas.Focused);                               // the one to the right, not the next in order
        w.Press(Key.Left);
        w.Press(Key.Enter);
        w.Press(Key.Space);
        Assert.Equal(2, f.A.ClickCount);

        for (int i = 0; i < 10 && w.Canvas.Focused != f.Toggle; i++) w.Press(Key.Down);
        Assert.Same(f.Toggle, w.Canvas.Focused);
        w.Press(Key.Space);
        Assert.True(f.Toggle.IsOn);
        w.Press(Key.Down);
        Assert.Same(f.Slider, w.Canvas.Focused);
        w.Press(Key.Right); w.Press(Key.Right);
        Assert.Equal(2f, f.Slider.Value);
        Assert.Same(f.Slider, w.Canvas.Focused);                          // Left/Right went to the slider, not to focus
        w.Press(Key.End);
        Assert.Equal(10f, f.Slider.Value);
    }

    [Fact]
    public void Dialogs_stack_only_the_top_one_takes_input_and_escape_closes_them_in_turn()
    {
        Dialog first = null!, second = null!;
        Button under = null!, ok1 = null!, ok2 = null!;
        int cancelled = 0, back = 0;
        var w = new UiWorld(root =>
        {
            under = (Button)Ui.Add(root, "Under", new Button { Label = "Under" }).At(10, 10, 200, 60);
            (first, var box1) = Ui.Dialog(root, "First", 500);
            ok1 = Ui.Button(box1.GameObject, "Ok1", "OK", () => { });
            Ui.Button(box1.GameObject, "Other1", "OTHER", () => { });
            first.DefaultButton = ok1;
            first.OnCancel.Add(() => { cancelled++; first.Close(); });
            (second, var box2) = Ui.Dialog(root, "Second", 400);
            ok2 = Ui.Button(box2.GameObject, "Ok2", "OK", () => { });
            second.DefaultButton = ok2;
        });
        w.Canvas.Back.Add(() => back++);
        w.Press(Key.Tab);
        Assert.Same(under, w.Canvas.Focused);

        first.Open(); w.Step();
        Assert.Same(ok1, w.Canvas.Focused);                               // opening focuses the default button
        w.Input.Click(100, 40); w.Step();
        Assert.Equal(0, under.ClickCount);                                 // the dim layer takes the click
        second.Open(); w.Step();
        Assert.Same(ok2, w.Canvas.Focused);
        w.Press(Key.Tab);
        Assert.Same(ok2, w.Canvas.Focused);                               // Tab stays inside the top dialog
        var r = ok1.ScreenRect;
        w.Input.Click(r.X + 5, r.Y + 5); w.Step();
        Assert.Equal(0, ok1.ClickCount);

        w.Press(Key.Escape);                                              // nothing bound: the dialog just closes
        Assert.False(second.IsOpen);
        Assert.Same(ok1, w.Canvas.Focused);                               // focus goes back where it was
        w.Press(Key.Escape);
        Assert.Equal((1, false), (cancelled, first.IsOpen));
        Assert.Same(under, w.Canvas.Focused);
        w.Press(Key.Escape);
        Assert.Equal(1, back);                                            // no dialog left: Escape goes back
    }
}

public class TextInputTests
{
    private static (UiWorld, TextInput Name, TextInput Password, Button Submit) Form()
    {
        TextInput name = null!, pass = null!;
        Button submit = null!;
        var w = new UiWorld(root =>
        {
            var (d, box) = Ui.Dialog(root, "LogIn", 600, shown: true);
            name = Ui.Input(box.GameObject, "Name", "Name", maxLength: 12);
            pass = Ui.Input(box.GameObject, "Password", "Password", password: true);
            submit = Ui.Button(box.GameObject, "Submit", "LOG IN", () => { });
            d.DefaultButton = submit;
        });
        w.Canvas.Focus(name);
        return (w, name, pass, submit);
    }

    [Fact]
    public void Editing_keys_select_replace_delete_and_the_clipboard_copies_cuts_and_pastes()
    {
        var (w, name, _, _) = Form();
        w.Type("moonrunner");
        w.Press(Key.Home);
        w.Press(Key.Right, shift: true); w.Press(Key.Right, shift: true);
        Assert.Equal("mo", name.SelectedText);
        w.Type("MO");                                                     // typing replaces the selection
        Assert.Equal("MOonrunner", name.Value);
        w.Press(Key.End, shift: true);
        w.Press(Key.C, ctrl: true);
        Assert.Equal("onrunner", w.Clipboard.Text);
        w.Press(Key.Delete);
        Assert.Equal("MO", name.Value);
        w.Press(Key.A, ctrl: true);
        w.Press(Key.X, ctrl: true);
        Assert.Equal(("", "MO"), (name.Value, w.Clipboard.Text));
        w.Clipboard.Text = "a very long pasted name";
        w.Press(Key.V, ctrl: true);
        Assert.Equal("a very long ", name.Value);                          // cut at the 12-character limit
        w.Press(Key.Home); w.Press(Key.Delete); w.Type("\b");
        Assert.Equal(" very long ", name.Value);
    }

    [Fact]
    public void A_password_is_never_copied_tab_moves_on_and_enter_submits_the_form()
    {
        var (w, name, pass, submit) = Form();
        w.Type("luna");
        w.Press(Key.Tab);
        Assert.Same(pass, w.Canvas.Focused);
        w.Type("s3cret");
        w.Clipboard.Text = "before";
        w.Press(Key.A, ctrl: true);
        w.Press(Key.C, ctrl: true);
        w.Press(Key.X, ctrl: true);
        Assert.Equal(("before", "s3cret"), (w.Clipboard.Text, pass.Value));
        Assert.Equal("••••••", pass.DisplayText);
        w.Press(Key.Space);                                               // a space is typed, not a button press
        Assert.Equal(0, submit.ClickCount);
        w.Type("\r");                                                     // Enter arrives as a typed return
        Assert.Equal(1, submit.ClickCount);
    }
}
