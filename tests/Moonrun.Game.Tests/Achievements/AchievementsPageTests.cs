using Moonrun.Engine.UI;
using Moonrun.Game.Tests.Menus;

namespace Moonrun.Game.Tests.Achievements;

public class AchievementsPageTests
{
    private static MenuFixture Menu(Action<GameState>? setUp = null)
    {
        var f = new MenuFixture();
        setUp?.Invoke(f.State);
        f.InMenu();
        f.Menu.Menu.OnclickStartGame();
        f.Seconds(1.6);
        if (f.Menu.Banner.IsShown) f.Menu.Banner.Ok.Press(); // the news of this version, read
        f.Frames(1);
        return f;
    }

    private static Canvas CanvasOf(MenuFixture f) => f.Menu.Canvas;

    /// <summary>Tab until <paramref name="target"/> has the focus, as a player would (bounded).</summary>
    private static void TabTo(MenuFixture f, UIElement target)
    {
        for (int i = 0; i < 40 && CanvasOf(f).Focused != target; i++) f.Press(Key.Tab);
        Assert.Same(target, CanvasOf(f).Focused);
    }

    private static AchievementsPage.Row RowOf(MenuFixture f, string id) => f.Menu.Achievements.Rows[AchievementTable.IndexOf(id)];

    [Fact]
    public void Keys_reach_the_page_from_the_profile_panel_page_through_it_and_leave_it()
    {
        var f = Menu(s => { s.SaveScores.IsGuest = 1; });
        TabTo(f, f.Menu.Strip.ProfileButton);
        f.Press(Key.Enter);
        Assert.True(f.Menu.GuestPanel.IsShown);
        TabTo(f, f.Menu.GuestPanel.Achievements);
        f.Press(Key.Enter);
        f.Frames(1);
        var page = f.Menu.Achievements;
        Assert.True(page.IsShown);
        Assert.Same(page.Close, CanvasOf(f).Focused);

        f.Press(Key.PageDown);
        f.Frames(1);
        Assert.True(page.List.ScrollOffset.Y > 0);
        f.Press(Key.PageUp);
        f.Frames(1);
        Assert.Equal(0, page.List.ScrollOffset.Y);

        f.Press(Key.Escape);
        f.Frames(1);
        Assert.False(page.IsShown);
        Assert.True(f.Menu.GuestPanel.IsShown); // back where it was opened from
        Assert.Same(f.Menu.GuestPanel.Achievements, CanvasOf(f).Focused);
    }

    [Fact]
    public void The_mouse_opens_the_account_s_page_and_pages_it_with_the_arrows()
    {
        var f = Menu(s => { (s.SaveScores.IsLoggedIn, s.SaveScores.UserID, s.SaveScores.Nikname) = (1, 3, "Mouser"); });
        f.Click(f.Menu.Strip.ProfileButton);
        f.Seconds(1.1); // the menu slides back first
        Assert.True(f.Menu.AccountPanel.IsShown);
        f.Click(f.Menu.AccountPanel.Achievements);
        f.Frames(3);
        var page = f.Menu.Achievements;
        Assert.True(page.IsShown);
        f.Click(page.Down);
        f.Frames(1);
        Assert.True(page.List.ScrollOffset.Y > 0);
        f.Click(page.Up);
        f.Frames(1);
        Assert.Equal(0, page.List.ScrollOffset.Y);
        f.Click(page.Close);
        Assert.False(page.IsShown);
    }

    [Fact]
    public void Rows_show_progress_numbers_payouts_and_a_guest_is_told_an_account_keeps_them()
    {
        var f = Menu(s => s.SaveScores.IsGuest = 1);
        var a = f.State.Achievements;
        a.Add(f.Session, Stat.Runs, 3);
        a.Add(f.Session, Stat.Cassettes, 1234);
        f.Menu.Achievements.Show();
        f.Frames(2);
        var page = f.Menu.Achievements;
        Assert.Equal(AchievementsPage.GuestNote, page.Note.Value);
        Assert.Equal(("3 / 10", 0.3f), (RowOf(f, "runs-10").Numbers.Value, RowOf(f, "runs-10").Bar.Fraction));
        Assert.Equal("1,234 / 2,500", RowOf(f, "cassettes-2500").Numbers.Value);
        Assert.Equal(("EARNED · FOR AN ACCOUNT", "•", 1f), (RowOf(f, "first-run").Numbers.Value, RowOf(f, "first-run").Mark.Value, RowOf(f, "first-run").Bar.Fraction));
        Assert.Equal("15", RowOf(f, "runs-10").Gems.Value);
        Assert.Equal($"2 OF {AchievementTable.All.Count} EARNED · 25 OF {AchievementTable.TotalGems:N0} GEMS", page.Summary.Value);

        // An account's collected achievement, and one still waiting for the server.
        var p = f.Profile;
        (p.IsGuest, p.IsLoggedIn, p.UserID, p.Nikname) = (0, 1, 8, "Collector");
        a.Add(f.Session, Stat.Runs, 10);
        var r = a.Of(f.Session);
        r.Entries[AchievementTable.IndexOf("first-run")].Status = AchievementStatus.Collected;
        a.Changed(f.Session);
        f.Frames(1);
        Assert.Equal(("EARNED", "✓"), (RowOf(f, "first-run").Numbers.Value, RowOf(f, "first-run").Mark.Value));
        Assert.Equal("EARNED · COLLECTING", RowOf(f, "runs-10").Numbers.Value);
        Assert.Equal("15 gems wait for the server to accept their claims.", page.Note.Value);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_page_lays_out_cleanly_with_larger_text_and_every_row_in_its_longest_state(bool largeText, bool everyGoalMet)
    {
        var f = Menu(s => { s.SaveScores.IsGuest = 1; s.Display.SetLargeText(largeText); });
        if (everyGoalMet)
        {
            var r = f.State.Achievements.Of(f.Session);
            foreach (var goal in AchievementTable.All) f.State.Achievements.Raise(f.Session, goal.Stat, goal.Target);
            Assert.All(r.Entries, e => Assert.Equal(AchievementStatus.Earned, e.Status));
        }
        else f.State.Achievements.Add(f.Session, Stat.Cassettes, 24_999); // the widest numbers
        f.Menu.Achievements.Show();
        f.Frames(2);
        Assert.Empty(LayoutCheck.Run(f.Session, f.Input));
        var stacks = new List<Stack>();
        f.Menu.Achievements.Root.GetComponentsInChildren(stacks);
        var box = stacks.First(s => s.GameObject.Transform.Parent?.GameObject == f.Menu.Achievements.Root).ScreenRect;
        Assert.True(box.Y >= 8 && box.Bottom <= 720 - 8, $"the page's frame {box} leaves the screen");
        // Every row, scrolled into view in turn.
        f.Menu.Achievements.List.Page(1);
        f.Frames(2);
        Assert.Empty(LayoutCheck.Run(f.Session, f.Input));
    }
}
