using System.Reflection;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.Components;

/// <summary>
/// Animation state holder and player: int and bool parameters, a playback speed, and (with a
/// <see cref="Controller"/>) states chosen by the parameter values. Each state plays a sprite clip
/// on the object's <see cref="SpriteRenderer"/>; a state can call named operations of the object's
/// components at times in its clip or when the clip ends, and go on to a next state.
/// </summary>
/// <remarks>
/// A state is chosen when the parameters come to match its conditions (first matching state in
/// the controller's order). Setting a parameter, even to the value it already has, makes the
/// matching state play again if the animator has moved on from it; a frame in which nothing was
/// set leaves the animator where its clips took it.
/// </remarks>
public class Animator : Component
{
    // Room for a controller's parameters from the start, so that the first time one is set
    // (a level change in the middle of a run) nothing is allocated.
    private const int ParameterRoom = 8;
    private Dictionary<string, int> ints = new(ParameterRoom, StringComparer.Ordinal);
    private Dictionary<string, bool> bools = new(ParameterRoom, StringComparer.Ordinal);
    private Dictionary<string, Component?>? eventTargets;
    private SpriteClip?[]? clips;
    private AnimatorState? current;
    private AnimatorState? lastMatched;
    private bool parametersSet = true;
    private float time;
    private int loops;

    public float Speed { get; set; } = 1f;

    /// <summary>The states; shared by every copy of the object, never changed while it plays.</summary>
    public AnimatorController? Controller { get; set; }

    public string? CurrentState => current?.Name;
    /// <summary>Seconds into the current state's clip (scaled by the speeds).</summary>
    public float StateTime => time;
    public SpriteClip? CurrentClip => current == null ? null : ClipOf(current);

    public virtual void SetInteger(string name, int value) { ints[name] = value; parametersSet = true; }
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public virtual void SetBool(string name, bool value) { bools[name] = value; parametersSet = true; }
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    protected override void OnCloned()
    {
        // Copies animate on their own.
        ints = Copy(ints);
        bools = Copy(bools);
        eventTargets = null;
        clips = null;
        current = lastMatched = null;
        parametersSet = true;
        time = 0;
    }

    private static Dictionary<string, T> Copy<T>(Dictionary<string, T> from)
    {
        var to = new Dictionary<string, T>(Math.Max(ParameterRoom, from.Count), StringComparer.Ordinal);
        foreach (var kv in from) to[kv.Key] = kv.Value;
        return to;
    }

    /// <summary>Jumps to a state by name, whatever the parameters say.</summary>
    public void Play(string stateName)
    {
        var c = Controller ?? throw new InvalidOperationException("The animator has no controller.");
        Enter(c.Find(stateName) ?? throw new ArgumentException($"No animator state named '{stateName}'.", nameof(stateName)));
    }

    protected override void Awake()
    {
        if (Controller?.DefaultState is { } d && current == null) Enter(Controller.Find(d)!);
        ApplyFrame();
    }

    protected override void Update() => Advance(GameObject.Scene?.Session.DeltaTime ?? 0f);

    /// <summary>Chooses the state from the parameters, then advances its clip by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        var controller = Controller;
        if (controller == null) return;
        Choose(controller);
        if (current != null && dt > 0 && Speed != 0)
        {
            float before = time;
            float step = dt * Speed * current.Speed;
            time += step;
            FireEvents(before, time);
        }
        ApplyFrame();
    }

    private void Choose(AnimatorController controller)
    {
        var matched = controller.Match(this);
        bool set = parametersSet;
        parametersSet = false;
        if (matched == null) { lastMatched = null; return; }
        if (matched != lastMatched || (set && matched != current))
        {
            lastMatched = matched;
            if (matched != current) Enter(matched);
        }
    }

    private void Enter(AnimatorState state)
    {
        current = state;
        time = 0;
        loops = 0;
    }

    private SpriteClip? ClipOf(AnimatorState s)
    {
        var controller = Controller!;
        clips ??= new SpriteClip?[controller.States.Count];
        ref var slot = ref clips[s.Index];
        if (slot == null)
        {
            slot = s.Clip ?? (s.ClipName != null && GameObject?.Scene != null ? AssetCatalog.Of(GameObject.Scene.Session)?.GetClip(s.ClipName) : null);
        }
        return slot;
    }

    private float LengthOf(AnimatorState s) => s.Duration ?? ClipOf(s)?.Length ?? 0f;

    private bool LoopsOf(AnimatorState s) => s.Loop ?? ClipOf(s)?.Loop ?? false;

    private void FireEvents(float before, float now)
    {
        // Events may switch the state (through parameters set by the called operation, or Next);
        // each pass handles one state's clip and stops once the state changed.
        var state = current!;
        float length = LengthOf(state);
        bool loop = LoopsOf(state);
        if (length <= 0) { FireTimed(state, before, now); return; }
        if (loop)
        {
            while (now >= length * (loops + 1))
            {
                FireTimed(state, before - length * loops, length);
                loops++;
                before = length * loops;
                FireEnd(state);
                if (current != state) return;
            }
            FireTimed(state, before - length * loops, now - length * loops);
            return;
        }
        FireTimed(state, before, MathF.Min(now, length));
        if (current != state) return;
        if (before < length && now >= length)
        {
            FireEnd(state);
            if (current == state && state.Next != null)
            {
                float over = now - length;
                Enter(Controller!.Find(state.Next) ?? throw new InvalidOperationException($"Animator state '{state.Name}' goes on to unknown state '{state.Next}'."));
                time = over;
            }
        }
    }

    private void FireTimed(AnimatorState state, float from, float to)
    {
        var events = state.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > from && e.Time <= to) Call(e.Operation);
            if (current != state) return;
        }
    }

    private void FireEnd(AnimatorState state)
    {
        var ends = state.EndOperations;
        for (int i = 0; i < ends.Count; i++)
        {
            Call(ends[i]);
            if (current != state) return;
        }
    }

    /// <summary>Calls a named operation on the first component of this object that has it.</summary>
    private void Call(string operation)
    {
        eventTargets ??= new Dictionary<string, Component?>(StringComparer.Ordinal);
        if (!eventTargets.TryGetValue(operation, out var target))
        {
            target = null;
            foreach (var c in GameObject.Components)
                if (c != this && HasOperation(c.GetType(), operation)) { target = c; break; }
            eventTargets[operation] = target;
        }
        if (target == null)
        {
            Session.ReportError(new MissingMethodException($"Animation event '{operation}' on '{GameObject.Name}': no component of the object has that operation."));
            return;
        }
        try { target.CallOperation(operation); }
        catch (Exception e) { Session.ReportError(e); }
    }

    private static bool HasOperation(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return true;
        }
        return false;
    }

    private SpriteRenderer? renderer;

    private void ApplyFrame()
    {
        if (current == null) return;
        var clip = ClipOf(current);
        if (clip == null) return;
        renderer ??= GameObject.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.SpriteAsset = clip.FrameAt(time);
    }

    internal bool Holds(AnimatorCondition c) => c.IsBool ? GetBool(c.Parameter) == c.BoolValue : c.Compare(GetInteger(c.Parameter));
}
