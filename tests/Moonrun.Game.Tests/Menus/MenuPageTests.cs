using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Menus;

/// <summary>A page of the game's own, added under SETTINGS as the architecture page says: a class and two lines.</summary>
public class MenuPageTests
{
    private sealed class CountsPage : MenuPanel
    {
        public readonly Text Gems;
        public readonly Button Back;
        public int Entries, Leaves;

        public CountsPage(GameObject parent, MenuController menu) : base(parent, "CountsPage")
        {
            Heading("CountsTitle", 118, "COUNTS");
            var box = Column("CountsBox", 220, 600, 16, "ui-panel", new Thickness(30, 24)).GameObject;
            Gems = Ui.Label(box, "CountsGems", "", 30, TextAlign.Center);
            Back = Wide(box, "CountsBack", "BACK", menu, nameof(MenuController.OnClickBack));
        }

        public override UIElement First => Back;
        protected override void Entered() { Entries++; Gems.Value = Game.SaveScores.GemNum + " gems"; }
        protected override void Left() => Leaves++;
    }

    private static (MenuFixture F, MainMenuScene.Parts Parts, CountsPage Page, Button Open) Fixture()
    {
        MainMenuScene.Parts parts = null!;
        CountsPage page = null!;
        Button open = null!;
        var f = new MenuFixture(s => s.RegisterScene(SceneNames.MainMenu, scene =>
        {
            parts = MainMenuScene.Compose(scene);
            page = parts.Settings.AddPage(parts.View, new CountsPage(parts.Menu.GameObject, parts.Menu), "COUNTS");
            open = scene.Find("CountsPageButton", includeHidden: true)!.GetComponent<Button>()!;
        }));
        f.Settings.SetFloat("version", float.MaxValue); // no news banner over the panels
        f.InMenu();
        return (f, parts, page, open);
    }

    [Fact]
    public void A_page_opened_from_settings_refreshes_on_entry_and_goes_back_to_settings_then_the_main_menu()
    {
        var (f, parts, page, open) = Fixture();
        f.Profile.GemNum = 12;
        parts.Menu.OnClickSetting();
        f.Settle();
        f.Click(open);
        f.Settle();
        Assert.True(page.Number >= MenuView.FirstOwnPage);
        Assert.Equal(page.Number, parts.View.ShownState);
        Assert.Same(page.Back, parts.Canvas.Focused);
        Assert.Equal((1, "12 gems"), (page.Entries, page.Gems.Value));

        f.Press(Key.Escape); // the way it came: SETTINGS, not the main menu
        f.Settle();
        Assert.Equal(MenuController.Settings, parts.View.ShownState);
        Assert.Equal(1, page.Leaves);

        f.Profile.GemNum = 7;
        f.Click(open);
        f.Settle();
        Assert.Equal((2, "7 gems"), (page.Entries, page.Gems.Value));
        f.Click(page.Back);
        f.Settle();
        Assert.Equal(MenuController.Settings, parts.View.ShownState);
        f.Click(parts.Settings.Back); // and from SETTINGS the Part's "back"
        f.Settle();
        Assert.Equal(MenuController.Back, parts.Menu.Current);
        Assert.Equal(MenuController.MainMenu, parts.View.ShownState);
    }

    [Theory]
    [InlineData(7, new[] { 4, 3 })]
    [InlineData(8, new[] { 4, 4 })]
    public void More_settings_buttons_never_leave_one_alone_and_the_panel_lays_out_cleanly(int buttons, int[] rows)
    {
        var (f, parts, _, open) = Fixture();
        var grid = open.Transform.Parent!.GameObject;
        for (int n = grid.Transform.Children.Count; n < buttons; n++) parts.Settings.AddButton("More" + n, "MORE " + n, () => { });
        parts.Menu.OnClickSetting();
        f.Settle();
        Assert.Equal(buttons, grid.Transform.Children.Count);
        var shown = grid.Transform.Children.Select(c => c.GameObject.GetComponent<Button>()!.ScreenRect.Y).GroupBy(y => y).Select(g => g.Count());
        Assert.Equal(rows, shown);
        Assert.Empty(LayoutCheck.Run(f.Session, f.Input));

        // A ninth does not fit the panel: refused, naming it, and nothing is added.
        if (buttons < SettingsPanel.MaxButtons) return;
        var e = Assert.Throws<InvalidOperationException>(() => parts.Settings.AddButton("Ninth", "NINTH", () => { }));
        Assert.Contains("NINTH", e.Message);
        Assert.Equal(buttons, grid.Transform.Children.Count);
    }

    [Fact]
    public void Every_page_class_of_the_game_is_a_page_of_the_main_menu()
    {
        var f = new MenuFixture().InMenu();
        var added = f.Menu.View.Pages.Select(p => p.GetType()).ToHashSet();
        var classes = typeof(MenuPanel).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(MenuPanel)) && !t.IsAbstract);
        Assert.Empty(classes.Where(t => !added.Contains(t)).Select(t => t.Name));
    }
}
