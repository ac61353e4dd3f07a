namespace Moonrun.Game.Replays;

/// <summary>
/// Records the run of its scene: the start point taken as the scene began to build, then every
/// step's input as events, and, each time the run reaches its score screen, what it came to. In
/// a session that plays a recording again it records nothing and only reports the outcome.
/// </summary>
public sealed class RunRecorder : GameComponent
{
    private static readonly Key[] Modifiers = [Key.LeftShift, Key.RightShift, Key.LeftControl, Key.RightControl];

    public static bool IsModifier(Key key) => key is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl;

    /// <summary>Where the run started, or null when this session cannot be played again (a scripted random source, a wall clock).</summary>
    public RunRecording? StartPoint;
    /// <summary>The pick-up texts a medal leaves: each one placed is a medal taken.</summary>
    public HashSet<GameObject> MedalPopUps = new();
    /// <summary>The character, whose every step goes into the run's course.</summary>
    public Rigidbody2D? Character;

    private readonly ByteWriter inputs = new(16 * 1024);
    private readonly bool[] held = new bool[Modifiers.Length];
    private readonly List<int> deathFrames = new(8);
    private long startFrame;
    private int lastEventFrame, medals, revives, placed;
    private bool pad, wasDead;
    private ulong course = WorldPrint.Start;
    private InputDevice device;
    private string? id;

    /// <summary>The start point of a run about to be built in <paramref name="session"/>: null when it could not be played again.</summary>
    public static RunRecording? StartOf(Session session, string map)
    {
        if (session.Random is not SystemRandom random || session.Clock is not IFrameClock clock) return null;
        var state = GameState.Of(session);
        return new RunRecording
        {
            Build = session.Application.Version, Map = map, Seed = random.Seed, Draws = random.Draws,
            ClockOrigin = clock.Origin, ClockElapsed = clock.Elapsed, EngineTime = session.Time, EngineFrame = session.FrameCount,
            StartValues = StartValues.Capture(state), Settings = StartValues.CaptureSettings(state),
        };
    }

    private int Frame => (int)(Session.FrameCount - startFrame);

    protected override void Awake()
    {
        startFrame = Session.FrameCount;
        State.Replays.Recorder = this;
        Scene.Instantiated += OnPlaced;
        // What stood before the first step: a pad already in, a modifier already held.
        var input = Session.Input;
        if (input is IGamepadInput p)
        {
            pad = p.PadConnected;
            device = p.LastDevice;
            if (pad) Add(0, InputEventKind.Pad, 1);
            if (device != InputDevice.Keyboard) Add(0, InputEventKind.Device, (byte)device);
        }
        for (int i = 0; i < Modifiers.Length; i++)
            if (held[i] = input.GetKey(Modifiers[i])) Add(0, InputEventKind.HeldOn, (byte)Modifiers[i]);
    }

    protected override void OnDestroy()
    {
        if (State.Replays.Recorder == this) State.Replays.Recorder = null;
        if (GameObject.Scene is { } scene) scene.Instantiated -= OnPlaced;
    }

    private void OnPlaced(GameObject template, GameObject copy)
    {
        placed++;
        if (MedalPopUps.Contains(template)) medals++;
    }

    private void Add(int frame, InputEventKind kind, byte value = 0, float x = 0, float y = 0)
    {
        if (StartPoint == null || State.Replays.Replaying) return;
        InputEvents.Write(inputs, ref lastEventFrame, new InputEvent(frame, kind, value, x, y));
    }

    protected override void Update()
    {
        if (StartPoint == null || State.Replays.Replaying) return;
        int f = Frame;
        var input = Session.Input;
        var keys = KeyKinds.All;
        for (int i = 1; i < keys.Length; i++)
            if (input.GetKeyDown(keys[i])) Add(f, InputEventKind.KeyDown, (byte)keys[i]);
        for (int i = 0; i < Modifiers.Length; i++)
        {
            bool now = input.GetKey(Modifiers[i]);
            if (now != held[i]) { held[i] = now; Add(f, now ? InputEventKind.HeldOn : InputEventKind.HeldOff, (byte)Modifiers[i]); }
        }
        var clicks = input.Clicks;
        for (int i = 0; i < clicks.Count; i++) Add(f, InputEventKind.Click, 0, clicks[i].X, clicks[i].Y);
        if (input is IGamepadInput p)
        {
            if (p.PadConnected != pad) { pad = p.PadConnected; Add(f, InputEventKind.Pad, pad ? (byte)1 : (byte)0); }
            if (p.LastDevice != device) { device = p.LastDevice; Add(f, InputEventKind.Device, (byte)device); }
        }
    }

    protected override void LateUpdate()
    {
        if (Character != null) course = WorldPrint.Step(course, State, Character.Transform, Character, placed);
        bool dead = State.CharacterMoves.IsDead;
        if (dead && !wasDead) deathFrames.Add(Frame);
        if (!dead && wasDead) revives++;
        wasDead = dead;
    }

    /// <summary>The application goes to the background or comes back before the next step.</summary>
    protected override void OnApplicationPause(bool paused) => Add(Frame + 1, paused ? InputEventKind.AppPaused : InputEventKind.AppResumed);

    /// <summary>
    /// The run reached its score screen (again, after a revive): what it came to, on this very
    /// step. Returns the recording as it stands, or null when this run cannot be played again.
    /// </summary>
    public RunRecording? RunFinished(int cassettes)
    {
        var s = State;
        var outcome = new RunOutcome
        {
            Frames = Frame, Score = s.HUDScores.ScoreCounter, Cassettes = cassettes, Medals = medals,
            Deaths = deathFrames.Count, Revives = revives, Magnets = s.GameOver.ThisGameMagnetNum, Boosts = s.GameOver.ThisGameBoostNum,
            FinalFrame = WorldPrint.Of(Session), Course = course, DeathFrames = deathFrames.ToArray(),
        };
        if (s.Replays.Replaying) { s.Replays.ReplayedOutcome = outcome; return null; }
        return StartPoint is { } start ? start with { Inputs = inputs.ToArray(), Outcome = outcome } : null;
    }

    /// <summary>The name the recording is kept under in the data folder (the same one again when the run goes on after a revive).</summary>
    public string? KeptAs { get => id; set => id = value; }
}
