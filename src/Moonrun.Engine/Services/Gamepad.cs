namespace Moonrun.Engine.Services;

/// <summary>Which kind of device the player touched last (button glyphs follow it).</summary>
public enum InputDevice { Keyboard, Gamepad }

/// <summary>
/// Optional gamepad state a host offers beside <see cref="IInput"/>. The pad's buttons arrive as
/// <c>Key.Pad…</c> presses through <see cref="IInput.GetKeyDown"/>; this says whether one is
/// plugged in and which device was used last.
/// </summary>
public interface IGamepadInput
{
    bool PadConnected { get; }
    /// <summary>A pad was plugged in since the previous frame.</summary>
    bool PadConnectedThisFrame { get; }
    /// <summary>The pad was pulled out since the previous frame.</summary>
    bool PadDisconnectedThisFrame { get; }
    InputDevice LastDevice { get; }
}

public static class KeyKinds
{
    public static bool IsPadButton(this Key key) => key >= Key.PadA && key <= Key.PadRightStick;

    /// <summary>Every key, made once (scanning for "the next key pressed" allocates nothing).</summary>
    public static readonly Key[] All = Enum.GetValues<Key>();

    /// <summary>One more than the highest key number (tables indexed by key are this long).</summary>
    public static readonly int Count = (int)All.Max() + 1;
}
