namespace Moonrun.Engine.Services;

/// <summary>Input fed by a test or a bot: presses made before a frame are seen by that frame.</summary>
public sealed class ScriptedInput : IInput, IGamepadInput
{
    private bool padPending, padConnected, padWasConnected;
    private InputDevice pendingDevice, lastDevice;

    /// <summary>A gamepad is plugged in (seen by the next frame).</summary>
    public void ConnectPad() => padPending = true;
    /// <summary>The gamepad is pulled out (seen by the next frame).</summary>
    public void DisconnectPad() => padPending = false;
    public bool PadConnected => padConnected;
    public bool PadConnectedThisFrame => padConnected && !padWasConnected;
    public bool PadDisconnectedThisFrame => !padConnected && padWasConnected;
    public InputDevice LastDevice => lastDevice;

    private readonly HashSet<Key> pending = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> held = new();
    private readonly List<System.Numerics.Vector2> pendingClicks = new();
    private readonly List<System.Numerics.Vector2> clicks = new();
    private string pendingText = "";

    public void Press(Key key)
    {
        pending.Add(key);
        pendingDevice = key.IsPadButton() ? InputDevice.Gamepad : InputDevice.Keyboard;
    }
    public void Hold(Key key, bool isHeld) { if (isHeld) held.Add(key); else held.Remove(key); }
    public void Click(float x, float y) => pendingClicks.Add(new(x, y));
    public void Type(string text) => pendingText += text;

    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKey(Key key) => down.Contains(key) || held.Contains(key);
    public IReadOnlyList<System.Numerics.Vector2> Clicks => clicks;
    public string TypedText { get; private set; } = "";

    public void BeginFrame()
    {
        down.Clear();
        foreach (var k in pending) down.Add(k);
        if (pending.Count > 0) lastDevice = pendingDevice;
        pending.Clear();
        padWasConnected = padConnected;
        padConnected = padPending;
        clicks.Clear();
        clicks.AddRange(pendingClicks);
        pendingClicks.Clear();
        TypedText = pendingText;
        pendingText = "";
    }
}
