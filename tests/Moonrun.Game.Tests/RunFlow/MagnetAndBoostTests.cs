using Moonrun.Game.Tests.Scenes;
using System.Numerics;

namespace Moonrun.Game.Tests.RunFlow;

public class MagnetAndBoostTests
{
    private static RunFixture Stocked() =>
        new RunFixture(profile: s => { s.SaveScores.MagnetNum = 2; s.SaveScores.BoostNum = 2; }).Started().QuietTrack();

    [Fact]
    public void A_boost_speeds_the_run_and_the_score_and_ends_on_the_clock()
    {
        var f = Stocked();
        var s = f.State;
        f.Parts.Boost.ActiveTheBoost();
        f.Parts.Boost.ActiveTheBoost(); // a second press while active: nothing
        Assert.Equal(1, s.SaveScores.BoostNum);
        Assert.Equal(-1, s.GameOver.ThisGameBoostNum);
        Assert.Equal(2.35f, s.MoveObject.SpeedMove, 4);
        Assert.Equal(1.0f, f.Parts.Hud.RepeatTime);
        Assert.Equal(1.12f + 0.35f, f.Character.DazevaAnimator!.Speed, 4);
        f.Seconds(9.9);
        Assert.True(s.BoostItem.BoostIsActive);
        f.Seconds(0.2);
        Assert.False(s.BoostItem.BoostIsActive);
        Assert.Equal(1.85f, s.MoveObject.SpeedMove, 4);
        Assert.Equal(1.5f, f.Parts.Hud.RepeatTime);
    }

    [Fact]
    public void A_boost_paused_with_four_seconds_left_ends_seven_seconds_after_the_resume()
    {
        var f = Stocked();
        f.Parts.Boost.ActiveTheBoost();
        f.Seconds(6);
        f.Parts.Pause.PauseGame();
        f.Seconds(30); // paused: the clock runs, the boost keeps its 4 s
        Assert.True(f.State.BoostItem.BoostIsActive);
        f.Parts.Pause.ResumeGame();
        f.Seconds(6.9);
        Assert.True(f.State.BoostItem.BoostIsActive);
        f.Seconds(0.2);
        Assert.False(f.State.BoostItem.BoostIsActive);
    }

    [Fact]
    public void Power_ups_end_the_frame_after_death()
    {
        var f = Stocked();
        f.Parts.Magnet.ActiveTheMagnet();
        f.Parts.Boost.ActiveTheBoost();
        f.State.CharacterMoves.IsDead = true;
        f.Frames(1);
        Assert.False(f.State.MagnetItem.MagnetIsActive || f.State.BoostItem.BoostIsActive);
    }

    [Fact]
    public void The_magnet_pulls_cassettes_within_fourteen_units_at_their_distance_speed()
    {
        var f = Stocked();
        var row = f.Place(f.Parts.Director.CassteList[5], -4f, 3f); // three cassettes high above, within reach
        var far = f.Place(f.Parts.Director.CassteList[5], 12f, 3f);  // out of reach
        f.State.PauseMenu.IsPuase = true; // hold the world still to measure the pull alone
        f.Parts.Magnet.ActiveTheMagnet();
        f.State.PauseMenu.IsPuase = false;
        f.Parts.Director.Enabled = false;
        var cassette = row.Transform.Children[1];
        var farCassette = far.Transform.Children[1];
        var before = cassette.Position;
        float d = Vector3.Distance(before, f.CharacterPosition);
        var farBefore = farCassette.Position;
        f.Frames(1);
        float moved = Vector3.Distance(cassette.Position, before) ;
        // the pull (the world also scrolls it 0.185 left)
        float expected = (30f - d) / 60f * 0.5f;
        Assert.InRange(moved, expected - 0.2f, expected + 0.2f);
        Assert.Equal(farBefore.Y, farCassette.Position.Y, 4);
        f.Seconds(2);
        Assert.True(f.State.SaveScores.CassetteNum >= 3);
    }
}
