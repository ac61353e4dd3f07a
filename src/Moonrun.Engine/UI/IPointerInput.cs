using System.Numerics;

namespace Moonrun.Engine.UI;

/// <summary>Optional pointer state a host can offer beside <see cref="IInput"/>: position, button held, wheel.</summary>
public interface IPointerInput
{
    /// <summary>Pointer position in canvas coordinates, or null when it is outside the picture.</summary>
    Vector2? PointerPosition { get; }
    bool PointerHeld { get; }
    /// <summary>Wheel notches turned since the previous frame (positive = away from the user).</summary>
    float WheelDelta { get; }
}
