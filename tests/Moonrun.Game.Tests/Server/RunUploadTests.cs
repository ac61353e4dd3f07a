/*
 * Plays whole runs headless and checks that their data reaches the local server, at once or after
 * an outage. xUnit awaits InitializeAsync before the test body, so a server is listening by the
 * time a player is built with its address. PlayToTheScoreScreen steps the game to the death and
 * the save, the test then steps the seconds an upload needs, and ServerCopy reads back what the
 * server stored. Progress shows in DataUploaded: 1 is pending, 2 is sent and 3 is a failed attempt
 * that stays pending.
 */
using Xunit.Abstractions;

namespace Moonrun.Game.Tests.Server;

/// <summary>Whole runs played headless as a logged-in account on the local server.</summary>
public class RunUploadTests(ITestOutputHelper output) : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    private static Player RunPlayer(ServerWorld world)
    {
        return world.NewPlayer().Load();
    }

    /// <summary>Plays until the character dies (nobody presses a key) and the score screen has saved.</summary>
    private static void PlayToTheScoreScreen(Player player, Func<Moonrun.Engine.Net.WebRequest, bool>? settle = null)
    {
        player.Load(SceneNames.Map1).Seconds(1, settle); // the run's start resets the last one's flags
        Assert.False(player.State.CharacterMoves.IsDead);
        // Bounded at 120 game seconds, so a run that never ends fails at the assert below instead
        // of hanging.
        for (int i = 0; i < 120 && !player.State.GameOver.ItWasShown; i++) player.Seconds(1, settle);
        Assert.True(player.State.CharacterMoves.IsDead, "the run never ended");
        player.Seconds(player.Session.ActiveScene!.FindObjectOfType<GameOver>()!.DelayShowPanel + 0.1, settle);
        Assert.Equal(1, player.Profile.DataUploaded);
    }

    private static PlayerInfo ServerCopy(Player player) =>
        JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData(player.Profile.Nikname), Reads.ThreePlusTwo).Text);

    [Fact]
    public async Task A_run_reaches_the_server_and_one_played_while_it_is_down_follows_when_it_is_back()
    {
        var player = RunPlayer(world);
        player.LogIn("NightRunner", "full moon & stars", "night@example.org");
        var p = player.Profile;
        (p.CassetteNum, p.WolfNum) = (40, 2);
        SaveScores.SavedScore(player.Session, SaveScores.NoUpload, SaveStutus.None);
        world.ServerLog.Lines.Clear();

        PlayToTheScoreScreen(player);
        player.Seconds(5.1);
        Assert.Equal((2, 2), (p.DataUploaded, player.Session.Settings.GetInt("DataUploaded")));
        Assert.True(p.HighScore > 0);
        output.WriteLine("Requests the server saw for one run:");
        foreach (var line in world.ServerLog.Requests) output.WriteLine("  " + line);
        var copy = ServerCopy(player);
        // High and last score are equal here because the account has finished one run only.
        Assert.Equal((p.HighScore, p.HighScore, p.CassetteNum, p.WolfNum), (copy.highScore, copy.lastScore, copy.cassetteCount, copy.wolfCount));

        // The server goes away; the next run's data stays pending.
        int port = world.Server!.BaseAddress.Port;
        // The port is read first because stopping clears Server. The player's endpoint keeps the
        // old address, so the restart must reuse that port.
        await world.StopServerAsync();
        // With 25 more cassettes, the final comparison can match only if the second run's data
        // arrived.
        p.CassetteNum += 25;
        PlayToTheScoreScreen(player);
        player.Seconds(7.1);
        Assert.Equal((3, 3), (p.DataUploaded, player.Session.Settings.GetInt("DataUploaded")));

        // Back on the same address: the next scene start sends it.
        await world.StartServerAsync(port);
        player.Load(Player.Menu).Seconds(5.1);
        Assert.Equal((2, 2), (p.DataUploaded, player.Session.Settings.GetInt("DataUploaded")));
        copy = ServerCopy(player);
        Assert.Equal((p.HighScore, p.CassetteNum), (copy.highScore, copy.cassetteCount));
    }
}
