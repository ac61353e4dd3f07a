namespace Moonrun.Engine.Core;

/// <summary>
/// One game session: the services, the class-level state of the game, the scene registry and
/// the active scene. Sessions share nothing, so many can run side by side in tests.
/// </summary>
public sealed class Session
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly HashSet<GameObject> kept = new();
    private readonly List<Exception> errors = new();
    private string? pendingLoad;
    private double time;

    public Session(IClock? clock = null, IRandom? random = null, ILogSink? log = null,
                   IStoredSettings? settings = null, IInput? input = null, ApplicationServices? application = null)
    {
        Clock = clock ?? new SystemClock();
        Random = random ?? new SystemRandom();
        Log = log ?? new ConsoleLog();
        Settings = settings ?? new MemorySettings();
        Input = input ?? new ScriptedInput();
        Application = application ?? new ApplicationServices();
        Timers = new TimerScheduler(() => time);
        Routines = new RoutineRunner(() => time);
    }

    public IClock Clock { get; }
    public IRandom Random { get; set; }
    public ILogSink Log { get; set; }
    public IStoredSettings Settings { get; set; }
    public IInput Input { get; set; }
    public ApplicationServices Application { get; }
    public IPhysicsStepper? Physics { get; set; }
    public TimerScheduler Timers { get; }
    public RoutineRunner Routines { get; }

    /// <summary>The game's class-level state, kept across scene loads (the game decides its type).</summary>
    public object? State { get; set; }

    /// <summary>Any services the game or host hangs on the session (audio, HTTP, files …), by type.</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T GetService<T>() where T : class =>
        Services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    public T? TryGetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    /// <summary>Counts the interface's layout passes, so that elements measure once per pass.</summary>
    internal long LayoutStamp { get; set; }

    /// <summary>
    /// While a canvas is being drawn, the number of that drawing (0 otherwise): nothing moves in it,
    /// so an element works out its place on the canvas once per drawing, not once per question.
    /// </summary>
    internal long DrawingStamp { get; private set; }
    private long drawings;

    internal void BeginDrawing() => DrawingStamp = ++drawings;
    internal void EndDrawing() => DrawingStamp = 0;

    /// <summary>
    /// Counts changes to what the interface's layout is made from (an element's size rules, a text,
    /// an interface object shown, hidden or moved): a canvas lays itself out again only after one.
    /// </summary>
    public long InterfaceChanges { get; internal set; }

    /// <summary>Seconds of engine time since the session began.</summary>
    public double Time => time;
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    public Scene? ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene?.Name ?? "";

    /// <summary>Exceptions thrown by components; with <see cref="FailFast"/> the first one is rethrown.</summary>
    public IReadOnlyList<Exception> Errors => errors;
    public bool FailFast { get; set; }
    public event Action<Exception>? ErrorReported;

    public void ReportError(Exception e)
    {
        errors.Add(e);
        ErrorReported?.Invoke(e);
        if (FailFast) throw new InvalidOperationException("A component failed: " + e.Message, e);
    }

    // ---- scenes -----------------------------------------------------------------------------------
    public void RegisterScene(string name, Action<Scene> builder) => builders[name] = builder;

    public bool HasScene(string name) => builders.ContainsKey(name);

    public IEnumerable<string> SceneNames => builders.Keys;

    /// <summary>Asks for <paramref name="name"/> to replace the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        pendingLoad = name;
    }

    public bool IsLoadPending => pendingLoad != null;

    /// <summary>Replaces the active scene at once (start-up, tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        pendingLoad = null;
        var old = ActiveScene;
        if (old != null)
        {
            kept.RemoveWhere(static g => g.IsDestroyed);
            old.Unload(kept);
            Timers.Clear();
            Routines.Clear();
            Physics?.Reset();
        }
        Clock.SceneLoading();
        var scene = new Scene(this, name);
        ActiveScene = scene;
        scene.BeginBuild();
        foreach (var k in kept) scene.Adopt(k);
        try { build(scene); }
        finally { scene.EndBuild(); }
        return scene;
    }

    /// <summary>True for an object kept across scene loads (or a child of one): the session's, not its scene's.</summary>
    public bool IsKept(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent != null) t = t.Parent;
        return kept.Contains(t.GameObject);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject root)
    {
        if (root.Transform.Parent != null) throw new InvalidOperationException("Only root objects can be kept across loads.");
        kept.Add(root);
    }

    /// <summary>
    /// Puts engine time and the frame count where another session had them, before this one has
    /// stepped or loaded anything: a replay's timers then fall due on the very steps they did.
    /// </summary>
    public void StartAt(double engineTime, long frameCount)
    {
        if (FrameCount != 0 || time != 0 || ActiveScene != null) throw new InvalidOperationException("A session can be set to a start point only before its first step and scene.");
        if (!double.IsFinite(engineTime) || engineTime < 0 || frameCount < 0) throw new ArgumentOutOfRangeException(nameof(engineTime));
        time = engineTime;
        FrameCount = frameCount;
    }

    // ---- the frame --------------------------------------------------------------------------------
    /// <summary>
    /// One frame, always in this order:
    /// 1. engine time and the local clock advance by <paramref name="dt"/>; input collected since the last frame becomes visible;
    /// 2. components that have not started yet get Start (in creation order);
    /// 3. physics steps once and delivers its contacts (collision begun, trigger entered / stayed / left);
    /// 4. every enabled component of a shown object gets Update (creation order);
    /// 5. timed calls that are due fire, earliest first;
    /// 6. routines advance and awaited delays that are due resume;
    /// 7. LateUpdate of every enabled component of a shown object;
    /// 8. objects destroyed during the frame are removed (OnDestroy, their timers and routines end);
    /// 9. a requested scene load replaces the scene.
    /// Components created during a frame start in the next one.
    /// </summary>
    public void Step(double dt)
    {
        // Where everything stands before the step: a host drawing between steps blends from here.
        if (ActiveScene is { } before)
        {
            var objects = before.DrawnBetween;
            for (int i = 0; i < objects.Count; i++)
            {
                // An inactive object is not drawn; when it shows again it is drawn where it is.
                var go = objects[i];
                if (go.ActiveSelf) go.Transform.Snapshot(FrameCount);
            }
        }
        time += dt;
        DeltaTime = (float)dt;
        FrameCount++;
        Clock.Advance(dt);
        Input.BeginFrame();

        var scene = ActiveScene;
        if (scene != null)
        {
            // Only components woken and not started can start; one woken by another's Start is
            // started in this frame if it comes later in the scene's order, as a walk of the whole
            // list would; one made in this frame waits for the next.
            var starting = scene.Starting;
            long madeBefore = scene.NextOrder;
            bool anyStarted = false;
            for (int i = 0; i < starting.Count; i++)
            {
                var c = starting[i];
                if (c.SceneOrder >= madeBefore || c.started || c.ended || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                c.started = anyStarted = true;
                try { c.RunStart(); }
                catch (Exception e) { ReportError(e); }
            }
            if (anyStarted) scene.DropStarted();

            Physics?.Step(scene, (float)dt);

            var list = scene.Updating;
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (!c.started || c.ended || !c.Enabled || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                try { c.RunUpdate(); }
                catch (Exception e) { ReportError(e); }
            }

            Timers.FireDue(this);
            Routines.Advance(this);

            list = scene.LateUpdating;
            count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (!c.started || c.ended || !c.Enabled || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                try { c.RunLateUpdate(); }
                catch (Exception e) { ReportError(e); }
            }

            scene.ApplyDestroys();
        }

        if (pendingLoad != null) LoadSceneNow(pendingLoad);
    }

    /// <summary>The application went to the background or came back; every live component hears it.</summary>
    public void SetApplicationPaused(bool paused) => Broadcast(c => c.RunApplicationPause(paused));

    public void NotifyQuitting() => Broadcast(static c => c.RunApplicationQuit());

    private void Broadcast(Action<Component> call)
    {
        var scene = ActiveScene;
        if (scene == null) return;
        var list = scene.ComponentsInOrder;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.awoken || c.ended || !c.GameObject.ActiveInHierarchy) continue;
            try { call(c); }
            catch (Exception e) { ReportError(e); }
        }
    }
}
