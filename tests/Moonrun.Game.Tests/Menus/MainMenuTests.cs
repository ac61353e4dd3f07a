using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Menus;

public class MainMenuTests
{
    /// <summary>A store panel plugged in the way the store plugs in, counting its openings.</summary>
    private sealed class CountingPanel : IMenuPanelOpened
    {
        public int Opened;
        public void PanelOpened() => Opened++;
    }

    private static (MenuFixture, CountingPanel Store, CountingPanel Rank) WithPlugIns()
    {
        var store = new CountingPanel();
        var rank = new CountingPanel();
        var f = new MenuFixture(s =>
        {
            MainMenuExtensions.Of(s).Store = (scene, root, menu) => store;
            MainMenuExtensions.Of(s).Leaderboard = (scene, root, menu) => rank;
        });
        return (f, store, rank);
    }

    [Fact]
    public void Store_leaderboard_and_wheel_buttons_appear_only_when_their_panel_or_scene_is_there()
    {
        // A game with nothing plugged in: no store, no leaderboard, no wheel scene, no buttons for them.
        var plain = new Session(new ManualClock(), new SystemRandom(1)) { FailFast = true };
        GameState.Attach(plain);
        Moonrun.Game.Scenes.Art.GameAssets.Install(plain);
        MainMenuScene.Parts? menu = null;
        plain.RegisterScene(SceneNames.MainMenu, s => menu = MainMenuScene.Compose(s));
        plain.LoadSceneNow(SceneNames.MainMenu);
        plain.Step(1 / 60.0);
        Assert.Null(menu!.Main.Store);
        Assert.Null(menu.Main.Leaderboard);
        Assert.Null(menu.Main.Wheel);
        Assert.Empty(menu.PluggedPanels);

        var bare = new MenuFixture().InMenu();
        // The game registers the store, the leaderboard and the wheel's scene, so the bare menu has their buttons.
        Assert.NotNull(bare.Menu.Main.Leaderboard);
        Assert.NotNull(bare.Menu.Main.Store);
        Assert.True(bare.Session.HasScene(SceneNames.WheelOfLuck));
        Assert.NotNull(bare.Menu.Main.Wheel);
        Assert.Equal([MenuController.Store, MenuController.Rank], bare.Menu.PluggedPanels.Keys);

        var (f, store, rank) = WithPlugIns();
        f.Session.RegisterScene(SceneNames.WheelOfLuck, _ => { });
        f.InMenu();
        Assert.NotNull(f.Menu.Main.Wheel);
        f.Menu.Menu.OnclickStartGame();
        f.Settle();
        f.Click(f.Menu.Main.Store!);
        f.Settle();
        Assert.Equal((MenuController.Store, 1), (f.MenuHandler, store.Opened));
        Assert.Same(f.Menu.PluggedPanels[MenuController.Store], f.Menu.View.Current);
        f.Menu.Menu.OnClickRank();
        Assert.Equal(1, rank.Opened);
    }

    [Fact]
    public void The_profile_button_while_the_store_is_open_closes_it_and_opens_the_panel_a_second_later()
    {
        var (f, _, _) = WithPlugIns();
        f.Profile.IsLoggedIn = 1;
        f.InMenu();
        f.Menu.Menu.OnClickStore();
        f.Settle();
        f.Click(f.Menu.Strip.ProfileButton);
        Assert.Equal(MenuController.Back, f.MenuHandler);
        f.Seconds(0.9);
        Assert.False(f.Menu.AccountPanel.Root.ActiveSelf);
        f.Seconds(0.2);
        Assert.True(f.Menu.AccountPanel.Root.ActiveSelf);
        Assert.False(f.Menu.GuestPanel.Root.ActiveSelf);

        // From the main menu it opens at once; a guest gets the guest panel.
        f.Profile.IsGuest = 1;
        f.Menu.AccountPanel.Root.Hide();
        f.Menu.Menu.OnclickStartGame();
        f.Menu.Menu.OnClickProfile();
        Assert.True(f.Menu.GuestPanel.Root.ActiveSelf);
    }

    [Fact]
    public void Not_enough_gems_goes_back_then_opens_the_store()
    {
        var (f, store, _) = WithPlugIns();
        f.InMenu();
        f.Menu.Menu.OnClickPlayMenu();
        f.Menu.Menu.OnClickNotEnouphGem();
        Assert.Equal(MenuController.Back, f.MenuHandler);
        f.Seconds(1.05);
        Assert.Equal((MenuController.Store, 1), (f.MenuHandler, store.Opened));
    }

    [Fact]
    public void The_count_down_shows_the_time_left_and_frees_the_wheel_without_leaving_the_menu()
    {
        var f = new MenuFixture();
        f.Profile.TodayIsSpined = 1;
        f.Profile.ReStartAt = f.Clock.Now.AddHours(1).AddMinutes(2).AddSeconds(3.5);
        f.InMenu();
        f.Frames(1);
        Assert.Equal("1:2:3", f.Menu.Strip.TimerText.Value);
        Assert.True(f.Menu.Strip.TimerBox.ActiveSelf);

        f.Profile.ReStartAt = f.Clock.Now.AddSeconds(2);
        f.Seconds(1.9);
        Assert.Equal(1, f.Profile.TodayIsSpined);
        f.Seconds(0.2);
        Assert.Equal(0, f.Profile.TodayIsSpined);
        Assert.False(f.Menu.Strip.TimerBox.ActiveSelf);
        Assert.Equal(0, SaveScores.ReadSaved(f.Session)!.TodayIsSpined); // saved at once
        Assert.Equal(SceneNames.MainMenu, f.SceneName);
    }

    [Fact]
    public void After_the_clock_went_back_the_menu_counts_down_at_most_a_day_as_the_wheel_does()
    {
        var f = new MenuFixture();
        f.Profile.TodayIsSpined = 1;
        f.Profile.ReStartAt = f.Clock.Now + new TimeSpan(25, 0, 29);
        f.InMenu();
        Assert.Equal("24:0:0", f.Menu.Strip.TimerText.Value);
        Assert.Equal(f.Clock.Now + WheelTiming.Wait, f.Profile.ReStartAt); // the wheel's cap, kept
        Assert.Equal(new CountDownText().Of(WheelTiming.TimeLeft(f.Session)), f.Menu.Strip.TimerText.Value);
    }

    [Fact]
    public void Panels_slide_in_and_only_the_state_s_panel_stays_shown()
    {
        var f = new MenuFixture().InMenu();
        Assert.True(f.Menu.Title.Root.ActiveSelf);
        Assert.False(f.Menu.Strip.Root.ActiveSelf); // no profile strip on the title screen
        f.Menu.Menu.OnclickStartGame();
        f.Frames(3);
        Assert.True(f.Menu.View.Sliding);
        Assert.True(f.Menu.Main.Panel.Position.X > 0);
        f.Settle();
        Assert.Equal(0, f.Menu.Main.Panel.Position.X);
        Assert.False(f.Menu.Title.Root.ActiveSelf);
        Assert.True(f.Menu.Strip.Root.ActiveSelf);
        f.Menu.Menu.OnClickSetting();
        f.Settle();
        f.Menu.Menu.OnClickBack(); // 0 shows the main menu
        f.Settle();
        Assert.Same(f.Menu.Main.Panel, f.Menu.View.Current);
        Assert.False(f.Menu.Settings.Root.ActiveSelf);
    }

    [Fact]
    public void Escape_goes_back_panel_by_panel_and_on_the_title_asks_before_quitting_with_a_save()
    {
        var f = new MenuFixture().InMenu();
        f.Menu.Menu.OnClickPlayMenu();
        f.Settle();
        f.Press(Key.Escape);
        f.Settle();
        Assert.Equal(MenuController.Back, f.MenuHandler);
        f.Press(Key.Escape);
        f.Settle();
        Assert.Equal(MenuController.TitleScreen, f.MenuHandler);
        f.Press(Key.Escape);
        Assert.True(f.Menu.Quit.Root.ActiveSelf);
        f.Press(Key.Escape); // leaves the question
        Assert.False(f.Menu.Quit.Root.ActiveSelf);
        Assert.False(f.Session.Application.QuitRequested);

        f.Click(f.Menu.Title.Quit);
        Assert.True(f.Menu.Quit.Root.ActiveSelf);
        f.Profile.CassetteNum = 321;
        f.Click(f.Menu.Quit.QuitButton);
        Assert.True(f.Session.Application.QuitRequested);
        Assert.Equal(321, SaveScores.ReadSaved(f.Session)!.CassetteNum);
    }

    [Fact]
    public void The_credits_name_the_build_the_host_reports()
    {
        var f = new MenuFixture(s => s.Application.Version = "7.25").InMenu();
        Assert.Equal("Version 7.25", f.Menu.Credits.Version.Value);
        // Straight under the title, where a player looking for it finds it.
        var lines = f.Menu.Credits.Roll.GameObject.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(lines.IndexOf(f.Menu.Credits.Version.GameObject) - 1, lines.FindIndex(o => o.Name == "CreditLine0"));
    }

    [Fact]
    public void The_credits_roll_rises_to_its_end_and_hands_back_to_the_settings()
    {
        var f = new MenuFixture().InMenu();
        f.Menu.Menu.OnClickSetting();
        f.Settle();
        f.Click(f.Menu.Settings.Credits);
        var cast = f.Menu.Cast;
        Assert.True(cast.CastIsActive);
        Assert.Equal(MenuController.Back, f.MenuHandler);
        f.Seconds(0.9);
        Assert.True(f.Menu.Backdrop.Towers.ActiveSelf);
        f.Seconds(0.2);
        Assert.False(f.Menu.Backdrop.Towers.ActiveSelf);
        Assert.True(f.Menu.Credits.Exit.ActiveSelf);
        float y0 = cast.Transform.LocalPosition.Y;
        f.Frames(60);
        Assert.Equal(y0 + 60 * cast.speed, cast.Transform.LocalPosition.Y, 3);
        Assert.InRange(f.Menu.Credits.View.ScrollOffset.Y, 1, 720); // the first lines are on screen now

        // To the end: the roll goes back below the screen and the settings come back 0.3 s later.
        int frames = (int)((cast.FinalY - cast.Transform.LocalPosition.Y) / cast.speed) + 2;
        f.Frames(frames);
        Assert.False(cast.CastIsActive);
        Assert.Equal(cast.startPos.Y, cast.Transform.LocalPosition.Y);
        Assert.True(f.Menu.Backdrop.Towers.ActiveSelf);
        Assert.False(f.Menu.Credits.Exit.ActiveSelf);
        f.Seconds(0.35);
        Assert.Equal(MenuController.Settings, f.MenuHandler);
    }

    [Fact]
    public void The_profile_panels_mirror_the_profile_in_the_next_frame()
    {
        var f = new MenuFixture(s => { });
        f.Profile.IsLoggedIn = 1;
        f.Profile.Nikname = "Ann";
        f.Profile.Email = "ann@example.org";
        f.Profile.ThisActiveAvatar = 3;
        f.InMenu();
        var m = f.Menu;
        Assert.Equal(MainMenuScene.AvatarSprite(3), m.Strip.Picture.SpriteName);
        f.Profile.ThisActiveAvatar = 12; // chosen in the store
        f.Profile.MagnetNum = -2;
        f.Profile.GemNum = 1234567;
        m.Profile.FindAvatarPic();
        Assert.Equal(MainMenuScene.AvatarSprite(12), m.Strip.Picture.SpriteName);
        Assert.Equal(MainMenuScene.AvatarSprite(12), m.AccountPanel.Picture.SpriteName);
        f.Frames(1);
        Assert.Equal(("-2", "-2", "-2", "1234567", "1234567"), (m.Play.Magnets.Value, m.AccountPanel.Magnets.Value, m.Profile.AccMagnetText!.Value, m.Strip.Gems.Value, m.AccountPanel.Gems.Value));
        Assert.Equal(("Ann", "ann@example.org"), (m.Strip.Name.Value, m.AccountPanel.Email.Value));

        f.Profile.ThisActiveAvatar = 0; // no picture of that name: the pictures stay
        f.Frames(1);
        Assert.Equal(MainMenuScene.AvatarSprite(12), m.Strip.Picture.SpriteName);

        f.Profile.Nikname = "Guest";
        f.Profile.Email = null;
        f.Frames(1);
        Assert.Equal(("Guest", ""), (m.Strip.Name.Value, m.AccountPanel.Email.Value));
    }

    [Theory]
    [InlineData("AVT1", 1, true)]
    [InlineData("AVT12", 12, true)]
    [InlineData("AVT12", 1, false)]
    [InlineData("AVT012", 12, false)]
    [InlineData("AVT1", 12, false)]
    [InlineData("avt1", 1, false)]
    public void Avatar_pictures_are_found_by_their_exact_name(string name, int number, bool found)
    {
        var f = new MenuFixture().InMenu();
        var o = f.Session.ActiveScene!.Create(name);
        var image = o.AddComponent(new Image { SpriteName = "x" });
        Assert.Equal(found, ProfileInfo.AvatarPicture(new List<Image> { image }, number) == image);
    }

    [Fact]
    public void A_kept_object_outlives_the_scene_and_the_hide_component_hides_its_own()
    {
        var f = new MenuFixture().InMenu();
        var kept = f.Session.ActiveScene!.Create("Kept");
        kept.AddComponent<KeepAlive>();
        var hidden = f.Session.ActiveScene!.Create("Hidden");
        var hide = hidden.AddComponent<HideThis>();
        f.Frames(1);
        hide.OFFThis();
        Assert.False(hidden.ActiveSelf);
        f.Load(SceneNames.Teaser);
        Assert.Same(kept, f.Session.ActiveScene!.Find("Kept"));
        Assert.Null(f.Session.ActiveScene!.Find("Hidden", includeHidden: true));
    }
}
