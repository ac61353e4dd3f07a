using Moonrun.Engine.UI;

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

        f.Seconds(0.5);                                                          // a panel opened during play takes no press at first
        f.Press(Key.Enter);
        Assert.False(pause.PauseMenuPanel.ActiveSelf);
        Assert.True(pause.CountDownIsActive);
        f.Seconds(3.1);
        Assert.False(f.State.PauseMenu.IsPuase);

        f.Seconds(0.2);
        f.Press(Key.Escape);                                                     // Escape pauses …
        Assert.True(pause.PauseMenuPanel.ActiveSelf);
        f.Seconds(0.5);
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

        f.Seconds(0.5);                                                          // a panel opened during play takes no press at first
        f.Press(Key.Left);                                                       // to REVIVE: no heart, so the notice
        Assert.Equal("ReviveButton", canvas.Focused?.GameObject.Name);
        f.Press(Key.Enter);
        f.Frames(1);
        Assert.True(go.NotEnoughShow!.ActiveSelf);
        Assert.Equal("NoHeartOk", canvas.Focused?.GameObject.Name);
        f.Seconds(0.5);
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

    /// <summary>Runs into an enemy and steps until the score screen is up.</summary>
    private static void Die(RunFixture f, Action? eachFrame = null)
    {
        f.Place(f.Parts.Director.EnemyList[0], -4.5f, -2.15f);
        var go = f.Parts.GameOver;
        for (int i = 0; i < 300 && !(f.State.CharacterMoves.IsDead && go.GameOverPanel!.ActiveSelf); i++) { eachFrame?.Invoke(); f.Frames(1); }
        Assert.True(go.GameOverPanel!.ActiveSelf);
    }

    public static TheoryData<string> PanelsOpenedInPlay => new() { "RUN OVER", "revive question", "no-heart notice", "pause" };

    [Theory]
    [MemberData(nameof(PanelsOpenedInPlay))]
    public void Space_never_presses_a_panel_opened_in_play_nothing_does_for_half_a_second_then_Enter_confirms(string panel)
    {
        var f = new RunFixture(profile: s => s.SaveScores.HeartNum = panel == "no-heart notice" ? 0 : 3).Started().QuietTrack();
        var go = f.Parts.GameOver;
        GameObject shown;
        if (panel == "pause")
        {
            f.Press(Key.P);
            shown = f.Parts.Pause.PauseMenuPanel!;
        }
        else
        {
            Die(f);
            shown = go.GameOverPanel!;
            if (panel != "RUN OVER")
            {
                f.Seconds(0.5);
                f.Press(Key.Left);   // RESTART → REVIVE
                f.Press(Key.Enter);  // … which asks, or says no heart is left
                shown = panel == "no-heart notice" ? go.NotEnoughShow! : go.ReviveASK!;
            }
        }
        f.Frames(1);
        Assert.True(shown.ActiveSelf);
        var scene = f.Scene;
        var focused = f.Parts.Canvas.Focused!;
        f.Press(Key.Space);
        var r = focused.ScreenRect;
        f.Input.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
        f.Seconds(0.3);
        f.Press(Key.Enter);
        Assert.True(shown.ActiveSelf && f.Scene == scene, "a press in the first half second answered " + panel);
        Assert.Equal(3 * (panel == "no-heart notice" ? 0 : 1), f.State.SaveScores.HeartNum);

        f.Seconds(0.3);
        f.Press(Key.Space);
        Assert.True(shown.ActiveSelf && f.Scene == scene, "Space answered " + panel);
        f.Press(Key.Enter);
        f.Frames(1);
        Assert.True(!shown.ActiveSelf || f.Scene != scene, "Enter did not answer " + panel);
        if (panel == "revive question") Assert.Equal(2, f.State.SaveScores.HeartNum);
    }

    [Fact]
    public void Jump_mashed_through_a_death_leaves_RUN_OVER_up_with_its_figures_and_Escape_leads_to_the_main_menu()
    {
        var f = new RunFixture().Started().QuietTrack();
        int frame = 0;
        Die(f, () => { if (frame++ % 4 == 0) f.Input.Press(Key.Space); });
        for (int i = 0; i < 180; i++) { if (i % 4 == 0) f.Input.Press(Key.Space); f.Frames(1); }
        Assert.True(f.Parts.GameOver.GameOverPanel!.ActiveSelf);
        Assert.Single(f.State.RunHistory.Runs(f.Session)); // one run, recorded once: no restart happened
        Assert.Equal("MAGNETS GAINED", f.Scene.Find("YourMagnetTextCaption")!.GetComponent<Text>()!.Value);
        Assert.Equal("BOOSTS GAINED", f.Scene.Find("YourBoostTextCaption")!.GetComponent<Text>()!.Value);

        f.Press(Key.Escape);
        f.Frames(1);
        Assert.Equal(SceneNames.MainMenu, f.Session.ActiveSceneName);
        f.Frames(1);
        Assert.Equal(MenuController.MainMenu, f.Scene.FindObjectOfType<MenuController>()!.Current); // where the pause panel's MENU leads
    }

    [Fact]
    public void E_with_no_revive_left_takes_no_heart()
    {
        var f = new RunFixture(profile: s => s.SaveScores.HeartNum = 5).Started().QuietTrack();
        var go = f.Parts.GameOver;
        for (int death = 1; death <= go.LimitOfHeart + 1; death++)
        {
            Die(f);
            f.Press(Key.E);
            f.Press(Key.E); // a second press during the revive takes nothing either
            f.Seconds(2);
        }
        Assert.Equal(5 - go.LimitOfHeart, f.State.SaveScores.HeartNum);
        Assert.True(f.State.CharacterMoves.IsDead);
        Assert.True(go.GameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void The_pause_key_during_the_resume_count_down_pauses_again_keeping_the_first_pause_s_speed()
    {
        var f = new RunFixture().Started().QuietTrack();
        var pause = f.Parts.Pause;
        float speed = f.Character.DazevaAnimator!.Speed;
        f.Press(Key.P);
        f.Seconds(1);
        f.Press(Key.O);
        Assert.True(pause.CountDownIsActive);
        f.Seconds(0.5);
        f.Press(Key.P);
        Assert.False(pause.CountDownIsActive);
        Assert.True(pause.PauseMenuPanel!.ActiveSelf);
        f.Seconds(4);
        Assert.True(f.State.PauseMenu.IsPuase);
        Assert.Equal(speed, f.State.PauseMenu.LastScaleTime);
        f.Press(Key.Escape);
        f.Seconds(3.1);
        Assert.False(f.State.PauseMenu.IsPuase);
        Assert.Equal(speed, f.Character.DazevaAnimator.Speed);
    }
}
