using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Replays;

/// <summary>What to watch next, and where to go afterwards (null: quit, for a replay opened from the command line).</summary>
public sealed record WatchRequest(RunRecording Recording, string? ReturnTo);

/// <summary>
/// Plays a recording in the window: the replay runs in a session of its own whose scene (the run
/// with its head-up display) is drawn under this scene's controls. Pause, 1×/2×/4×, jump to
/// the next death (just before it), back to the start, leave. Seeking backwards plays the run
/// again from its start, unseen.
/// </summary>
public sealed class ReplayViewer : GameComponent, ISceneView
{
    /// <summary>Steps played unseen per drawn frame while seeking, so the window stays responsive.</summary>
    public const int SeekStepsPerFrame = 900;
    /// <summary>"Jump to the death" lands this many steps before it, so the death is seen.</summary>
    public const int LeadBeforeDeath = 90;

    private RunReplay? replay;
    private int target = -1;

    public WatchRequest? Request;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    /// <summary>Why the recording cannot be watched, or a note about it (another build's); null when all is well.</summary>
    public string? Message { get; private set; }
    public int Frame => replay?.Frame ?? 0;
    public int Total => Request?.Recording.Outcome.Frames ?? 0;
    public bool Seeking => target >= 0;
    public bool Ended => replay is { AtEnd: true };
    public RunReplay? Replay => replay;
    /// <summary>Goes up whenever something the controls show changes (not the running time).</summary>
    public int Version { get; private set; }

    Session? ISceneView.Shown => replay?.Session;
    float ISceneView.Between(float hostBetween) => Paused || Ended || Seeking ? 1f : hostBetween;

    protected override void Awake()
    {
        Session.SetService<ISceneView>(this);
        Request ??= State.Replays.Watch;
        State.Replays.Watch = null;
    }

    protected override void OnDestroy()
    {
        if (Session.TryGetService<ISceneView>() == this) Session.Services.Remove(typeof(ISceneView));
    }

    protected override void Start() => Begin();

    private void Begin()
    {
        replay = null;
        if (Request is not { } r) { Message = "There is no recording to watch."; Version++; return; }
        try
        {
            // The replay measures text as this window does.
            var measurer = TextMeasure.Of(Session);
            replay = RunReplay.Start(r.Recording, s => s.SetService(measurer));
            Message = r.Recording.Build == Session.Application.Version ? null
                : $"Recorded by version {r.Recording.Build}: this version may play it differently.";
        }
        catch (RecordingException e) { Message = "This recording cannot be played: " + e.Message + "."; }
        Version++;
    }

    protected override void Update()
    {
        if (replay == null) return;
        if (target >= 0)
        {
            for (int i = 0; i < SeekStepsPerFrame && replay.Frame < target && !replay.AtEnd; i++) replay.Step();
            if (replay.Frame >= target || replay.AtEnd) { target = -1; Version++; }
            return;
        }
        if (Paused || replay.AtEnd) return;
        for (int i = 0; i < Speed && !replay.AtEnd; i++) replay.Step();
        if (replay.AtEnd) Version++;
    }

    public void TogglePause() { Paused = !Paused; Version++; }

    public void SetSpeed(int speed)
    {
        Speed = speed is 1 or 2 or 4 ? speed : 1;
        Paused = false;
        Version++;
    }

    public void Speed1() => SetSpeed(1);
    public void Speed2() => SetSpeed(2);
    public void Speed4() => SetSpeed(4);

    /// <summary>Goes to just before the next death (the first one again after the last).</summary>
    public void JumpToDeath()
    {
        if (Request is not { } r || r.Recording.Outcome.DeathFrames.Length == 0) return;
        var deaths = r.Recording.Outcome.DeathFrames;
        int next = Array.Find(deaths, d => d - LeadBeforeDeath > Frame + 1);
        SeekTo(Math.Max(0, (next == 0 ? deaths[0] : next) - LeadBeforeDeath));
    }

    public void Restart() => SeekTo(0);

    private void SeekTo(int frame)
    {
        if (replay == null) return;
        if (frame < replay.Frame) Begin();
        target = frame;
        Version++;
    }

    /// <summary>Back where the replay was opened from, or out of the game when it was opened from the command line.</summary>
    public void Leave()
    {
        if (Request?.ReturnTo is { } scene) Session.LoadScene(scene);
        else Session.Application.Quit();
    }
}
