using Moonrun.Game.Tests.Server;

namespace Moonrun.Game.Tests.Replays;

/// <summary>A new best's recording goes to the real server on loopback, is played again there, and the board marks it.</summary>
public class VerifiedRunTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void A_new_best_is_sent_with_its_recording_verified_by_the_server_and_marked_on_the_board()
    {
        MainMenuScene.Parts? menu = null;
        var player = world.NewPlayer();
        player.Session.RegisterScene(Player.Menu, s => menu = MainMenuScene.Compose(s));
        player.Load();
        player.LogIn("Proven", "moon and stars", "proven@example.org");
        player.Profile.IsFirstTimeRun = 1;
        player.Profile.TutorialIsShown = 1;

        // A run with nobody at the controls, to its score screen: a new best (the first score).
        player.Load(SceneNames.Map1);
        for (int i = 0; i < 60 * 120 && player.State.Replays.Version == 0; i++) player.Seconds(1.0 / 60);
        Assert.True(player.Profile.HighScore > 0);
        Assert.Equal(1, player.Session.Settings.GetInt(RecordingUpload.StateKey));
        player.Seconds(RecordingUpload.AfterRoundData + 3.2);
        Assert.Equal(2, player.Session.Settings.GetInt(RecordingUpload.StateKey));
        Assert.StartsWith("202", RecordingUpload.Of(player.Session)!.LastReply);

        // The server's worker plays it again on its own thread; the mark shows once it has.
        var ids = new[] { player.Profile.UserID };
        string verified = "";
        for (int i = 0; i < 100 && !verified.Contains(player.Profile.UserID.ToString()); i++)
        {
            Thread.Sleep(100);
            verified = player.Call(a => a.GetVerifiedPlayers(ids), Reads.Two).Text;
        }
        Assert.Equal($"{{\"verified\":[{player.Profile.UserID}]}}", verified);

        player.Load();
        player.Seconds(0.1);
        menu!.Menu.OnClickRank();
        player.Seconds(3.1 + RankScript.MarksWait + 2.1);
        var board = LeaderboardScene.Of(player.Session)!;
        int line = Array.FindIndex(board.Marks, m => m.ActiveSelf);
        Assert.Equal("Proven", board.Names[line].Value);
        Assert.True(board.Verified[line].GameObject.ActiveSelf);
        Assert.Equal("✓", board.Verified[line].Value);
    }
}
