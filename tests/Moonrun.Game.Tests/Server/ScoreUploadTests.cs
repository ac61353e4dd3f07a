using Moonrun.Engine.Net;
using Moonrun.Game.Tests.Server.Misbehaving;

namespace Moonrun.Game.Tests.Server;

/// <summary>Run data and gem uploads, the log-in check before them and the revoked log-in, against the real server.</summary>
public class ScoreUploadTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    private PlayerInfo ServerCopy(Player player) =>
        JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData(player.Profile.Nikname), Reads.ThreePlusTwo).Text);

    private static int Key(Player player, string key) => player.Session.Settings.GetInt(key);

    [Fact]
    public void An_uploading_save_sends_the_saved_run_data_then_the_gems_and_marks_both_sent()
    {
        var player = world.NewPlayer().Load();
        player.LogIn("Runner1", "pw-one", "one@example.org");
        var p = player.Profile;
        (p.CassetteNum, p.BoostNum, p.MagnetNum, p.HeartNum, p.WolfNum, p.HighScore, p.GemNum) = (150, 1, 2, 3, 4, 4321, 35);

        SaveScores.SavedScore(player.Session, SaveScores.Upload, SaveStutus.All);
        Assert.Equal((1, 1), (p.DataUploaded, p.GemUploaded));
        p.CassetteNum += 9; // collected after the save: not what the upload sends

        player.Seconds(4.9);
        Assert.Equal((1, 1), (p.DataUploaded, p.GemUploaded)); // the reply is in, but is read only at 2 + 3 s
        Assert.Contains(player.Sent, r => r.PathAndQuery.EndsWith("SaveRoundData") && r.IsDone);
        player.Seconds(0.2);
        Assert.Equal((2, 1), (p.DataUploaded, p.GemUploaded));
        Assert.Equal(2, Key(player, "DataUploaded"));
        player.Seconds(8);
        Assert.Equal((2, 2), (p.GemUploaded, Key(player, "GemUploaded")));

        var copy = ServerCopy(player);
        Assert.Equal((150, 1, 2, 3, 4, 4321, 35), (copy.cassetteCount, copy.boostCount, copy.magnetCount, copy.heartCount, copy.wolfCount, copy.highScore, copy.gemCount));
        Assert.Equal(159, p.CassetteNum);
    }

    [Fact]
    public void A_save_made_while_an_upload_is_on_its_way_is_sent_after_it_and_never_counted_as_sent_before()
    {
        // Found by the monkey: the reply to the older send marked the newer gems as sent, and the
        // server kept the old count for good.
        var player = world.NewPlayer().Load();
        player.LogIn("Runner8", "pw-eight", "eight@example.org");
        var p = player.Profile;
        p.GemNum = 10;
        SaveScores.SavedScore(player.Session, SaveScores.Upload, SaveStutus.Gem);
        for (int i = 0; i < 60 * 20 && !player.Sent.Any(r => r.PathAndQuery.EndsWith("SaveGem")); i++) player.Seconds(1 / 60.0);
        Assert.Contains(player.Sent, r => r.PathAndQuery.EndsWith("SaveGem"));
        p.GemNum = 20;                                                   // a wheel prize, say, before the reply is read
        SaveScores.SavedScore(player.Session, SaveScores.Upload, SaveStutus.Gem);
        player.Seconds(4);                                               // the first reply is read (at 3 s): it was about 10
        Assert.Equal((1, 1), (p.GemUploaded, Key(player, "GemUploaded")));
        Assert.Single(player.Sent, r => r.PathAndQuery.EndsWith("SaveGem")); // the second upload left it to the first

        player.Seconds(10);                                              // which sends again what is saved now
        Assert.Equal((2, 20), (p.GemUploaded, ServerCopy(player).gemCount));
        Assert.Equal(2, player.Sent.Count(r => r.PathAndQuery.EndsWith("SaveGem")));
    }

    [Theory]
    [InlineData(Player.Menu, true)]
    [InlineData("Intro", false)]
    [InlineData("LogIn", false)]
    public void A_scene_start_sends_what_is_pending_except_in_the_intro_and_log_in(string scene, bool sends)
    {
        var player = world.NewPlayer().Load();
        player.LogIn("Runner2", "pw-two", "two@example.org");
        player.Profile.HighScore = 777;
        player.Profile.IsFirstTimeRun = 1;
        SaveScores.SavedScore(player.Session, SaveScores.NoUpload, SaveStutus.All); // pending, nothing sent
        player.Seconds(6);
        Assert.Equal(0, ServerCopy(player).highScore);

        player.Load(scene).Seconds(10);
        Assert.Equal(sends ? (2, 2) : (1, 1), (Key(player, "DataUploaded"), Key(player, "GemUploaded")));
        Assert.Equal(sends ? 777 : 0, ServerCopy(player).highScore);
    }

    [Fact]
    public void A_refused_log_in_stops_the_upload_wipes_the_device_and_opens_LogIn_after_half_a_second()
    {
        var player = world.NewPlayer().Load();
        player.LogIn("Runner3", "pw-three", "three@example.org");
        player.Session.Settings.SetFloat("MusicVolume", 0.25f);
        player.Session.Settings.SetInt("RemindMeLaterCounter", 4);
        var p = player.Profile;
        p.Password = "changed-elsewhere"; // the account's password was reset on another device
        p.HighScore = 999;
        SaveScores.SavedScore(player.Session, SaveScores.Upload, SaveStutus.Data);

        player.Seconds(2.05);
        Assert.Equal((0, 0, "", ""), (p.IsLoggedIn, p.UserID, p.Nikname, p.Password));
        Assert.False(File.Exists(world.DataFolder + "config.dat"));
        Assert.False(world.Keyring.Secrets.ContainsKey(ProfileStorage.PasswordKey));
        var settings = (Moonrun.Engine.Storage.FileSettings)player.Session.Settings;
        // The device's own settings outlive the account: the chosen volume and the rating counter stay, an unset volume reads full.
        Assert.Equal((0, 0, 0, 0.25f, 1f), (settings.GetInt("TutorialIsShown"), settings.GetInt("SettingTutorial"), settings.GetInt("isSecond"), settings.GetFloat("MusicVolume"), settings.GetFloat("SoundVolume")));
        Assert.Equal(4, settings.GetInt("RemindMeLaterCounter"));
        Assert.False(settings.HasKey("DataUploaded"));
        Assert.False(settings.HasUnflushedChanges);

        player.Seconds(0.4);
        Assert.Equal(Player.Menu, player.Session.ActiveSceneName);
        player.Seconds(0.2);
        Assert.Equal("LogIn", player.Session.ActiveSceneName);
        player.Seconds(8);
        Assert.DoesNotContain(world.ServerLog.Requests, l => l.Contains("SaveRoundData"));
        Assert.Single(world.ServerLog.Requests, l => l.Contains("CheckLogin"));
    }

    [Fact]
    public void A_guest_never_sends_anything()
    {
        var player = world.NewPlayer();
        var p = player.Profile;
        (p.IsGuest, p.IsLoggedIn, p.Nikname, p.IsFirstTimeRun, p.HighScore) = (1, 0, "Guest", 1, 50);
        player.Load();
        SaveScores.SavedScore(player.Session, SaveScores.Upload, SaveStutus.All);
        var uploads = ScoreUploads.Of(player.Session)!;
        uploads.UploadTheData();
        uploads.UploadTheGem();
        uploads.CheckLogin();
        player.Load().Seconds(12);
        Assert.Empty(player.Sent);
        Assert.Equal((1, 1), (p.DataUploaded, p.GemUploaded));
    }
}

/// <summary>Uploads against a server that fails in every way a network can; each failure leaves the data pending until the server behaves.</summary>
public class FaultyServerUploadTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();
    public Task InitializeAsync() => Task.CompletedTask;
    public async Task DisposeAsync() => await world.DisposeAsync();

    public enum Fault { Refused, ReplyAfterLastRead, NeverReplies, Status500Quoted, CutMidReply, FarTooLong, TooLongDeclared, NotHttp }

    [Theory]
    [InlineData(Fault.Refused)]
    [InlineData(Fault.ReplyAfterLastRead)]
    [InlineData(Fault.NeverReplies)]
    [InlineData(Fault.Status500Quoted)]
    [InlineData(Fault.CutMidReply)]
    [InlineData(Fault.FarTooLong)]
    [InlineData(Fault.TooLongDeclared)]
    [InlineData(Fault.NotHttp)]
    public void A_failed_upload_stays_pending_and_succeeds_at_the_next_scene_start_once_the_server_behaves(Fault fault)
    {
        var release = new TaskCompletionSource();
        bool behaving = false;
        using var server = new MisbehavingServer(r =>
        {
            if (behaving || r.Path.EndsWith("/CheckLogin")) return MisbehavingServer.Ok("true");
            return fault switch
            {
                Fault.ReplyAfterLastRead => MisbehavingServer.Late(release.Task, 200, ""),
                Fault.NeverReplies => MisbehavingServer.Never(),
                Fault.Status500Quoted => MisbehavingServer.Reply(500, "\"Server said \"no\"\""),
                Fault.CutMidReply => MisbehavingServer.CutMidReply(),
                Fault.FarTooLong => MisbehavingServer.Endless(4 << 20),
                Fault.NotHttp => MisbehavingServer.Raw("SSH-2.0-OpenSomething\r\n\u0000\u0001\r\n\r\n"),
                _ => MisbehavingServer.Reply(200, new string(' ', 300 * 1024)),
            };
        });
        // A refused connection: the first attempt goes where nothing listens; the retry reaches the server.
        var endpoint = new SwitchingEndpoint(fault == Fault.Refused ? MisbehavingServer.RefusingAddress() : server.BaseAddress);
        var player = world.NewPlayer(endpoint).Load();
        var p = player.Profile;
        (p.UserID, p.Nikname, p.Password, p.IsLoggedIn, p.IsGuest, p.IsFirstTimeRun, p.HighScore) = (5, "Runner", "pw", 1, 0, 1, 321);
        player.Seconds(1 / 60.0); // the scene has started with nothing pending
        SaveScores.SavedScore(player.Session, SaveScores.Upload, SaveStutus.Data);

        bool held = fault is Fault.ReplyAfterLastRead or Fault.NeverReplies;
        Func<WebRequest, bool> quick = r => !(held && r.PathAndQuery.EndsWith("SaveRoundData"));
        player.Seconds(7.1, quick); // 2 s check, then 3 s and one more 2 s wait for the reply
        Assert.Equal((3, 3), (p.DataUploaded, player.Session.Settings.GetInt("DataUploaded")));
        var upload = player.Sent.Single(r => r.PathAndQuery.EndsWith("SaveRoundData"));
        Assert.True(upload.IsReleased);
        if (fault == Fault.Status500Quoted)
        {
            Assert.Equal(500, upload.StatusCode);
            Assert.Equal("Server said \"no", ServerMessages.FailureOrConnection(player.Session, upload.Current));
        }
        else Assert.Equal(ServerMessages.ServerError, ServerMessages.FailureOrConnection(player.Session, upload.Current));

        // The reply that comes after the last read changes nothing.
        release.SetResult();
        player.Seconds(1, quick);
        Assert.Equal(3, p.DataUploaded);
        Assert.False(upload.IsDone && upload.StatusCode == 200);

        behaving = true;
        endpoint.Address = server.BaseAddress;
        player.Load().Seconds(6);
        Assert.Equal((2, 2), (p.DataUploaded, player.Session.Settings.GetInt("DataUploaded")));
        Assert.Contains(server.Requests, r => r.Path.EndsWith("/SaveRoundData") && r.Body.Contains("\"Score\":321"));
    }

    private sealed class SwitchingEndpoint(Uri address) : IServerEndpoint
    {
        public volatile Uri Address = address;
        public Task<Uri> GetBaseAddressAsync(CancellationToken ct) => Task.FromResult(Address);
    }
}
