using System.Diagnostics;
using System.Reflection;

namespace Moonrun.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Options options;
        try { options = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Moonrun: " + e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(Options.Usage); return 0; }
        if (options.ShowVersion) { Console.WriteLine("Moonrun " + Moonrun.Engine.Services.BuildInfo.Version); return 0; }
        // Pictures and sounds are made (or read back from the cache) while the rest starts up.
        Moonrun.Game.Scenes.Art.GameAssets.Start(AssetCacheFile());
        if (options.Seconds is { } simulated) return Simulate(options, simulated);

        var input = new DesktopInput();
        var application = new DesktopApplication
        {
            Version = Moonrun.Engine.Services.BuildInfo.Version,
        };
        CompanionServer? server = null;
        using var dataFolder = DataFolder.For(options);
        using var log = new Moonrun.Engine.Storage.FileLog(Path.Combine(dataFolder.Path, Moonrun.Engine.Storage.FileLog.DefaultFileName),
                                                          options.Verbose ? Console.Out : null,
                                                          title: "Moonrun " + application.Version);
        if (log.Failure != null) Console.Error.WriteLine($"Moonrun: cannot write the log file '{log.Path}' ({log.Failure}).");
        // The profile lives in the data folder; it is read once at start and every change is saved as it happens.
        var session = GameBoot.Start(new BootOptions
        {
            Clock = new SystemClock(), Random = new SystemRandom(), Log = log, Settings = new MemorySettings(),
            Input = options.Headless ? new ScriptedInput() : input, Application = application, LoadProfile = true,
            HostServices = s =>
            {
                Moonrun.Engine.Storage.DesktopStorage.Install(s, dataFolder.Path,
                    openCredentials: (files, devLog) => DesktopCredentials.Open(files, DesktopApplication.Name.ToLowerInvariant(), devLog));
                s.ErrorReported += e => Console.Error.WriteLine("Moonrun: a component failed: " + e);
                s.SetService<Moonrun.Engine.UI.IClipboard>(input);
            },
            Profile = p =>
            {
                if (options.GrantItems <= 0) return;
                var v = p.SaveScores;
                v.WolfNum += options.GrantItems; v.MagnetNum += options.GrantItems; v.BoostNum += options.GrantItems; v.HeartNum += options.GrantItems;
            },
            Connections = s => server = CompanionServer.Install(s, options.Server),
        });

        // Scene names are typed by hand: any letter case will do.
        var scene = session.SceneNames.FirstOrDefault(n => string.Equals(n, options.Scene, StringComparison.OrdinalIgnoreCase));
        if (scene == null)
        {
            Console.Error.WriteLine($"Moonrun: there is no scene '{options.Scene}'. Scenes: {string.Join(", ", session.SceneNames.Order())}.");
            return 2;
        }
        options = options with { Scene = scene };

        int code = options.Headless ? RunHeadless(session, options) : RunWindow(session, input, application, options);
        session.Settings.Flush();
        server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        Moonrun.Game.Scenes.Art.GameAssets.CacheWritten.Wait(TimeSpan.FromSeconds(3));
        return code;
    }

    /// <summary>
    /// The user's cache folder ($XDG_CACHE_HOME or ~/.cache), where made pictures and sounds are kept,
    /// one file per build (so two builds on one machine do not keep replacing each other's file); the
    /// oldest files beyond the last few go.
    /// </summary>
    private static string? AssetCacheFile()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            root = Path.Combine(home, ".cache");
        }
        var folder = Path.Combine(root, "moonrun");
        try
        {
            if (Directory.Exists(folder))
                foreach (var old in new DirectoryInfo(folder).GetFiles("assets-*.cache").OrderByDescending(f => f.LastWriteTimeUtc).Skip(3))
                    old.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.Combine(folder, "assets-" + Moonrun.Game.Scenes.Art.GameAssets.CacheKey + ".cache");
    }

    private static int Simulate(Options options, double seconds)
    {
        var bot = options.Bot == "random" ? Moonrun.Game.Simulation.BotKind.Random : Moonrun.Game.Simulation.BotKind.Autopilot;
        foreach (var map in new[] { SceneNames.Map1, SceneNames.Map2 })
            if (string.Equals(options.Scene, map, StringComparison.OrdinalIgnoreCase)) options = options with { Scene = map };
        if (options.Scene is not (SceneNames.Map1 or SceneNames.Map2))
        {
            Console.Error.WriteLine($"Moonrun: simulation runs in {SceneNames.Map1} or {SceneNames.Map2}.");
            return 2;
        }
        var summary = Moonrun.Game.Simulation.Simulator.Run(options.Scene, seconds, bot, options.Seed);
        Console.WriteLine(summary.ToJson());
        return summary.Exceptions == 0 ? 0 : 1;
    }

    /// <summary>Loads the first scene, and the requested looping sound if any.</summary>
    internal static void StartScene(Session session, Options options)
    {
        var scene = session.LoadSceneNow(options.Scene);
        if (options.PlaySound is { } name)
        {
            var player = scene.Create("PlaySound");
            var source = player.AddComponent<AudioSource>();
            source.Clip = name;
            source.Loop = true;
            source.OutputGroup = "Music";
            source.Play();
            if (Moonrun.Engine.Assets.AssetCatalog.Of(session)?.GetSound(name) == null)
                Console.Error.WriteLine($"Moonrun: there is no sound '{name}'.");
        }
    }

    private static int RunHeadless(Session session, Options options)
    {
        StartScene(session, options);
        var host = new HeadlessHost(session);
        if (options.Frames is { } n)
        {
            for (long f = 1; f <= n; f++)
            {
                foreach (var (key, frame) in options.Keys)
                    if (frame == f && session.Input is ScriptedInput scripted) scripted.Press(key);
                host.StepFrames(1);
            }
        }
        else
        {
            // Real-time pace without a window, until the game quits or the user interrupts.
            using var stop = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
            var clock = Stopwatch.StartNew();
            long frames = 0;
            while (!stop.IsCancellationRequested && !session.Application.QuitRequested)
            {
                host.StepFrames(1);
                frames++;
                var ahead = TimeSpan.FromSeconds(frames * HeadlessHost.FrameTime) - clock.Elapsed;
                if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
            }
        }
        session.NotifyQuitting();
        Console.WriteLine($"Moonrun: ran {session.FrameCount} frames headless in scene '{session.ActiveSceneName}'.");
        return session.Errors.Count == 0 ? 0 : 1;
    }

    private static int RunWindow(Session session, DesktopInput input, DesktopApplication application, Options options)
    {
        if (NoDisplay(Environment.GetEnvironmentVariable) is { } why)
        {
            // Left to itself the windowing library would fall back to an invisible off-screen window.
            Console.Error.WriteLine($"Moonrun: no window could be opened ({why}). Use --headless to run without a window.");
            return 4;
        }
        var fonts = Fonts.Find();
        if (fonts == null) { Console.Error.WriteLine(Fonts.NotFoundMessage); return 3; }
        Sdl.InstallResolver();
        try
        {
            using var game = new MoonrunGame(session, input, application, options, fonts.Value);
            game.Run();
            if (options.Stats) Console.WriteLine(game.Stats.Report(session.ActiveSceneName, options.Uncapped));
        }
        catch (Exception e) when (e.GetType().Name is "NoSuitableGraphicsDeviceException")
        {
            Console.Error.WriteLine("Moonrun: no window could be opened (" + e.Message + "). Is DISPLAY set? Use --headless to run without a window.");
            return 4;
        }
        return session.Errors.Count == 0 ? 0 : 1;
    }

    /// <summary>Why there is no display to open a window on, or null. A video driver chosen by hand is respected.</summary>
    internal static string? NoDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
    }
}
