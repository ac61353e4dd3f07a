using System.Numerics;
using Moonrun.Engine.UI;

namespace Moonrun.Engine.Tests.UI;

public class LayoutCheckTests
{
    /// <summary>A screen fault: something grabs the focus back every frame, so Tab never gets past it.</summary>
    private sealed class FocusThief : Component
    {
        public Canvas Canvas = null!;
        public UIElement Target = null!;
        protected override void LateUpdate() => Canvas.Focus(Target);
    }

    [Fact]
    public void A_clean_screen_passes_and_each_kind_of_fault_is_reported()
    {
        Text label = null!;
        Button a = null!, b = null!;
        var w = new UiWorld(root =>
        {
            label = (Text)Ui.Add(root, "Body", new Text { Value = "short", FontSize = 20 }).At(100, 100, 200, 40);
            a = (Button)Ui.Add(root, "A", new Button { Label = "A" }).At(100, 200, 100, 60);
            b = (Button)Ui.Add(root, "B", new Button { Label = "B" }).At(300, 200, 100, 60);
        });
        w.Canvas.Focus(a); // a screen opens focused
        Assert.Empty(LayoutCheck.Run(w.Session, w.Input));

        label.Value = "a label far too long for its box";                // 32 × 10 px in 200 px
        b.Position = new Vector2(150, 220);                                // over A
        var caption = Ui.Add(w.Root, "Caption", new Text { Value = "JUMP", FontSize = 20 });
        caption.At(110, 190, 100, 30);                                     // letters at 195..215, into A from 200
        var problems = LayoutCheck.Run(w.Session, w.Input);
        Assert.Contains(problems, p => p.Contains("Canvas/Body") && p.Contains("does not fit"));
        Assert.Contains(problems, p => p.Contains("Canvas/A and Canvas/B overlap"));
        Assert.Contains(problems, p => p.StartsWith("Canvas/Caption") && p.Contains("runs over Canvas/A"));

        label.Overflow = TextOverflow.Ellipsis;                           // the text may now be cut: it fits
        b.Position = new Vector2(300, 200);
        caption.GameObject.Hide();
        w.Root.AddComponent(new FocusThief { Canvas = w.Canvas, Target = a });
        problems = LayoutCheck.Run(w.Session, w.Input);
        Assert.Equal(new[] { "Canvas/B cannot be reached with Tab" }, problems);
    }

    [Fact]
    public void Siblings_drawn_over_each_other_letters_at_a_panel_s_edge_and_a_list_row_cut_in_half_are_reported()
    {
        Image icon = null!;
        Text count = null!, caption = null!;
        ScrollView list = null!;
        var w = new UiWorld(root =>
        {
            var card = Ui.Add(root, "Card", new Panel()).At(100, 100, 300, 200);
            icon = (Image)Ui.Add(card.GameObject, "Icon", new Image { SpriteName = "icon" }).At(20, 20, 64, 64);
            count = (Text)Ui.Add(card.GameObject, "Count", new Text { Value = "x10", FontSize = 20 }).At(90, 20, 60, 64);
            caption = (Text)Ui.Add(card.GameObject, "Caption", new Text { Value = "caption", FontSize = 20 }).At(20, 120, 200, 30);
            (list, var rows) = Ui.List(root, "List", 300, 200, spacing: 0);
            list.At(600, 100, 300, 200);
            for (int i = 0; i < 6; i++) Ui.Add(rows.GameObject, "Row" + i, new Button { Label = "row " + i, Size = new Vector2(0, 40) });
        });
        w.Canvas.Focus(list.Rows[0].GameObject.GetComponent<Button>()); // a screen opens focused
        list.WholeRows = false; // as a plain view would: row 4 shows in part
        var problems = LayoutCheck.Run(w.Session, w.Input);
        Assert.Equal(new[] { "Canvas/List/ListContent/Row4" }, problems.Select(p => p.Split(' ')[0]));

        count.Position = new Vector2(70, 20);   // its letters run over the icon
        caption.Position = new Vector2(1, 120); // its letters 1 px from the card's edge
        problems = LayoutCheck.Run(w.Session, w.Input);
        Assert.Contains(problems, p => p.Contains("Canvas/Card/Icon and Canvas/Card/Count are drawn over each other"));
        Assert.Contains(problems, p => p.StartsWith("Canvas/Card/Caption") && p.Contains("within 2 px"));

        count.OverlayOf = icon;                 // a badge on its icon, on purpose
        caption.Position = new Vector2(4, 120);
        list.WholeRows = true;                  // the half row is not drawn
        w.Step();
        Assert.Empty(LayoutCheck.Run(w.Session, w.Input));
        list.ScrollOffset = Vector2.Zero;      // back to the top, where row 4 would show in part
        w.Step();
        var drawn = new Moonrun.Engine.Rendering.RenderList();
        drawn.Build(w.Session);
        var view = list.ScreenRect;
        var clip = drawn.Commands.ToArray().First(c => c.Kind == Moonrun.Engine.Rendering.DrawKind.ClipPush && c.Box.X == view.X && c.Box.Width == view.Width).Box;
        var rows = list.Rows.Select(r => r.GameObject.GetComponent<Button>()!.ScreenRect).ToList();
        Assert.All(rows, r => Assert.True(r.Intersect(clip).Height <= 0.5f || (r.Y >= clip.Y - 0.5f && r.Bottom <= clip.Bottom + 0.5f), $"row {r} is cut by {clip}"));
    }

    [Fact]
    public void A_screen_that_opens_with_none_of_its_controls_focused_is_reported_unless_its_keys_are_the_game_s()
    {
        var w = new UiWorld(root =>
        {
            Ui.Add(root, "A", new Button { Label = "A" }).At(100, 200, 100, 60);
            Ui.Add(root, "B", new Button { Label = "B" }).At(300, 200, 100, 60);
        });
        Assert.Equal(new[] { "Canvas: opens with none of its 2 controls focused" }, LayoutCheck.Run(w.Session, w.Input));

        var game = new UiWorld(root => Ui.Add(root, "Pause", new Button { Label = "II" }).At(100, 200, 100, 60));
        game.Canvas.GameKeysOutsideDialogs = true; // the run's canvas: its keys are the game's, its buttons the mouse's
        Assert.Empty(LayoutCheck.Run(game.Session, game.Input));

        var focused = new UiWorld(root => Ui.Add(root, "A", new Button { Label = "A" }).At(100, 200, 100, 60));
        focused.Canvas.Focus(focused.Root.Transform.Children[0].GameObject.GetComponent<Button>());
        Assert.Empty(LayoutCheck.Run(focused.Session, focused.Input));
    }

    [Fact]
    public void A_dialog_that_takes_the_keys_while_another_is_drawn_over_it_is_reported()
    {
        Dialog under = null!, over = null!;
        var w = new UiWorld(root =>
        {
            (under, var a) = Ui.Dialog(root, "Under", 400);
            Ui.Button(a.GameObject, "UnderOk", "OK", () => { });
            (over, var b) = Ui.Dialog(root, "Over", 300);
            Ui.Button(b.GameObject, "OverOk", "OK", () => { });
        });
        over.Open();
        w.Step();
        under.Open();                          // opened last, made first: it takes the keys, drawn beneath
        w.Step();
        Assert.Contains("Canvas/Under takes the keys but Canvas/Over is drawn over it", LayoutCheck.Run(w.Session, w.Input));
        under.Close();
        w.Step();
        under.Open();
        over.Close();
        w.Step();
        Assert.DoesNotContain(LayoutCheck.Run(w.Session, w.Input), p => p.Contains("drawn over it"));
    }

    [Fact]
    public void Text_leaving_its_panel_or_cut_by_the_screen_edge_is_reported()
    {
        Text inside = null!, edge = null!;
        var w = new UiWorld(root =>
        {
            var panel = Ui.Add(root, "Panel", new Panel()).At(100, 100, 300, 200);
            inside = (Text)Ui.Add(panel.GameObject, "Caption", new Text { Value = "caption", FontSize = 20 }).At(10, 10, 200, 30);
            edge = (Text)Ui.Add(root, "Edge", new Text { Value = "edge", FontSize = 20 }).At(600, 600, 100, 30);
        });
        Assert.Empty(LayoutCheck.Run(w.Session, w.Input));
        inside.Position = new Vector2(200, 10);                           // box runs 100 px past the panel
        edge.Position = new Vector2(1240, 600);
        var problems = LayoutCheck.Run(w.Session, w.Input);
        Assert.Contains(problems, p => p.StartsWith("Canvas/Panel/Caption") && p.Contains("leaves its panel"));
        Assert.Contains(problems, p => p.StartsWith("Canvas/Edge") && p.Contains("screen's edge"));
        edge.Position = new Vector2(1400, 600);                           // wholly off screen: not seen, not reported
        Assert.DoesNotContain(LayoutCheck.Run(w.Session, w.Input), p => p.StartsWith("Canvas/Edge"));
    }

    /// <summary>Each edge on its own, 10 to 30 px over: a check that forgets one edge lets that row through.</summary>
    [Theory]
    [InlineData("left", -20, 300, -10, 50)]
    [InlineData("right", 1200, 300, 110, 50)]
    [InlineData("top", 600, -10, 50, -10)]
    [InlineData("bottom", 600, 700, 50, 180)]
    public void Text_over_any_one_edge_of_the_screen_or_of_its_panel_is_reported(string edge, float screenX, float screenY, float panelX, float panelY)
    {
        Text inPanel = null!, onScreen = null!;
        var w = new UiWorld(root =>
        {
            var panel = Ui.Add(root, "Panel", new Panel()).At(100, 100, 300, 200);
            inPanel = (Text)Ui.Add(panel.GameObject, "Caption", new Text { Value = "caption", FontSize = 20 }).At(50, 50, 200, 30);
            onScreen = (Text)Ui.Add(root, "Edge", new Text { Value = "edge", FontSize = 20 }).At(600, 300, 100, 30);
        });
        Assert.Empty(LayoutCheck.Run(w.Session, w.Input));
        inPanel.Position = new Vector2(panelX, panelY);
        onScreen.Position = new Vector2(screenX, screenY);
        var problems = LayoutCheck.Run(w.Session, w.Input);
        Assert.True(problems.Exists(p => p.StartsWith("Canvas/Panel/Caption") && p.Contains("leaves its panel")), $"{edge} edge of the panel: {string.Join("; ", problems)}");
        Assert.True(problems.Exists(p => p.StartsWith("Canvas/Edge") && p.Contains("screen's edge")), $"{edge} edge of the screen: {string.Join("; ", problems)}");
    }
}
