namespace Moonrun.Engine;

/// <summary>Local date and time, injected so that tests control what "now" is.</summary>
public interface IClock
{
    DateTime Now { get; }
    /// <summary>Called by the frame loop once per frame with the frame time.</summary>
    void Advance(double seconds);
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public void Advance(double seconds) { }
}

/// <summary>A clock that moves only with the frames (and when a test moves it).</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    private DateTime origin = start;
    private double elapsed; // kept in seconds so that many 1/60 s steps add up without rounding drift

    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)) { }

    public DateTime Now
    {
        get => origin.AddTicks((long)Math.Round(elapsed * TimeSpan.TicksPerSecond));
        set { origin = value; elapsed = 0; }
    }

    public void Advance(double seconds) => elapsed += seconds;
}

/// <summary>Uniform integer draws in [lo, hi), upper bound exclusive.</summary>
public interface IRandom
{
    int Range(int lo, int hi);
}

public sealed class SystemRandom : IRandom
{
    private readonly Random random;
    public SystemRandom() => random = new Random();
    public SystemRandom(int seed) => random = new Random(seed);
    public int Range(int lo, int hi) => hi <= lo ? lo : random.Next(lo, hi);
}

/// <summary>
/// Returns the given draws in order, so a test can hit an exact row of a table. Asking for a
/// draw it was not given, or a draw outside the asked range, fails loudly.
/// </summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> draws;
    private readonly List<(int Lo, int Hi, int Value)> asked = new();

    public ScriptedRandom(params int[] draws) => this.draws = new Queue<int>(draws);

    public int Remaining => draws.Count;
    public IReadOnlyList<(int Lo, int Hi, int Value)> Asked => asked;

    public void Enqueue(params int[] more) { foreach (var d in more) draws.Enqueue(d); }

    public int Range(int lo, int hi)
    {
        if (draws.Count == 0)
            throw new InvalidOperationException($"ScriptedRandom: a draw in [{lo}, {hi}) was asked for but no scripted draw is left (after {asked.Count} draws).");
        int v = draws.Dequeue();
        if (hi <= lo ? v != lo : (v < lo || v >= hi))
            throw new InvalidOperationException($"ScriptedRandom: scripted draw {v} is outside the asked range [{lo}, {hi}) (draw #{asked.Count + 1}).");
        asked.Add((lo, hi, v));
        return v;
    }
}

/// <summary>Where the game's log lines go.</summary>
public interface ILogSink
{
    void Write(string line);
}

public sealed class ListLog : ILogSink
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public void Write(string line) => lines.Add(line);
    public int Count(string line) { int n = 0; foreach (var l in lines) if (l == line) n++; return n; }
    public void Clear() => lines.Clear();
}

public sealed class ConsoleLog : ILogSink
{
    public void Write(string line) => Console.WriteLine(line);
}

/// <summary>Counts lines by text without keeping them, for long runs.</summary>
public sealed class CountingLog : ILogSink
{
    public Dictionary<string, long> Counts { get; } = new(StringComparer.Ordinal);
    public void Write(string line) => Counts[line] = Counts.GetValueOrDefault(line) + 1;
}

/// <summary>The persistent key/value store of ints and floats.</summary>
public interface IStoredSettings
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to the backing store.</summary>
    void Flush();
}

public sealed class MemorySettings : IStoredSettings
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    public int FlushCount { get; private set; }
    public IReadOnlyDictionary<string, object> Values => values;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Flush() => FlushCount++;
}

/// <summary>Keys as named input; the desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None, Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F11, LeftControl, RightControl, LeftShift, RightShift, Delete, Home, End, PageUp, PageDown,
    F3,
    // Added later: new keys only ever go at the end, because stored key bindings keep the numbers.
    LeftAlt, RightAlt, F1, F2, F4, F5, F6, F7, F8, F9, F10, F12, Insert, Comma, Period, Minus, Plus, Slash, Semicolon, Quote,
    // A gamepad's buttons, as keys, so every binding and every test speaks one language.
    PadA, PadB, PadX, PadY, PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadRightTrigger,
    PadStart, PadBack, PadUp, PadDown, PadLeft, PadRight, PadLeftStick, PadRightStick,
}

/// <summary>Keyboard and mouse as the game sees them within one frame.</summary>
public interface IInput
{
    /// <summary>The key went down at least once since the previous frame.</summary>
    bool GetKeyDown(Key key);
    bool GetKey(Key key);
    /// <summary>Mouse clicks (canvas coordinates, 1280 × 720, y down) since the previous frame.</summary>
    IReadOnlyList<System.Numerics.Vector2> Clicks { get; }
    /// <summary>Text typed since the previous frame.</summary>
    string TypedText { get; }
    void BeginFrame();
}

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

/// <summary>Screen and application services of the device.</summary>
public class ApplicationServices
{
    private readonly List<Action> lowMemoryHandlers = new();

    public int ReleaseUnusedAssetsCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool NeverSleep { get; set; }
    public string Version { get; set; } = "2.1";
    public bool QuitRequested { get; private set; }
    public List<string> OpenedAddresses { get; } = new();

    public void AddLowMemoryHandler(Action handler) => lowMemoryHandlers.Add(handler);
    public void RemoveLowMemoryHandler(Action handler) => lowMemoryHandlers.Remove(handler);

    /// <summary>The system reports that memory is low.</summary>
    public void RaiseLowMemory()
    {
        foreach (var h in lowMemoryHandlers.ToArray()) h();
    }

    public virtual void ReleaseUnusedAssets() => ReleaseUnusedAssetsCount++;
    public virtual void Quit() => QuitRequested = true;
    /// <summary>
    /// Opens an address with the device's own opener (browser, mail program). The opener may take
    /// a moment to say whether it managed, so the answer comes back as a request the caller looks
    /// at from its frame steps.
    /// </summary>
    public virtual AddressOpening OpenUrl(string address)
    {
        OpenedAddresses.Add(address);
        return OpenUrlFailure is { } why ? AddressOpening.Failed(address, why) : AddressOpening.Opened(address);
    }

    /// <summary>For tests and headless runs: when set, every address fails to open with this reason.</summary>
    public string? OpenUrlFailure { get; set; }

    /// <summary>Whether the device believes the internet can be reached (no request is made).</summary>
    public virtual bool InternetReachable { get; set; } = true;
    public virtual void SetResolution(int width, int height) { ScreenWidth = width; ScreenHeight = height; }

    // Screen set-up asked for by a scene; a desktop window is always landscape, so the host only acts on size and full screen.
    public bool FullScreen { get; set; }
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.AutoRotation;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public virtual void SetResolution(int width, int height, bool fullScreen) { FullScreen = fullScreen; SetResolution(width, height); }
}

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>An address handed to the device's opener, and what became of it.</summary>
public sealed class AddressOpening
{
    private volatile int status; // 0 pending, 1 opened, 2 failed
    private string? failure;

    public AddressOpening(string address) => Address = address;

    public string Address { get; }
    public bool IsPending => status == 0;
    public bool IsOpened => status == 1;
    public bool IsFailed => status == 2;
    /// <summary>Why the opener failed, in a few words; null unless failed.</summary>
    public string? Failure => status == 2 ? failure : null;

    /// <summary>Called once by the opener, from any thread.</summary>
    public void Complete(bool opened, string? why = null)
    {
        if (status != 0) return;
        failure = why ?? "the opener failed";
        status = opened ? 1 : 2;
    }

    public static AddressOpening Opened(string address) { var a = new AddressOpening(address); a.Complete(true); return a; }
    public static AddressOpening Failed(string address, string why) { var a = new AddressOpening(address); a.Complete(false, why); return a; }
}
