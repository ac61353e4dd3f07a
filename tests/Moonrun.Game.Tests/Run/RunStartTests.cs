using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Run;

public class RunStartTests
{
    [Fact]
    public void ResetRun_holds_the_run_and_PlayerGo_lets_it_go()
    {
        var f = new RunFixture(profile: s =>
        {
            s.CharacterMoves.IsDead = true;
            s.GunJob.NumberOfEnemyKilled = 9;
            s.GameOver.ThisGameCassetteNum = 5;
            s.AIGame.Level2 = true;
            s.AIGame.CanMakeCassteDazeva = true;
        });
        f.Frames(1);
        var s = f.State;
        Assert.False(s.CharacterMoves.IsDead);
        Assert.True(s.PauseMenu.IsPuase && s.Go.IsStarting);
        Assert.False(s.AIGame.Level2);
        Assert.Equal((0, 0), (s.GunJob.NumberOfEnemyKilled, s.GameOver.ThisGameCassetteNum));
        Assert.True(s.AIGame.CanMakeCassteDazeva); // the run start leaves director requests alone
        Assert.Equal(1.85f, s.MoveObject.SpeedMove);
        Assert.False(f.Parts.Buttons["Pause"].Interactable);
        Assert.False(f.Parts.Buttons["Wolf"].Enabled);

        f.Started();
        Assert.False(s.PauseMenu.IsPuase || s.Go.IsStarting);
        Assert.True(f.Parts.Buttons["Pause"].Interactable);
        Assert.True(f.Parts.Buttons["Wolf"].Enabled);
        Assert.True(f.Parts.Director.IsInvoking(nameof(AIGame.AI)));
        Assert.Equal(-1, f.AP);
    }

    [Theory]
    [InlineData(SceneNames.Map1, false, 1f, 1.5f, 4)]
    [InlineData(SceneNames.Map2, false, 2f, 1.0f, 6)]
    [InlineData(SceneNames.Map1, true, 2f, 1.0f, 6)]
    [InlineData(SceneNames.Map2, true, 3f, 0.5f, 12)]
    public void Each_map_scores_at_its_own_interval_and_a_boost_takes_it_one_step_faster(string map, bool boosted, float xtimer, float interval, int ticksInSixSeconds)
    {
        var f = new RunFixture(map, profile: s => s.SaveScores.BoostNum = 1).Started().QuietTrack();
        if (boosted) f.Parts.Boost.ActiveTheBoost();
        Assert.Equal(xtimer, f.State.HUDScores.Xtimer);
        Assert.Equal(interval, f.Parts.Hud.RepeatTime);
        // The ticks themselves, not only the number the tick was started with.
        int before = f.State.HUDScores.ScoreCounter;
        f.Seconds(6);
        Assert.InRange(f.State.HUDScores.ScoreCounter - before, ticksInSixSeconds, ticksInSixSeconds + 1);
    }

    [Fact]
    public void Score_multiples_raise_the_director_requests_three_times_in_four()
    {
        var f = new RunFixture().Started().QuietTrack();
        var s = f.State;
        void TickAt(int before, params int[] draws)
        {
            s.AIGame.CanMakeItemSpeaker = s.AIGame.CanMakeItemShoes = s.AIGame.CanMakeCassteDazeva = false;
            s.HUDScores.ScoreCounter = before;
            f.Session.Random = new ScriptedRandom(draws);
            f.Parts.Hud.ComputeS();
            Assert.Equal(0, ((ScriptedRandom)f.Session.Random).Remaining);
        }
        TickAt(49, 1);
        Assert.True(s.AIGame.CanMakeItemShoes);
        TickAt(74, 0); // a zero draw: not this time
        Assert.False(s.AIGame.CanMakeItemSpeaker);
        TickAt(149, 2, 3); // 150: speaker and shoes, drawn apart
        Assert.True(s.AIGame.CanMakeItemSpeaker && s.AIGame.CanMakeItemShoes && !s.AIGame.CanMakeCassteDazeva);
        TickAt(299, 1, 0, 1); // 300: all three rolls
        Assert.True(s.AIGame.CanMakeItemSpeaker && !s.AIGame.CanMakeItemShoes && s.AIGame.CanMakeCassteDazeva);
        TickAt(12); // no multiple, no draw
    }

    [Fact]
    public void A_held_tick_changes_nothing()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.State.PauseMenu.IsPuase = true;
        int score = f.State.HUDScores.ScoreCounter, last = f.State.SaveScores.LastScore;
        string text = f.Parts.Hud.ScoreText!.Value;
        f.Seconds(5);
        Assert.Equal((score, last, text), (f.State.HUDScores.ScoreCounter, f.State.SaveScores.LastScore, f.Parts.Hud.ScoreText.Value));
    }
}
