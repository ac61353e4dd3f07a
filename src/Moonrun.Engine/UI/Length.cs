namespace Moonrun.Engine.UI;

public enum SizeMode : byte
{
    /// <summary>Keeps the element's <see cref="UIElement.Size"/>.</summary>
    Fixed,
    /// <summary>As large as the content asks (<see cref="UIElement.Measure"/>).</summary>
    Fit,
    /// <summary>Takes a share (by weight) of the room a stack has left; across a stack, the whole width.</summary>
    Fill,
    /// <summary>A fraction of the parent's inner size.</summary>
    Relative,
}

/// <summary>One side's sizing rule: <c>Length.Fit</c>, <c>Length.Fill()</c>, <c>Length.Percent(0.5f)</c>; the default keeps the set size.</summary>
public readonly record struct Length(SizeMode Mode, float Value)
{
    public static readonly Length Fixed = default;
    public static readonly Length Fit = new(SizeMode.Fit, 0);
    public static Length Fill(float weight = 1f) => new(SizeMode.Fill, weight);
    public static Length Percent(float fraction) => new(SizeMode.Relative, fraction);
}
