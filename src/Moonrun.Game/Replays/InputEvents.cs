namespace Moonrun.Game.Replays;

public enum InputEventKind : byte
{
    /// <summary>A key (or pad button) went down in this step.</summary>
    KeyDown = 0,
    /// <summary>A modifier the interface reads as held (Shift, Control) began or stopped being held.</summary>
    HeldOn = 1,
    HeldOff = 2,
    /// <summary>A mouse click at canvas pixels.</summary>
    Click = 3,
    /// <summary>The application was sent to the background, or came back, just before this step.</summary>
    AppPaused = 4,
    AppResumed = 5,
    /// <summary>The gamepad is plugged in (1) or not (0) from this step on.</summary>
    Pad = 6,
    /// <summary>The device used last changed (captions follow it).</summary>
    Device = 7,
}

public readonly record struct InputEvent(int Frame, InputEventKind Kind, byte Value = 0, float X = 0, float Y = 0);

/// <summary>
/// Step inputs packed as events: each a variable-length number holding the steps since the last
/// event and the kind, then one byte (a key, a flag) or, for a click, two floats. Frame 0 holds
/// what stood before the first step (a pad already plugged in). Most steps have no event at all.
/// </summary>
public static class InputEvents
{
    /// <summary>Canvas coordinates a click may have (the picture plus a margin for rounding).</summary>
    private const float ClickLimit = 4096f;

    public static void Write(ByteWriter w, ref int lastFrame, in InputEvent e)
    {
        int delta = e.Frame - lastFrame;
        if (delta < 0) throw new ArgumentException("events go forward in time");
        lastFrame = e.Frame;
        w.VarULong(((ulong)delta << 3) | (byte)e.Kind);
        switch (e.Kind)
        {
            case InputEventKind.Click: w.Single(e.X); w.Single(e.Y); break;
            case InputEventKind.AppPaused or InputEventKind.AppResumed: break;
            default: w.Byte(e.Value); break;
        }
    }

    /// <summary>Reads every event, checking each can have come from play; throws <see cref="RecordingException"/> otherwise.</summary>
    public static List<InputEvent> Read(ReadOnlySpan<byte> packed, int lastAllowedFrame)
    {
        var list = new List<InputEvent>();
        var r = new ByteReader(packed);
        long frame = 0;
        while (!r.AtEnd)
        {
            ulong head = r.VarULong();
            var kind = (InputEventKind)(head & 7);
            frame += (long)(head >> 3);
            if (frame > lastAllowedFrame) throw new RecordingException($"the recording has input after its last frame ({lastAllowedFrame})");
            byte value = 0;
            float x = 0, y = 0;
            switch (kind)
            {
                case InputEventKind.Click:
                    x = r.Single(); y = r.Single();
                    if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > ClickLimit || Math.Abs(y) > ClickLimit)
                        throw new RecordingException("the recording has a click off the screen");
                    break;
                case InputEventKind.AppPaused or InputEventKind.AppResumed: break;
                default:
                    value = r.Byte();
                    if (kind is InputEventKind.KeyDown or InputEventKind.HeldOn or InputEventKind.HeldOff && (value == 0 || value >= KeyKinds.Count))
                        throw new RecordingException($"the recording presses key number {value}, which no keyboard has");
                    if (kind is InputEventKind.Pad or InputEventKind.Device && value > 1)
                        throw new RecordingException("the recording has a gamepad state that cannot be");
                    break;
            }
            list.Add(new InputEvent((int)frame, kind, value, x, y));
        }
        return list;
    }
}
