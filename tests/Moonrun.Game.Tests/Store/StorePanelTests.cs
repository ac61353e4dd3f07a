using Moonrun.Engine.UI;
using Moonrun.Game.Tests.Menus;

namespace Moonrun.Game.Tests.Store;

/// <summary>The store as the player meets it in the real main menu: mouse, keys, notices, the play menu's items.</summary>
public class StorePanelTests
{
    private static (MenuFixture Menu, StoreScene.Parts Store) InStore(Action<SaveScoresState> profile, Action<GameState>? state = null)
    {
        var f = new MenuFixture();
        state?.Invoke(f.State);
        var p = f.Profile;
        (p.IsFirstTimeRun, p.IsLoggedIn, p.IsGuest, p.UserID, p.ThisActiveAvatar) = (1, 1, 0, 7, 1);
        profile(p);
        f.Settings.SetFloat("version", 2.1f); // the news banner has been seen
        f.InMenu();
        f.Menu.Menu.OnClickStore();
        f.Settle();
        return (f, StoreScene.Of(f.Session)!);
    }

    /// <summary>A click one frame after the last change, as fast as a player sees what opened.</summary>
    private static void Click(MenuFixture f, UIElement control)
    {
        f.Frames(1);
        f.Click(control);
    }

    private static bool Open(StoreNotice notice) => notice.Root.ActiveInHierarchy;

    [Fact]
    public void Keys_alone_walk_every_card_page_by_page_and_buy_a_pack()
    {
        var (f, s) = InStore(p => p.GemNum = 700);
        var canvas = f.Menu.Canvas;
        var panel = s.Panel;
        var reached = new HashSet<UIElement>();
        if (canvas.Focused is { } start) reached.Add(start);
        for (int i = 0; i < 40; i++)
        {
            f.Press(Key.Tab);
            if (canvas.Focused is { } at) reached.Add(at);
            if (canvas.Focused == panel.MapCard) break;
        }
        Assert.Subset(reached, new HashSet<UIElement>(panel.PackCards) { panel.ItemsTab, panel.AvatarsTab });
        Assert.Same(panel.MapCard, canvas.Focused);
        Assert.Equal(1f, panel.ItemView.NormalizedPosition); // the focused card's page came into view
        f.Frames(1);
        Assert.Equal("Page 2 / 2", panel.PageText.Value);

        f.Press(Key.Enter);
        Assert.True(Open(s.Dialogs.Sure));
        Assert.Contains("600 gems", s.Dialogs.Sure.Message.Value);
        f.Press(Key.Enter); // BUY is the dialog's default
        Assert.False(Open(s.Dialogs.Sure));
        Assert.True(Open(s.Dialogs.Done));
        Assert.Equal((100, 1), (f.Profile.GemNum, f.Profile.Map2));
        f.Frames(1);
        Assert.Equal("100", f.Menu.Strip.Gems.Value); // the strip follows in the next frame

        f.Press(Key.Escape); // closes the notice, and only the notice
        Assert.False(Open(s.Dialogs.Done));
        f.Settle();
        Assert.Equal(MenuController.Store, f.MenuHandler);
    }

    [Fact]
    public void Opened_by_keys_the_store_focuses_its_first_tab_and_arrows_turn_whole_pages_with_the_count()
    {
        var f = new MenuFixture();
        (f.Profile.IsFirstTimeRun, f.Profile.IsLoggedIn) = (1, 1);
        f.Settings.SetFloat("version", 2.1f);
        f.InMenu();
        f.Click(f.Menu.Title.Start);
        f.Settle();
        f.Press(Key.Down); // PLAY → STORE
        f.Press(Key.Enter);
        f.Settle();
        var panel = StoreScene.Of(f.Session)!.Panel;
        var canvas = f.Menu.Canvas;
        Assert.Same(panel.ItemsTab, canvas.Focused);

        f.Press(Key.Down); // into the cards, then to the first one
        for (int i = 0; i < 3 && canvas.Focused != panel.PackCards[0]; i++) f.Press(Key.Left);
        Assert.Same(panel.PackCards[0], canvas.Focused);
        for (int i = 0; i < StorePanel.ItemColumns; i++) f.Press(Key.Right); // past the last column of page 1
        Assert.Same(panel.PackCards[StorePanel.ItemColumns * StorePanel.Rows], canvas.Focused);
        Assert.Equal(StorePanel.ViewW, panel.ItemView.ScrollOffset.X); // a whole page, not one column
        f.Frames(1);
        Assert.Equal("Page 2 / 2", panel.PageText.Value);
        f.Press(Key.Left);
        Assert.Equal(0f, panel.ItemView.ScrollOffset.X);
        f.Frames(1);
        Assert.Equal("Page 1 / 2", panel.PageText.Value);
    }

    [Fact]
    public void A_guest_with_the_gems_is_asked_to_sign_in_and_led_to_the_log_in()
    {
        var (f, s) = InStore(p => { p.IsGuest = 1; p.IsLoggedIn = 0; p.UserID = 0; p.GemNum = 100; });
        Click(f, s.Panel.PackCards[0]);
        Assert.True(Open(s.Dialogs.Guest));
        Assert.False(Open(s.Dialogs.Sure));
        var signIn = s.Dialogs.Guest.Buttons.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Button>()).Single(b => b!.Label == "SIGN IN")!;
        Click(f, signIn);
        Assert.False(Open(s.Dialogs.Guest));
        Assert.True(f.Menu.GuestPanel.IsShown);
        Assert.Equal(100, f.Profile.GemNum);
    }

    [Fact]
    public void A_pack_short_of_gems_shows_the_shortage_notice_with_the_mouse()
    {
        var (f, s) = InStore(p => p.GemNum = 89);
        Click(f, s.Panel.PackCards[0]);
        Assert.True(Open(s.Dialogs.GemsStore));
        Assert.False(Open(s.Dialogs.Sure));
        Click(f, s.Dialogs.GemsStore.Buttons.GameObject.GetComponentInChildren<Button>()!);
        Assert.False(Open(s.Dialogs.GemsStore));
        Assert.Equal(89, f.Profile.GemNum);
    }

    [Fact]
    public void An_avatar_is_bought_after_its_question_and_shows_everywhere_at_once()
    {
        var (f, s) = InStore(p => p.CassetteNum = 150);
        var panel = s.Panel;
        Click(f, panel.AvatarsTab);
        Click(f, panel.Right);
        Assert.Equal(0.25f, panel.AvatarView.NormalizedPosition, 4);
        Assert.True(panel.LockPanels[11].ActiveSelf);
        Assert.False(panel.LockPanels[4].ActiveSelf); // the free ones are open to a logged-in player

        Click(f, panel.AvatarTiles[14]); // avatar 15, on the second page
        Assert.True(Open(s.Dialogs.Avatar));
        Assert.Equal("Buy this avatar for 140 cassettes?", s.Dialogs.Avatar.Message.Value);
        Click(f, s.Dialogs.Avatar.Buy);
        Assert.Equal((10, 15), (f.Profile.CassetteNum, f.Profile.ThisActiveAvatar));
        Assert.False(panel.LockPanels[14].ActiveSelf);
        Assert.True(panel.Ticks[14].GetComponent<Image>()!.Enabled);
        Assert.False(panel.Ticks[0].GetComponent<Image>()!.Enabled);
        Assert.Equal("AVT15", f.Menu.Strip.Picture.SpriteName);
        Assert.True(Open(s.Dialogs.Done));

        // Choosing an owned one asks nothing; one not affordable is refused after its question.
        f.Press(Key.Escape);
        Click(f, panel.Left);
        Click(f, panel.AvatarTiles[2]);
        Assert.Equal(3, f.Profile.ThisActiveAvatar);
        Assert.False(Open(s.Dialogs.Avatar));
        Click(f, panel.AvatarTiles[9]);
        Click(f, s.Dialogs.Avatar.Buy);
        Assert.True(Open(s.Dialogs.Cassettes));
        Assert.Equal(0, f.Profile.AVTList[9]);
    }

    [Fact]
    public void The_play_menu_buys_and_gives_back_single_items_and_opens_map_two()
    {
        var f = new MenuFixture();
        var p = f.Profile;
        (p.IsFirstTimeRun, p.GemNum, p.MagnetNum) = (1, 615, 2);
        f.InMenu();
        f.Menu.Menu.OnClickPlayMenu();
        f.Settle();
        var s = StoreScene.Of(f.Session)!;

        Click(f, s.Play.AddMagnet);
        f.Frames(1);
        Assert.Equal(("3", "605"), (f.Menu.Play.Magnets.Value, f.Menu.Strip.Gems.Value));
        Click(f, s.Play.RemoveMagnet);
        Click(f, s.Play.RemoveMagnet);
        Assert.True(Open(s.Dialogs.CantDo));
        Assert.Equal((2, 615), (p.MagnetNum, p.GemNum));
        f.Press(Key.Escape);

        Assert.False(f.Menu.Play.Map2.Interactable);
        Click(f, s.Play.BuyMap);
        Assert.Equal((1, 15), (p.Map2, p.GemNum));
        f.Frames(1);
        Assert.True(f.Menu.Play.Map2.Interactable);
        Assert.True(s.Play.MapOffer.GameObject.IsDestroyed);
        Assert.False(s.Play.MapLock.GameObject.ActiveSelf);

        f.Press(Key.Escape);
        Click(f, s.Play.AddWolf); // 15 gems: not enough for a wolf
        Assert.True(Open(s.Dialogs.GemsPlay));
    }

    /// <summary>Each price ends well before the next slot's give-back button, so it reads as its own slot's, with the larger text too.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_play_menu_s_prices_stand_clear_of_the_next_give_back_button(bool largerText)
    {
        var f = new MenuFixture();
        f.State.Display.SetLargeText(largerText);
        f.Profile.IsFirstTimeRun = 1;
        f.InMenu();
        f.Menu.Menu.OnClickPlayMenu();
        f.Settle();
        var s = StoreScene.Of(f.Session)!;
        Button[] next = [s.Play.RemoveMagnet, s.Play.RemoveBoost, s.Play.RemoveHeart];
        for (int i = 0; i < next.Length; i++)
        {
            var ink = LayoutCheck.Ink(s.Play.Prices[i]);
            float gap = next[i].ScreenRect.X - ink.Right;
            Assert.True(gap >= 24, $"\"{s.Play.Prices[i].Value}\" ends {gap:0} px before the next −");
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_store_lays_out_cleanly_on_every_page_and_notice(bool loggedIn, bool largerText)
    {
        var (f, s) = InStore(p => { p.IsLoggedIn = loggedIn ? 1 : 0; p.GemNum = 99999999; p.CassetteNum = 999999999; p.ThisActiveAvatar = 40; p.AVTList[39] = 1; },
                             state => state.Display.SetLargeText(largerText));
        var problems = new List<string>();
        void Check(string where)
        {
            f.Settle();
            problems.AddRange(LayoutCheck.Run(f.Session, f.Input).Select(p => where + ": " + p));
        }
        var panel = s.Panel;
        for (int page = 1; page <= 2; page++) { Check("items page " + page); panel.Paging.ScrollToRight(); }
        panel.ShowList(items: false);
        for (int page = 1; page <= 5; page++) { Check("avatars page " + page); panel.Paging.ScrollToRight(); }
        s.Dialogs.Sure.Ask("Buy 10 boosts and 10 magnets for 450 gems?", "icon-boost");
        s.Dialogs.Sure.Show();
        Check("pack question");
        s.Dialogs.Sure.Ask("Buy map 2, Out of the Castle, for 600 gems?", Moonrun.Game.Scenes.Art.ArtLibrary.StoreMap2Preview);
        Check("map question");
        s.Dialogs.Sure.Hide();
        s.Dialogs.Avatar.Ask(55, 5000, Currency.Cassettes);
        Check("avatar question");
        s.Dialogs.Avatar.Hide();
        foreach (var notice in new StoreNotice[] { s.Dialogs.Done, s.Dialogs.GemsStore, s.Dialogs.GemsPlay, s.Dialogs.Cassettes, s.Dialogs.Guest, s.Dialogs.CantDo })
        {
            notice.Show();
            Check(notice.Root.Name);
            notice.Hide();
        }
        f.Menu.Menu.MenuAnimator!.SetInteger(MenuController.MenuHandler, MenuController.PlayMenu);
        Check("play menu");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
