namespace Moonrun.Game.Tests.Scenes.Run;

public class RunSmokeTests
{
    [Fact]
    public void A_quiet_run_starts_scrolls_and_scores_at_the_map_interval()
    {
        var f = new RunFixture().Started().QuietTrack();
        Assert.False(f.State.PauseMenu.IsPuase);
        Assert.True(f.State.CharacterMoves.OnGround);
        Assert.Equal(-1, f.AP);
        Assert.Equal(1.5f, f.Parts.Hud.RepeatTime);
        f.Seconds(0.5); // past the immediate first tick
        int before = f.State.HUDScores.ScoreCounter;
        // In step with the tick, which is at most one interval (90 frames) away.
        for (int i = 0; i < 91 && f.State.HUDScores.ScoreCounter == before; i++) f.Frames(1);
        Assert.Equal(before + 1, f.State.HUDScores.ScoreCounter);
        before = f.State.HUDScores.ScoreCounter;
        f.Frames(899);
        Assert.Equal(before + 9, f.State.HUDScores.ScoreCounter);
        f.Frames(1);
        Assert.Equal(before + 10, f.State.HUDScores.ScoreCounter);
        Assert.Equal(before + 10, f.State.SaveScores.LastScore);
        Assert.Equal((before + 10).ToString(), f.Parts.Hud.ScoreText!.Value);
    }

    [Fact]
    public void Without_a_player_the_hazards_end_the_run()
    {
        var f = new RunFixture().Started();
        for (int i = 0; i < 60 * 60 && !f.State.CharacterMoves.IsDead; i++) f.Frames(1);
        Assert.True(f.State.CharacterMoves.IsDead);
        f.Seconds(2);
        Assert.True(f.Parts.GameOver.GameOverPanel!.ActiveSelf);
    }
}
