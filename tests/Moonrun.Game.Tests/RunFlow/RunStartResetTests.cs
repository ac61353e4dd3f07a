using Moonrun.Game.Tests.Scenes;
using Moonrun.Engine.Audio;

namespace Moonrun.Game.Tests.RunFlow;

public class RunStartResetTests
{
    /// <summary>Starts something whose clearing timer is still pending, restarts, and checks the new run is whole.</summary>
    [Theory]
    [InlineData("shot")]
    [InlineData("wolf transformation")]
    [InlineData("wolf running")]
    [InlineData("wolf ending")]
    [InlineData("boost")]
    [InlineData("magnet")]
    public void A_restart_with_something_in_flight_leaves_nothing_of_it_behind(string inFlight)
    {
        var f = new RunFixture(profile: s => { s.SaveScores.WolfNum = 3; s.SaveScores.MagnetNum = 2; s.SaveScores.BoostNum = 2; })
            .Started().QuietTrack();
        var s = f.State;
        switch (inFlight)
        {
            case "shot": f.Press(Key.Right); f.Seconds(0.3); Assert.True(s.GunJob.Shooting); break;
            case "wolf transformation": f.Parts.Wolf.ActiveTheWolfNew(); f.Seconds(0.3); break;
            case "wolf running": f.Parts.Wolf.ActiveTheWolfNew(); f.Seconds(1.2); Assert.True(s.WolfItem.WolfIsActive); break;
            case "wolf ending": f.Parts.Wolf.ActiveTheWolfNew(); f.Seconds(1.2); s.MakeMedal.MedalIsMakingDone = true; f.Frames(1); Assert.True(s.WolfItem.WolfIsTransfer); break;
            case "boost": f.Parts.Boost.ActiveTheBoost(); f.Seconds(0.3); break;
            case "magnet": f.Parts.Magnet.ActiveTheMagnet(); f.Seconds(0.3); break;
        }

        f.Parts.GameOver.Restart();
        f.Started();
        f.Seconds(0.5);

        Assert.False(s.GunJob.Shooting || s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer || s.MagnetItem.MagnetIsActive || s.BoostItem.BoostIsActive);
        Assert.Equal(1.85f, s.MoveObject.SpeedMove, 4);
        Assert.Equal(1.5f, f.Parts.Hud.RepeatTime);
        var mixer = GameMixer.For(f.Session);
        Assert.True(mixer.GetFloat("MusicVolume", out var music) && music == 0f);
        Assert.True(mixer.GetFloat("WolfVolume", out var wolf) && wolf == AudioMixer.SilentDb);

        // Everything works in the new run: the gun fires and a wolf runs its whole time.
        f.QuietTrack();
        f.Press(Key.Right);
        Assert.True(s.GunJob.Shooting);
        Assert.Equal(1, f.Scene.CountWithTag("Tir"));
        f.Seconds(1);
        f.Parts.Wolf.ActiveTheWolfNew();
        f.Seconds(2);
        Assert.True(s.WolfItem.WolfIsActive);
        Assert.False(s.WolfItem.WolfIsTransfer);
    }

    [Fact]
    public void A_revive_right_after_a_shot_leaves_the_gun_working()
    {
        var f = new RunFixture(profile: s => s.SaveScores.HeartNum = 1).Started().QuietTrack();
        f.Press(Key.Right);
        f.State.CharacterMoves.IsDead = true;
        f.Character.DazevaAnimator!.SetInteger(CharacterMoves.AP, 100);
        f.Seconds(1.6);
        f.Parts.GameOver.Revive();
        f.Seconds(1.5);
        Assert.False(f.State.CharacterMoves.IsDead);
        f.Press(Key.Right);
        Assert.True(f.State.GunJob.Shooting);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.9)]
    public void A_death_while_level_two_is_pending_still_switches_after_the_revive(double secondsBeforeDeath)
    {
        var f = new RunFixture(profile: s => s.SaveScores.HeartNum = 1).Started();
        var d = f.Parts.Director;
        float speed = f.State.MoveObject.SpeedMove;
        f.State.HUDScores.ScoreCounter = d.NumberOFScoreForChangeLevel + 1;
        f.Frames(1);
        Assert.True(f.State.AIGame.Level2);
        f.Seconds(secondsBeforeDeath);
        f.State.CharacterMoves.IsDead = true;
        f.Character.DazevaAnimator!.SetInteger(CharacterMoves.AP, 100);
        f.Seconds(3);
        Assert.False(d.LevelIsSet); // the death cancelled it
        f.Parts.GameOver.Revive();
        f.Seconds(1.3 + 2.2);

        Assert.True(d.LevelIsSet);
        Assert.True(d.Level2Object!.ActiveSelf);
        Assert.False(d.Level1Object!.ActiveSelf);
        Assert.Equal(25, f.State.GunJob.EnemyCountForBonus);
        Assert.Equal(speed + 0.55f, f.State.MoveObject.SpeedMove, 4);
        f.Seconds(10);
        Assert.Equal(speed + 0.55f, f.State.MoveObject.SpeedMove, 4); // once only
    }
}
