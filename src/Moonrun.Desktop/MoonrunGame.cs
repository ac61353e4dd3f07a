using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Moonrun.Engine;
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
    private (int W, int H, bool Full)? pendingResolution;
    private bool releaseRequested;
    private bool overlay;

    public MoonrunGame(Session session, DesktopInput input, DesktopApplication application, Options options, (string, string) fonts)
    {
        this.session = session;
        this.input = input;
        this.application = application;
        this.options = options;
        this.fonts = fonts;
        application.Host = this;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false,
            IsFullScreen = options.FullScreen,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Uncapped: one game step per drawn frame, as fast as the machine goes (the run moves faster
        // than real time); only for measuring headroom.
        IsFixedTimeStep = !options.Uncapped;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        appliedFrameRate = 60;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Moonrun";
        Activated += (_, _) => SetPaused(false);
        Deactivated += (_, _) => SetPaused(true);
        Exiting += (_, _) => NotifyQuit();
    }

    public FrameStats Stats { get; } = new();

    public int ExitCode { get; private set; }
    public string? Failure { get; private set; }

    private void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        session.SetApplicationPaused(value);
    }

    private void NotifyQuit()
    {
        if (quitNotified) return;
        quitNotified = true;
        session.NotifyQuitting();
    }

    protected override void Initialize()
    {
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

    protected override void Update(GameTime gameTime)
    {
        // A slow machine runs several updates per drawn frame: the screenshot's frame must be the
        // one drawn, so the game holds there until it is saved.
        if (options.Screenshot != null && options.Frames is { } last && session.FrameCount >= last)
        {
            base.Update(gameTime);
            return;
        }
        Stats.BeginUpdate();
        input.Poll(TargetElapsedTime.TotalSeconds);
        ApplyApplicationRequests();
        foreach (var (key, frame) in options.Keys)
            if (frame == session.FrameCount + 1) input.Inject(key);
        session.Step((float)TargetElapsedTime.TotalSeconds);
        audio?.Pump(TargetElapsedTime.TotalSeconds);
        if (input.F11Pressed) ToggleFullScreen();
        if (input.F3Pressed) overlay = !overlay;
        if (session.Errors.Count > 0 && session.FailFast) Exit();
        if (application.QuitRequested) Exit();
        if (options.Frames is { } n && options.Screenshot == null && session.FrameCount >= n) Exit();
        base.Update(gameTime);
        Stats.EndUpdate();
    }

    private void ApplyApplicationRequests()
    {
        int fps = Math.Clamp(application.TargetFrameRate <= 0 ? 60 : application.TargetFrameRate, 10, 240);
        if (fps != appliedFrameRate)
        {
            appliedFrameRate = fps;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / fps);
        }
        if (pendingResolution is { } r)
        {
            pendingResolution = null;
            graphics.PreferredBackBufferWidth = Math.Max(320, r.W);
            graphics.PreferredBackBufferHeight = Math.Max(180, r.H);
            graphics.IsFullScreen = r.Full;
            graphics.ApplyChanges();
        }
        if (releaseRequested)
        {
            releaseRequested = false;
            drawer?.ReleaseUnused();
            GC.Collect();
        }
    }

    private void ToggleFullScreen()
    {
        graphics.IsFullScreen = !graphics.IsFullScreen;
        application.FullScreen = graphics.IsFullScreen;
        if (!graphics.IsFullScreen)
        {
            graphics.PreferredBackBufferWidth = application.ScreenWidth;
            graphics.PreferredBackBufferHeight = application.ScreenHeight;
        }
        graphics.ApplyChanges();
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        Stats.BeginDraw();
        renderList.Build(session);
        device.SetRenderTarget(picture);
        var bg = renderList.Background;
        device.Clear(new Color(bg.R, bg.G, bg.B));
        drawer!.Draw(renderList);
        device.SetRenderTarget(null);

        // Letterbox: the largest 16:9 rectangle that fits the window, centred, black bars around it.
        var vp = device.PresentationParameters;
        int w = vp.BackBufferWidth, h = vp.BackBufferHeight;
        float scale = Math.Min(w / 1280f, h / 720f);
        int dw = (int)(1280 * scale), dh = (int)(720 * scale);
        var dest = new Rectangle((w - dw) / 2, (h - dh) / 2, dw, dh);
        input.LetterboxOffset = new System.Numerics.Vector2(dest.X, dest.Y) * WindowToBackBuffer(w, h, inverse: true);
        input.LetterboxScale = scale * WindowToBackBuffer(w, h, inverse: true);
        device.Clear(Color.Black);
        present!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        present.Draw(picture, dest, Color.White);
        present.End();
        // On the window only, so screenshots show the game as a player sees it.
        if (overlay) drawer.DrawOverlay(Stats.Overlay());
        Stats.EndDraw((int)device.Metrics.DrawCount, drawer.TextureSwitches);

        if (options.Screenshot != null && options.Frames is { } n && session.FrameCount >= n)
        {
            SaveScreenshot(options.Screenshot);
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>Window coordinates and back-buffer pixels differ on high-density screens.</summary>
    private float WindowToBackBuffer(int backW, int backH, bool inverse)
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0) return 1f;
        float k = backW / (float)b.Width;
        return inverse ? 1f / k : k;
    }

    private void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var pixels = new byte[picture!.Width * picture.Height * 4];
        picture.GetData(pixels);
        PngFile.Write(path, pixels, picture.Width, picture.Height);
        Console.WriteLine($"Moonrun: saved frame {session.FrameCount} to {path}");
    }

    public void RequestExit() => Exit();
    public void RequestResolution(int width, int height, bool fullScreen) => pendingResolution = (width, height, fullScreen);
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
