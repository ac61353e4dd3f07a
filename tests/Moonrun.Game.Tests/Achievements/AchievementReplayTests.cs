using Moonrun.Game.Tests.Replays;
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Achievements;

public class AchievementReplayTests
{
    [Fact]
    public void A_run_recorded_while_toasts_showed_plays_again_exactly_and_a_replay_earns_nothing()
    {
        // A fresh profile: its first run earns several achievements, whose toasts are on screen at its end.
        var recording = RecordingFile.Read(GuardRecordings.Make(SceneNames.Map1, seed: 2));
        var replay = RunReplay.Start(recording);
        while (!replay.AtEnd) replay.Step();
        var result = replay.Result();
        Assert.True(result.Reproduced, result.Difference);
        Assert.Empty(replay.State.Achievements.EarnedThisSession);
        Assert.Equal(0, replay.State.Achievements.Of(replay.Session)[Stat.Runs]);
    }

    [Fact]
    public void A_toast_on_screen_leaves_the_run_s_fingerprint_as_it_is()
    {
        var f = new RunFixture().Started().QuietTrack();
        var toasts = f.Scene.FindObjectOfType<AchievementToaster>()!.Toasts;
        ulong without = WorldPrint.Of(f.Session);
        toasts.Fill(0, AchievementTable.All[0], guest: true);
        toasts.Fill(1, AchievementTable.All[1], guest: false);
        Assert.Equal(without, WorldPrint.Of(f.Session));
        f.Parts.GameOver.GameOverPanel!.Show(); // what is of the run still counts
        Assert.NotEqual(without, WorldPrint.Of(f.Session));
    }
}
