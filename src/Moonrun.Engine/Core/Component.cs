using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Moonrun.Engine.Core;

/// <summary>
/// Behaviour attached to a game object. The engine calls the lifecycle hooks at the moments
/// listed in <see cref="Session.Step"/>; timers, routines and delays started by a component
/// belong to it and end with it.
/// </summary>
public abstract class Component
{
    internal bool awoken;
    internal bool started;
    internal bool ended;

    // Which per-frame hooks this type overrides, and whether it draws: a frame walks every
    // component of the scene (a menu holds well over a thousand, nearly all interface elements
    // with no frame hook), and skips those with nothing to do before asking anything else.
    internal readonly bool HasUpdate, HasLateUpdate, IsDrawable;
    /// <summary>Where the component stands in its scene's list (the order frame hooks run in).</summary>
    internal long SceneOrder;

    protected Component()
    {
        (HasUpdate, HasLateUpdate) = FrameHooks.Of(GetType());
        IsDrawable = this is Rendering.IDrawable;
    }

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;

    /// <summary>A disabled component gets no frame steps; its timers still run.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledChanged();
        }
    }
    private bool enabled = true;

    private protected virtual void OnEnabledChanged() { }

    public Scene Scene => GameObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not in a live scene.");
    public Session Session => Scene.Session;

    /// <summary>True while the component is attached to a live, not destroyed object.</summary>
    public bool IsAlive => !ended && GameObject?.Scene != null && !GameObject.IsDestroyed;

    // ---- lifecycle hooks -------------------------------------------------------------------
    /// <summary>Created: the object became live in a scene (first time it is shown).</summary>
    protected virtual void Awake() { }
    /// <summary>Before the component's first frame step.</summary>
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnTriggerEnter(GameObject other) { }
    protected virtual void OnTriggerStay(GameObject other) { }
    protected virtual void OnTriggerExit(GameObject other) { }
    protected virtual void OnCollisionEnter(GameObject other) { }
    /// <summary>The application was sent to the background (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// Copies are made field by field; a component that owns mutable per-instance data
    /// (lists it changes, buffers) gives the copy its own here.
    /// </summary>
    protected virtual void OnCloned() { }


    // The engine calls the hooks through these, so game assemblies override them as plain protected members.
    internal void RunAwake() => Awake();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunTriggerEnter(GameObject other) => OnTriggerEnter(other);
    internal void RunTriggerStay(GameObject other) => OnTriggerStay(other);
    internal void RunTriggerExit(GameObject other) => OnTriggerExit(other);
    internal void RunCollisionEnter(GameObject other) => OnCollisionEnter(other);
    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunApplicationQuit() => OnApplicationQuit();
    internal void RunDestroy() => OnDestroy();
    internal void RunCloned() => OnCloned();

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        awoken = started = ended = false;
        GameObject = null!;
    }

    // ---- timers by operation name ------------------------------------------------------------
    /// <summary>Calls the named parameterless operation of this component once, after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string operation, float delay) => Session.Timers.Schedule(this, Resolve(operation), operation, delay, -1);

    /// <summary>Calls the named operation after <paramref name="first"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string operation, float first, float interval)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs a positive interval.");
        Session.Timers.Schedule(this, Resolve(operation), operation, first, interval);
    }

    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelInvoke() => GameObject?.Scene?.Session.Timers.CancelAll(this);

    public void CancelInvoke(string operation) => GameObject?.Scene?.Session.Timers.Cancel(this, operation);

    public bool IsInvoking(string operation) => GameObject?.Scene?.Session.Timers.IsPending(this, operation) ?? false;

    public int PendingInvokeCount => GameObject?.Scene?.Session.Timers.PendingCount(this) ?? 0;

    private Action<Component> Resolve(string operation) =>
        OperationCache.Get(GetType(), operation)
        ?? throw new MissingMethodException($"{GetType().Name} has no parameterless operation '{operation}' to call by name.");

    /// <summary>Calls a named operation now (used by buttons and animation events bound in the scene).</summary>
    public void CallOperation(string operation) => Resolve(operation)(this);

    // ---- routines and delays ---------------------------------------------------------------
    /// <summary>
    /// Runs a routine that advances once per frame. Yield null to wait one frame or a
    /// <see cref="WaitSeconds"/> to wait on the engine clock.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Session.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => GameObject?.Scene?.Session.Routines.StopAll(this);

    /// <summary>An awaitable wait on the engine clock; the continuation resumes on the main thread between frames.</summary>
    public EngineDelay Delay(float seconds) => new(Session.Routines, this, seconds);

    /// <summary>Starts an asynchronous sequence; a fault is reported to the session instead of being lost.</summary>
    public void RunAsync(Func<Task> sequence)
    {
        var session = Session;
        Task task;
        try { task = sequence(); }
        catch (Exception e) { session.ReportError(e); return; }
        if (task.IsCompleted) { if (task.IsFaulted) session.ReportError(task.Exception!.GetBaseException()); return; }
        task.ContinueWith(t => session.ReportError(t.Exception!.GetBaseException()),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // ---- helpers -------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? FindObjectOfType<T>() where T : class => Scene.FindObjectOfType<T>();

    /// <summary>
    /// The scene's component of a type this one cannot do without. Where a scene is composed the
    /// reference is handed in and this is never reached; a scene without one fails here, at its
    /// start, naming what is missing and what wanted it, instead of running on with a null.
    /// </summary>
    protected T Require<T>(bool includeHidden = false) where T : class =>
        Scene.FindObjectOfType<T>(includeHidden) ?? throw Missing($"a {typeof(T).Name}");

    /// <summary>The scene's object with <paramref name="tag"/>, which this component cannot do without.</summary>
    protected GameObject RequireWithTag(string tag) =>
        Scene.FindWithTag(tag) ?? throw Missing($"an object tagged \"{tag}\"");

    /// <summary>A component of the scene's object named <paramref name="name"/>, which this component cannot do without.</summary>
    protected T RequireNamed<T>(string name) where T : class =>
        Scene.Find(name)?.GetComponent<T>() ?? throw Missing($"an object named \"{name}\" with a {typeof(T).Name}");

    private InvalidOperationException Missing(string what) =>
        new($"{GetType().Name} on \"{GameObject.Name}\" needs {what} in the scene \"{Scene.Name}\", and there is none.");

    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => Scene.Instantiate(template, position, rotation);

    public void Destroy(GameObject target) => target.Scene?.Destroy(target);
}

/// <summary>Whether a component type overrides Update and LateUpdate, looked up once per type (it only caches reflection).</summary>
internal static class FrameHooks
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Known = new();

    public static (bool Update, bool LateUpdate) Of(Type type) =>
        Known.GetOrAdd(type, static t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}

/// <summary>
/// Operations called by name, looked up once per component type and shared by every instance and
/// session (it only caches reflection): a newly placed obstacle that schedules its first call
/// allocates nothing.
/// </summary>
internal static class OperationCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Calls = new();
    private static readonly ConcurrentDictionary<Type, bool> Warmed = new();

    public static Action<Component>? Get(Type type, string operation)
    {
        if (Calls.TryGetValue((type, operation), out var call)) return call;
        Warm(type);
        return Calls.GetOrAdd((type, operation), static k => Build(k.Item1, k.Item2));
    }

    /// <summary>
    /// Builds every operation a type declares, once per process, when the first component of it is
    /// made (while a scene is built or an object placed): the first call by name later in a run,
    /// a death sound's clean-up or a combination the director has not used yet, then allocates nothing.
    /// </summary>
    public static void Warm(Type type)
    {
        if (Warmed.ContainsKey(type)) return;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.ReturnType != typeof(void) || m.IsSpecialName || m.IsGenericMethodDefinition || m.GetParameters().Length != 0) continue;
                Calls.GetOrAdd((type, m.Name), static k => Build(k.Item1, k.Item2));
            }
        }
        Warmed[type] = true;
    }

    private static Action<Component>? Build(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void))
                return (Action<Component>)typeof(OperationCache).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
        }
        return null;
    }

    private static Action<Component> Open<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}
