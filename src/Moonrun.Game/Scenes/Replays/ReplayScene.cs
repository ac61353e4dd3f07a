using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Replays;

/// <summary>
/// "Replay": a recorded run played again under a bar of controls (top middle, between the run's
/// figures and its pause button; beside the run's panel while one is up): RESTART, PAUSE/PLAY, 1× 2× 4×, JUMP TO DEATH, LEAVE, and a line
/// with the time, the speed and the run's score. Keys: P or Space pauses, 1, 2 and 4 choose the
/// speed, D jumps to the death, R starts again, Escape leaves.
/// </summary>
public static class ReplayScene
{
    public const string Name = "Replay";

    public sealed class Parts
    {
        public ReplayViewer Viewer = null!;
        public ReplayBar Bar = null!;
        public Canvas Canvas = null!;
    }

    public static void Build(Scene scene) => Compose(scene);

    public static Parts Compose(Scene scene)
    {
        var flow = Obj(scene, "ReplayFlow", 0, 0);
        var viewer = flow.AddComponent(new ReplayViewer());
        var root = Obj(scene, "Canvas", 0, 0);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 10; // over the replayed run's own interface
        var bar = new ReplayBar(root, viewer);
        // Space is the viewer's pause key wherever the focus is; the bar opens on PAUSE, which Enter presses too.
        canvas.SpacePresses = false;
        canvas.Focus(bar.Pause);
        canvas.Back.Bind(viewer, nameof(ReplayViewer.Leave));
        flow.AddComponent(new ReplayKeys { Viewer = viewer, Canvas = canvas, Bar = bar });
        return new Parts { Viewer = viewer, Bar = bar, Canvas = canvas };
    }
}
