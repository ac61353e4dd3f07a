namespace Moonrun.Engine.UI;

/// <summary>
/// The keys that work every interface: focus moves, activate and back. The game may rebind them;
/// a canvas reads them from the session each frame. The defaults are the arrows, Enter and
/// Escape, and the gamepad's d-pad, A and B.
/// </summary>
public sealed class NavigationKeys
{
    public Key[] Up = { Key.Up, Key.PadUp };
    public Key[] Down = { Key.Down, Key.PadDown };
    public Key[] Left = { Key.Left, Key.PadLeft };
    public Key[] Right = { Key.Right, Key.PadRight };
    public Key[] Accept = { Key.Enter, Key.PadA };
    public Key[] Back = { Key.Escape, Key.PadB };

    private static readonly NavigationKeys Defaults = new();

    /// <summary>The session's keys (the defaults until the game installs its own).</summary>
    public static NavigationKeys Of(Session session) => session.TryGetService<NavigationKeys>() ?? Defaults;

    /// <summary>One of the keys went down this frame and the canvas (when given) did not use it.</summary>
    public static bool Pressed(IInput input, Key[] keys, Canvas? canvas = null)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] != Key.None && input.GetKeyDown(keys[i]) && canvas?.Consumed(keys[i]) != true) return true;
        return false;
    }
}
