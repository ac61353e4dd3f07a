using System.Text.Json;
using System.Text.Json.Serialization;

namespace Moonrun.Game.Replays;

/// <summary>What playing a recording again came to.</summary>
public sealed record ReplayResult
{
    public string Map { get; init; } = "";
    public string Build { get; init; } = "";
    public int FramesPlayed { get; init; }
    /// <summary>What the replayed run came to on its last score screen, or null when it never reached one.</summary>
    public RunOutcome? Outcome { get; init; }
    /// <summary>What the recording says the run came to.</summary>
    public RunOutcome Recorded { get; init; } = new();
    /// <summary>Null when the replay reached the recorded outcome on the recorded frame, else how it differs.</summary>
    public string? Difference { get; init; }
    /// <summary>The replay was stopped before its end (too slow, cancelled).</summary>
    public bool Stopped { get; init; }
    public int Errors { get; init; }
    public bool Reproduced => Difference == null && !Stopped && Errors == 0;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>One line of JSON: the replayed figures, whether they are the recorded ones and, if not, why.</summary>
    public string ToJson()
    {
        var o = Outcome;
        return JsonSerializer.Serialize(new
        {
            map = Map, build = Build, frames = o?.Frames ?? FramesPlayed, score = o?.Score, cassettes = o?.Cassettes, medals = o?.Medals,
            deaths = o?.Deaths, revives = o?.Revives, magnets = o?.Magnets, boosts = o?.Boosts,
            finalFrame = o?.FinalFrame.ToString("x16"), reproduced = Reproduced, difference = Difference,
            stopped = Stopped ? true : (bool?)null, errors = Errors > 0 ? Errors : (int?)null,
        }, Json);
    }
}

/// <summary>
/// Plays a recording again in a session of its own, built as the recorded one stood when the
/// run's scene loaded: the random sequence and the clock where they were, the starting values and
/// settings, the engine's time; then each step gets the recorded step's input. Nothing it does
/// reaches a file, the server or another session. Works headless, one step at a time (the window
/// draws <see cref="Session"/>) or to the end.
/// </summary>
public sealed class RunReplay
{
    public const double FrameTime = 1.0 / 60.0;

    private readonly ReplayInput input;

    private RunReplay(RunRecording recording, Session session, ReplayInput input)
    {
        Recording = recording;
        Session = session;
        this.input = input;
    }

    public RunRecording Recording { get; }
    public Session Session { get; }
    /// <summary>Steps played so far.</summary>
    public int Frame { get; private set; }
    public bool AtEnd => Frame >= Recording.Outcome.Frames;
    public GameState State => GameState.Of(Session);

    /// <summary>
    /// Builds the replay's session. Throws <see cref="RecordingException"/> when the recording
    /// names values this build does not have. <paramref name="hostServices"/> adds what a host
    /// wants the replay to have (a text measurer).
    /// </summary>
    public static RunReplay Start(RunRecording r, Action<Session>? hostServices = null, ILogSink? log = null)
    {
        var events = InputEvents.Read(r.Inputs, r.Outcome.Frames);
        var input = new ReplayInput(events);
        var settings = StartValues.SettingsOf(r.Settings);
        RecordingException? refused = null;
        var session = GameBoot.Start(new BootOptions
        {
            Clock = new ManualClock(r.ClockOrigin, r.ClockElapsed),
            Random = SystemRandom.Resume(r.Seed, r.Draws),
            Log = log ?? new CountingLog(),
            Settings = settings,
            Input = input,
            Application = new ApplicationServices { Version = r.Build, OpenUrlFailure = "a replay opens nothing" },
            HostServices = hostServices,
            Profile = state =>
            {
                state.Replays.Replaying = true;
                try { StartValues.Apply(state, r.StartValues); }
                catch (RecordingException e) { refused = e; }
            },
        });
        if (refused != null) throw refused;
        session.StartAt(r.EngineTime, r.EngineFrame);
        session.LoadSceneNow(r.Map);
        return new RunReplay(r, session, input);
    }

    /// <summary>Plays one recorded step.</summary>
    public void Step()
    {
        if (AtEnd) return;
        input.Stage(Frame + 1, Session);
        Session.Step(FrameTime);
        Frame++;
    }

    /// <summary>Plays on to the end; <paramref name="keepGoing"/>, asked every few hundred steps, may stop it (a time limit).</summary>
    public ReplayResult Play(Func<bool>? keepGoing = null)
    {
        while (!AtEnd)
        {
            if ((Frame & 255) == 0 && keepGoing != null && !keepGoing()) return Result(stopped: true);
            Step();
        }
        return Result(stopped: false);
    }

    public ReplayResult Result(bool stopped = false)
    {
        var outcome = State.Replays.ReplayedOutcome;
        string? difference = stopped ? "it was stopped before its end"
            : Session.Errors.Count > 0 ? "the game failed while playing it: " + Session.Errors[0].Message
            : outcome == null ? "it never reached its score screen"
            : Recording.Outcome.FirstDifference(outcome);
        return new ReplayResult
        {
            Map = Recording.Map, Build = Recording.Build, FramesPlayed = Frame, Outcome = outcome, Recorded = Recording.Outcome,
            Difference = difference, Stopped = stopped, Errors = Session.Errors.Count,
        };
    }

    /// <summary>Reads and plays a recording file's bytes to the end: the one call the command line and the server make.</summary>
    public static ReplayResult PlayBytes(ReadOnlySpan<byte> file, Func<bool>? keepGoing = null) =>
        Start(RecordingFile.Read(file)).Play(keepGoing);
}
