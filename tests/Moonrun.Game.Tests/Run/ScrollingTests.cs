/*
 * Checks leftward movement: placed objects, the far background and the stone layer. Tests set a
 * position, step a few frames and compare x, both while the run is held and after it is let go,
 * because the layers differ in whether they wait for the start.
 */
using Moonrun.Game.Tests.Scenes;
using System.Numerics;

namespace Moonrun.Game.Tests.Run;

public class ScrollingTests
{
    [Fact]
    public void Placed_objects_move_at_the_run_speed_and_are_removed_past_minus_eighteen_but_not_while_held()
    {
        var f = new RunFixture().Started().QuietTrack();
        // One frame moves it 0.185, from -17.7 to -17.885, which is close to the limit but not yet
        // past it.
        var crate = f.Place(f.Parts.Director.CassteList[0], -17.7f, 4f);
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
        // Started is left out on purpose, so the first ten frames fall within the start sequence.
        var f = new RunFixture();
        var far = f.Scene.Find("FarBackground")!;
        var wall = f.Scene.Find("StoneWall")!;
        float farX = far.Transform.Position.X, wallX = wall.Transform.Position.X;
        f.Frames(10);
        Assert.True(f.State.Go.IsStarting);
        // The far layer moves 0.005 a frame, which makes 0.05 over ten frames.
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
        // Only x is changed, to just before the end of the strip. The next frame shifts it by 57.5
        // - 19.23 = 38.27 to the right instead of scrolling further left.
        wall.Transform.Position = new Vector3(-57.5f, wall.Transform.Position.Y, wall.Transform.Position.Z);
        f.Frames(1);
        Assert.Equal(-19.23f, wall.Transform.Position.X, 3);
    }
}
