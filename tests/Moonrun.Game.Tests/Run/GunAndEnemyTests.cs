/*
 * Exercises shooting and enemies in the full run scene. Each test starts the run on a quiet track,
 * shoots by key press or by calling the gun, places targets by hand where they matter, then steps
 * frames or seconds and reads the state. Together they cover the burst and its lockout, bullet
 * travel, hits on enemies and barriers, the kill bonus and the speed of enemy animations.
 */
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Run;

public class GunAndEnemyTests
{
    /// <summary>
    /// Counts by tag, so a bullet is included from the moment it is created until it is destroyed.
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
        // The press itself fired the first bullet; the other two follow within these 13 frames.
        f.Frames(13);
        Assert.Equal(3, Bullets(f));
        f.Press(Key.Right); // within 0.85 s
        Assert.Equal(3, Bullets(f));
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
        // A frame adds 0.375 to x: 8.3 becomes 8.675, still short of the limit, and the next step
        // crosses it.
        var bullet = f.Place(f.Parts.Gun.FireTemplate!, 8.3f, 2f);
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
        // Just past the 0.6 s at which a burst on the ground goes back to running, so a reset
        // wrongly applied in the air would show here.
        f.Seconds(0.62);
        Assert.Equal(31, f.AP);
    }

    [Fact]
    public void Bullets_kill_enemies_and_stop_at_barriers()
    {
        var f = new RunFixture().Started().QuietTrack();
        var d = f.Parts.Director;
        // Bullets fly towards larger x, so the enemy at 0 is met before the barrier at 3. The
        // first burst has to kill the one and end at the other.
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
        // Taking the gun's own height puts whichever barrier is tested in the line of fire.
        float y = f.Parts.Gun.Transform.Position.Y;
        var barrier = f.Place(f.Parts.Director.BarrierOnAirList[which], 4f, y);
        f.Parts.Gun.Shoot();
        f.Seconds(0.6);
        Assert.Equal(0, Bullets(f));
        Assert.False(barrier.IsDestroyed);
    }

    /// <summary>
    /// Each row starts one kill short of its threshold, so a single hit completes it. The count
    /// then returns to 0, while the threshold keeps the value that was set.
    /// </summary>
    [Theory]
    [InlineData(false, 14, 15)]
    [InlineData(true, 24, 25)]
    public void The_enemy_kill_bonus_comes_at_fifteen_then_twenty_five(bool level2, int killedBefore, int needed)
    {
        var f = new RunFixture().Started().QuietTrack();
        // Replaced only after the run has started, so that nothing drawn during the start uses up
        // the scripted value.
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
        // The enemy was placed at -2.05, and -2.05 + 0.65 = -1.40; the range allows 0.01 either
        // way.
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
        // The pause flag is still set at this point, so the speed of 1 shows that death takes
        // precedence over the freeze.
        f.State.CharacterMoves.IsDead = true;
        f.Frames(1);
        Assert.Equal(1f, anim.Speed);
    }
}
