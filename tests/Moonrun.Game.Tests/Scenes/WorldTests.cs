/*
 * Checks the rules of the run world in the real scene: shooting and enemies, scrolling, the start
 * of a run with its scoring, and the keys. The tests share no state; each builds a RunFixture,
 * usually steps it past the start sequence and quiets the track, then places objects or sets state
 * by hand. Expected positions and counts follow from fixed 1/60 s frames, so changing a speed or
 * interval in the game changes the numbers here.
 */
using System.Numerics;
using Moonrun.Engine;

namespace Moonrun.Game.Tests.Scenes;

public class GunAndEnemyTests
{
    /// <summary>
    /// Counts the live objects tagged "Tir", the tag the bullets carry.
    /// </summary>
    private static int Bullets(RunFixture f) => f.Scene.CountWithTag("Tir");

    [Fact]
    public void A_fire_press_shoots_a_three_bullet_burst_and_a_second_press_within_it_does_nothing()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.Press(Key.Right);
        Assert.True(f.State.GunJob.Shooting);
        Assert.Equal(30, f.AP);
        Assert.Equal(1, Bullets(f));
        // The press frame fired the first bullet; 13 more frames, about 0.23 s in all, are enough
        // for the other two.
        f.Frames(13);
        Assert.Equal(3, Bullets(f));
        f.Press(Key.Right); // within 0.85 s
        Assert.Equal(3, Bullets(f));
        // This ends about 0.95 s after the first press. Had the second press, at about 0.25 s,
        // restarted the 0.85 s lock, Shooting would still be true.
        f.Seconds(0.7);
        Assert.False(f.State.GunJob.Shooting);
        Assert.Equal(-1, f.AP); // back to running at 0.6 s
        f.Seconds(1);
        Assert.Equal(0, Bullets(f)); // gone past x 9
    }

    [Fact]
    public void A_bullet_moves_a_fixed_step_per_frame_and_is_gone_in_the_frame_it_reaches_x_nine()
    {
        var f = new RunFixture().Started().QuietTrack();
        var bullet = f.Place(f.Parts.Gun.FireTemplate!, 8.3f, 2f);
        // The step is 0.375 per frame: 8.3 becomes 8.675, and the next frame would give 9.05, past
        // the limit.
        f.Frames(1);
        Assert.Equal(8.675f, bullet.Transform.Position.X, 4);
        f.Frames(1);
        Assert.True(bullet.IsDestroyed); // 9.05 ≥ 9
    }

    [Fact]
    public void A_burst_in_the_air_keeps_the_jump_clip()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.Press(Key.Space);
        f.Press(Key.Right);
        Assert.Equal(31, f.AP);
        // Goes past the 0.6 s at which a burst on the ground returns to the running clip, so 31
        // here shows that this return is skipped in the air.
        f.Seconds(0.62);
        Assert.Equal(31, f.AP);
    }

    [Fact]
    public void Bullets_kill_enemies_and_stop_at_barriers()
    {
        var f = new RunFixture().Started().QuietTrack();
        var d = f.Parts.Director;
        // The enemy stands in front of the barrier, so one burst meets both: the enemy dies, and
        // no bullet is left after half a second.
        var enemy = f.Place(d.EnemyList[0], 0f, -2.05f);
        f.Place(d.BarrierList[0], 3f, -2.37f);
        f.Parts.Gun.Shoot();
        f.Seconds(0.5);
        Assert.True(enemy.IsDestroyed);
        Assert.Equal(1, f.State.GunJob.NumberOfEnemyKilled);
        Assert.Equal(0, Bullets(f));
        Assert.Contains(f.Scene.Objects, o => o.Name == "EnemySound");
        f.Parts.Gun.Shoot(); // the barrier stops this one
        f.Seconds(0.4);
        Assert.Equal(0, Bullets(f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // the stone platform
    [InlineData(2)]
    [InlineData(3)]
    public void Every_air_barrier_stops_a_bullet(int which)
    {
        var f = new RunFixture().Started().QuietTrack();
        // Placing the barrier at the gun's own height puts it in the line of fire whatever height
        // the gun has.
        float y = f.Parts.Gun.Transform.Position.Y;
        var barrier = f.Place(f.Parts.Director.BarrierOnAirList[which], 4f, y);
        f.Parts.Gun.Shoot();
        f.Seconds(0.6);
        Assert.Equal(0, Bullets(f));
        Assert.False(barrier.IsDestroyed);
    }

    /// <summary>
    /// Each row starts one kill short of the threshold. The kill makes 14 into 15, or 24 into 25,
    /// which must drop the bonus, set the kill count back to 0 and leave the threshold as it was.
    /// The level2 argument only picks the threshold written into the state.
    /// </summary>
    [Theory]
    [InlineData(false, 14, 15)]
    [InlineData(true, 24, 25)]
    public void The_enemy_kill_bonus_comes_at_fifteen_then_twenty_five(bool level2, int killedBefore, int needed)
    {
        var f = new RunFixture().Started().QuietTrack();
        // Swapped in after the start sequence, so that nothing drawn during the start can use up
        // the single scripted value.
        f.Session.Random = new ScriptedRandom(1); // the bonus draw: the second pick-up
        f.State.GunJob.EnemyCountForBonus = level2 ? 25 : 15;
        f.State.GunJob.NumberOfEnemyKilled = killedBefore;
        var enemy = f.Place(f.Parts.Director.EnemyList[1], -3f, -2.05f);
        f.Parts.Gun.Shoot();
        f.Frames(6);
        Assert.True(enemy.IsDestroyed);
        Assert.Equal(needed, f.State.GunJob.EnemyCountForBonus);
        Assert.Equal(0, f.State.GunJob.NumberOfEnemyKilled);
        var bonus = f.Scene.FindWithTag("Magnet")!; // Items entry 1
        // The enemy stood at -2.05, and -2.05 + 0.65 is -1.40; the range allows 0.01 either way.
        Assert.InRange(bonus.Transform.Position.Y, -1.41f, -1.39f); // the enemy's height + 0.65
    }

    [Fact]
    public void Enemy_animations_freeze_in_a_pause_but_not_after_death()
    {
        var f = new RunFixture().Started().QuietTrack();
        var enemy = f.Place(f.Parts.Director.EnemyOnAirList[0], 6f, 2f);
        var anim = enemy.GetComponent<Animator>()!;
        f.State.PauseMenu.IsPuase = true;
        f.Frames(1);
        Assert.Equal(0f, anim.Speed);
        // The pause flag is still up, so a speed of 1 shows that death overrides the freeze.
        f.State.CharacterMoves.IsDead = true;
        f.Frames(1);
        Assert.Equal(1f, anim.Speed);
    }
}

public class ScrollingTests
{
    [Fact]
    public void Placed_objects_move_at_the_run_speed_and_are_removed_past_minus_eighteen_but_not_while_held()
    {
        var f = new RunFixture().Started().QuietTrack();
        var crate = f.Place(f.Parts.Director.CassteList[0], -17.7f, 4f);
        // One frame moves the crate by 0.185, from -17.7 to -17.885, which is still inside the
        // limit of -18.
        f.Frames(1);
        Assert.Equal(-17.885f, crate.Transform.Position.X, 3);
        f.State.PauseMenu.IsPuase = true;
        crate.Transform.Position = new Vector3(-18.5f, 4f, 0);
        f.Frames(5);
        Assert.False(crate.IsDestroyed); // frozen, even left of −18
        Assert.Equal(-18.5f, crate.Transform.Position.X, 4);
        f.State.PauseMenu.IsPuase = false;
        f.Frames(1);
        Assert.True(crate.IsDestroyed);
    }

    [Fact]
    public void The_far_background_moves_during_the_start_sequence_and_the_stone_layer_does_not()
    {
        // Started is left out on purpose here: the first ten frames must fall within the start
        // sequence.
        var f = new RunFixture();
        var far = f.Scene.Find("FarBackground")!;
        var wall = f.Scene.Find("StoneWall")!;
        float farX = far.Transform.Position.X, wallX = wall.Transform.Position.X;
        f.Frames(10);
        Assert.True(f.State.Go.IsStarting);
        // Ten frames at 0.005 each make the 0.05.
        Assert.Equal(farX - 0.05f, far.Transform.Position.X, 3);
        Assert.Equal(wallX, wall.Transform.Position.X);
        f.Started();
        f.Frames(10);
        Assert.True(wall.Transform.Position.X < wallX);
    }

    [Fact]
    public void The_background_strips_jump_back_one_period_at_their_end()
    {
        var f = new RunFixture().Started().QuietTrack();
        var wall = f.Scene.Find("StoneWall")!;
        // Puts the strip at its end by hand, keeping its height and depth. The next frame must
        // leave it at -19.23, a net 38.27 to the right.
        wall.Transform.Position = new Vector3(-57.5f, wall.Transform.Position.Y, wall.Transform.Position.Z);
        f.Frames(1);
        Assert.Equal(-19.23f, wall.Transform.Position.X, 3);
    }
}

public class RunStartTests
{
    [Fact]
    public void ResetRun_holds_the_run_and_PlayerGo_lets_it_go()
    {
        // The profile callback fills the state with leftovers of an earlier run, so the asserts
        // after the first frame show what the run start clears and what it keeps.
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

        // The track is not quieted in this test, because that would cancel the director's
        // repeating AI call, which is checked below.
        f.Started();
        Assert.False(s.PauseMenu.IsPuase || s.Go.IsStarting);
        Assert.True(f.Parts.Buttons["Pause"].Interactable);
        Assert.True(f.Parts.Buttons["Wolf"].Enabled);
        Assert.True(f.Parts.Director.IsInvoking(nameof(AIGame.AI)));
        Assert.Equal(-1, f.AP);
    }

    [Theory]
    [InlineData(SceneNames.Map1, 1f, 1.5f)]
    [InlineData(SceneNames.Map2, 2f, 1.0f)]
    public void Each_map_scores_at_its_own_interval(string map, float xtimer, float interval)
    {
        var f = new RunFixture(map).Started().QuietTrack();
        Assert.Equal(xtimer, f.State.HUDScores.Xtimer);
        Assert.Equal(interval, f.Parts.Hud.RepeatTime);
    }

    /// <summary>
    /// ComputeS adds one to the score and then draws once for each request whose multiple is
    /// reached; any draw but 0 raises it. The cases show shoes at 50, speaker at 75, both at 150
    /// and all three at 300.
    /// </summary>
    [Fact]
    public void Score_multiples_raise_the_director_requests_three_times_in_four()
    {
        var f = new RunFixture().Started().QuietTrack();
        var s = f.State;
        void TickAt(int before, params int[] draws)
        {
            // Clears the flags first, so a request raised by an earlier tick can't pass for one
            // raised by this tick.
            s.AIGame.CanMakeItemSpeaker = s.AIGame.CanMakeItemShoes = s.AIGame.CanMakeCassteDazeva = false;
            s.HUDScores.ScoreCounter = before;
            f.Session.Random = new ScriptedRandom(draws);
            // Called directly with no frame stepped, so nothing else in the scene can draw from
            // the scripted values.
            f.Parts.Hud.ComputeS();
            // Nothing may remain, which proves the tick made at least as many draws as were
            // scripted.
            Assert.Equal(0, ((ScriptedRandom)f.Session.Random).Remaining);
        }
        TickAt(49, 1);
        Assert.True(s.AIGame.CanMakeItemShoes);
        TickAt(74, 0); // a zero draw: not this time
        Assert.False(s.AIGame.CanMakeItemSpeaker);
        TickAt(149, 2, 3); // 150: speaker and shoes, drawn apart
        Assert.True(s.AIGame.CanMakeItemSpeaker && s.AIGame.CanMakeItemShoes && !s.AIGame.CanMakeCassteDazeva);
        // The middle draw is 0 and only the shoes stay off, so the shoes are drawn second of the
        // three.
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
        // Five seconds would hold at least three ticks at this map's 1.5 s interval.
        f.Seconds(5);
        Assert.Equal((score, last, text), (f.State.HUDScores.ScoreCounter, f.State.SaveScores.LastScore, f.Parts.Hud.ScoreText.Value));
    }
}

public class KeyboardTests
{
    [Fact]
    public void Up_and_space_in_one_frame_are_one_jump_press()
    {
        var f = new RunFixture().Started().QuietTrack();
        // Queued on the input itself, because f.Press steps a frame after each key and would turn
        // these into two separate presses.
        f.Input.Press(Key.Up);
        f.Input.Press(Key.Space);
        f.Frames(1);
        Assert.True(f.State.CharacterMoves.IsJumping);
        Assert.False(f.State.CharacterMoves.IsDoubleJumping);
    }

    [Fact]
    public void Restart_and_revive_keys_act_only_after_death_and_resume_only_while_paused()
    {
        var f = new RunFixture(profile: s => s.SaveScores.HeartNum = 1).Started().QuietTrack();
        // Alive and unpaused: R must not queue a scene load, E must not spend the heart, and O
        // below must not start a countdown.
        f.Press(Key.R);
        f.Press(Key.E);
        Assert.False(f.Session.IsLoadPending);
        Assert.Equal(1, f.State.SaveScores.HeartNum);
        f.Press(Key.O);
        Assert.False(f.Parts.Pause.CountDownIsActive);

        f.Press(Key.P);
        Assert.True(f.State.PauseMenu.IsPuase);
        f.Press(Key.O);
        Assert.True(f.Parts.Pause.CountDownIsActive);

        // Death is set by hand, so the keys are tested without needing a collision.
        f.State.CharacterMoves.IsDead = true;
        f.Press(Key.E);
        Assert.Equal(0, f.State.SaveScores.HeartNum); // the revive spent the heart
        f.Input.Press(Key.R);
        f.Frames(1);
        // Map1 was the active scene before the restart too, so this name alone proves little; the
        // start sequence running again does.
        Assert.Equal(SceneNames.Map1, f.Session.ActiveSceneName);
        Assert.True(f.State.Go.IsStarting); // a fresh run
    }

    [Theory]
    [InlineData(Key.Z, "wolf")]
    [InlineData(Key.X, "magnet")]
    [InlineData(Key.C, "boost")]
    public void Power_up_keys_start_their_power_up(Key key, string which)
    {
        // One of each power-up is in stock, so the key alone decides which one starts.
        var f = new RunFixture(profile: s => { s.SaveScores.WolfNum = 1; s.SaveScores.MagnetNum = 1; s.SaveScores.BoostNum = 1; }).Started().QuietTrack();
        f.Press(key);
        var s = f.State;
        bool on = which switch { "wolf" => s.WolfItem.WolfIsTransfer, "magnet" => s.MagnetItem.MagnetIsActive, _ => s.BoostItem.BoostIsActive };
        Assert.True(on);
    }
}
