using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Moonrun.Engine.Audio;
using Moonrun.Engine.Rendering;

namespace Moonrun.Desktop;

/// <summary>
/// The window: steps the session at a fixed 60 frames per second, draws the scene into a
/// 1280 × 720 picture and shows it letterboxed at 16:9 in whatever size the window has.
/// Focus lost and regained and the window closing reach the game as suspend, resume and quit.
/// </summary>
internal sealed class MoonrunGame : Microsoft.Xna.Framework.Game, IApplicationHost
{
    private readonly GraphicsDeviceManager graphics;
    private readonly Session session;
    private readonly DesktopInput input;
    private readonly DesktopApplication application;
    private readonly Options options;
    private readonly (string Regular, string Bold) fonts;
    private readonly RenderList renderList = new();
    private SceneDrawer? drawer;
    private SpriteBatch? present;
    private RenderTarget2D? picture;
    private MonoGameAudio? audio;
    private int appliedFrameRate;
    private bool paused;
    private bool quitNotified;
    private bool releaseRequested;
    private readonly Moonrun.Game.Display.DisplayState display;
    private int appliedDisplay = -1;
    private Moonrun.Game.Display.WindowMode appliedMode;
    private bool appliedVSync;
    private bool fullScreenThisRun;
    private bool overlay;

    private readonly QuitSignals signals;

    public MoonrunGame(Session session, DesktopInput input, DesktopApplication application, Options options, (string, string) fonts, QuitSignals signals)
    {
        this.signals = signals;
        this.session = session;
        this.input = input;
        this.application = application;
        this.options = options;
        this.fonts = fonts;
        application.Host = this;
        display = Moonrun.Game.GameState.Of(session).Display;
        // --fullscreen is for this run only; the stored mode is the player's.
        fullScreenThisRun = options.FullScreen;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = display.Width,
            PreferredBackBufferHeight = display.Height,
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false,
            IsFullScreen = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // The host keeps its own clock: the game steps at a fixed 60 a second and every drawn frame
        // shows the world between the last two steps, at whatever rate the display draws.
        // Uncapped: one game step per drawn frame, as fast as the machine goes (the run moves faster
        // than real time); only for measuring headroom.
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        appliedFrameRate = 60;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Moonrun";
        Activated += (_, _) => SetPaused(false);
        Deactivated += (_, _) => SetPaused(true);
        Window.ClientSizeChanged += (_, _) => NoteWindow();
        // The window's last place is kept even when it was moved in the very last moments.
        Exiting += (_, _) => { NoteWindow(); NotifyQuit(); };
    }

    public FrameStats Stats { get; } = new();

    public int ExitCode { get; private set; }
    public string? Failure { get; private set; }

    private void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        // Whether losing the focus pauses the run is the player's setting.
        Moonrun.Game.Display.DisplayState.FocusChanged(session, focused: !value);
    }

    /// <summary>The mode the window should be in now.</summary>
    private Moonrun.Game.Display.WindowMode WantedMode =>
        fullScreenThisRun && display.Mode == Moonrun.Game.Display.WindowMode.Windowed ? display.FullKind : display.Mode;

    /// <summary>Puts the window into the stored mode, size, place and vsync when they changed.</summary>
    private void ApplyDisplay()
    {
        if (appliedDisplay == display.Version) return;
        appliedDisplay = display.Version;
        var mode = WantedMode;
        bool vsync = display.VSync && !options.Uncapped;
        if (appliedMode == mode && appliedVSync == vsync && graphics.IsFullScreen == (mode != Moonrun.Game.Display.WindowMode.Windowed)) return;
        var screen = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        graphics.SynchronizeWithVerticalRetrace = vsync;
        switch (mode)
        {
            case Moonrun.Game.Display.WindowMode.Windowed:
                graphics.IsFullScreen = false;
                // A size remembered from a larger screen is fitted to this one.
                graphics.PreferredBackBufferWidth = Math.Min(display.Width, screen.Width);
                graphics.PreferredBackBufferHeight = Math.Min(display.Height, screen.Height);
                break;
            case Moonrun.Game.Display.WindowMode.Borderless:
                // A window the size of the screen, no mode switch: quick to enter and leave.
                graphics.HardwareModeSwitch = false;
                graphics.PreferredBackBufferWidth = screen.Width;
                graphics.PreferredBackBufferHeight = screen.Height;
                graphics.IsFullScreen = true;
                break;
            case Moonrun.Game.Display.WindowMode.FullScreen:
                graphics.HardwareModeSwitch = true;
                graphics.PreferredBackBufferWidth = screen.Width;
                graphics.PreferredBackBufferHeight = screen.Height;
                graphics.IsFullScreen = true;
                break;
        }
        graphics.ApplyChanges();
        if (mode == Moonrun.Game.Display.WindowMode.Windowed && display.X is { } x && display.Y is { } y)
        {
            // Only a place where the window's title bar can still be grabbed.
            x = Math.Clamp(x, 0, Math.Max(0, screen.Width - 120));
            y = Math.Clamp(y, 0, Math.Max(0, screen.Height - 60));
            Window.Position = new Point(x, y);
        }
        appliedMode = mode;
        appliedVSync = vsync;
        application.FullScreen = mode != Moonrun.Game.Display.WindowMode.Windowed;
    }

    /// <summary>Remembers the window's size and place as the player leaves them.</summary>
    private void NoteWindow()
    {
        if (appliedMode != Moonrun.Game.Display.WindowMode.Windowed || graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        display.WindowMoved(b.Width, b.Height, Window.Position.X, Window.Position.Y);
    }

    private void NotifyQuit()
    {
        if (quitNotified) return;
        quitNotified = true;
        session.NotifyQuitting();
    }

    protected override void Initialize()
    {
        appliedMode = (Moonrun.Game.Display.WindowMode)(-1);
        ApplyDisplay();
        input.Attach(Window);
        try { Sdl.DisableScreenSaver(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Console.Error.WriteLine("Moonrun: cannot keep the screen saver off: " + e.Message); }
        audio = new MonoGameAudio();
        session.SetService(new AudioOutput(session, audio));
        base.Initialize();
    }

    protected override void LoadContent()
    {
        drawer = new SceneDrawer(GraphicsDevice, fonts.Regular, fonts.Bold);
        present = new SpriteBatch(GraphicsDevice);
        picture = new RenderTarget2D(GraphicsDevice, 1280, 720, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        Program.StartScene(session, options);
    }

    private readonly StepClock steps = new();
    private float between = 1f;

    protected override void Update(GameTime gameTime)
    {
        // A quit signal leaves the way closing the window does (the profile is saved on the way out).
        if (signals.Requested) { Exit(); base.Update(gameTime); return; }
        // The screenshot's frame must be the one drawn, so the game holds there until it is saved.
        if (options.Screenshot != null && options.Frames is { } last && session.FrameCount >= last)
        {
            between = 1f;
            base.Update(gameTime);
            return;
        }
        Stats.BeginUpdate();
        double dt = 1.0 / appliedFrameRate;
        double wall = steps.Elapsed();
        // With --refresh each drawn frame stands for one period of a display of that rate, as a
        // vsync-locked display delivers them; the wall clock only paces (and counts frames drawn late).
        double elapsed = options.Refresh is { } hz && !options.Uncapped ? 1.0 / hz : wall;
        if (options.Refresh is { } rate) Stats.Wall(wall, 1.0 / rate);
        // Read every drawn frame: a press between two steps waits for the next one, never lost.
        input.Poll(elapsed);
        ApplyApplicationRequests();
        int due = options.Uncapped ? 1 : steps.Due(elapsed, dt);
        for (int i = 0; i < due; i++)
        {
            var keys = options.Keys;
            for (int k = 0; k < keys.Count; k++)
                if (keys[k].Frame == session.FrameCount + 1) input.Inject(keys[k].Key);
            session.Step(dt);
            audio?.Pump(dt);
            // The window's own keys, seen by the step that took them.
            if (input.F11Pressed || input.AltEnterPressed)
            {
                if (fullScreenThisRun) { fullScreenThisRun = false; if (display.Mode == Moonrun.Game.Display.WindowMode.Windowed) appliedDisplay = -1; }
                else display.ToggleFullScreen();
            }
            if (input.F3Pressed) overlay = !overlay;
            if (options.Frames is { } stop && session.FrameCount >= stop) break;
        }
        WatchRun();
        between = options.Uncapped ? 1f : (float)steps.Between(dt);
        Stats.Stepped(due, session.FrameCount + between);
        ApplyDisplay();
        if ((session.FrameCount & 31) == 0) NoteWindow();
        if (session.Errors.Count > 0 && session.FailFast) Exit();
        if (application.QuitRequested) Exit();
        if (options.Frames is { } n && options.Screenshot == null && session.FrameCount >= n) Exit();
        base.Update(gameTime);
        Stats.EndUpdate();
    }

    private string watchedScene = "";
    private bool watchedDead;

    /// <summary>Marks a run's start and its end (the death, then the score panel and the save) for the frame figures.</summary>
    private void WatchRun()
    {
        var scene = session.ActiveSceneName;
        bool running = scene is SceneNames.Map1 or SceneNames.Map2 or SceneNames.Tutorial;
        bool dead = running && Moonrun.Game.GameState.Of(session).CharacterMoves.IsDead;
        if (running && (scene != watchedScene || (watchedDead && !dead))) Stats.Moment(1, 1);
        if (dead && !watchedDead)
            Stats.Moment(1, (session.ActiveScene?.FindObjectOfType<Moonrun.Game.RunFlow.GameOver>()?.DelayShowPanel ?? 0) + 1);
        (watchedScene, watchedDead) = (scene, dead);
        Stats.RunOnScreen(running);
    }

    private void ApplyApplicationRequests()
    {
        int fps = Math.Clamp(application.TargetFrameRate <= 0 ? 60 : application.TargetFrameRate, 10, 240);
        if (fps != appliedFrameRate)
        {
            appliedFrameRate = fps;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / fps);
        }
        if (releaseRequested)
        {
            releaseRequested = false;
            // Only the graphics card's copies go; the managed heap is the collector's business, and a
            // full collection forced here (at a run's start and end) cost a visible frame.
            drawer?.ReleaseUnused();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        Stats.BeginDraw();
        renderList.Build(session, between);

        // Letterbox: the largest 16:9 rectangle that fits the window, centred, black bars around it.
        var vp = device.PresentationParameters;
        int w = vp.BackBufferWidth, h = vp.BackBufferHeight;
        float scale = Math.Min(w / 1280f, h / 720f);
        int dw = (int)(1280 * scale), dh = (int)(720 * scale);
        var dest = new Rectangle((w - dw) / 2, (h - dh) / 2, dw, dh);
        input.LetterboxOffset = new System.Numerics.Vector2(dest.X, dest.Y) * WindowToBackBuffer(w, h, inverse: true);
        input.LetterboxScale = scale * WindowToBackBuffer(w, h, inverse: true);
        // A window of the picture's own size is drawn into straight away: the picture and its copy to
        // the window would be two more full-screen passes on a renderer limited by the pixels it fills.
        bool direct = w == 1280 && h == 720;
        device.SetRenderTarget(direct ? null : picture);
        var bg = renderList.Background;
        device.Clear(new Color(bg.R, bg.G, bg.B));
        drawer!.Draw(renderList);
        bool shot = options.Screenshot != null && options.Frames is { } n && session.FrameCount >= n;
        if (shot) SaveScreenshot(options.Screenshot!, direct);
        if (!direct)
        {
            device.SetRenderTarget(null);
            device.Clear(Color.Black);
            present!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
            present.Draw(picture, dest, Color.White);
            present.End();
        }
        // On the window only (after the screenshot), so screenshots show the game as a player sees it.
        if (overlay) drawer.DrawOverlay(Stats.Overlay());
        Stats.EndDraw((int)device.Metrics.DrawCount, drawer.TextureSwitches, drawer.Uploads);
        if (session.FrameCount >= FrameStats.StartUpFrame) Stats.NoteStartUp();
        if (shot) Exit();
        base.Draw(gameTime);
    }

    private int refreshRate;

    protected override void EndDraw()
    {
        base.EndDraw();
        // Paced once the frame is on its way to the display: to the display's rate with vsync (a swap
        // that really waits leaves nothing to wait for, one that returns at once is held here, asleep),
        // to the cap without it, or to --refresh.
        if (options.Uncapped) return;
        if (refreshRate == 0 || (session.FrameCount & 255) == 0)
        {
            int hz = Sdl.RefreshRate(Window.Handle);
            refreshRate = hz is >= 24 and <= 500 ? hz : 60;
        }
        steps.Pace(options.Refresh ?? (graphics.SynchronizeWithVerticalRetrace ? refreshRate : StepClock.UnsyncedCap));
    }

    /// <summary>Window coordinates and back-buffer pixels differ on high-density screens.</summary>
    private float WindowToBackBuffer(int backW, int backH, bool inverse)
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0) return 1f;
        float k = backW / (float)b.Width;
        return inverse ? 1f / k : k;
    }

    private void SaveScreenshot(string path, bool fromWindow)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var pixels = new byte[picture!.Width * picture.Height * 4];
        if (fromWindow) GraphicsDevice.GetBackBufferData(pixels);
        else picture.GetData(pixels);
        PngFile.Write(path, pixels, picture.Width, picture.Height);
        Console.WriteLine($"Moonrun: saved frame {session.FrameCount} to {path}");
    }

    public void RequestExit() => Exit();
    // A scene's screen set-up asks for the 1280 × 720 picture it always gets; the window's size and
    // mode stay the player's (a run start used to throw a full-screen player back into a window).
    public void RequestResolution(int width, int height, bool fullScreen) { }
    public void ReleaseUnusedAssets() => releaseRequested = true;

    protected override void UnloadContent()
    {
        drawer?.Dispose();
        present?.Dispose();
        picture?.Dispose();
        audio?.Dispose();
        input.Dispose();
        base.UnloadContent();
    }
}
