using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.Tests.Core;

/// <summary>What a replay stands on: a random sequence picked up where it stood, a clock and engine time set where they were, another session drawn under a scene.</summary>
public class ReplayFoundationTests
{
    [Theory]
    [InlineData(7, 0)]
    [InlineData(-123456, 1)]
    [InlineData(int.MinValue, 37)]
    [InlineData(2026, 500)]
    public void A_resumed_random_sequence_goes_on_exactly_as_the_original(int seed, int drawn)
    {
        var original = new SystemRandom(seed);
        // Ranges of every kind: empty (no draw), small, and wider than int.MaxValue (two samples).
        (int Lo, int Hi)[] ranges = [(0, 3), (5, 5), (int.MinValue, int.MaxValue), (-10, 10), (0, 1), (int.MinValue, 0)];
        for (int i = 0; i < drawn; i++) original.Range(ranges[i % ranges.Length].Lo, ranges[i % ranges.Length].Hi);
        var resumed = SystemRandom.Resume(original.Seed, original.Draws);
        for (int i = 0; i < 200; i++)
        {
            var (lo, hi) = ranges[(i * 7) % ranges.Length];
            Assert.Equal(original.Range(lo, hi), resumed.Range(lo, hi));
        }
        Assert.Equal(original.Draws, resumed.Draws);
    }

    [Fact]
    public void A_session_set_to_a_start_point_fires_timers_on_the_same_steps_as_the_one_it_copies()
    {
        // The live session has been running for a while (a long stay in the menus) when the scene loads.
        static (Session Session, Probe Probe) Load(Session s)
        {
            s.RegisterScene("A", scene => scene.Create("P").AddComponent<Probe>());
            s.LoadSceneNow("A");
            return (s, s.ActiveScene!.FindObjectOfType<Probe>()!);
        }
        var live = new Session(new ManualClock());
        live.RegisterScene("Menu", _ => { });
        live.LoadSceneNow("Menu");
        for (int i = 0; i < 12347; i++) live.Step(1.0 / 60);
        var (a, pa) = Load(live);
        var copy = new Session(new ManualClock());
        copy.StartAt(live.Time, live.FrameCount);
        var (b, pb) = Load(copy);
        Assert.Equal((live.Time, live.FrameCount), (copy.Time, copy.FrameCount));
        for (int i = 0; i < 600; i++) { a.Step(1.0 / 60); b.Step(1.0 / 60); }
        Assert.NotEmpty(pa.Fired);
        Assert.Equal(pa.Fired, pb.Fired);
        Assert.Throws<InvalidOperationException>(() => copy.StartAt(0, 0));
    }

    private sealed class Probe : Component
    {
        public readonly List<long> Fired = new();
        private long loaded;
        protected override void Awake() => loaded = Session.FrameCount;
        protected override void Start()
        {
            InvokeRepeating(nameof(Tick), 0.5f, 1.5f);
            InvokeRepeating(nameof(Tick), 0.25f, 0.35f);
        }
        public void Tick() => Fired.Add(Session.FrameCount - loaded);
    }

    [Fact]
    public void The_desktop_clock_moves_with_the_steps_and_is_set_to_the_wall_clock_as_a_scene_loads()
    {
        var clock = new WallFrameClock();
        var session = new Session(clock);
        session.RegisterScene("A", _ => { });
        var before = DateTime.Now;
        session.LoadSceneNow("A");
        Assert.InRange(clock.Origin, before, DateTime.Now);
        Assert.Equal(0, clock.Elapsed);
        var start = clock.Now;
        for (int i = 0; i < 90; i++) session.Step(1.0 / 60);
        // 1.5 s of steps, whatever the wall clock did meanwhile; a copy at the same point reads the same.
        Assert.Equal(start.AddSeconds(1.5), clock.Now);
        Assert.Equal(clock.Now, new ManualClock(clock.Origin, clock.Elapsed).Now);
    }

    [Fact]
    public void A_scene_view_draws_the_shown_session_under_its_own_scene()
    {
        var catalog = new AssetCatalog();
        catalog.Add(new Sprite("box", new TextureData("px", 72, 72), 72f));
        catalog.Freeze();
        Session Make(string name, Rgba color, float x)
        {
            var s = new Session { FailFast = true };
            s.SetService(catalog);
            s.RegisterScene(name, scene =>
            {
                var cam = scene.Create("Cam");
                cam.AddComponent(new Camera { Background = color });
                var o = scene.Create("Thing");
                o.Transform.LocalPosition = new Vector3(x, 0, 0);
                o.AddComponent(new SpriteRenderer { SpriteName = "box" });
            });
            s.LoadSceneNow(name);
            return s;
        }
        var shown = Make("shown", new Rgba(10, 20, 30), -2);
        var host = Make("host", new Rgba(200, 0, 0), 3);
        var list = new RenderList();
        list.Build(host);
        Assert.Equal(new Rgba(200, 0, 0), list.Background);
        Assert.Equal(1, list.Count);

        host.SetService<ISceneView>(new View(shown));
        list.Build(host);
        // The shown session's camera and thing first, then the host's thing on top.
        Assert.Equal(new Rgba(10, 20, 30), list.Background);
        Assert.Equal(2, list.Count);
        Assert.True(list.Commands[0].Position.X < list.Commands[1].Position.X);
    }

    private sealed class View(Session shown) : ISceneView
    {
        public Session? Shown => shown;
        public float Between(float hostBetween) => 1f;
    }
}
