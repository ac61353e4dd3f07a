namespace Moonrun.Game.Wheel;

/// <summary>Class-level fields of the wheel's prize layout.</summary>
public sealed class RandomSetItemState
{
    /// <summary>Kept with the layout's fields; nothing reads or writes it.</summary>
    public bool CanWheelRotate;
}
