/*
 * Drives the run through key presses to check which keys act in which state: running, paused or
 * dead. Keys that must do nothing are pressed first, so that a wrong reaction would show in the
 * state before the same keys are tried where they do act.
 */
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Run;

public class KeyboardTests
{
    [Fact]
    public void Up_and_space_in_one_frame_are_one_jump_press()
    {
        var f = new RunFixture().Started().QuietTrack();
        // Both keys reach the input before the single frame is stepped, so the run sees them
        // together. Counted as two presses, they would set IsDoubleJumping.
        f.Input.Press(Key.Up);
        f.Input.Press(Key.Space);
        f.Frames(1);
        Assert.True(f.State.CharacterMoves.IsJumping);
        Assert.False(f.State.CharacterMoves.IsDoubleJumping);
    }

    [Fact]
    public void Restart_and_revive_keys_act_only_after_death_and_resume_only_while_paused()
    {
        // The one heart gives the revive key something to spend, so a count still at 1 after E
        // shows that the key was ignored while alive.
        var f = new RunFixture(profile: s => s.SaveScores.HeartNum = 1).Started().QuietTrack();
        f.Press(Key.R);
        f.Press(Key.E);
        // A restart would have left a scene load pending.
        Assert.False(f.Session.IsLoadPending);
        Assert.Equal(1, f.State.SaveScores.HeartNum);
        f.Press(Key.O);
        Assert.False(f.Parts.Pause.CountDownIsActive);

        f.Press(Key.P);
        Assert.True(f.State.PauseMenu.IsPuase);
        f.Press(Key.O);
        // The same key did nothing a moment ago; what changed is the pause, and resuming starts
        // with a countdown.
        Assert.True(f.Parts.Pause.CountDownIsActive);

        f.State.CharacterMoves.IsDead = true;
        f.Press(Key.E);
        Assert.Equal(0, f.State.SaveScores.HeartNum); // the revive spent the heart
        f.Input.Press(Key.R);
        // One frame is enough both to take the key and to finish the reload.
        f.Frames(1);
        Assert.Equal(SceneNames.Map1, f.Session.ActiveSceneName);
        Assert.True(f.State.Go.IsStarting); // a fresh run
    }

    [Theory]
    [InlineData(Key.Z, "wolf")]
    [InlineData(Key.X, "magnet")]
    [InlineData(Key.C, "boost")]
    public void Power_up_keys_start_their_power_up(Key key, string which)
    {
        // One of each item is owned, so the key under test has something to use.
        var f = new RunFixture(profile: s => { s.SaveScores.WolfNum = 1; s.SaveScores.MagnetNum = 1; s.SaveScores.BoostNum = 1; }).Started().QuietTrack();
        f.Press(key);
        var s = f.State;
        bool on = which switch { "wolf" => s.WolfItem.WolfIsTransfer, "magnet" => s.MagnetItem.MagnetIsActive, _ => s.BoostItem.BoostIsActive };
        Assert.True(on);
    }
}
