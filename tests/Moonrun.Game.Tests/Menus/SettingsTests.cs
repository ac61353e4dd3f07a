using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Menus;

public class SettingsTests
{
    private static float Db(MenuFixture f, string parameter)
    {
        Assert.True(GameMixer.For(f.Session).GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void A_first_start_stores_full_volume_and_sets_the_mixer_to_0_dB()
    {
        var f = new MenuFixture().InMenu();
        Assert.Equal((1f, 1f), (f.Settings.GetFloat("MusicVolume"), f.Settings.GetFloat("SoundVolume")));
        Assert.Equal((0f, 0f), (Db(f, "MusicVolume"), Db(f, "SoundVolume")));
        Assert.True(f.Menu.Settings.MusicToggle.IsOn);
        Assert.Equal(1f, f.Menu.Settings.SoundSlider.Value);
    }

    [Theory]
    [InlineData(0.0001f, false, -80f)]
    [InlineData(0.5f, true, -6.02f)]
    [InlineData(0.0002f, true, -73.98f)]
    [InlineData(1f, true, 0f)]
    public void The_slider_sets_volume_toggle_and_mixer_and_stores_them(float value, bool on, float db)
    {
        var f = new MenuFixture().InMenu();
        int flushes = f.Settings.FlushCount;
        f.Menu.Settings.MusicSlider.Value = 0.3f;
        f.Menu.Settings.MusicSlider.Value = value;
        f.Menu.Settings.SoundSlider.Value = 0.3f;
        f.Menu.Settings.SoundSlider.Value = value;
        Assert.Equal((on, on), (f.Menu.Settings.MusicToggle.IsOn, f.Menu.Settings.SoundToggle.IsOn));
        Assert.Equal(db, Db(f, "MusicVolume"), 1);
        Assert.Equal(db, Db(f, "SoundVolume"), 1);
        Assert.Equal((value, value), (f.Settings.GetFloat("MusicVolume"), f.Settings.GetFloat("SoundVolume")));
        Assert.True(f.Settings.FlushCount > flushes);
    }

    [Fact]
    public void Off_then_on_gives_three_quarters_whatever_was_set_and_a_restart_keeps_it()
    {
        var f = new MenuFixture().InMenu();
        f.Menu.Menu.OnClickSetting();
        f.Settle();
        var s = f.Menu.Settings;
        s.MusicSlider.Value = 0.2f;
        f.Click(s.MusicToggle); // off
        Assert.Equal((VolumeGroup.Off, -80f), (s.MusicSlider.Value, Db(f, "MusicVolume")));
        f.Click(s.MusicToggle); // on
        Assert.Equal(0.75f, s.MusicSlider.Value);
        Assert.Equal(-2.5f, Db(f, "MusicVolume"), 1);
        Assert.Equal(0.75f, f.Settings.GetFloat("MusicVolume"));

        f.Click(s.SoundToggle);
        Assert.False(s.SoundToggle.IsOn);
        f.InMenu(); // the groups start again from the stored values
        Assert.False(f.Menu.Settings.SoundToggle.IsOn);
        Assert.Equal(-80f, Db(f, "SoundVolume"));
        Assert.Equal(0.75f, f.Menu.Settings.MusicSlider.Value);
    }

    [Fact]
    public void A_game_started_straight_in_a_map_plays_at_the_stored_volumes()
    {
        var settings = new MemorySettings();
        settings.SetFloat("MusicVolume", 0.5f);
        settings.SetFloat("SoundVolume", VolumeGroup.Off);
        var session = GameBoot.Start(new BootOptions { Settings = settings, Clock = new ManualClock(), FailFast = true });
        session.LoadSceneNow(SceneNames.Map1);
        var mixer = GameMixer.For(session);
        Assert.True(mixer.GetFloat("MusicVolume", out float music) && mixer.GetFloat("SoundVolume", out float sound));
        Assert.Equal(-6.02f, music, 1);
        Assert.Equal(0f, mixer.Gain("Sound"));
    }

    [Fact]
    public void The_wolf_brings_the_music_back_at_the_volume_set_in_the_menu()
    {
        var f = new MenuFixture().InMenu();
        f.Menu.Settings.MusicSlider.Value = 0.5f;
        f.Load(SceneNames.Map1);
        Assert.Equal(-6.02f, Db(f, "MusicVolume"), 1);
        Assert.Equal(-6.02f, WolfItem.StoredMusicDb(f.Session), 1);
    }

    [Fact]
    public void The_rating_prompt_comes_from_the_sixth_entry_until_a_button_is_pressed()
    {
        var f = new MenuFixture();
        for (int entry = 1; entry <= 5; entry++)
        {
            f.InMenu();
            f.Seconds(3.1);
            Assert.False(f.Menu.RatePrompt.Root.ActiveSelf);
            Assert.Equal(entry, f.Settings.GetInt("RemindMeLaterCounter"));
        }
        for (int entry = 6; entry <= 7; entry++)
        {
            f.InMenu();
            f.Seconds(2.9);
            Assert.False(f.Menu.RatePrompt.Root.ActiveSelf);
            f.Seconds(0.2);
            Assert.True(f.Menu.RatePrompt.Root.ActiveSelf);
            Assert.Equal(5, f.Settings.GetInt("RemindMeLaterCounter"));
        }
        f.Click(f.Menu.RatePrompt.Later);
        Assert.Equal(0, f.Settings.GetInt("RemindMeLaterCounter"));
        Assert.False(f.Menu.RatePrompt.Root.ActiveSelf);
    }

    [Theory]
    [InlineData(true, -100)]
    [InlineData(false, 5)]
    public void Rating_opens_the_store_page_and_online_keeps_the_prompt_away(bool online, int counter)
    {
        var f = new MenuFixture();
        f.Settings.SetInt("RemindMeLaterCounter", 5);
        f.Settings.SetFloat("version", 2.1f);
        f.Session.Application.InternetReachable = online;
        f.InMenu();
        f.Seconds(3.1);
        f.Click(f.Menu.RatePrompt.Rate);
        Assert.Equal(MenuConfiguration.DefaultStorePageAddress + "moonrun", Assert.Single(f.Session.Application.OpenedAddresses));
        Assert.Equal(counter, f.Settings.GetInt("RemindMeLaterCounter"));
        f.InMenu();
        f.Seconds(3.1);
        Assert.Equal(!online, f.Menu.RatePrompt.Root.ActiveSelf);
    }

    [Fact]
    public void A_store_page_that_cannot_be_opened_brings_the_prompt_back_saying_why_until_later()
    {
        var f = new MenuFixture();
        f.Settings.SetInt("RemindMeLaterCounter", 5);
        f.Settings.SetFloat("version", 2.1f);
        f.Session.Application.OpenUrlFailure = "no program here opens https: addresses";
        f.InMenu();
        f.Seconds(3.1);
        var prompt = f.Menu.RatePrompt;
        Assert.False(prompt.Message.IsShown);                          // nothing to say yet: no room taken
        f.Click(prompt.Rate);
        f.Frames(1);
        Assert.True(prompt.Root.ActiveSelf);
        Assert.True(prompt.Message.IsShown);
        Assert.Equal("Could not open the store page: no program here opens https: addresses.", prompt.Message.Value);
        Assert.Empty(LayoutCheck.Run(f.Session, f.Input));
        f.Click(prompt.Later);
        Assert.False(prompt.Root.ActiveSelf);
        Assert.Equal(0, f.Settings.GetInt("RemindMeLaterCounter"));   // no rating was given: asked again later
        foreach (int page in new[] { MenuController.Rank, MenuController.Settings, MenuController.Store })
        {
            f.Menu.Menu.MenuAnimator!.SetInteger(MenuController.MenuHandler, page);
            f.Settle();
            Assert.Empty(LayoutCheck.Run(f.Session, f.Input));         // the line went with the prompt
        }
    }

    /// <summary>Opened over the quit question the prompt would take the keys while drawn under it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_prompt_that_comes_by_itself_waits_while_another_dialog_is_up(bool rating)
    {
        var f = new MenuFixture();
        f.Session.Application.Version = "2.1";
        if (rating) f.Settings.SetInt("RemindMeLaterCounter", 5);
        f.Settings.SetFloat("version", rating ? 2.1f : 2.0f);
        f.InMenu();
        f.Seconds(0.5);
        f.Press(Key.Escape);                                           // the title's Escape asks whether to quit
        f.Frames(1);
        Assert.True(f.Menu.Quit.Root.ActiveSelf);
        Screen prompt = rating ? f.Menu.RatePrompt : f.Menu.Banner;
        f.Seconds(4);
        Assert.False(prompt.Root.ActiveSelf);
        f.Click(f.Menu.Quit.Stay);
        f.Seconds(0.3);
        Assert.True(prompt.Root.ActiveSelf);
        Assert.Same(prompt.Root, Canvas.Of(f.Menu.Quit.Stay)!.TopDialog!.GameObject);
    }

    [Fact]
    public void The_news_banner_shows_once_per_version()
    {
        var f = new MenuFixture();
        f.Session.Application.Version = "2.1";
        f.InMenu();
        f.Seconds(1.4);
        Assert.False(f.Menu.Banner.Root.ActiveSelf);
        f.Seconds(0.2);
        Assert.True(f.Menu.Banner.Root.ActiveSelf); // a first installation shows it
        Assert.Equal(2.1f, f.Settings.GetFloat("version"));
        f.Click(f.Menu.Banner.Ok);
        Assert.False(f.Menu.Banner.Root.ActiveSelf);

        f.InMenu();
        f.Seconds(2);
        Assert.False(f.Menu.Banner.Root.ActiveSelf); // the same version never again

        f.Session.Application.Version = "2.2";
        f.InMenu();
        f.Seconds(2);
        Assert.True(f.Menu.Banner.Root.ActiveSelf);
        Assert.Equal(2.2f, f.Settings.GetFloat("version"));

        f.Session.Application.Version = "2.3-beta";
        f.InMenu();
        f.Seconds(2);
        Assert.False(f.Menu.Banner.Root.ActiveSelf); // not a number: never shown
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1=2", "1%2B1%3D2")]
    [InlineData("é?&", "%C3%A9%3F%26")]
    [InlineData("Run-it_now.*", "Run-it_now.*")]
    public void MyEscapeURL_percent_encodes_with_spaces_as_percent_20(string text, string escaped) =>
        Assert.Equal(escaped, SelectAndPlay.MyEscapeURL(text));

    [Fact]
    public void Support_mail_opens_a_message_to_the_support_address_and_says_when_it_cannot()
    {
        var f = new MenuFixture(s => s.SetService(new MenuConfiguration { SupportMailAddress = "help@moonrun.test" }));
        f.InMenu();
        f.Menu.Menu.OnClickSetting();
        f.Settle();
        f.Click(f.Menu.Settings.Support);
        var address = Assert.Single(f.Session.Application.OpenedAddresses);
        Assert.Equal("mailto:help@moonrun.test?subject=&body=", address);
        Assert.EndsWith("?subject=&body=", address);
        Assert.Equal("", f.Menu.Settings.Message.Value);

        f.Session.Application.OpenUrlFailure = "no program here opens mailto: addresses";
        f.Click(f.Menu.Settings.Support);
        Assert.Equal("Could not open the mail program: no program here opens mailto: addresses.", f.Menu.Settings.Message.Value);
    }

    [Theory]
    [InlineData("help@moonrun.test", true)]
    [InlineData("a@b", true)]
    [InlineData("help@moonrun.test?cc=x@y", false)]
    [InlineData("a@b&body=hi", false)]
    [InlineData("two@a.b,three@c.d", false)]
    [InlineData("no-at-sign", false)]
    [InlineData("a b@c.d", false)]
    [InlineData("", false)]
    public void Only_a_single_plain_mail_address_is_taken_from_the_configuration(string value, bool taken)
    {
        var c = MenuConfiguration.FromEnvironment(k => k == "MOONRUN_SUPPORT_MAIL" ? value : null);
        Assert.Equal(taken ? value : MenuConfiguration.DefaultSupportMailAddress, c.SupportMailAddress);
    }

    [Fact]
    public void The_intro_s_guest_wipe_keeps_the_device_preferences_only()
    {
        var f = new MenuFixture();
        f.Settings.SetFloat("SoundVolume", 0.0001f);
        f.Settings.SetFloat("version", 2.1f);
        f.Settings.SetInt("RemindMeLaterCounter", 4);
        f.Settings.SetInt("DataUploaded", 1);
        f.Settings.SetInt("AVTStutus12", 1);
        f.Load(SceneNames.Intro);
        f.Press(Key.Space);
        f.Frames(1);
        Assert.Equal((0.0001f, 2.1f, 5), (f.Settings.GetFloat("SoundVolume"), f.Settings.GetFloat("version"), f.Settings.GetInt("RemindMeLaterCounter")));
        Assert.False(f.Settings.HasKey("AVTStutus12"));
        Assert.Equal(0, f.Settings.GetInt("DataUploaded"));
        Assert.Equal(-80f, Db(f, "SoundVolume"));
    }
}
