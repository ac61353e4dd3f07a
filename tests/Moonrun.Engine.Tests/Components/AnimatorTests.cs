/*
 * Checks the animator by stepping a session at 60 frames per second and watching the current
 * state, the sprite shown and the operations called. Controller describes the states, Build puts
 * an animator, a renderer and an EventSink on one object, and the tests set parameters and then
 * step. A parameter chooses a state, the state's clip sets the sprite, and its timed and end
 * events call methods on the object's components by name. The curve tests at the end stand alone
 * and need no session.
 */
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.Tests.Components;

public class AnimatorTests
{
    /// <summary>
    /// The animator finds these methods by the names given in Controller, so a method renamed here
    /// must be renamed there too.
    /// </summary>
    private sealed class EventSink : Component
    {
        public List<string> Calls { get; } = new();
        public void RunForEventTWolfAnimation() => Calls.Add("wolf");
        public void ReviveDone() => Calls.Add("revive");
        public void Midway() => Calls.Add("mid");
    }

    /// <summary>
    /// Cuts a strip into 4 × 4 frames named "name/0", "name/1" and so on, so a test can tell from
    /// the sprite's name which frame is showing.
    /// </summary>
    private static SpriteClip ClipOf(string name, int frames, float fps, bool loop)
    {
        var tex = new TextureData(name, frames * 4, 4);
        var sprites = Enumerable.Range(0, frames).Select(i => new Sprite($"{name}/{i}", tex, new PixelRect(i * 4, 0, 4, 4))).ToArray();
        return new SpriteClip(name, sprites, fps, loop);
    }

    /// <summary>
    /// LoadSceneNow runs the callback before it returns, so the three components are set by the
    /// time they are handed out.
    /// </summary>
    private static (Session Session, Animator Animator, EventSink Sink, SpriteRenderer Renderer) Build(AnimatorController controller)
    {
        var session = new Session { FailFast = true };
        Animator animator = null!; EventSink sink = null!; SpriteRenderer renderer = null!;
        session.RegisterScene("t", scene =>
        {
            var o = scene.Create("Hero");
            renderer = o.AddComponent<SpriteRenderer>();
            animator = o.AddComponent(new Animator { Controller = controller });
            sink = o.AddComponent<EventSink>();
        });
        session.LoadSceneNow("t");
        return (session, animator, sink, renderer);
    }

    /// <summary>
    /// These clips are shared by all the tests, so a test must not change them.
    /// </summary>
    private static readonly SpriteClip Run = ClipOf("run", 4, 8, loop: true);       // 0.5 s a cycle
    private static readonly SpriteClip Jump = ClipOf("jump", 2, 8, loop: false);    // 0.25 s
    private static readonly SpriteClip Air = ClipOf("air", 2, 4, loop: true);
    private static readonly SpriteClip ToWolf = ClipOf("to-wolf", 4, 8, loop: false); // 0.5 s

    /// <summary>
    /// Makes a new controller for each call. Three kinds of ending matter: "revive" and "jump" go
    /// on to another state, "to-wolf" ends with only an event, and "run" and "air" loop.
    /// </summary>
    private static AnimatorController Controller() => new AnimatorController("hero")
        .State("revive", s => s.WithDuration(0.3f).WhenBool("Revive", true).OnEnd("ReviveDone").Then("run"))
        .State("run", s => s.WithClip(Run).WhenInt("AP", -1))
        .State("air", s => s.WithClip(Air).WhenInt("AP", 2))
        .State("jump", s => s.WithClip(Jump).WhenInt("AP", 21).Then("air"))
        .State("to-wolf", s => s.WithClip(ToWolf).WhenInt("AP", 10).At(0.25f, "Midway").OnEnd("RunForEventTWolfAnimation"))
        .Default("run");

    [Theory]
    [InlineData(-1, "run")]
    [InlineData(2, "air")]
    [InlineData(21, "jump")]
    [InlineData(10, "to-wolf")]
    public void The_parameter_value_chooses_the_state_and_its_clip_drives_the_sprite(int ap, string expected)
    {
        var (session, animator, _, renderer) = Build(Controller());
        animator.SetInteger("AP", ap);
        // One frame is enough to enter the state but shorter than the 1/8 s or 1/4 s of its first
        // picture, so frame 0 must show. The check relies on clips having the same names as their
        // states.
        session.Step(1 / 60f);
        Assert.Equal(expected, animator.CurrentState);
        Assert.Equal(expected + "/0", renderer.SpriteAsset?.Name);
    }

    [Fact]
    public void A_clip_that_does_not_loop_goes_on_to_its_next_state_and_stays_there_while_nothing_is_set()
    {
        var (session, animator, _, renderer) = Build(Controller());
        animator.SetInteger("AP", 21);
        new HeadlessHost(session).StepFrames(10); // 1/6 s: still jumping, on the second frame
        Assert.Equal("jump", animator.CurrentState);
        Assert.Equal("jump/1", renderer.SpriteAsset!.Name);
        // 40 frames in all are 0.67 s, well past the 0.25 s jump. AP is still 21, yet the state is
        // not pulled back to "jump": setting a parameter is what counts, not its lasting value.
        new HeadlessHost(session).StepFrames(30);
        Assert.Equal("air", animator.CurrentState);
        // Setting the same value again replays the jump, as a second press would.
        animator.SetInteger("AP", 21);
        session.Step(1 / 60f);
        Assert.Equal("jump", animator.CurrentState);
    }

    [Fact]
    public void Clip_end_calls_the_named_operation_once_and_timed_events_fire_on_the_way()
    {
        var (session, animator, sink, _) = Build(Controller());
        animator.SetInteger("AP", 10);
        var host = new HeadlessHost(session);
        // "Midway" is due at 0.25 s, frame 15, and the end of the clip at 0.5 s, frame 30, so only
        // the first has fired by now.
        host.StepFrames(20); // 0.33 s
        Assert.Equal(new[] { "mid" }, sink.Calls);
        host.StepFrames(12); // past 0.5 s
        Assert.Equal(new[] { "mid", "wolf" }, sink.Calls);
        // "to-wolf" has no next state, so the animator rests at the end of the clip; two more
        // seconds there must not repeat either event.
        host.StepFrames(120);
        Assert.Equal(new[] { "mid", "wolf" }, sink.Calls);
    }

    [Theory]
    [InlineData(1f, 30)]   // 0.5 s of clip at 60 frames per second
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void Playback_speed_scales_the_time_to_the_end_event(float speed, int framesToEvent)
    {
        var (session, animator, sink, _) = Build(Controller());
        animator.Speed = speed;
        animator.SetInteger("AP", 10);
        int frames = 0;
        // The limit of 200 frames turns an event that never comes into a failed range check
        // instead of an endless loop.
        while (!sink.Calls.Contains("wolf") && frames < 200) { session.Step(1 / 60f); frames++; }
        // One frame either way is float rounding of the frame times, not a fault.
        Assert.InRange(frames, framesToEvent, framesToEvent + 1);
    }

    [Fact]
    public void Speed_zero_freezes_the_clip_and_a_bool_chooses_a_clipless_state()
    {
        var (session, animator, sink, renderer) = Build(Controller());
        animator.SetInteger("AP", -1);
        // 9 frames are 0.15 s, and 0.15 × 8 = 1.2, so the second picture is showing when the speed
        // drops to zero.
        new HeadlessHost(session).StepFrames(9);
        var frame = renderer.SpriteAsset;
        animator.Speed = 0;
        new HeadlessHost(session).StepFrames(60);
        Assert.Same(frame, renderer.SpriteAsset);

        animator.Speed = 1;
        animator.SetBool("Revive", true);
        // 20 frames are 0.33 s, just past the 0.3 s of "revive", which takes its length from
        // WithDuration because it has no clip. Revive is still true afterwards, but the state
        // moves on to "run".
        new HeadlessHost(session).StepFrames(20);
        Assert.Equal(new[] { "revive" }, sink.Calls);
        Assert.Equal("run", animator.CurrentState);
    }

    [Fact]
    public void An_event_no_component_can_take_is_reported_not_swallowed()
    {
        var controller = new AnimatorController("c").State("a", s => s.WithDuration(0.1f).WhenInt("AP", 1).OnEnd("NoSuchOperation"));
        var (session, animator, _, _) = Build(controller);
        // With FailFast off the error is collected in session.Errors, where the test can look for
        // it; the step does not throw it.
        session.FailFast = false;
        animator.SetInteger("AP", 1);
        // The state lasts 0.1 s, or 6 frames, so its end event comes due within these 10.
        new HeadlessHost(session).StepFrames(10);
        Assert.Contains(session.Errors, e => e is MissingMethodException && e.Message.Contains("NoSuchOperation"));
    }

    [Fact]
    public void Copies_animate_on_their_own()
    {
        var session = new Session { FailFast = true };
        var template = Scene.CreateTemplate("T");
        template.AddComponent<SpriteRenderer>();
        // Both copies come from one template and one controller, so the parameters and the current
        // state must belong to each animator.
        template.AddComponent(new Animator { Controller = Controller() });
        Animator a = null!, b = null!;
        session.RegisterScene("t", scene =>
        {
            a = scene.Instantiate(template).GetComponent<Animator>()!;
            b = scene.Instantiate(template).GetComponent<Animator>()!;
        });
        session.LoadSceneNow("t");
        a.SetInteger("AP", 2);
        b.SetInteger("AP", 21);
        session.Step(1 / 60f);
        Assert.Equal(("air", "jump"), (a.CurrentState, b.CurrentState));
    }
}

public class AnimationCurveTests
{
    /// <summary>
    /// Times before the first key or after the last return that key's value, so −1 gives 0 and 2
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Ease_in_out_passes_its_keys_and_holds_outside_them(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void Ease_in_out_starts_slowly_and_linear_is_linear()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // A straight line would give 0.1 here, so a value under 0.05 shows the slow start.
        Assert.True(ease.Evaluate(0.1f) < 0.05f);
        // The line climbs 1 over a time of 2, so 0.5 gives 0.25.
        Assert.Equal(0.25f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(0.5f), 4);
    }

    [Fact]
    public void Ease_out_rises_monotonically_and_fastest_at_the_start()
    {
        var c = AnimationCurve.EaseOut(0, 0, 1, 10);
        float prev = c.Evaluate(0), firstStep = c.Evaluate(0.1f) - prev, lastStep = c.Evaluate(1) - c.Evaluate(0.9f);
        // The small tolerance allows for float rounding between neighbouring values.
        for (float t = 0.05f; t <= 1f; t += 0.05f) { float v = c.Evaluate(t); Assert.True(v >= prev - 1e-4f); prev = v; }
        Assert.True(firstStep > lastStep);
        Assert.Equal(10f, c.Evaluate(1), 4);
    }
}
