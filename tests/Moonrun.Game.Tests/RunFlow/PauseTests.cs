using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.RunFlow;

public class PauseTests
{
    [Fact]
    public void Pausing_twice_keeps_the_first_animator_speed_and_the_count_down_resumes()
    {
        var f = new RunFixture().Started().QuietTrack();
        var anim = f.Character.DazevaAnimator!;
        f.Parts.Pause.PauseGame();
        Assert.Equal(0f, anim.Speed);
        Assert.True(f.Parts.Pause.PauseMenuPanel!.ActiveSelf);
        f.Parts.Pause.ResumeGame();
        f.Seconds(1);
        f.Parts.Pause.PauseGame(); // during the count-down
        Assert.False(f.Parts.Pause.CountDownIsActive);
        Assert.Equal(1.12f, f.State.PauseMenu.LastScaleTime, 4);
        f.Parts.Pause.ResumeGame();
        f.Seconds(2.9);
        Assert.True(f.State.PauseMenu.IsPuase);
        f.Seconds(0.2);
        Assert.False(f.State.PauseMenu.IsPuase);
        Assert.Equal(1.12f, anim.Speed, 4);
        Assert.True(f.Parts.Buttons["Pause"].Interactable); // the count-down display hands the button back
    }

    [Fact]
    public void Pause_in_the_air_waits_for_the_ground_and_pause_while_dead_is_ignored()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.Press(Key.Space);
        f.Frames(5);
        f.Parts.Pause.PauseGame();
        Assert.False(f.State.PauseMenu.IsPuase);
        f.Seconds(1);
        Assert.True(f.State.PauseMenu.IsPuase);

        var g = new RunFixture().Started().QuietTrack();
        g.State.CharacterMoves.IsDead = true;
        g.Parts.Pause.PauseGame();
        Assert.False(g.State.PauseMenu.IsPuase);
    }

    [Fact]
    public void Suspending_during_the_count_down_cancels_it_and_shows_the_panel()
    {
        var f = new RunFixture().Started().QuietTrack();
        var music = f.Scene.Find("RunMusic")!.GetComponent<AudioSource>()!;
        music.Play();
        f.Parts.Pause.PauseGame();
        f.Parts.Pause.ResumeGame();
        f.Seconds(1);
        f.Session.SetApplicationPaused(true);
        Assert.False(f.Parts.Pause.CountDownIsActive);
        Assert.True(f.Parts.Pause.PauseMenuPanel!.ActiveSelf);
        Assert.True(music.IsPaused);
        f.Session.SetApplicationPaused(false);
        Assert.True(music.IsPlaying);
        f.Seconds(5);
        Assert.True(f.State.PauseMenu.IsPuase); // the player resumes with the button
        Assert.Equal(PauseMenu.FocusLostReason, f.Parts.Pause.PauseReasonText!.Value);
    }

    [Fact]
    public void A_pause_the_player_chose_leaves_no_blank_line_where_a_reason_would_stand()
    {
        var f = new RunFixture().Started().QuietTrack();
        var reason = f.Parts.Pause.PauseReasonText!;
        f.Press(Key.P);
        f.Frames(1);
        Assert.False(reason.IsShown);
        f.Press(Key.O);
        f.Seconds(4);
        f.Session.SetApplicationPaused(true);
        f.Session.SetApplicationPaused(false);
        f.Frames(1);
        Assert.True(reason.IsShown);
    }

    [Fact]
    public void The_pause_panel_says_why_only_when_focus_was_lost()
    {
        var f = new RunFixture().Started().QuietTrack();
        var reason = f.Parts.Pause.PauseReasonText!;
        f.Press(Key.P);
        Assert.True(f.Parts.Pause.PauseMenuPanel!.ActiveSelf);
        Assert.Equal("", reason.Value);
        f.Press(Key.O);
        f.Seconds(4);
        Assert.False(f.State.PauseMenu.IsPuase);

        f.Session.SetApplicationPaused(true);
        f.Session.SetApplicationPaused(false);
        f.Frames(1);
        Assert.Equal(PauseMenu.FocusLostReason, reason.Value);
        f.Press(Key.O);
        f.Seconds(4);
        f.Press(Key.P);
        Assert.Equal("", reason.Value); // a pause the player chose again
    }

    [Fact]
    public void In_the_tutorial_a_suspend_pauses_the_sounds_but_not_the_run()
    {
        var f = new RunFixture(SceneNames.Tutorial).Started();
        var music = f.Scene.Find("RunMusic")!.GetComponent<AudioSource>()!;
        music.Play();
        bool pausedBefore = f.State.PauseMenu.IsPuase;
        f.Session.SetApplicationPaused(true);
        Assert.True(music.IsPaused);
        Assert.Equal(pausedBefore, f.State.PauseMenu.IsPuase);
        f.Session.SetApplicationPaused(false);
        Assert.True(music.IsPaused); // not restarted
    }
}
