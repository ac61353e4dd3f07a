using System.Collections;
using System.Numerics;

namespace Moonrun.Engine.Tests.Core;

public class Probe : Component
{
    public List<string> Calls = new();
    public Probe? Partner;
    public GameObject? Child;
    public int Value;

    protected override void Awake() => Calls.Add("awake");
    protected override void Start() => Calls.Add("start");
    protected override void Update() => Calls.Add("update");
    protected override void OnDestroy() => Calls.Add("destroy");
    protected override void OnApplicationPause(bool paused) => Calls.Add(paused ? "suspend" : "resume");
    protected override void OnCloned() => Calls = new List<string>();

    public void Ping() => Calls.Add($"ping@{Session.FrameCount}");
    public void Tick() => Calls.Add($"tick@{Session.FrameCount}");
    public void CancelEverything() { Calls.Add("cancel"); CancelInvoke(); }

    public IEnumerator CountFrames()
    {
        Calls.Add($"r@{Session.FrameCount}");
        yield return null;
        Calls.Add($"r@{Session.FrameCount}");
        yield return new WaitSeconds(0.5f);
        Calls.Add($"r@{Session.FrameCount}");
    }

    public async Task WaitTwice()
    {
        Calls.Add($"a@{Session.FrameCount}:{Environment.CurrentManagedThreadId}");
        await Delay(0.25f);
        Calls.Add($"a@{Session.FrameCount}:{Environment.CurrentManagedThreadId}");
        await Delay(0.25f);
        Calls.Add($"a@{Session.FrameCount}:{Environment.CurrentManagedThreadId}");
    }
}

public class EngineCoreTests
{
    private static (Session session, HeadlessHost host, Probe probe) NewProbeScene()
    {
        var session = new Session(new ManualClock(), new ScriptedRandom(), new ListLog()) { FailFast = true };
        Probe? probe = null;
        session.RegisterScene("A", s => probe = s.Create("probe").AddComponent<Probe>());
        session.RegisterScene("B", s => s.Create("other"));
        session.LoadSceneNow("A");
        return (session, new HeadlessHost(session), probe!);
    }

    [Fact]
    public void Lifecycle_runs_awake_then_start_before_first_update_and_destroy_at_end_of_frame()
    {
        var (session, host, probe) = NewProbeScene();
        Assert.Equal(new[] { "awake" }, probe.Calls);
        host.StepFrames(2);
        Assert.Equal(new[] { "awake", "start", "update", "update" }, probe.Calls);

        probe.Scene.Destroy(probe.GameObject);
        Assert.Contains(probe.GameObject, session.ActiveScene!.Objects); // still there until the frame ends
        host.StepFrames(1);
        Assert.Equal("destroy", probe.Calls[^1]);
        Assert.Null(session.ActiveScene!.Find("probe", includeHidden: true));
    }

    [Fact]
    public void Timers_fire_by_name_at_their_delay_repeat_and_cancel_together()
    {
        var (session, host, probe) = NewProbeScene();
        host.StepFrames(1);                       // frame 1
        probe.Invoke(nameof(Probe.Ping), 0.5f);   // due at t = 1/60 + 0.5 → frame 31
        probe.InvokeRepeating(nameof(Probe.Tick), 0f, 0.25f);
        host.StepFrames(31);
        Assert.Contains("ping@31", probe.Calls);
        Assert.Equal(new[] { "tick@2", "tick@16", "tick@31" }, probe.Calls.Where(c => c.StartsWith("tick")).ToArray());

        Assert.True(probe.IsInvoking(nameof(Probe.Tick)));
        probe.CancelInvoke();
        host.StepFrames(60);
        Assert.Equal(3, probe.Calls.Count(c => c.StartsWith("tick")));
        Assert.Equal(0, probe.PendingInvokeCount);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    [InlineData(0.85f)]
    [InlineData(1.5f)]
    [InlineData(1.75f)]
    public void A_timer_delay_or_wait_due_on_a_frame_boundary_fires_on_that_frame(float delay)
    {
        var (_, host, probe) = NewProbeScene();
        host.StepFrames(1);
        int expected = 1 + (int)Math.Round(delay * 60);
        probe.Invoke(nameof(Probe.Ping), delay);
        probe.InvokeRepeating(nameof(Probe.Tick), delay, delay);
        long delayed = -1, waited = -1;
        probe.RunAsync(async () => { await probe.Delay(delay); delayed = probe.Session.FrameCount; });
        probe.StartRoutine(Wait(probe, delay, frame => waited = frame));
        host.StepFrames(3 * expected);
        Assert.Contains($"ping@{expected}", probe.Calls);
        Assert.Equal(new[] { $"tick@{expected}", $"tick@{2 * expected - 1}", $"tick@{3 * expected - 2}" }, probe.Calls.Where(c => c.StartsWith("tick")).Take(3));
        Assert.Equal(expected, delayed);
        // A routine's wait counts from the frame it yields in, the frame after it started.
        Assert.Equal(expected + 1, waited);
    }

    private static IEnumerator Wait(Probe probe, float seconds, Action<long> done)
    {
        yield return new WaitSeconds(seconds);
        done(probe.Session.FrameCount);
    }

    private static string[] Timed(Probe probe) => probe.Calls.Where(c => c.Contains('@')).ToArray();

    [Fact]
    public void A_call_scheduled_after_a_later_one_still_fires_on_time_and_a_cancelled_call_can_be_scheduled_again()
    {
        // The scheduler skips frames in which nothing is due: a sooner call must pull that moment forward.
        var (_, host, probe) = NewProbeScene();
        host.StepFrames(1);
        probe.Invoke(nameof(Probe.Tick), 2f);     // frame 121
        host.StepFrames(9);                       // frame 10
        probe.Invoke(nameof(Probe.Ping), 0.25f);  // frame 25
        host.StepFrames(20);
        Assert.Equal(new[] { "ping@25" }, Timed(probe));

        probe.CancelInvoke(nameof(Probe.Tick));
        probe.Invoke(nameof(Probe.Tick), 0.5f);   // frame 60
        host.StepFrames(100);
        Assert.Equal(new[] { "ping@25", "tick@60" }, Timed(probe));
        Assert.Equal(0, probe.PendingInvokeCount);
    }

    [Fact]
    public void A_cancel_inside_a_timer_stops_calls_due_in_the_same_frame()
    {
        var (_, host, probe) = NewProbeScene();
        host.StepFrames(1);
        probe.Invoke(nameof(Probe.CancelEverything), 0.1f);
        probe.Invoke(nameof(Probe.Ping), 0.1f); // same due time, scheduled later
        host.StepFrames(10);
        Assert.Contains("cancel", probe.Calls);
        Assert.DoesNotContain(probe.Calls, c => c.StartsWith("ping"));
    }

    [Fact]
    public void Unknown_operation_names_fail_at_once()
    {
        var (_, _, probe) = NewProbeScene();
        Assert.Throws<MissingMethodException>(() => probe.Invoke("NoSuchThing", 1f));
    }

    [Fact]
    public void Timers_routines_and_delays_end_with_their_component()
    {
        var (session, host, probe) = NewProbeScene();
        host.StepFrames(1);
        probe.Invoke(nameof(Probe.Ping), 0.5f);
        probe.StartRoutine(probe.CountFrames());
        probe.RunAsync(probe.WaitTwice);
        host.StepFrames(1);
        probe.Scene.Destroy(probe.GameObject);
        host.StepFrames(120);
        Assert.DoesNotContain(probe.Calls, c => c.StartsWith("ping"));
        Assert.Equal(1, probe.Calls.Count(c => c.StartsWith("r@"))); // a destroyed object's routines stop at once
        Assert.Equal(1, probe.Calls.Count(c => c.StartsWith("a@")));
        Assert.Equal(0, session.Routines.PendingDelays);
    }

    [Fact]
    public void Routines_advance_per_frame_and_delays_resume_on_the_main_thread_by_engine_time()
    {
        var (_, host, probe) = NewProbeScene();
        host.StepFrames(1);
        int mainThread = Environment.CurrentManagedThreadId;
        probe.StartRoutine(probe.CountFrames());
        probe.RunAsync(probe.WaitTwice);
        host.StepFrames(60);
        Assert.Equal(new[] { "r@2", "r@3", "r@33" }, probe.Calls.Where(c => c.StartsWith("r@")).ToArray());
        // started in frame 1 (between frames), 0.25 s = 15 frames later, then 15 more
        Assert.Equal(new[] { $"a@1:{mainThread}", $"a@16:{mainThread}", $"a@31:{mainThread}" },
            probe.Calls.Where(c => c.StartsWith("a@")).ToArray());
    }

    [Fact]
    public void Scene_loads_happen_at_the_end_of_the_frame_and_keep_objects_and_state()
    {
        var (session, host, probe) = NewProbeScene();
        var keeper = session.ActiveScene!.Create("keeper");
        var kept = keeper.AddComponent<Probe>();
        session.DontDestroyOnLoad(keeper);
        session.State = "run state";
        host.StepFrames(1);
        probe.Invoke(nameof(Probe.Ping), 5f);

        session.LoadScene("B");
        Assert.Equal("A", session.ActiveSceneName);
        host.StepFrames(1);
        Assert.Equal("B", session.ActiveSceneName);
        Assert.Equal("destroy", probe.Calls[^1]);
        Assert.Same(keeper, session.ActiveScene!.Find("keeper"));
        Assert.NotNull(session.ActiveScene.Find("other"));
        Assert.Equal("run state", session.State);
        int updates = kept.Calls.Count(c => c == "update");
        host.StepFrames(2);
        Assert.Equal(updates + 2, kept.Calls.Count(c => c == "update"));
        Assert.DoesNotContain("destroy", kept.Calls);
        Assert.Throws<ArgumentException>(() => session.LoadScene("Nowhere"));
    }

    [Fact]
    public void Instantiate_copies_a_template_without_changing_it_and_remaps_inner_references()
    {
        var (session, host, _) = NewProbeScene();
        var template = Scene.CreateTemplate("Crate", "Barrier");
        var child = new GameObject("Lid");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var outside = session.ActiveScene!.Create("outside").AddComponent<Probe>();
        var tp = template.AddComponent(new Probe { Value = 7, Child = child, Partner = outside });

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var copy = session.ActiveScene.Instantiate(template, new Vector3(3, 2, 1), rot);
        var cp = copy.GetComponent<Probe>()!;

        Assert.NotSame(tp, cp);
        Assert.Equal(7, cp.Value);
        Assert.Equal("Barrier", copy.Tag);
        Assert.NotSame(child, cp.Child);
        Assert.Same(copy.Transform.Children[0].GameObject, cp.Child);
        Assert.Same(outside, cp.Partner);                  // references out of the template stay
        Assert.Equal(new Vector3(3, 2, 1), copy.Transform.Position);
        var lid = cp.Child!.Transform.Position;
        Assert.Equal(2f, lid.X, 4); Assert.Equal(2f, lid.Y, 4); // rotated a quarter turn: (0,1) → (-1,0)
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        Assert.Null(template.Scene);
        Assert.Empty(tp.Calls);                            // templates never run
        Assert.Equal(new[] { "awake" }, cp.Calls);
        host.StepFrames(1);
        Assert.Empty(tp.Calls);
    }

    [Fact]
    public void Hidden_objects_are_not_found_by_default_and_get_no_frames()
    {
        var (session, host, probe) = NewProbeScene();
        var go = session.ActiveScene!.Create("ghost", "Cassette");
        var p = go.AddComponent<Probe>();
        go.Hide();
        host.StepFrames(2);
        Assert.DoesNotContain("update", p.Calls);
        Assert.Null(session.ActiveScene.FindWithTag("Cassette"));
        Assert.Same(go, session.ActiveScene.FindWithTag("Cassette", includeHidden: true));
        go.Show();
        host.StepFrames(1);
        Assert.Contains("update", p.Calls);
        Assert.Same(probe, session.ActiveScene.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Application_suspend_and_resume_reach_live_components()
    {
        var (session, host, probe) = NewProbeScene();
        host.StepFrames(1);
        session.SetApplicationPaused(true);
        session.SetApplicationPaused(false);
        Assert.Equal(new[] { "suspend", "resume" }, probe.Calls.Where(c => c is "suspend" or "resume").ToArray());
    }

    [Fact]
    public void Scripted_random_returns_its_draws_and_fails_loudly_otherwise()
    {
        var r = new ScriptedRandom(2, 0);
        Assert.Equal(2, r.Range(0, 3));
        var outOfRange = Assert.Throws<InvalidOperationException>(() => r.Range(1, 3));
        Assert.Contains("outside", outOfRange.Message);
        var exhausted = Assert.Throws<InvalidOperationException>(() => r.Range(0, 5));
        Assert.Contains("no scripted draw", exhausted.Message);
    }

    [Fact]
    public void Manual_clock_moves_with_the_frames()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local));
        var session = new Session(clock);
        session.RegisterScene("A", _ => { });
        session.LoadSceneNow("A");
        new HeadlessHost(session).StepFrames(120);
        Assert.Equal(new DateTime(2026, 3, 1, 10, 0, 2, DateTimeKind.Local), clock.Now);
    }

    [Fact]
    public void Sessions_run_side_by_side_without_sharing_anything()
    {
        var results = new int[8];
        Parallel.For(0, results.Length, i =>
        {
            var (session, host, probe) = NewProbeScene();
            host.StepFrames(1);
            probe.InvokeRepeating(nameof(Probe.Tick), 0f, 0.1f);
            host.StepFrames(63 + i * 6); // ticks at 0, 0.1 … (10 + i) × 0.1 s, away from frame edges
            results[i] = probe.Calls.Count(c => c.StartsWith("tick"));
        });
        for (int i = 0; i < results.Length; i++)
            Assert.Equal(11 + i, results[i]);
    }

    private sealed class Needy : Component
    {
        public Probe? Probe;
        public GameObject? Marked;
        public string What = "type";
        protected override void Awake()
        {
            if (What == "type") Probe ??= Require<Probe>();
            else if (What == "tag") Marked = RequireWithTag("Marker");
            else RequireNamed<Probe>("ProbeObject");
        }
    }

    [Theory]
    [InlineData("type", "Needy on \"Wants\" needs a Probe in the scene \"Bare\"")]
    [InlineData("tag", "Needy on \"Wants\" needs an object tagged \"Marker\" in the scene \"Bare\"")]
    [InlineData("name", "Needy on \"Wants\" needs an object named \"ProbeObject\" with a Probe in the scene \"Bare\"")]
    public void A_required_reference_missing_from_the_scene_fails_at_its_start_naming_both(string what, string message)
    {
        var session = new Session(new ManualClock(), new ScriptedRandom(), new ListLog()) { FailFast = true };
        session.RegisterScene("Bare", s => s.Create("Wants").AddComponent(new Needy { What = what }));
        var e = Assert.ThrowsAny<Exception>(() => session.LoadSceneNow("Bare"));
        Assert.Contains(message, e.ToString());

        // Handed in, or there to be found, it is taken without complaint.
        var probe = new Probe();
        session.RegisterScene("Handed", s => s.Create("Wants").AddComponent(new Needy { Probe = probe }));
        session.LoadSceneNow("Handed");
        Assert.Same(probe, session.ActiveScene!.FindObjectOfType<Needy>()!.Probe);
        session.RegisterScene("Found", s =>
        {
            s.Create("ProbeObject", "Marker").AddComponent<Probe>();
            s.Create("Wants").AddComponent(new Needy { What = what });
        });
        session.LoadSceneNow("Found");
    }
}

/// <summary>Frame hooks of components that woke in another order than they joined the scene, or joined mid-frame.</summary>
public class FrameHookOrderTests
{
    private sealed class Log { public readonly List<string> Lines = new(); }

    private class Step : Component
    {
        public Log Log = null!;
        public string Id = "";
        public Action<Step>? OnStart, OnLate;
        protected override void Awake() => Log.Lines.Add(Id + ":awake");
        protected override void Start() { Log.Lines.Add(Id + ":start"); OnStart?.Invoke(this); }
        protected override void Update() => Log.Lines.Add(Id + ":update");
        protected override void LateUpdate() { Log.Lines.Add(Id + ":late"); OnLate?.Invoke(this); OnLate = null; }
    }

    // No frame hook of its own: it still wakes and starts.
    private sealed class Quiet : Component
    {
        public Log Log = null!;
        protected override void Start() => Log.Lines.Add("quiet:start");
    }

    private sealed class LateOnly : Component
    {
        public Log Log = null!;
        protected override void LateUpdate() => Log.Lines.Add("lateonly:late");
    }

    [Fact]
    public void Components_start_update_and_late_update_in_the_order_they_joined_whatever_order_they_woke_in()
    {
        var log = new Log();
        var session = new Session { FailFast = true };
        GameObject? early = null, late = null, z1 = null, z2 = null;
        session.RegisterScene("s", scene =>
        {
            Step Add(string id, bool hidden)
            {
                var o = scene.Create(id);
                if (hidden) o.Hide();
                return o.AddComponent(new Step { Log = log, Id = id });
            }
            early = Add("early", hidden: true).GameObject;
            var first = Add("first", hidden: false);
            late = Add("late", hidden: true).GameObject;
            z1 = Add("z1", hidden: true).GameObject;
            z2 = Add("z2", hidden: true).GameObject;
            scene.Create("quiet").AddComponent(new Quiet { Log = log });
            scene.Create("lateonly").AddComponent(new LateOnly { Log = log });
            // Woken in its Start: the later one starts this frame, the earlier one next frame, as does one made now.
            first.OnStart = s =>
            {
                late!.Show();
                early!.Show();
                s.Scene.Create("made").AddComponent(new Step { Log = log, Id = "made" });
            };
            // Woken after the frame's starts, the last-made first: both start next frame, in the order they were made.
            first.OnLate = _ => { z2!.Show(); z1!.Show(); };
        });
        session.LoadSceneNow("s");
        Assert.Equal(["first:awake"], log.Lines);
        log.Lines.Clear();

        session.Step(1 / 60.0);
        Assert.Equal(
            ["first:start", "late:awake", "early:awake", "made:awake", "late:start", "quiet:start",
             "first:update", "late:update", "first:late", "z2:awake", "z1:awake", "late:late", "lateonly:late"],
            log.Lines);
        log.Lines.Clear();

        session.Step(1 / 60.0);
        Assert.Equal(
            ["early:start", "z1:start", "z2:start", "made:start",
             "early:update", "first:update", "late:update", "z1:update", "z2:update", "made:update",
             "early:late", "first:late", "late:late", "z1:late", "z2:late", "lateonly:late", "made:late"],
            log.Lines);
        log.Lines.Clear();

        // Gone or hidden: no more frames; a component joining an object made long ago runs after every one before it.
        session.ActiveScene!.Destroy(late!);
        early!.Hide();
        session.Step(1 / 60.0);
        log.Lines.Clear();
        var joined = z1!.AddComponent(new Step { Log = log, Id = "joined" });
        session.Step(1 / 60.0);
        Assert.Equal(
            ["joined:awake", "joined:start", "first:update", "z1:update", "z2:update", "made:update", "joined:update",
             "first:late", "z1:late", "z2:late", "lateonly:late", "made:late", "joined:late"],
            log.Lines);
        Assert.True(joined.IsAlive);
    }
}
