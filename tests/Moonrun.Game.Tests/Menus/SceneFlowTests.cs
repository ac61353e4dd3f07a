namespace Moonrun.Game.Tests.Menus;

public class SceneFlowTests
{
    [Fact]
    public void A_first_game_goes_intro_menu_play_teaser_tutorial_map_and_back_to_the_menu()
    {
        var f = new MenuFixture();
        // A profile left by the last launch, not logged in: the intro wipes it into a fresh guest.
        f.Profile.CassetteNum = 50;
        f.Profile.HighScore = 900;
        f.Profile.IsFirstTimeRun = 1;
        SaveScores.SavedScore(f.Session, SaveScores.NoUpload, SaveStutus.None);
        f.Settings.SetFloat("MusicVolume", 0.5f);

        f.Load(SceneNames.Intro);
        f.Seconds(IntroLogo.Length + 0.1);
        Assert.Equal(SceneNames.MainMenu, f.SceneName);
        Assert.Equal((1, 0, "Guest", 1, 0, 0), (f.Profile.IsGuest, f.Profile.IsLoggedIn, f.Profile.Nikname, f.Profile.ThisActiveAvatar, f.Profile.CassetteNum, f.Profile.HighScore));
        Assert.Equal(1, f.Settings.GetInt("IsGuest"));
        Assert.Equal(0, f.Profile.TutorialIsShown);
        Assert.Equal(0.5f, f.Settings.GetFloat("MusicVolume")); // a device preference, kept through the wipe

        f.Frames(1);
        Assert.Equal(MenuController.TitleScreen, f.MenuHandler);
        f.Click(f.Menu.Title.Start);
        Assert.Equal(MenuController.MainMenu, f.MenuHandler);
        f.Settle();
        f.Click(f.Menu.Main.Play);
        f.Settle();
        Assert.Equal(MenuController.PlayMenu, f.MenuHandler);
        Assert.False(f.Menu.Play.Map2.Interactable); // map 2 is not bought
        f.Click(f.Menu.Play.Map1);
        Assert.True(f.Menu.Loading.Root.ActiveSelf);
        f.Frames(1);
        Assert.False(f.Session.ActiveScene!.Find("MenuMusic", includeHidden: true)!.GetComponent<Moonrun.Engine.Components.AudioSource>()!.IsPlaying); // the loading screen stopped the theme
        Assert.Equal(1, f.Settings.GetInt("isSecond"));
        f.Seconds(2.9);
        Assert.Equal(SceneNames.MainMenu, f.SceneName); // the loading wait is 3 s
        f.Until(SceneNames.Teaser, 0.3);
        Assert.Equal(0, f.Settings.GetInt("SettingTutorial"));

        f.Until(SceneNames.Tutorial, TeaserScene.Length + 2.2); // a first game passes through the tutorial
        f.Frames(2);
        f.Run.Tutorial!.Skip();
        f.Until(SceneNames.Map1, 1);

        // Pause, then MENU on the pause panel.
        for (int i = 0; i < 600 && f.State.Go.IsStarting; i++) f.Frames(1);
        f.Run.Pause.PauseGame();
        f.Frames(1);
        Assert.True(f.Run.Pause.PauseMenuPanel!.ActiveSelf);
        f.Seconds(0.5); // a panel opened during play takes no press at first
        f.Click(f.Run.Buttons["Menu"]);
        f.Until(SceneNames.MainMenu, 0.1);
        f.Frames(1);
        // Back from a run a guest skips the title as an account does.
        Assert.Equal(MenuController.MainMenu, f.MenuHandler);
        Assert.Equal(2, f.MenuEntries);
    }

    [Fact]
    public void A_logged_in_player_keeps_the_profile_and_skips_the_title_once_when_coming_back()
    {
        var f = new MenuFixture();
        f.Profile.IsLoggedIn = 1;
        f.Profile.Nikname = "Ann";
        f.Profile.CassetteNum = 50;
        f.Profile.IsFirstTimeRun = 1;
        SaveScores.SavedScore(f.Session, SaveScores.NoUpload, SaveStutus.None);
        f.Load(SceneNames.Intro);
        f.Press(Key.Enter); // any key skips the logo
        f.Frames(1);
        Assert.Equal(SceneNames.MainMenu, f.SceneName);
        Assert.Equal((0, "Ann", 50), (f.Profile.IsGuest, f.Profile.Nikname, f.Profile.CassetteNum));
        Assert.Equal(MenuController.TitleScreen, f.MenuHandler);

        f.Settings.SetInt("isSecond", 1);
        f.Load(SceneNames.MainMenu);
        Assert.Equal(MenuController.MainMenu, f.MenuHandler);
        Assert.Equal(0, f.Settings.GetInt("isSecond"));
        f.Load(SceneNames.MainMenu);
        Assert.Equal(MenuController.TitleScreen, f.MenuHandler);
    }

    [Theory]
    [InlineData(SceneNames.Map2, true)]
    [InlineData(SceneNames.WheelOfLuck, true)]
    [InlineData(SceneNames.Map1, false)]
    [InlineData(SceneNames.Tutorial, false)]
    [InlineData("", false)]
    public void A_guest_in_the_menu_may_only_play_map_1_and_the_tutorial(string map, bool refused)
    {
        var f = new MenuFixture();
        f.Profile.IsGuest = 1;
        f.InMenu();
        f.Menu.Select.SelectMap(map);
        f.Menu.Select.LoadNext();
        f.Frames(1);
        Assert.Equal(refused, f.Menu.GuestPanel.Root.ActiveSelf);
        Assert.Equal(!refused, f.Menu.Loading.Root.ActiveSelf);
        f.Seconds(3.2);
        if (refused) Assert.Equal(SceneNames.MainMenu, f.SceneName);
        else Assert.Equal(map == SceneNames.Tutorial ? SceneNames.Tutorial : SceneNames.Teaser, f.SceneName);
    }

    [Theory]
    [InlineData("", 0, SceneNames.Map1)]
    [InlineData(SceneNames.Map1, 0, SceneNames.Map1)]
    [InlineData(SceneNames.Map2, 2, SceneNames.Map2)]
    public void The_teaser_leads_to_the_chosen_map_once_the_tutorial_was_shown(string map, int settingTutorial, string destination)
    {
        var f = new MenuFixture();
        f.Profile.IsLoggedIn = 1;
        f.Profile.Map2 = 1;
        f.Profile.TutorialIsShown = 1;
        f.InMenu();
        f.Menu.Select.SelectMap(map);
        f.Menu.Select.LoadNext();
        f.Until(SceneNames.Teaser, 3.2);
        Assert.Equal(settingTutorial, f.Settings.GetInt("SettingTutorial"));
        Assert.False(f.Teaser.Loading.Root.ActiveSelf);
        f.Press(Key.Space); // the teaser can be skipped
        Assert.True(f.Teaser.Loading.Root.ActiveSelf);
        f.Seconds(1.9);
        Assert.Equal(SceneNames.Teaser, f.SceneName); // 2 s after the end
        f.Until(destination, 0.2);
    }

    [Fact]
    public void The_teaser_after_a_replayed_tutorial_setting_loads_nothing()
    {
        var f = new MenuFixture();
        f.Profile.TutorialIsShown = 1;
        f.Profile.SettingTutorial = 1;
        f.Load(SceneNames.Teaser);
        f.Teaser.Teaser.TeaserIsEnded();
        f.Seconds(4);
        Assert.Equal(SceneNames.Teaser, f.SceneName);
    }

    [Fact]
    public void The_tutorial_from_the_settings_returns_to_the_menu()
    {
        var f = new MenuFixture();
        f.InMenu();
        f.Menu.Menu.OnClickSetting();
        f.Settle();
        f.Click(f.Menu.Settings.Tutorial);
        f.Until(SceneNames.Tutorial, 0.1);
        Assert.Equal((1, 1), (f.Settings.GetInt("SettingTutorial"), f.Settings.GetInt("isSecond")));
        f.Frames(2);
        f.Run.Tutorial!.Skip();
        f.Until(SceneNames.MainMenu, 0.1);
    }

    [Fact]
    public void An_unknown_destination_leaves_the_loading_indicator_up_and_stays_in_the_menu()
    {
        var f = new MenuFixture();
        f.Profile.IsLoggedIn = 1;
        f.InMenu();
        f.Menu.Select.SelectMap("Map9");
        f.Menu.Select.LoadNext();
        f.Seconds(5);
        Assert.Equal(SceneNames.MainMenu, f.SceneName);
        Assert.True(f.Menu.Loading.Root.ActiveSelf);
    }

    [Fact]
    public void The_score_screen_leads_back_to_the_menu_with_the_run_saved()
    {
        var f = new MenuFixture();
        f.Profile.TutorialIsShown = 1;
        f.Load(SceneNames.Map1);
        for (int i = 0; i < 600 && f.State.Go.IsStarting; i++) f.Frames(1);
        f.Run.GameOver.GameOverPanel!.Show(); // as the end of a run shows it
        f.Profile.CassetteNum = 77;
        f.Seconds(0.5); // a panel opened during play takes no press at first
        f.Click(f.Run.Buttons["GameOverMenu"]);
        f.Until(SceneNames.MainMenu, 0.1);
        Assert.Equal(77, SaveScores.ReadSaved(f.Session)!.CassetteNum);
    }

    [Fact]
    public void The_intro_of_the_next_launch_reads_the_saved_account_before_anything_saves_over_it()
    {
        using var world = new Moonrun.Game.Tests.Profile.ProfileWorld();
        var first = world.NewSession();
        var p = GameState.Of(first).SaveScores;
        p.IsLoggedIn = 1; p.Nikname = "Ann"; p.CassetteNum = 321; p.IsFirstTimeRun = 1;
        SaveScores.SavedScore(first, SaveScores.NoUpload, SaveStutus.None);

        var next = world.NewSession(); // a new launch: nothing read yet
        GameScenes.Register(next);
        next.LoadSceneNow(SceneNames.Intro);
        new HeadlessHost(next).StepFrames(2);
        var q = GameState.Of(next).SaveScores;
        Assert.Equal(("Ann", 321, 1), (q.Nikname, q.CassetteNum, q.IsLoggedIn));
        Assert.Equal(321, SaveScores.ReadSaved(next)!.CassetteNum);
    }

    [Theory]
    [InlineData(Key.A)]
    [InlineData(Key.Right)]
    [InlineData(Key.LeftShift)]
    public void Any_key_skips_the_intro_but_full_screen_does_not(Key key)
    {
        var f = new MenuFixture();
        f.Load(SceneNames.Intro);
        f.Press(Key.F11);
        f.Frames(1);
        Assert.Equal(SceneNames.Intro, f.SceneName);
        f.Press(key);
        f.Frames(1);
        Assert.Equal(SceneNames.MainMenu, f.SceneName);
    }
}
