using System.Numerics;
using Moonrun.Engine.Rendering;

namespace Moonrun.Game.Tests.Display;

/// <summary>Fixed 60 steps a second drawn at the display's rate, with the picture between the last two steps.</summary>
public class SmoothMotionTests
{
    /// <summary>A run driven by display frames of <paramref name="hz"/> (with a little jitter) until it has taken <paramref name="stepsWanted"/> steps.</summary>
    private static (List<Vector3> PerStep, List<(int Steps, double Moment, float DrawnY)> PerFrame) Drive(int hz, int stepsWanted, double jitter)
    {
        var input = new ScriptedInput();
        var session = GameBoot.Start(new BootOptions { Clock = new ManualClock(), Random = new SystemRandom(5), Input = input, FailFast = true,
            Profile = p => p.SaveScores.TutorialIsShown = 1 });
        session.LoadSceneNow(SceneNames.Map1);
        var clock = new StepClock();
        var noise = new Random(11);
        var perStep = new List<Vector3>();
        var perFrame = new List<(int, double, float)>();
        var list = new RenderList();
        var character = session.ActiveScene!.FindObjectOfType<CharacterMoves>()!;
        while (session.FrameCount < stepsWanted)
        {
            double frame = 1.0 / hz + (noise.NextDouble() * 2 - 1) * jitter;
            int due = clock.Due(frame, HeadlessHost.FrameTime);
            for (int i = 0; i < due; i++)
            {
                // The same presses at the same steps, whatever the display.
                if (session.FrameCount + 1 is 300 or 420) input.Press(Key.Space);
                session.Step(HeadlessHost.FrameTime);
                perStep.Add(Drawn(session).Position);
            }
            float between = (float)clock.Between(HeadlessHost.FrameTime);
            list.Build(session, between);
            perFrame.Add((due, session.FrameCount + between, DrawnY(session, between)));
        }
        return (perStep, perFrame);
    }

    /// <summary>The transform of the character's sprite, the one the renderer draws between steps.</summary>
    private static Transform Drawn(Session session) =>
        session.ActiveScene!.FindObjectOfType<CharacterMoves>()!.GameObject.GetComponentInChildren<SpriteRenderer>()!.Transform;

    private static float DrawnY(Session session, float between) =>
        Drawn(session).InterpolatedPosition(session.FrameCount, between, RenderList.MaxStepMove).Y;

    [Fact]
    public void At_144_hz_every_frame_shows_a_new_moment_no_step_is_skipped_and_each_step_is_where_it_is_at_60_hz()
    {
        var at60 = Drive(60, 600, jitter: 0.0008);
        var at144 = Drive(144, 600, jitter: 0.0008);

        Assert.All(at60.PerFrame.Skip(1), f => Assert.Equal(1, f.Steps));                  // 60 Hz: one new step every frame
        Assert.All(at144.PerFrame, f => Assert.InRange(f.Steps, 0, 1));                    // 144 Hz: never two steps in a frame
        for (int i = 1; i < at144.PerFrame.Count; i++) Assert.True(at144.PerFrame[i].Moment > at144.PerFrame[i - 1].Moment);
        Assert.InRange(at144.PerFrame.Count, 1430, 1450);                                  // ten seconds of 144 Hz frames for 600 steps

        Assert.Equal(at60.PerStep.Count, at144.PerStep.Count);                             // the same run, step for step
        for (int i = 0; i < at60.PerStep.Count; i++) Assert.Equal(at60.PerStep[i], at144.PerStep[i]);
        Assert.Contains(at60.PerStep, p => p.Y > at60.PerStep[0].Y + 0.5f);               // and it did jump

        // Each 144 Hz picture shows the character between where the last two steps left it.
        long n = 0;
        int inBetween = 0;
        foreach (var frame in at144.PerFrame)
        {
            n += frame.Steps;
            if (n < 2) continue;
            float a = at144.PerStep[(int)n - 2].Y, b = at144.PerStep[(int)n - 1].Y;
            float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
            Assert.InRange(frame.DrawnY, lo - 1e-4f, hi + 1e-4f);
            if (hi - lo > 1e-3f && frame.DrawnY > lo + 1e-4f && frame.DrawnY < hi - 1e-4f) inBetween++;
        }
        Assert.True(inBetween > 20, $"only {inBetween} frames drawn between two steps while jumping");
    }

    private sealed class Mover : Component
    {
        public Vector3 Delta;
        protected override void Update() => Transform.Position += Delta;
    }

    [Fact]
    public void A_drawn_position_lies_between_the_last_two_steps_and_a_jump_or_a_newcomer_is_drawn_where_it_is()
    {
        var session = new Session();
        Mover walker = null!, hopper = null!, undrawn = null!;
        session.RegisterScene("Moving", s =>
        {
            walker = s.Create("Walker").AddComponent(new Mover { Delta = new Vector3(0.2f, -0.1f, 0) });
            walker.GameObject.AddComponent(new SpriteRenderer());
            hopper = s.Create("Hopper").AddComponent(new Mover { Delta = new Vector3(RenderList.MaxStepMove + 1, 0, 0) }); // a wrap-around each step
            hopper.GameObject.AddComponent(new SpriteRenderer());
            // Moves like the walker but nothing on it is drawn between steps, so it is not remembered.
            undrawn = s.Create("Undrawn").AddComponent(new Mover { Delta = new Vector3(0.2f, -0.1f, 0) });
        });
        var scene = session.LoadSceneNow("Moving");
        session.Step(1 / 60.0);
        var before = walker.Transform.Position;
        session.Step(1 / 60.0);
        var now = walker.Transform.Position;
        long frame = session.FrameCount;
        var newcomer = scene.Create("Newcomer");
        newcomer.Transform.Position = new Vector3(5, 5, 0);

        var cmp = new Vector3Comparer();
        Assert.Equal(before + (now - before) * 0.25f, walker.Transform.InterpolatedPosition(frame, 0.25f, RenderList.MaxStepMove), cmp);
        Assert.Equal(now, walker.Transform.InterpolatedPosition(frame, 1f, RenderList.MaxStepMove));
        Assert.Equal(hopper.Transform.Position, hopper.Transform.InterpolatedPosition(frame, 0.5f, RenderList.MaxStepMove));
        Assert.Equal(newcomer.Transform.Position, newcomer.Transform.InterpolatedPosition(frame, 0.5f, RenderList.MaxStepMove));
        Assert.Equal(undrawn.Transform.Position, undrawn.Transform.InterpolatedPosition(frame, 0.25f, RenderList.MaxStepMove));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
