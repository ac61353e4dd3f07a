using System.Numerics;

namespace Moonrun.Game.Replays;

/// <summary>
/// The input of a replayed run: each step sees exactly the keys, held modifiers, clicks and pad
/// state that the recorded step saw. The driver stages a step's events before the step; the
/// session's step then makes them visible, as the window's input does.
/// </summary>
public sealed class ReplayInput : IInput, IGamepadInput
{
    private readonly List<InputEvent> events;
    private int next;
    private readonly bool[] staged = new bool[KeyKinds.Count], down = new bool[KeyKinds.Count], held = new bool[KeyKinds.Count];
    private readonly List<Vector2> stagedClicks = new(), clicks = new();
    private bool stagedPad, pad, padWas;
    private InputDevice stagedDevice, device;

    public ReplayInput(List<InputEvent> events)
    {
        this.events = events;
        // Frame 0: what stood before the first step.
        while (next < events.Count && events[next].Frame == 0) Apply(events[next++], null);
        pad = padWas = stagedPad;
        device = stagedDevice;
    }

    /// <summary>Stages the events of step <paramref name="frame"/>; a pause or resume of the application is told to the session at once, before the step.</summary>
    public void Stage(int frame, Session session)
    {
        while (next < events.Count && events[next].Frame <= frame) Apply(events[next++], session);
    }

    private void Apply(in InputEvent e, Session? session)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: staged[e.Value] = true; break;
            case InputEventKind.HeldOn: held[e.Value] = true; break;
            case InputEventKind.HeldOff: held[e.Value] = false; break;
            case InputEventKind.Click: stagedClicks.Add(new Vector2(e.X, e.Y)); break;
            case InputEventKind.AppPaused: session?.SetApplicationPaused(true); break;
            case InputEventKind.AppResumed: session?.SetApplicationPaused(false); break;
            case InputEventKind.Pad: stagedPad = e.Value != 0; break;
            case InputEventKind.Device: stagedDevice = (InputDevice)e.Value; break;
        }
    }

    public bool GetKeyDown(Key key) => (uint)key < (uint)down.Length && down[(int)key];
    public bool GetKey(Key key) => (uint)key < (uint)down.Length && (held[(int)key] || (!RunRecorder.IsModifier(key) && down[(int)key]));
    public IReadOnlyList<Vector2> Clicks => clicks;
    public string TypedText => "";

    public bool PadConnected => pad;
    public bool PadConnectedThisFrame => pad && !padWas;
    public bool PadDisconnectedThisFrame => !pad && padWas;
    public InputDevice LastDevice => device;

    public void BeginFrame()
    {
        Array.Copy(staged, down, staged.Length);
        Array.Clear(staged);
        clicks.Clear();
        clicks.AddRange(stagedClicks);
        stagedClicks.Clear();
        padWas = pad;
        pad = stagedPad;
        device = stagedDevice;
    }
}
