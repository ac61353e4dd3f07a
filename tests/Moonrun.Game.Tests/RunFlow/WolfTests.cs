using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.RunFlow;

public class WolfTests
{
    private static RunFixture Stocked(int wolves = 2, Action<GameState>? more = null) =>
        new RunFixture(profile: s => { s.SaveScores.WolfNum = wolves; s.SaveScores.MagnetNum = 2; s.SaveScores.BoostNum = 2; more?.Invoke(s); })
            .Started().QuietTrack();

    [Fact]
    public void The_whole_wolf_cycle()
    {
        var f = Stocked();
        var s = f.State;
        var d = f.Parts.Director;
        var enemy = f.Place(d.EnemyList[0], 5f, -2.15f);
        var group = f.Place(d.CassteDazevaList[0], 6f, -2.85f);
        var mixer = GameMixer.For(f.Session);
        f.Frames(30);
        int scoreAtStart = s.HUDScores.ScoreCounter;

        f.Parts.Wolf.ActiveTheWolfNew();
        Assert.True(s.WolfItem.WolfIsTransfer);
        Assert.False(s.WolfItem.WolfIsActive);
        Assert.Equal(1, s.SaveScores.WolfNum);
        Assert.Equal(10, f.AP);
        Assert.True(mixer.GetFloat("MusicVolume", out var music) && music == -80f);
        Assert.True(mixer.GetFloat("WolfVolume", out var wolf) && wolf == 0f);
        f.Frames(1);
        Assert.True(enemy.IsDestroyed);          // the track is cleared …
        Assert.False(group.IsDestroyed);         // … but cassette groups stay
        float heldSpeed = s.MoveObject.SpeedMove;

        // The transformation ends through the character's clip (0.9 s); the score holds meanwhile.
        f.Seconds(0.5);
        Assert.Equal(scoreAtStart, s.HUDScores.ScoreCounter);
        f.Seconds(0.6);
        Assert.True(s.WolfItem.WolfIsActive);
        Assert.False(s.WolfItem.WolfIsTransfer);
        Assert.Equal(heldSpeed + 0.3f, s.MoveObject.SpeedMove, 4);
        Assert.InRange(f.Scene.CountWithTag("GoldMedal") + f.Scene.CountWithTag("SilverMedal") + f.Scene.CountWithTag("BronzeMedal"), 30, 100);
        Assert.Equal(1.5f, f.Parts.Hud.RepeatTime); // the map's own interval again
        Assert.True(f.Parts.Hud.IsInvoking(nameof(HUDScores.ComputeS)));

        // Running through the field collects medals; the end marker ends the wolf, then the way back plays.
        int score = s.HUDScores.ScoreCounter;
        for (int i = 0; i < 60 * 15 && s.WolfItem.WolfIsActive && !s.WolfItem.WolfIsTransfer; i++) f.Frames(1);
        Assert.True(s.WolfItem.WolfIsActive && s.WolfItem.WolfIsTransfer);
        Assert.True(s.HUDScores.ScoreCounter > score + 6);
        Assert.Equal(11, f.AP);
        Assert.Equal(1.85f, s.MoveObject.SpeedMove, 4);
        f.Seconds(1.0);
        Assert.False(s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer);
        Assert.Equal(-1, f.AP);
        Assert.True(mixer.GetFloat("MusicVolume", out music) && music == 0f); // never-set stored volume counts as full
        Assert.True(mixer.GetFloat("WolfVolume", out wolf) && wolf == -80f);
        Assert.False(s.CharacterMoves.IsDead);
    }

    [Fact]
    public void A_wolf_ends_a_running_magnet_and_boost_first()
    {
        var f = Stocked();
        f.Parts.Magnet.ActiveTheMagnet();
        f.Parts.Boost.ActiveTheBoost();
        Assert.Equal(2f, f.State.HUDScores.Xtimer);
        f.Parts.Wolf.ActiveTheWolfNew();
        Assert.False(f.State.MagnetItem.MagnetIsActive || f.State.BoostItem.BoostIsActive);
        Assert.Equal(1f, f.State.HUDScores.Xtimer);
        Assert.Equal(1.85f, f.State.MoveObject.SpeedMove, 4);
    }

    [Fact]
    public void The_limit_shows_at_once_and_later_presses_do_nothing()
    {
        var f = Stocked(wolves: 5);
        f.Parts.Wolf.LimitOfWolf = 1;
        f.Parts.Wolf.counterWolf = 1;
        f.Parts.Wolf.ActiveTheWolfNew();
        Assert.Equal("LIMIT REACHED", f.Parts.Wolf.WolfText!.Value);
        Assert.False(f.Parts.Buttons["Wolf"].Interactable);
        f.Seconds(12); // the wolf runs its course
        Assert.False(f.State.WolfItem.WolfIsActive);
        f.Parts.Wolf.ActiveTheWolfNew();
        Assert.False(f.State.WolfItem.WolfIsTransfer);
        Assert.Equal(4, f.State.SaveScores.WolfNum);
    }

    [Fact]
    public void A_press_in_the_air_waits_for_the_landing()
    {
        var f = Stocked();
        f.Press(Key.Space);
        f.Frames(5); // the feet have left the ground
        f.Parts.Wolf.ActiveTheWolfNew();
        Assert.False(f.State.WolfItem.WolfIsTransfer);
        f.Seconds(1);
        Assert.True(f.State.WolfItem.WolfIsTransfer);
    }

    [Fact]
    public void Level_two_waits_until_the_wolf_is_over()
    {
        var f = Stocked();
        f.Parts.Director.Enabled = true; // its frame step watches the threshold
        f.Parts.Wolf.ActiveTheWolfNew();
        f.Seconds(1.2);
        f.State.HUDScores.ScoreCounter = 500;
        f.Seconds(2);
        Assert.False(f.State.AIGame.Level2);
        for (int i = 0; i < 60 * 20 && (f.State.WolfItem.WolfIsActive || f.State.WolfItem.WolfIsTransfer); i++) f.Frames(1);
        f.Frames(1);
        Assert.True(f.State.AIGame.Level2);
    }
}
