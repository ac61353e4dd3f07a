using Moonrun.Game.Tests.Server;
using Moonrun.Game.Tests.Server.Misbehaving;

namespace Moonrun.Game.Tests.Accounts;

/// <summary>Both log-outs of the account panel, with pending avatars, run data, gems and the active avatar, against the real server.</summary>
public class LogOutTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>An account on the server, logged in on this device through the log-in form, in the menu with its account panel open.</summary>
    private AccountPlayer LoggedIn(string name = "Selene", string email = "selene@moon.example", string password = "crescent moon")
    {
        ServerAccount.Make(world, name, email, password, highScore: 100, cassettes: 10, gems: 5);
        var player = new AccountPlayer(world).LoggedInThroughForm(name, password);
        player.Menu!.AccountPanel.Show();
        player.Frames(1);
        return player;
    }

    /// <summary>Changes made on the device that the server has not had yet.</summary>
    private static void Pending(AccountPlayer player)
    {
        var p = player.Profile;
        (p.HighScore, p.CassetteNum, p.GemNum, p.ThisActiveAvatar) = (5000, 222, 44, 12);
        p.AVTList[11] = p.AVTList[14] = 1;
        var store = player.State.BuyItem;
        store.SetAvatarState(player.Session.Settings, 12, 1);
        store.SetAvatarState(player.Session.Settings, 15, 3);
        player.Session.Settings.SetInt(BuyItemState.ActiveAvatarKey, 3);
        SaveScores.SavedScore(player.Session, SaveScores.NoUpload, SaveStutus.All);
    }

    private static void AssertFreshGuest(AccountPlayer player)
    {
        var p = player.Profile;
        Assert.Equal(SceneNames.MainMenu, player.Scene);
        Assert.Equal((0, 1, "Guest", "", 1, 0, 0, 0, 0), (p.IsLoggedIn, p.IsGuest, p.Nikname, p.Password, p.ThisActiveAvatar, p.GemNum, p.HighScore, p.CassetteNum, p.UserID));
        Assert.Equal(Enumerable.Range(0, 70).Select(i => i < 9 ? 1 : 0), p.AVTList);
        Assert.Equal((1, 0), (p.IsFirstTimeRun, player.Key("IsFirstTimeRun"))); // the first-run set-up ran again
        Assert.Equal((0, 0, 0), (player.Key("AVTStutus12"), player.Key("DataUploaded"), player.Key(BuyItemState.ActiveAvatarKey)));
        Assert.Equal(1f, player.Session.Settings.GetFloat("MusicVolume"));
        Assert.Equal("Guest", player.Saved!.Nikname);
        Assert.False(player.World.Keyring.Secrets.ContainsKey(ProfileStorage.PasswordKey));
    }

    private static List<int> ServerAvatars(AccountPlayer player, int userId) =>
        JsonHelper.ReadArrayReply<GetAvatartClass>(player.Call(a => a.GetUserAvatars(userId), Reads.ThreePlusTwo).Text).Select(a => a.avatarId).ToList();

    [Fact]
    public void Log_out_pushes_every_pending_change_then_leaves_a_fresh_guest()
    {
        var player = LoggedIn();
        int id = player.Profile.UserID;
        Pending(player);
        int before = player.Sent.Count;

        player.Click(player.Menu!.AccountPanel.LogOut!);
        Assert.True(player.Menu.LogOutPanels.Loading.IsShown);
        var sent = () => player.Sent.Skip(before).Select(r => r.PathAndQuery[ServerApi.Root.Length..].Split('?')[0]).ToList();
        player.Frames(2);
        Assert.Equal(["AddUserAvatar", "AddUserAvatar"], sent().Take(2)); // both bought avatars at once
        player.Seconds(12);
        Assert.Contains("SaveRoundData", sent());
        Assert.Contains("SaveGem", sent());
        Assert.Contains("UpdateUserAvatar", sent());
        player.Seconds(10);
        Assert.Equal("Logout", sent().Last());
        AssertFreshGuest(player);

        var copy = player.ServerCopy("Selene");
        Assert.Equal((5000, 222, 44, 12), (copy.highScore, copy.cassetteCount, copy.gemCount, copy.avatarId));
        Assert.Equal([12, 15], ServerAvatars(player, id).Order());
    }

    [Fact]
    public void Log_out_with_nothing_pending_is_done_about_three_seconds_after_the_press()
    {
        var player = LoggedIn();
        player.Click(player.Menu!.AccountPanel.LogOut!);
        player.Seconds(3.02);
        Assert.Equal(0, player.Profile.IsLoggedIn); // the Logout reply read at 3 s cleared the device
        Assert.Equal("Guest", player.Profile.Nikname);
        int builds = player.MenuBuilds;
        player.Seconds(0.4);
        Assert.Equal(builds, player.MenuBuilds);
        player.Seconds(0.15);
        Assert.Equal(builds + 1, player.MenuBuilds); // the menu again, half a second later
        AssertFreshGuest(player);
    }

    [Fact]
    public async Task With_the_server_down_log_out_stays_logged_in_and_says_so_and_tries_again_once_it_is_back()
    {
        var player = LoggedIn();
        Pending(player);
        int port = world.Server!.BaseAddress.Port;
        await world.StopServerAsync();

        player.Click(player.Menu!.AccountPanel.LogOut!);
        player.Seconds(30); // each push waits for its failure to be read (7 s for the run data and the gems)
        var panels = player.Menu.LogOutPanels;
        Assert.True(panels.TextDialog.IsOpen);
        Assert.False(panels.Loading.IsShown);
        Assert.Equal(ServerMessages.ServerError, panels.TextBox.Value);
        var p = player.Profile;
        Assert.Equal((1, "Selene", 5000, 44), (p.IsLoggedIn, p.Nikname, p.HighScore, p.GemNum));
        Assert.True(ScoreUploads.IsPending(player.Key("DataUploaded")));
        Assert.True(ScoreUploads.IsPending(player.Key("AVTStutus12")));

        await world.StartServerAsync(port);
        player.Click(panels.TryAgain);
        player.Seconds(30);
        AssertFreshGuest(player);
        Assert.Equal((5000, 44), (player.ServerCopy("Selene").highScore, player.ServerCopy("Selene").gemCount));
    }

    [Fact]
    public void Log_out_anyway_sends_nothing_pending_and_logs_out_online_and_offline()
    {
        var player = LoggedIn();
        Pending(player);
        int before = player.Sent.Count;
        player.Menu!.LogOut.LogOut_WithOutSave();
        player.Seconds(6);
        Assert.Equal(["Logout"], player.Sent.Skip(before).Select(r => r.PathAndQuery[ServerApi.Root.Length..].Split('?')[0]));
        AssertFreshGuest(player);
        Assert.Equal((100, 10, 5), (player.ServerCopy("Selene").highScore, player.ServerCopy("Selene").cassetteCount, player.ServerCopy("Selene").gemCount));

        var offline = LoggedIn("Phoebe", "phoebe@moon.example", "half moon");
        Pending(offline);
        offline.Reachability.IsInternetReachable = false;
        before = offline.Sent.Count;
        offline.Menu!.LogOut.LogOut_WithOutSave();
        offline.Seconds(0.6);
        Assert.Equal(before, offline.Sent.Count);
        AssertFreshGuest(offline);
    }

    [Theory]
    [InlineData(200, "false", LoggingOut.SomethingWrong)]
    [InlineData(500, "\"broken\"", ServerMessages.ServerError)]
    public void A_Logout_the_server_does_not_confirm_keeps_the_account(int status, string text, string message)
    {
        using var server = new MisbehavingServer(r => r.Path.EndsWith("/Logout") ? MisbehavingServer.Reply(status, text) : MisbehavingServer.Ok("true"));
        var player = new AccountPlayer(world, server.Endpoint);
        var p = player.Profile;
        (p.UserID, p.Nikname, p.Password, p.IsLoggedIn, p.IsGuest, p.IsFirstTimeRun, p.HighScore) = (7, "Luna", "silver light", 1, 0, 1, 300);
        player.Session.LoadSceneNow(SceneNames.MainMenu);
        player.Seconds(8);
        player.Menu!.LogOut.LogOut();
        player.Seconds(6);
        Assert.Equal(message, player.Menu.LogOutPanels.TextBox.Value);
        Assert.Equal((1, "Luna", 300), (p.IsLoggedIn, p.Nikname, p.HighScore));
        Assert.Single(server.Requests, r => r.Path.EndsWith("/Logout"));

        // LOG OUT ANYWAY does not insist on the answer.
        player.Click(player.Menu.LogOutPanels.Anyway);
        player.Seconds(4);
        AssertFreshGuest(player);
    }
}
