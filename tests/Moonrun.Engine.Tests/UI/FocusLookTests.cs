using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Engine.Tests.UI;

/// <summary>The focused control and the one under the pointer must never look alike, and the focus ring is never cut.</summary>
public class FocusLookTests
{
    private sealed class Pointer : IInput, IPointerInput
    {
        public readonly ScriptedInput Keys = new();
        public Vector2? PointerPosition { get; set; }
        public bool PointerHeld => false;
        public float WheelDelta => 0;
        public bool GetKeyDown(Key key) => Keys.GetKeyDown(key);
        public bool GetKey(Key key) => Keys.GetKey(key);
        public IReadOnlyList<Vector2> Clicks => Keys.Clicks;
        public string TypedText => Keys.TypedText;
        public void BeginFrame() => Keys.BeginFrame();
    }

    private readonly Pointer pointer = new();
    private readonly Session session;
    private Canvas canvas = null!;
    private Button first = null!, second = null!, atViewEdge = null!;

    public FocusLookTests()
    {
        session = new Session(input: pointer) { FailFast = true };
        session.SetService(new AssetCatalog());
        session.RegisterScene("ui", scene =>
        {
            var root = scene.Create("Canvas");
            canvas = root.AddComponent<Canvas>();
            first = scene.Create("First", parent: root).AddComponent(new Button { Label = "One" });
            first.At(100, 100, 200, 60);
            second = scene.Create("Second", parent: root).AddComponent(new Button { Label = "Two" });
            second.At(100, 200, 200, 60);
            var view = scene.Create("View", parent: root).AddComponent(new ScrollView { ContentWidth = 1200 });
            view.At(600, 100, 400, 100);
            // At the view's left and bottom edges, where a ring drawn with the control was cut.
            atViewEdge = scene.Create("Edge", parent: view.GameObject).AddComponent(new Button { Label = "Edge" });
            atViewEdge.At(0, 20, 120, 80);
        });
        session.LoadSceneNow("ui");
        session.Step(1 / 60.0);
    }

    private static List<DrawCommand> Commands(Session s)
    {
        var list = new RenderList();
        list.Build(s);
        return list.Commands.ToArray().ToList();
    }

    /// <summary>The bounds of the ring's strokes, and the clip they were drawn in.</summary>
    private static (RectF Ring, RectF Clip, int Strokes) Ring(List<DrawCommand> commands)
    {
        var clip = new RectF(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight);
        var clips = new Stack<RectF>();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int strokes = 0;
        RectF ringClip = clip;
        foreach (var c in commands)
        {
            if (c.Kind == DrawKind.ClipPush) { clips.Push(clip); clip = c.Box; continue; }
            if (c.Kind == DrawKind.ClipPop) { clip = clips.Pop(); continue; }
            if (c.Kind != DrawKind.Sprite || c.Color != UiLook.FocusRing) continue;
            strokes++;
            ringClip = clip;
            x0 = MathF.Min(x0, c.Position.X); y0 = MathF.Min(y0, c.Position.Y);
            x1 = MathF.Max(x1, c.Position.X + c.Source.Width * c.Scale.X); y1 = MathF.Max(y1, c.Position.Y + c.Source.Height * c.Scale.Y);
        }
        return (new RectF(x0, y0, x1 - x0, y1 - y0), ringClip, strokes);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    [Fact]
    public void Focus_is_one_gold_ring_and_the_control_under_the_pointer_is_only_lit()
    {
        canvas.Focus(first);
        var r = second.ScreenRect;
        pointer.PointerPosition = new Vector2(r.X + 10, r.Y + 10);
        session.Step(1 / 60.0);

        var commands = Commands(session);
        var (ring, _, strokes) = Ring(commands);
        Assert.Equal(4, strokes); // one ring, not one per highlighted control
        var f = first.ScreenRect;
        Assert.Equal(new RectF(f.X - UiLook.RingGap, f.Y - UiLook.RingGap, f.Width + 2 * UiLook.RingGap, f.Height + 2 * UiLook.RingGap), ring);
        Assert.Contains(commands, c => c.Kind == DrawKind.Sprite && c.Color == UiLook.HoverLight && Inside(new RectF(c.Position.X, c.Position.Y, 1, 1), r));
        Assert.DoesNotContain(commands, c => c.Kind == DrawKind.Sprite && c.Color == UiLook.HoverLight && Inside(new RectF(c.Position.X, c.Position.Y, 1, 1), f));
    }

    [Fact]
    public void A_ring_around_a_control_at_a_scroll_view_s_edge_is_drawn_whole()
    {
        canvas.Focus(atViewEdge);
        session.Step(1 / 60.0);
        var (ring, clip, strokes) = Ring(Commands(session));
        Assert.Equal(4, strokes);
        Assert.True(Inside(ring, clip), $"the ring {ring} is cut by the clip {clip}");
    }
}
