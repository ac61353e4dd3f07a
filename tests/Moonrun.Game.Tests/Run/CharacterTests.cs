/*
 * Drives the running character through whole simulated frames and checks jumping, landing, dying
 * and collecting. Each test builds a RunFixture; Started ends the start sequence and QuietTrack
 * leaves the track to the objects that the test places itself. Those scroll left towards the
 * character, which stays near x = -5.82, so where an object is placed decides when it is met.
 * Results are read from the shared game state, the body's pending force and AP, the animation
 * number.
 */
using Moonrun.Game.Tests.Scenes;
using System.Numerics;

namespace Moonrun.Game.Tests.Run;

public class CharacterTests
{
    /// <summary>
    /// Highest point seen over the given frames, the starting height included. With too few frames
    /// it is merely the height reached so far, which the 20-frame call below uses on purpose.
    /// </summary>
    private static float Apex(RunFixture f, int frames = 80)
    {
        float max = f.CharacterPosition.Y;
        for (int i = 0; i < frames; i++) { f.Frames(1); max = Math.Max(max, f.CharacterPosition.Y); }
        return max;
    }

    /// <summary>
    /// The bonuses add up on a base of 1500: 400 for shooting and 500 for the wolf, so both
    /// together give 1500 + 400 + 500 = 2400.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1500f)]
    [InlineData(true, false, 1900f)]
    [InlineData(false, true, 2000f)]
    [InlineData(true, true, 2400f)]
    public void The_first_jump_force_depends_on_shooting_and_the_wolf(bool shooting, bool wolf, float force)
    {
        var f = new RunFixture().Started().QuietTrack();
        f.State.GunJob.Shooting = shooting;
        f.State.WolfItem.WolfIsActive = wolf;
        f.Character.JumpCharacter();
        // Read before any frame is stepped, because a step applies the force and clears it.
        Assert.Equal(new Vector2(0, force), f.Parts.Body.PendingForce);
        Assert.True(f.State.CharacterMoves.IsJumping);
        Assert.Equal(shooting ? 31 : 21, f.AP);
    }

    [Fact]
    public void One_press_is_one_jump_and_a_third_press_waits_for_the_landing()
    {
        var f = new RunFixture().Started().QuietTrack();
        float ground = f.CharacterPosition.Y;
        f.Press(Key.Space);
        Assert.True(f.State.CharacterMoves.IsJumping);
        Assert.False(f.State.CharacterMoves.IsDoubleJumping);
        float single = Apex(f, 20);
        Assert.InRange(single - ground, 1.9f, 2.6f); // still rising towards its 2.5-unit apex

        f.Press(Key.Up); // second jump, in the air
        Assert.True(f.State.CharacterMoves.IsDoubleJumping);
        Assert.Equal(new Vector2(0, 1650f), f.Parts.Body.PendingForce + new Vector2(0, 0)); // applied next step
        // This frame uses up the second jump's force, so the zero after the next press shows that
        // the third press added none.
        f.Frames(1);
        f.Press(Key.Space); // third press: nothing
        Assert.Equal(Vector2.Zero, f.Parts.Body.PendingForce);
        float top = Apex(f, 60);
        Assert.True(top - ground > 4.5f, $"double jump rose {top - ground}"); // clears the air barriers (top 0.2)
        // Long enough to land, which clears both jump flags and brings AP back to -1; only then is
        // a new first jump possible.
        f.Seconds(2);
        Assert.True(f.State.CharacterMoves.OnGround);
        Assert.False(f.State.CharacterMoves.IsJumping || f.State.CharacterMoves.IsDoubleJumping);
        Assert.Equal(-1, f.AP);
    }

    [Fact]
    public void Presses_while_held_do_nothing()
    {
        // Two separate holds are tried on one fixture: first the start sequence, then, after
        // Started has ended it, the wolf's transfer. JumpCharacter must leave the pending force at
        // zero in both.
        var f = new RunFixture();  // still in the start sequence
        f.Frames(2);
        f.Character.JumpCharacter();
        Assert.Equal(Vector2.Zero, f.Parts.Body.PendingForce);
        f.Started().QuietTrack();
        f.State.WolfItem.WolfIsTransfer = true;
        f.Character.JumpCharacter();
        Assert.Equal(Vector2.Zero, f.Parts.Body.PendingForce);
    }

    [Fact]
    public void A_character_below_the_floor_is_put_back_on_the_ground_line()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.Character.Transform.Position = new Vector3(-5.82f, -5f, 0); // under the floor
        // One frame is enough: the height goes back to -2.97 while x stays as it was.
        f.Frames(1);
        Assert.Equal(new Vector3(-5.82f, -2.97f, 0f), f.CharacterPosition);
    }

    [Fact]
    public void A_ground_barrier_kills_on_contact_and_loses_its_collider()
    {
        var f = new RunFixture().Started().QuietTrack();
        // Placed about one unit ahead of the character; at 0.185 units a frame they meet within a
        // few frames, well inside the half second.
        var spikes = f.Place(f.Parts.Director.BarrierList[0], -4.8f, -2.37f);
        f.Seconds(0.5);
        Assert.True(f.State.CharacterMoves.IsDead);
        Assert.Equal(100, f.AP);
        // The collider sits on the barrier's first child, not on its root. Once disabled it cannot
        // hit the character again.
        Assert.False(spikes.Transform.Children[0].GameObject.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.True(f.Scene.Find("DeadParticle")!.GetComponent<ParticleEffect>()!.PlayCount > 0);
    }

    [Fact]
    public void Jumping_over_a_ground_barrier_survives_it()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.Place(f.Parts.Director.BarrierList[1], 0f, -2.37f);
        // 0.185 units a frame: the barrier reaches the character in about 28 frames; jump 14 frames before.
        f.Frames(14);
        f.Press(Key.Space);
        f.Seconds(2);
        Assert.False(f.State.CharacterMoves.IsDead);
    }

    [Fact]
    public void An_air_barrier_hit_in_the_air_keeps_the_falling_pose_until_low_enough()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.Press(Key.Space);
        f.Frames(10);
        var p = f.CharacterPosition;
        f.Place(f.Parts.Director.BarrierOnAirList[0], p.X + 0.9f, p.Y + 0.9f);
        // Stops on the very frame of death, so that the falling pose 99 is read before the fall
        // ends; two seconds later the lying pose 100 has replaced it.
        for (int i = 0; i < 30 && !f.State.CharacterMoves.IsDead; i++) f.Frames(1);
        Assert.True(f.State.CharacterMoves.IsDead);
        Assert.Equal(99, f.AP);
        f.Seconds(2);
        Assert.Equal(100, f.AP);
    }

    /// <summary>
    /// Both kinds are placed at the same spot at running height, so the air enemy is met without a
    /// jump.
    /// </summary>
    [Theory]
    [InlineData(0)] // ground enemy
    [InlineData(1)] // air enemy
    public void Touching_an_enemy_kills(int which)
    {
        var f = new RunFixture().Started().QuietTrack();
        var template = which == 0 ? f.Parts.Director.EnemyList[0] : f.Parts.Director.EnemyOnAirList[0];
        var enemy = f.Place(template, -4.5f, -2.15f);
        f.Seconds(0.4);
        Assert.True(f.State.CharacterMoves.IsDead);
        Assert.False(enemy.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal(100, f.AP);
        Assert.False(enemy.IsDestroyed); // touching does not destroy it
    }

    [Fact]
    public void A_kill_zone_ends_the_run()
    {
        var f = new RunFixture().Started().QuietTrack();
        // Puts the character straight into the zone at the left, at ground height. Here too the
        // pose passes through 99 before it settles at 100.
        f.Character.Transform.Position = new Vector3(-9.6f, -2.97f, 0);
        f.Frames(2);
        Assert.True(f.State.CharacterMoves.IsDead);
        Assert.Equal(99, f.AP);
        f.Seconds(0.2);
        Assert.Equal(100, f.AP);
    }

    [Fact]
    public void Running_off_a_platform_counts_as_the_first_jump()
    {
        var f = new RunFixture().Started().QuietTrack();
        // The platform (3 units wide, top at y −0.45) scrolls under a character dropped onto it.
        f.Place(f.Parts.Director.BarrierOnAirList[1], -3.2f, -0.85f);
        f.Character.Transform.Position = new Vector3(-5.82f, -0.2f, 0);
        // Time to drop from -0.2 onto the platform top at -0.45. The height check that follows
        // tells the platform from the ground line at -2.97, where OnGround would also be true.
        f.Frames(14);
        Assert.True(f.State.CharacterMoves.OnGround); // standing on the platform
        Assert.True(f.CharacterPosition.Y > -0.5f);
        // Stops on the first frame without footing, so the jump flag and AP are read just as the
        // character leaves the edge.
        for (int i = 0; i < 120 && f.State.CharacterMoves.OnGround; i++) f.Frames(1);
        Assert.True(f.State.CharacterMoves.IsJumping);
        Assert.Equal(2, f.AP);
        f.Character.JumpCharacter(); // so the next press is the second jump
        Assert.True(f.State.CharacterMoves.IsDoubleJumping);
    }

    [Fact]
    public void Cassettes_are_hidden_when_collected_and_pick_ups_destroyed()
    {
        var f = new RunFixture().Started().QuietTrack();
        var d = f.Parts.Director;
        var row = f.Place(d.CassteList[5], -4.6f, -2.2f); // three cassettes
        f.Seconds(0.6);
        Assert.Equal(3, f.State.SaveScores.CassetteNum);
        // Each pick-up is counted twice, in SaveScores and in the ThisGame counters of GameOver,
        // and the two must agree.
        Assert.Equal(3, f.State.GameOver.ThisGameCassetteNum);
        // Cassettes are only switched off and the row lives on, whereas the boost and the magnet
        // below are destroyed.
        Assert.All(row.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal("3", f.Parts.Hud.CassteText!.Value);

        var boost = f.Place(d.ItemShoes!, -4.8f, -2.2f);
        // About 2.8 units ahead, which takes some 15 frames at 0.185 a frame, so both pick-ups are
        // met within the 0.6 s.
        var magnet = f.Place(d.ItemSpeaker!, -3.0f, -2.2f);
        f.Seconds(0.6);
        Assert.True(boost.IsDestroyed && magnet.IsDestroyed);
        Assert.Equal((1, 1), (f.State.SaveScores.BoostNum, f.State.SaveScores.MagnetNum));
        Assert.Equal((1, 1), (f.State.GameOver.ThisGameBoostNum, f.State.GameOver.ThisGameMagnetNum));
        Assert.False(f.State.CharacterMoves.IsDead);
    }
}
