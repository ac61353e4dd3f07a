/*
 * Keeps named states in the order they were added and picks one by its conditions. State and
 * Default fill it through chained calls; Match scans in that order, so the earliest state that
 * fits wins.
 */
namespace Moonrun.Engine.Components;

/// <summary>The state layout of an animator, built once and shared by the objects that use it.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public string? DefaultState { get; private set; }

    /// <summary>Adds a state; the first added state is the default one.</summary>
    public AnimatorController State(string name, Action<AnimatorState> configure)
    {
        if (Find(name) != null) throw new ArgumentException($"State '{name}' exists already.", nameof(name));
        var s = new AnimatorState(name, states.Count);
        // Runs before the state is listed, so a throwing callback adds nothing.
        configure(s);
        states.Add(s);
        DefaultState ??= name;
        return this;
    }

    /// <summary>
    /// The name is not checked here, so it may refer to a state added later.
    /// </summary>
    public AnimatorController Default(string name) { DefaultState = name; return this; }

    public AnimatorState? Find(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    internal AnimatorState? Match(Animator a)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            // Without this skip, an empty condition list would leave all true and hide every later
            // state.
            if (s.Conditions.Count == 0) continue;
            bool all = true;
            for (int k = 0; k < s.Conditions.Count && all; k++) all = a.Holds(s.Conditions[k]);
            if (all) return s;
        }
        return null;
    }
}
