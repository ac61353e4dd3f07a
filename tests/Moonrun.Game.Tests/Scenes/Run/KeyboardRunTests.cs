namespace Moonrun.Game.Tests.Scenes.Run;

/// <summary>The run's panels played with the keyboard only.</summary>
public class KeyboardRunTests
{
    [Fact]
    public void Pause_and_resume_with_keys_only_enter_escape_and_p()
    {
        var f = new RunFixture().Started().QuietTrack();
        var pause = f.Parts.Pause;
        f.Press(Key.P);
        Assert.True(f.State.PauseMenu.IsPuase);
        Assert.True(pause.PauseMenuPanel!.ActiveSelf);
        f.Frames(1);
        Assert.Equal("ResumeButton", f.Parts.Canvas.Focused?.GameObject.Name);  // opening focuses RESUME

        f.Press(Key.Enter);
        Assert.False(pause.PauseMenuPanel.ActiveSelf);
        Assert.True(pause.CountDownIsActive);
        f.Seconds(3.1);
        Assert.False(f.State.PauseMenu.IsPuase);

        f.Seconds(0.2);
        f.Press(Key.Escape);                                                     // Escape pauses …
        Assert.True(pause.PauseMenuPanel.ActiveSelf);
        f.Frames(1);
        f.Press(Key.Escape);                                                     // … and, on the panel, resumes (once)
        Assert.False(pause.PauseMenuPanel.ActiveSelf);
        Assert.True(pause.CountDownIsActive);
        f.Seconds(3.1);
        Assert.False(f.State.PauseMenu.IsPuase);

        f.Seconds(0.2);
        f.Press(Key.P);
        f.Frames(1);
        f.Press(Key.P);                                                          // P toggles too
        Assert.False(pause.PauseMenuPanel.ActiveSelf);
        Assert.True(pause.CountDownIsActive);
    }

    [Fact]
    public void Game_over_then_restart_with_keys_only_and_tab_reaches_revive()
    {
        var f = new RunFixture(profile: s => s.SaveScores.HeartNum = 0).Started().QuietTrack();
        f.Place(f.Parts.Director.EnemyList[0], -4.5f, -2.15f);
        for (int i = 0; i < 60 && !f.State.CharacterMoves.IsDead; i++) f.Frames(1);
        Assert.True(f.State.CharacterMoves.IsDead);
        var go = f.Parts.GameOver;
        for (int i = 0; i < 240 && !go.GameOverPanel!.ActiveSelf; i++) f.Frames(1);
        Assert.True(go.GameOverPanel!.ActiveSelf);
        f.Frames(1);
        var canvas = f.Parts.Canvas;
        Assert.Equal("RestartButton", canvas.Focused?.GameObject.Name);

        f.Press(Key.Left);                                                       // to REVIVE: no heart, so the notice
        Assert.Equal("ReviveButton", canvas.Focused?.GameObject.Name);
        f.Press(Key.Enter);
        f.Frames(1);
        Assert.True(go.NotEnoughShow!.ActiveSelf);
        Assert.Equal("NoHeartOk", canvas.Focused?.GameObject.Name);
        f.Press(Key.Escape);                                                     // closes the notice only
        Assert.False(go.NotEnoughShow.ActiveSelf);
        Assert.True(go.GameOverPanel.ActiveSelf);
        f.Frames(1);
        Assert.Equal("ReviveButton", canvas.Focused?.GameObject.Name);           // focus back where it was

        f.Press(Key.Tab);
        Assert.Equal("RestartButton", canvas.Focused?.GameObject.Name);
        var before = f.Scene;
        f.Press(Key.Enter);
        f.Frames(1);
        Assert.NotSame(before, f.Scene);                                         // a new run
        Assert.Equal(SceneNames.Map1, f.Session.ActiveSceneName);
        Assert.False(f.State.CharacterMoves.IsDead);
        Assert.False(f.Parts.GameOver.GameOverPanel!.ActiveSelf);
        Assert.DoesNotContain(f.Parts.Canvas.OpenDialogs, d => d.IsOpen);
    }
}
