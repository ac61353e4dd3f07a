using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Xna.Framework.Input;
using Moonrun.Engine.UI;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Moonrun.Desktop;

/// <summary>
/// Keyboard and mouse of the window as the engine sees them. Key presses, typed characters and
/// mouse clicks are collected as events between frames, so a press released before the next
/// frame still counts as "went down in this frame". Clicks are turned into canvas pixels through
/// the letterbox the renderer last drew.
/// </summary>
internal sealed unsafe class DesktopInput : IInput, IPointerInput, IClipboard, IGamepadInput, IDisposable
{
    private readonly GamepadReader pad = new();
    private InputDevice lastDevice, pendingDevice;
    private bool devicePending;
    private bool padConnected, padWasConnected;
    private readonly object gate = new();
    private readonly HashSet<Key> pendingDown = new();
    private readonly HashSet<Key> down = new();
    private readonly List<Vector2> pendingClicks = new();
    private readonly List<Vector2> clicks = new();
    private readonly StringBuilder pendingText = new();
    private int pendingBackspaceKeys, pendingEnterKeys;
    private float pendingWheel;
    private KeyboardState keyboard;
    private GCHandle self;
    private bool watching;
    private ButtonState lastPolledLeft = ButtonState.Released;

    /// <summary>Where the 1280 × 720 picture sits in the window: offset and scale.</summary>
    public Vector2 LetterboxOffset { get; set; }
    public float LetterboxScale { get; set; } = 1f;

    public bool F11Pressed { get; private set; }
    public bool F3Pressed { get; private set; }
    /// <summary>Enter went down while Alt was held (the window's full-screen switch).</summary>
    public bool AltEnterPressed { get; private set; }

    public void Attach(Microsoft.Xna.Framework.GameWindow window)
    {
        window.KeyDown += (_, e) =>
        {
            var k = Map(e.Key);
            lock (gate)
            {
                if (k != Key.None) pendingDown.Add(k);
                pendingDevice = InputDevice.Keyboard;
                devicePending = true;
                if (e.Key == XnaKeys.Back) pendingBackspaceKeys++;
                if (e.Key == XnaKeys.Enter) pendingEnterKeys++;
            }
        };
        window.TextInput += (_, e) => { lock (gate) pendingText.Append(e.Character); };
        try
        {
            self = GCHandle.Alloc(this);
            Sdl.AddEventWatch(&OnSdlEvent, GCHandle.ToIntPtr(self));
            watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the event watch clicks are polled once per frame (a very short click can be missed).
            Console.Error.WriteLine("Moonrun: mouse events are polled (" + e.Message + ").");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnSdlEvent(IntPtr userdata, IntPtr ev)
    {
        if (GCHandle.FromIntPtr(userdata).Target is not DesktopInput input) return 1;
        uint type = *(uint*)ev;
        if (type == Sdl.MouseButtonDown)
        {
            byte button = *((byte*)ev + 16);
            int x = *(int*)((byte*)ev + 20), y = *(int*)((byte*)ev + 24);
            if (button == 1) input.AddClick(x, y);
        }
        else if (type == Sdl.MouseWheel)
        {
            int wy = *(int*)((byte*)ev + 20);
            lock (input.gate) input.pendingWheel += wy;
        }
        return 1;
    }

    private void AddClick(int windowX, int windowY)
    {
        var p = ToCanvas(new Vector2(windowX, windowY));
        if (p == null) return;
        lock (gate) pendingClicks.Add(p.Value);
    }

    private Vector2? ToCanvas(Vector2 window)
    {
        var c = (window - LetterboxOffset) / LetterboxScale;
        if (c.X < 0 || c.Y < 0 || c.X >= 1280 || c.Y >= 720) return null;
        return c;
    }

    /// <summary>Called by the host once per update, before the frame step, to poll what has no event.</summary>
    public void Poll(double seconds)
    {
        keyboard = Keyboard.GetState();
        // The pad has no events: its buttons are turned into presses here, once per drawn frame, so none is missed.
        pad.Poll(seconds, this);
        var mouse = Mouse.GetState();
        PointerHeld = mouse.LeftButton == ButtonState.Pressed;
        PointerPosition = ToCanvas(new Vector2(mouse.X, mouse.Y));
        if (!watching && mouse.LeftButton == ButtonState.Pressed && lastPolledLeft == ButtonState.Released) AddClick(mouse.X, mouse.Y);
        lastPolledLeft = mouse.LeftButton;
    }

    /// <summary>A key press made by the host itself (scripted presses of --keys), seen by the next frame.</summary>
    public void Inject(Key key)
    {
        lock (gate) pendingDown.Add(key);
    }

    /// <summary>Called by the pad reader: a button went down.</summary>
    internal void PadPress(Key key)
    {
        lock (gate)
        {
            pendingDown.Add(key);
            pendingDevice = InputDevice.Gamepad;
            devicePending = true;
        }
    }

    public bool PadConnected => padConnected;
    public bool PadConnectedThisFrame => padConnected && !padWasConnected;
    public bool PadDisconnectedThisFrame => !padConnected && padWasConnected;
    public InputDevice LastDevice => lastDevice;
    /// <summary>The pad's name as the system gives it, for the one line saying it was plugged in.</summary>
    public string? PadName => pad.Name;

    public void BeginFrame()
    {
        padWasConnected = padConnected;
        padConnected = pad.Connected;
        lock (gate)
        {
            if (devicePending) { lastDevice = pendingDevice; devicePending = false; }
            down.Clear();
            foreach (var k in pendingDown) down.Add(k);
            pendingDown.Clear();
            clicks.Clear();
            clicks.AddRange(pendingClicks);
            pendingClicks.Clear();
            // Some platforms send no character for Backspace or Enter; make sure each press is one.
            for (int i = CountOf(pendingText, '\b'); i < pendingBackspaceKeys; i++) pendingText.Append('\b');
            if (pendingEnterKeys > 0 && CountOf(pendingText, '\r') + CountOf(pendingText, '\n') == 0) pendingText.Append('\r');
            pendingBackspaceKeys = pendingEnterKeys = 0;
            TypedText = pendingText.Length == 0 ? "" : pendingText.ToString();
            pendingText.Clear();
            WheelDelta = pendingWheel;
            pendingWheel = 0;
        }
        F11Pressed = down.Contains(Key.F11);
        F3Pressed = down.Contains(Key.F3);
        AltEnterPressed = down.Contains(Key.Enter) && (keyboard.IsKeyDown(XnaKeys.LeftAlt) || keyboard.IsKeyDown(XnaKeys.RightAlt));
        // Alt+Enter is the window's; it must not also press the focused button.
        if (AltEnterPressed) down.Remove(Key.Enter);
    }

    private static int CountOf(StringBuilder sb, char c)
    {
        int n = 0;
        for (int i = 0; i < sb.Length; i++) if (sb[i] == c) n++;
        return n;
    }

    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKey(Key key) => down.Contains(key) || (key.IsPadButton() ? pad.Held(key) : ToXna(key) is { } x && keyboard.IsKeyDown(x));
    public IReadOnlyList<Vector2> Clicks => clicks;
    public string TypedText { get; private set; } = "";
    public Vector2? PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public float WheelDelta { get; private set; }
    public string? GetText() => Sdl.ClipboardText();
    public void SetText(string text) => Sdl.SetClipboard(text);

    public void Dispose()
    {
        if (watching) { try { Sdl.DelEventWatch(&OnSdlEvent, GCHandle.ToIntPtr(self)); } catch (DllNotFoundException) { } watching = false; }
        if (self.IsAllocated) self.Free();
    }

    /// <summary>The keys the game knows, each with the window's key; both directions are read from this one table.</summary>
    private static readonly (XnaKeys Xna, Key Key)[] KeyPairs = BuildKeyPairs();

    private static (XnaKeys, Key)[] BuildKeyPairs()
    {
        var pairs = new List<(XnaKeys, Key)>
        {
            (XnaKeys.Space, Key.Space), (XnaKeys.Enter, Key.Enter), (XnaKeys.Escape, Key.Escape), (XnaKeys.Back, Key.Backspace),
            (XnaKeys.Tab, Key.Tab), (XnaKeys.Left, Key.Left), (XnaKeys.Right, Key.Right), (XnaKeys.Up, Key.Up), (XnaKeys.Down, Key.Down),
            (XnaKeys.F1, Key.F1), (XnaKeys.F2, Key.F2), (XnaKeys.F3, Key.F3), (XnaKeys.F11, Key.F11), (XnaKeys.F12, Key.F12),
            (XnaKeys.LeftControl, Key.LeftControl), (XnaKeys.RightControl, Key.RightControl),
            (XnaKeys.LeftShift, Key.LeftShift), (XnaKeys.RightShift, Key.RightShift), (XnaKeys.LeftAlt, Key.LeftAlt), (XnaKeys.RightAlt, Key.RightAlt),
            (XnaKeys.Delete, Key.Delete), (XnaKeys.Insert, Key.Insert), (XnaKeys.Home, Key.Home), (XnaKeys.End, Key.End),
            (XnaKeys.PageUp, Key.PageUp), (XnaKeys.PageDown, Key.PageDown),
            (XnaKeys.OemComma, Key.Comma), (XnaKeys.OemPeriod, Key.Period), (XnaKeys.OemMinus, Key.Minus), (XnaKeys.OemPlus, Key.Plus),
            (XnaKeys.OemQuestion, Key.Slash), (XnaKeys.OemSemicolon, Key.Semicolon), (XnaKeys.OemQuotes, Key.Quote),
        };
        for (int i = 0; i <= XnaKeys.Z - XnaKeys.A; i++) pairs.Add((XnaKeys.A + i, Key.A + i));
        for (int i = 0; i <= XnaKeys.D9 - XnaKeys.D0; i++) pairs.Add((XnaKeys.D0 + i, Key.D0 + i));
        for (int i = 0; i <= XnaKeys.F10 - XnaKeys.F4; i++) pairs.Add((XnaKeys.F4 + i, Key.F4 + i));
        return pairs.ToArray();
    }

    // Looked up by value every frame, so both directions are plain arrays.
    private static readonly Key[] FromXna = BuildFromXna();
    private static readonly XnaKeys[] ToXnaKeys = BuildToXna(out ToXnaKnown);
    private static readonly bool[] ToXnaKnown;

    private static Key[] BuildFromXna()
    {
        var map = new Key[256];
        foreach (var (xna, key) in KeyPairs) map[(int)xna] = key;
        return map;
    }

    private static XnaKeys[] BuildToXna(out bool[] known)
    {
        int size = KeyPairs.Max(p => (int)p.Key) + 1;
        var map = new XnaKeys[size];
        known = new bool[size];
        foreach (var (xna, key) in KeyPairs) { map[(int)key] = xna; known[(int)key] = true; }
        return map;
    }

    private static Key Map(XnaKeys k) => (uint)k < (uint)FromXna.Length ? FromXna[(int)k] : Key.None;

    private static XnaKeys? ToXna(Key k) => (uint)k < (uint)ToXnaKnown.Length && ToXnaKnown[(int)k] ? ToXnaKeys[(int)k] : null;
}
