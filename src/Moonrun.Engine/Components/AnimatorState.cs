using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Components;

public readonly record struct AnimatorEvent(float Time, string Operation);

/// <summary>One state: its clip, the conditions that choose it, its events and what follows it.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int index) { Name = name; Index = index; }

    public string Name { get; }
    internal int Index { get; }
    public string? ClipName { get; private set; }
    public SpriteClip? Clip { get; private set; }
    /// <summary>Length when the state has no clip (or to override the clip's).</summary>
    public float? Duration { get; private set; }
    public bool? Loop { get; private set; }
    public float Speed { get; private set; } = 1f;
    public string? Next { get; private set; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public List<AnimatorEvent> Events { get; } = new();
    public List<string> EndOperations { get; } = new();

    public AnimatorState WithClip(string clipName) { ClipName = clipName; return this; }
    public AnimatorState WithClip(SpriteClip clip) { Clip = clip; ClipName = clip.Name; return this; }
    public AnimatorState WithDuration(float seconds, bool loop = false) { Duration = seconds; Loop = loop; return this; }
    public AnimatorState WithSpeed(float speed) { Speed = speed; return this; }
    public AnimatorState WhenInt(string parameter, int value, IntTest test = IntTest.Equals) { Conditions.Add(new(parameter, false, false, value, test)); return this; }
    public AnimatorState WhenBool(string parameter, bool value) { Conditions.Add(new(parameter, true, value, 0)); return this; }
    /// <summary>Calls the named operation when the clip ends (every loop for a looping clip).</summary>
    public AnimatorState OnEnd(string operation) { EndOperations.Add(operation); return this; }
    /// <summary>Calls the named operation when the clip reaches <paramref name="time"/> seconds.</summary>
    public AnimatorState At(float time, string operation) { Events.Add(new(time, operation)); return this; }
    /// <summary>After a clip that does not loop, go on to this state.</summary>
    public AnimatorState Then(string stateName) { Next = stateName; return this; }
}
