using Microsoft.Xna.Framework.Input;

namespace Moonrun.Desktop;

/// <summary>
/// The first connected gamepad, polled each drawn frame: buttons that went down become presses,
/// the left stick and the d-pad also repeat while held (so a long menu can be walked), and a pad
/// plugged in or pulled out at any time is noticed (and said once on the console).
/// </summary>
internal sealed class GamepadReader
{
    // A stick counts as pushed past 0.55 and as let go under 0.35, so a resting stick never chatters.
    private const float PushAt = 0.55f, ReleaseAt = 0.35f;
    private const double RepeatDelay = 0.4, RepeatEvery = 0.12;

    private static readonly (Key Key, Func<GamePadState, bool> Down)[] Buttons =
    {
        (Key.PadA, s => s.Buttons.A == ButtonState.Pressed), (Key.PadB, s => s.Buttons.B == ButtonState.Pressed),
        (Key.PadX, s => s.Buttons.X == ButtonState.Pressed), (Key.PadY, s => s.Buttons.Y == ButtonState.Pressed),
        (Key.PadLeftShoulder, s => s.Buttons.LeftShoulder == ButtonState.Pressed), (Key.PadRightShoulder, s => s.Buttons.RightShoulder == ButtonState.Pressed),
        (Key.PadLeftTrigger, s => s.Triggers.Left > 0.5f), (Key.PadRightTrigger, s => s.Triggers.Right > 0.5f),
        (Key.PadStart, s => s.Buttons.Start == ButtonState.Pressed), (Key.PadBack, s => s.Buttons.Back == ButtonState.Pressed),
        (Key.PadLeftStick, s => s.Buttons.LeftStick == ButtonState.Pressed), (Key.PadRightStick, s => s.Buttons.RightStick == ButtonState.Pressed),
    };

    private readonly bool[] held = new bool[KeyKinds.Count];
    private readonly double[] heldFor = new double[KeyKinds.Count], nextRepeat = new double[KeyKinds.Count];
    private int index = -1;
    private bool failed;
    private double sinceScan = double.MaxValue;

    public bool Connected => index >= 0;
    public string? Name { get; private set; }

    public bool Held(Key key) => held[(int)key];

    public void Poll(double seconds, DesktopInput input)
    {
        if (failed) return;
        try { Read(seconds, input); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            failed = true;
            Console.Error.WriteLine("Moonrun: gamepads cannot be read here (" + e.Message + "); the keyboard and mouse still work.");
        }
    }

    private void Read(double seconds, DesktopInput input)
    {
        if (index >= 0 && !GamePad.GetState(index).IsConnected)
        {
            Console.WriteLine("Moonrun: gamepad disconnected.");
            index = -1;
            Name = null;
            Array.Clear(held);
        }
        if (index < 0)
        {
            // Looking for a pad plugged in twice a second is plenty, and keeps idle frames cheap.
            sinceScan += seconds;
            if (sinceScan < 0.5) return;
            sinceScan = 0;
            for (int i = 0; i < GamePad.MaximumGamePadCount && index < 0; i++)
                if (GamePad.GetState(i).IsConnected) index = i;
            if (index < 0) return;
            Name = GamePad.GetCapabilities(index).DisplayName;
            Console.WriteLine($"Moonrun: gamepad connected ({Name}).");
            // Buttons already held when it is plugged in are not presses.
            var first = GamePad.GetState(index);
            foreach (var (key, down) in Buttons) held[(int)key] = down(first);
            return;
        }
        var state = GamePad.GetState(index);
        foreach (var (key, down) in Buttons) Edge(key, down(state), input);
        var stick = state.ThumbSticks.Left; // y up
        Direction(Key.PadUp, state.DPad.Up == ButtonState.Pressed, stick.Y, seconds, input);
        Direction(Key.PadDown, state.DPad.Down == ButtonState.Pressed, -stick.Y, seconds, input);
        Direction(Key.PadLeft, state.DPad.Left == ButtonState.Pressed, -stick.X, seconds, input);
        Direction(Key.PadRight, state.DPad.Right == ButtonState.Pressed, stick.X, seconds, input);
    }

    private void Edge(Key key, bool down, DesktopInput input)
    {
        if (down && !held[(int)key]) input.PadPress(key);
        held[(int)key] = down;
    }

    private void Direction(Key key, bool dpad, float stick, double seconds, DesktopInput input)
    {
        int k = (int)key;
        bool down = dpad || stick > (held[k] ? ReleaseAt : PushAt);
        if (!down) { held[k] = false; return; }
        if (!held[k]) { held[k] = true; heldFor[k] = 0; nextRepeat[k] = RepeatDelay; input.PadPress(key); return; }
        // Repeats after a pause, then steadily, as a held arrow key does.
        heldFor[k] += seconds;
        if (heldFor[k] >= nextRepeat[k]) { nextRepeat[k] += RepeatEvery; input.PadPress(key); }
    }
}
