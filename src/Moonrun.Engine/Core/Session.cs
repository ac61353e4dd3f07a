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
        var scene = new Scene(this, name);
        ActiveScene = scene;
        scene.BeginBuild();
        foreach (var k in kept) scene.Adopt(k);
        try { build(scene); }
        finally { scene.EndBuild(); }
        return scene;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject root)
    {
        if (root.Transform.Parent != null) throw new InvalidOperationException("Only root objects can be kept across loads.");
        kept.Add(root);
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
        long __s=GC.GetAllocatedBytesForCurrentThread();
        // Where everything stands before the step: a host drawing between steps blends from here.
        if (ActiveScene is { } before)
        {
            var objects = before.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                // An inactive object is not drawn; when it shows again it is drawn where it is.
                var go = objects[i];
                if (go.Transform.DrawnBetweenSteps && go.ActiveSelf) go.Transform.Snapshot(FrameCount);
            }
        }
        time += dt;
        DeltaTime = (float)dt;
        FrameCount++;
        Clock.Advance(dt);
        AProf.Note("pre", GC.GetAllocatedBytesForCurrentThread()-__s); __s=GC.GetAllocatedBytesForCurrentThread();
        Input.BeginFrame();
        AProf.Note("begin", GC.GetAllocatedBytesForCurrentThread()-__s);

        var scene = ActiveScene;
        if (scene != null)
        {
            var list = scene.ComponentsInOrder;
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (c.started || !c.awoken || c.ended || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                c.started = true;
                var __nm=AProf.SN(c.GetType()); long __ts=GC.GetAllocatedBytesForCurrentThread();
                try { c.RunStart(); }
                catch (Exception e) { ReportError(e); }
                AProf.Note(__nm, GC.GetAllocatedBytesForCurrentThread()-__ts);
            }

            long __t0=GC.GetAllocatedBytesForCurrentThread();
            Physics?.Step(scene, (float)dt);
            AProf.Add("physics", GC.GetAllocatedBytesForCurrentThread()-__t0);

            count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (!c.started || c.ended || !c.Enabled || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                long __t1=GC.GetAllocatedBytesForCurrentThread();
                try { c.RunUpdate(); }
                catch (Exception e) { ReportError(e); }
                AProf.AddT(c.GetType(), GC.GetAllocatedBytesForCurrentThread()-__t1);
            }

            long __t2=GC.GetAllocatedBytesForCurrentThread();
            Timers.FireDue(this);
            AProf.Add("timers", GC.GetAllocatedBytesForCurrentThread()-__t2); __t2=GC.GetAllocatedBytesForCurrentThread();
            Routines.Advance(this);
            AProf.Add("routines", GC.GetAllocatedBytesForCurrentThread()-__t2);

            count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (!c.started || c.ended || !c.Enabled || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                long __t3=GC.GetAllocatedBytesForCurrentThread();
                try { c.RunLateUpdate(); }
                catch (Exception e) { ReportError(e); }
                AProf.AddLate(c.GetType(), GC.GetAllocatedBytesForCurrentThread()-__t3);
            }

            long __t4=GC.GetAllocatedBytesForCurrentThread();
            scene.ApplyDestroys();
            AProf.Add("destroys", GC.GetAllocatedBytesForCurrentThread()-__t4);
        }

        __s=GC.GetAllocatedBytesForCurrentThread();
        if (pendingLoad != null) LoadSceneNow(pendingLoad);
        AProf.Note("load", GC.GetAllocatedBytesForCurrentThread()-__s);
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

public static class AProf { static Dictionary<Type,string> sn=new(); public static string SN(Type t){ if(!sn.TryGetValue(t,out var v)) sn[t]=v="start "+t.Name; return v; } public static bool On; public static Dictionary<string,(long n,long b)> By=new();
 public static void Add(string t,long v){ if(v!=0) Frame.Add((t,v)); if(!On||v==0) return; By.TryGetValue(t,out var o); By[t]=(o.n+1,o.b+v); }
 static Dictionary<Type,(long n,long b)> T=new(), L=new();
 public static void AddT(Type t,long v){ if(v!=0) Frame.Add((t.Name,v)); if(!On||v==0) return; T.TryGetValue(t,out var o); T[t]=(o.n+1,o.b+v); }
 public static void AddLate(Type t,long v){ if(v!=0) Frame.Add((t.Name,v)); if(!On||v==0) return; L.TryGetValue(t,out var o); L[t]=(o.n+1,o.b+v); }
 public static List<(string,long)> Frame=new(64); public static Dictionary<string,(long n,long b)> Q=new();
 public static void Note(string k,long v){ if(v!=0) Frame.Add((k,v)); }
 public static void Commit(bool quiet){ if(quiet) foreach(var (k,v) in Frame){ Q.TryGetValue(k,out var o); Q[k]=(o.n+1,o.b+v);} Frame.Clear(); }
 public static void Dump2(){ foreach(var kv in Q) Console.WriteLine($"QUIET {kv.Key} {kv.Value.n}x {kv.Value.b} B"); }
 public static void Dump(){ foreach(var kv in By.OrderByDescending(k=>k.Value.b)) Console.WriteLine($"{kv.Key} {kv.Value.n}x {kv.Value.b} B"); foreach(var kv in T) Console.WriteLine($"upd {kv.Key.Name} {kv.Value.n}x {kv.Value.b} B"); foreach(var kv in L) Console.WriteLine($"late {kv.Key.Name} {kv.Value.n}x {kv.Value.b} B"); } }
