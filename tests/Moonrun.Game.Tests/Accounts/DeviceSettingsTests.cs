using Moonrun.Game.Tests.Server;
using Moonrun.Game.Tests.Server.Misbehaving;

namespace Moonrun.Game.Tests.Accounts;

/// <summary>
/// What belongs to the computer outlives the account logged in on it: the choices the player made
/// there, and the marks that stop a free spin or the tutorial's gift from being had twice by
/// logging out and in or by starting again as a guest.
/// </summary>
public class DeviceSettingsTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    private static void SpinTheFreeSpin(AccountPlayer player)
    {
        player.Session.LoadSceneNow(SceneNames.WheelOfLuck);
        player.Frames(1);
        var wheel = player.Session.ActiveScene!.FindObjectOfType<WheelScript>()!;
        Assert.False(wheel.FreeSpinUsed);
        wheel.RotateTheWheel();
        for (int i = 0; i < 60 * 14 && wheel.spinning; i++) player.Frames(1);
        Assert.True(wheel.FreeSpinUsed);
    }

    /// <summary>Plays the tutorial from its start until the run lets go, then skips it; the power-up counts just after.</summary>
    private static (int, int, int) TutorialSkipped(AccountPlayer player)
    {
        player.Session.LoadSceneNow(SceneNames.Tutorial);
        for (int i = 0; i < 60 * 10 && !player.State.Go.Tutorial; i++) player.Frames(1);
        Assert.True(player.State.Go.Tutorial);
        player.Press(Key.Escape);
        player.Until(SceneNames.Map1, 2);
        var p = player.Profile;
        return (p.WolfNum, p.MagnetNum, p.BoostNum);
    }

    private static void LogOut(AccountPlayer player)
    {
        player.Session.LoadSceneNow(SceneNames.MainMenu);
        player.Seconds(8);
        player.Menu!.AccountPanel.Show();
        player.Frames(1);
        player.Click(player.Menu.AccountPanel.LogOut!);
        player.Seconds(12);
        Assert.Equal((0, 1), (player.Profile.IsLoggedIn, player.Profile.IsGuest));
    }

    [Fact]
    public void Logging_out_and_in_again_gives_no_second_free_spin_and_no_second_tutorial_gift_and_keeps_the_players_choices()
    {
        ServerAccount.Make(world, "Selene", "selene@moon.example", "crescent moon");
        var player = new AccountPlayer(world);
        player.LoggedInThroughForm("Selene", "crescent moon");
        var p = player.Profile;
        var settings = player.Session.Settings;
        settings.SetFloat(GameMixer.MusicVolume, 0.75f);
        player.State.Controls.Bind(GameAction.Jump, 1, Key.W);
        player.State.Controls.Save(settings);
        player.State.Display.SetLargeText(true);

        SpinTheFreeSpin(player);
        var next = p.ReStartAt;
        var (wolves, magnets, boosts) = (p.WolfNum, p.MagnetNum, p.BoostNum);
        Assert.Equal((wolves + 1, magnets + 1, boosts + 1), TutorialSkipped(player)); // the first tutorial's gift is kept

        LogOut(player);
        Assert.Equal(0.75f, settings.GetFloat(GameMixer.MusicVolume));
        Assert.Equal((int)Key.W, settings.GetInt(ControlsState.SettingKey(GameAction.Jump, 1)));
        Assert.Equal(1, settings.GetInt("Display.LargeText"));

        player.LoggedInThroughForm("Selene", "crescent moon");
        Assert.Equal((1, next), (p.TodayIsSpined, p.ReStartAt)); // the menu already counts down to the same moment
        Assert.True(player.Menu!.Strip.TimerBox.ActiveSelf);
        player.Session.LoadSceneNow(SceneNames.WheelOfLuck);
        player.Frames(1);
        var wheel = player.Session.ActiveScene!.FindObjectOfType<WheelScript>()!;
        Assert.True(wheel.FreeSpinUsed);

        // The account came back with what the server holds; a tutorial played again lends its lessons and takes them back.
        var before = (p.WolfNum, p.MagnetNum, p.BoostNum);
        p.SettingTutorial = 0;
        Assert.Equal(before, TutorialSkipped(player));

        // A restart as the next program start sees it: the device's choices are read back.
        settings.Flush();
        var again = new AccountPlayer(world);
        again.Session.LoadSceneNow(SceneNames.Intro);
        again.Frames(2);
        Assert.Equal(Key.W, again.State.Controls[GameAction.Jump, 1]);
        Assert.True(again.State.Display.LargeText);
        Assert.Equal(0.75f, again.Session.Settings.GetFloat(GameMixer.MusicVolume));
    }

    /// <summary>
    /// The account's gift mark goes with its achievement progress: a second computer (a fresh data
    /// folder) logging in lends the tutorial's power-ups. A server without the achievement calls
    /// (the rest answered by the real one) knows no mark, and each computer gives its gift as before.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_second_computer_of_the_account_gives_no_second_tutorial_gift_when_the_server_keeps_the_mark(bool serverHasTheCalls, int secondGift)
    {
        ServerAccount.Make(world, "Phoebe", "phoebe@moon.example", "new moon");
        using var server = new MisbehavingServer(r => serverHasTheCalls || !r.Path.Contains("Achievement")
            ? MisbehavingServer.Forward(world.Server!.BaseAddress, r) : MisbehavingServer.Reply(404, "Not Found"));

        var desk = new AccountPlayer(world, server.Endpoint).LoggedInThroughForm("Phoebe", "new moon");
        var p = desk.Profile;
        var (wolves, magnets, boosts) = (p.WolfNum, p.MagnetNum, p.BoostNum);
        Assert.Equal((wolves + 1, magnets + 1, boosts + 1), TutorialSkipped(desk));
        desk.Seconds(8); // the next scene start sends what is pending, the mark with it

        var laptop = new AccountPlayer(world, server.Endpoint, dataFolder: world.OtherDataFolder("laptop")).LoggedInThroughForm("Phoebe", "new moon");
        var q = laptop.Profile;
        (wolves, magnets, boosts) = (q.WolfNum, q.MagnetNum, q.BoostNum);
        Assert.Equal((wolves + secondGift, magnets + secondGift, boosts + secondGift), TutorialSkipped(laptop));
        Assert.Equal(serverHasTheCalls, server.Requests.Any(r => r.Path.EndsWith(AchievementSync.ProgressPath) && r.Body.Contains("\"tutorialGift\":1")));
    }

    [Fact]
    public void A_guest_who_starts_the_game_again_has_no_second_free_spin_no_second_gift_and_no_tutorial_forced_on_it()
    {
        var first = new AccountPlayer(world);
        first.Session.LoadSceneNow(SceneNames.Intro);
        first.Press(Key.Enter);
        first.Until(SceneNames.MainMenu, 2);
        SpinTheFreeSpin(first);
        var next = first.Profile.ReStartAt;
        TutorialSkipped(first);
        first.Session.Settings.Flush(); // as the window does when it closes

        var second = new AccountPlayer(world); // the program started again: the intro wipes the guest
        second.Session.LoadSceneNow(SceneNames.Intro);
        second.Frames(1);
        second.Press(Key.Enter);
        second.Until(SceneNames.MainMenu, 2);
        var p = second.Profile;
        Assert.Equal((1, 0, 0, 0), (p.IsGuest, p.WolfNum, p.MagnetNum, p.BoostNum));
        second.Frames(1);
        Assert.Equal((1, next), (p.TodayIsSpined, p.ReStartAt));
        Assert.Equal(1, p.TutorialIsShown); // the first map starts at once, no tutorial forced again

        Assert.Equal((0, 0, 0), TutorialSkipped(second));
    }
}
