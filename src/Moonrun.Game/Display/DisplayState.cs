namespace Moonrun.Game.Display;

public enum WindowMode { Windowed = 0, Borderless = 1, FullScreen = 2 }

/// <summary>
/// How the game is shown and what the player asked of it beyond the picture: the window's mode,
/// size and place, vsync, whether losing the focus pauses a run, and the accessibility choices.
/// Stored under "Display.*" settings; the desktop host applies a change when <see cref="Version"/>
/// moves and writes the window's size and place back when the player moves it.
/// </summary>
public sealed class DisplayState
{
    public const int MinWidth = 640, MinHeight = 360;

    public WindowMode Mode { get; private set; } = WindowMode.Windowed;
    /// <summary>The full-screen kind F11 and Alt+Enter go to from a window.</summary>
    public WindowMode FullKind { get; private set; } = WindowMode.Borderless;
    public bool VSync { get; private set; } = true;
    public bool PauseOnFocusLoss { get; private set; } = true;
    public bool ReduceFlashes { get; private set; }
    public bool LargeText { get; private set; }
    /// <summary>A translucent runner of the map's best run races beside the live one (off unless chosen).</summary>
    public bool Ghost { get; private set; }
    /// <summary>The window's size and place when windowed (place unknown = null: the system chooses).</summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int? X { get; private set; }
    public int? Y { get; private set; }

    public int Version { get; private set; }

    private IStoredSettings? store;

    public static string Caption(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "BORDERLESS", WindowMode.FullScreen => "FULL SCREEN", _ => "WINDOWED",
    };

    private readonly Moonrun.Engine.Rendering.CalmEffects calm = new();
    private readonly Moonrun.Engine.UI.TextScale textScale = new();

    /// <summary>How much larger the letters are with the larger-text choice: a fifth, which every screen still lays out in.</summary>
    public const float LargeTextFactor = 1.2f;

    public static void Install(Session session)
    {
        var d = GameState.Of(session).Display;
        d.Load(session.Settings);
        session.SetService(d.calm);
        session.SetService(d.textScale);
    }

    public void Load(IStoredSettings settings)
    {
        store = settings;
        int mode = settings.GetInt("Display.Mode", 0);
        Mode = Enum.IsDefined(typeof(WindowMode), mode) ? (WindowMode)mode : WindowMode.Windowed;
        int full = settings.GetInt("Display.FullKind", (int)WindowMode.Borderless);
        FullKind = full == (int)WindowMode.FullScreen ? WindowMode.FullScreen : WindowMode.Borderless;
        VSync = settings.GetInt("Display.VSync", 1) != 0;
        PauseOnFocusLoss = settings.GetInt("Display.PauseOnFocusLoss", 1) != 0;
        ReduceFlashes = settings.GetInt("Display.ReduceFlashes", 0) != 0;
        LargeText = settings.GetInt("Display.LargeText", 0) != 0;
        Ghost = settings.GetInt("Display.Ghost", 0) != 0;
        calm.On = ReduceFlashes;
        textScale.Factor = LargeText ? LargeTextFactor : 1f;
        // A size from another screen (or a hand edit) is kept within sense; the host also fits it to the screen.
        Width = Math.Clamp(settings.GetInt("Display.Width", 1280), MinWidth, 7680);
        Height = Math.Clamp(settings.GetInt("Display.Height", 720), MinHeight, 4320);
        X = settings.HasKey("Display.X") ? settings.GetInt("Display.X") : null;
        Y = settings.HasKey("Display.Y") ? settings.GetInt("Display.Y") : null;
        Version++;
    }

    private void Save()
    {
        if (store == null) return;
        store.SetInt("Display.Mode", (int)Mode);
        store.SetInt("Display.FullKind", (int)FullKind);
        store.SetInt("Display.VSync", VSync ? 1 : 0);
        store.SetInt("Display.PauseOnFocusLoss", PauseOnFocusLoss ? 1 : 0);
        store.SetInt("Display.ReduceFlashes", ReduceFlashes ? 1 : 0);
        store.SetInt("Display.LargeText", LargeText ? 1 : 0);
        store.SetInt("Display.Ghost", Ghost ? 1 : 0);
        store.SetInt("Display.Width", Width);
        store.SetInt("Display.Height", Height);
        if (X is { } x && Y is { } y) { store.SetInt("Display.X", x); store.SetInt("Display.Y", y); }
        store.Flush();
        Version++;
    }

    public void SetMode(WindowMode mode)
    {
        if (mode != WindowMode.Windowed) FullKind = mode;
        Mode = mode;
        Save();
    }

    /// <summary>The next mode in WINDOWED → BORDERLESS → FULL SCREEN order (the display page's button).</summary>
    public void NextMode() => SetMode((WindowMode)(((int)Mode + 1) % 3));

    /// <summary>F11 and Alt+Enter: a window goes to the full-screen kind last chosen, full screen goes back to the window.</summary>
    public void ToggleFullScreen() => SetMode(Mode == WindowMode.Windowed ? FullKind : WindowMode.Windowed);

    public void SetVSync(bool on) { VSync = on; Save(); }
    public void SetPauseOnFocusLoss(bool on) { PauseOnFocusLoss = on; Save(); }
    public void SetReduceFlashes(bool on) { ReduceFlashes = on; calm.On = on; Save(); }
    public void SetLargeText(bool on) { LargeText = on; textScale.Factor = on ? LargeTextFactor : 1f; Save(); }
    public void SetGhost(bool on) { Ghost = on; Save(); }

    /// <summary>The host saw the window resized or moved (windowed only: a full screen's size is the screen's).</summary>
    public void WindowMoved(int width, int height, int x, int y)
    {
        if (Mode != WindowMode.Windowed) return;
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
        if (width == Width && height == Height && x == X && y == Y) return;
        Width = width; Height = height; X = x; Y = y;
        if (store == null) return;
        // Written without bumping the version: the host already has the window where it is.
        store.SetInt("Display.Width", Width);
        store.SetInt("Display.Height", Height);
        store.SetInt("Display.X", x);
        store.SetInt("Display.Y", y);
    }

    /// <summary>
    /// The window lost or regained the focus. A run pauses on losing it unless the player turned
    /// that off; regaining it always tells the game (sounds paused by a loss come back).
    /// </summary>
    public static void FocusChanged(Session session, bool focused)
    {
        var display = GameState.Of(session).Display;
        if (!focused && !display.PauseOnFocusLoss) { display.keptRunningWhileUnfocused = true; return; }
        if (focused && display.keptRunningWhileUnfocused) { display.keptRunningWhileUnfocused = false; return; }
        session.SetApplicationPaused(!focused);
    }

    private bool keptRunningWhileUnfocused;
}
