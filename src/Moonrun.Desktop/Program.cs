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
        using var signals = new QuitSignals();
        if (options.Seconds is { } simulated)
        {
            Moonrun.Game.Scenes.Art.GameAssets.Start(AssetCacheFile());
            Moonrun.Game.Scenes.Art.GameAssets.PaintAllNow();
            return Simulate(options, simulated);
        }
        RunRecording? replay = null;
        if (options.Replay is { } replayFile)
        {
            try { replay = ReadRecording(replayFile); }
            catch (RecordingException e) { Console.Error.WriteLine($"Moonrun: cannot play '{replayFile}': {e.Message}."); return 2; }
            if (options.Headless)
            {
                Moonrun.Game.Scenes.Art.GameAssets.Start(AssetCacheFile());
                Moonrun.Game.Scenes.Art.GameAssets.PaintAllNow();
                return PlayHeadless(replay);
            }
            options = options with { Scene = ReplayScene.Name };
        }

        using var dataFolder = DataFolder.For(options);
        // Before anything reads or writes the folder, and before the pictures are made for nothing.
        using var folderLock = LockDataFolder(dataFolder.Path, options, signals, out int refused);
        if (refused != 0) return refused;
        // Pictures and sounds are made (or read back from the cache) while the rest starts up.
        Moonrun.Game.Scenes.Art.GameAssets.Start(AssetCacheFile());
        if (options.Headless) Moonrun.Game.Scenes.Art.GameAssets.PaintAllNow();

        var input = new DesktopInput();
        var application = new DesktopApplication
        {
            Version = Moonrun.Engine.Services.BuildInfo.Version,
        };
        CompanionServer? server = null;
        using var log = new Moonrun.Engine.Storage.FileLog(Path.Combine(dataFolder.Path, Moonrun.Engine.Storage.FileLog.DefaultFileName),
                                                          options.Verbose ? Console.Out : null,
                                                          title: "Moonrun " + application.Version);
        if (log.Failure != null) Console.Error.WriteLine($"Moonrun: cannot write the log file '{log.Path}' ({log.Failure}).");
        application.Log = log;
        // The profile lives in the data folder; it is read once at start and every change is saved as it happens.
        var session = GameBoot.Start(new BootOptions
        {
            Clock = new WallFrameClock(), Random = options.SeedGiven ? new SystemRandom(options.Seed) : new SystemRandom(), Log = log, Settings = new MemorySettings(),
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
        if (replay != null) GameState.Of(session).Replays.Watch = new WatchRequest(replay, ReturnTo: null);

        int code = options.Headless ? RunHeadless(session, options, signals) : RunWindow(session, input, application, options, signals);
        session.Settings.Flush();
        // A signalled quit has seconds at most before the session's end kills the process: the
        // waits shrink so the whole quit stays within them.
        bool hurry = signals.Requested;
        if (server != null && !server.StopAsync(hurry).Wait(hurry ? TimeSpan.FromSeconds(1) : TimeSpan.FromSeconds(5)))
            log.Write("Moonrun: the local server did not stop in time; it ends with the process.");
        // A first start's cache may still be painting what was never drawn: the window is gone by now,
        // so waiting for it costs the player nothing and saves the next start the work.
        Moonrun.Game.Scenes.Art.GameAssets.FinishCache().Wait(hurry ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromSeconds(10));
        if (hurry) Console.WriteLine($"Moonrun: {signals.Signal} received; the profile is saved and the game has quit.");
        return code;
    }

    /// <summary>
    /// Takes the data folder's lock. A folder another copy holds is refused (said on the console
    /// and, with a window, in a message box) and <paramref name="refused"/> is the exit code; a
    /// folder that cannot be locked at all (unwritable) is played in as it is: the saves report that.
    /// </summary>
    private static DataFolderLock? LockDataFolder(string folder, Options options, QuitSignals signals, out int refused)
    {
        refused = 0;
        DataFolderLock? held;
        try { held = DataFolderLock.TryTake(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Moonrun: cannot lock the data folder '{folder}' ({e.Message}).");
            return null;
        }
        if (held != null) return held;
        refused = DataFolderLock.ExitCode;
        Console.Error.WriteLine(DataFolderLock.AlreadyRunning);
        Console.Error.WriteLine($"Moonrun: the data folder is '{folder}'; close the other copy, or give this one another folder with --data-dir.");
        if (!options.Headless && NoDisplay(Environment.GetEnvironmentVariable) == null)
        {
            // The same window and look as the game, showing only the notice; a signal ends it too.
            Moonrun.Game.Scenes.Art.GameAssets.Start(AssetCacheFile());
            var input = new DesktopInput();
            var application = new DesktopApplication();
            var notice = AlreadyRunningNotice.Boot(input, application);
            RunWindow(notice, input, application, options with { Scene = AlreadyRunningNotice.SceneName }, signals);
        }
        return null;
    }

    /// <summary>
    /// The user's cache folder ($XDG_CACHE_HOME or ~/.cache), where made pictures and sounds are kept,
    /// one file per build (so two builds on one machine do not keep replacing each other's file); the
    /// oldest files beyond the last few go. It stays there with --data-dir too: it holds nothing of
    /// the player's, and every data folder would otherwise make it again.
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
            {
                foreach (var old in new DirectoryInfo(folder).GetFiles("assets-*.cache").OrderByDescending(f => f.LastWriteTimeUtc).Skip(3))
                    old.Delete();
                // A cache being written is renamed into place within seconds; an older half-written
                // one was left by a process that was killed meanwhile.
                foreach (var left in new DirectoryInfo(folder).GetFiles("assets-*.cache.*.tmp"))
                    if (DateTime.UtcNow - left.LastWriteTimeUtc > TimeSpan.FromMinutes(10)) left.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.Combine(folder, "assets-" + Moonrun.Game.Scenes.Art.GameAssets.CacheKey + ".cache");
    }

    private static int Simulate(Options options, double seconds)
    {
        if (options.Bot == "monkey") return PlayMonkey(options, seconds);
        var bot = options.Bot == "random" ? Moonrun.Game.Simulation.BotKind.Random : Moonrun.Game.Simulation.BotKind.Autopilot;
        foreach (var map in new[] { SceneNames.Map1, SceneNames.Map2 })
            if (string.Equals(options.Scene, map, StringComparison.OrdinalIgnoreCase)) options = options with { Scene = map };
        // Without --scene a simulation plays map 1: the intro has no run for a bot to play.
        if (options.Scene == new Options().Scene) options = options with { Scene = SceneNames.Map1 };
        if (options.Scene is not (SceneNames.Map1 or SceneNames.Map2))
        {
            Console.Error.WriteLine($"Moonrun: simulation runs in {SceneNames.Map1} or {SceneNames.Map2}.");
            return 2;
        }
        var summary = Moonrun.Game.Simulation.Simulator.Run(options.Scene, seconds, bot, options.Seed);
        Console.WriteLine(summary.ToJson());
        return summary.Exceptions == 0 ? 0 : 1;
    }

    /// <summary>A recording file, read whole (never more than a recording can be); a missing or unreadable one is a <see cref="RecordingException"/>.</summary>
    internal static RunRecording ReadRecording(string path)
    {
        byte[] bytes;
        try
        {
            using var f = File.OpenRead(path);
            if (f.Length > RecordingFile.MaxFileBytes) throw new RecordingException($"the file is {f.Length / 1024} KB, more than the {RecordingFile.MaxFileBytes / 1024} KB a run can need");
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new RecordingException(e.Message.TrimEnd('.')); }
        return RecordingFile.Read(bytes);
    }

    /// <summary>Plays a recording without a window and prints what it came to; 0 when it is the recorded end, 6 when not.</summary>
    private static int PlayHeadless(RunRecording recording)
    {
        ReplayResult result;
        try { result = RunReplay.Start(recording).Play(); }
        catch (RecordingException e) { Console.Error.WriteLine($"Moonrun: cannot play the recording: {e.Message}."); return 2; }
        Console.WriteLine(result.ToJson());
        if (!result.Reproduced) Console.Error.WriteLine($"Moonrun: the replay does not reach the recorded end: {result.Difference}.");
        return result.Reproduced ? 0 : 6;
    }

    /// <summary>
    /// A monkey on every screen, against a game server of its own in this process (its limits per
    /// second off: the monkey plays faster than real time), both in a throw-away folder.
    /// </summary>
    private static int PlayMonkey(Options options, double seconds)
    {
        var root = Directory.CreateTempSubdirectory("moonrun-monkey-").FullName;
        try
        {
            var server = Moonrun.GameServer.LocalGameServer.StartAsync(Path.Combine(root, "server"), b =>
                Microsoft.Extensions.Configuration.MemoryConfigurationBuilderExtensions.AddInMemoryCollection(b.Configuration,
                    new Dictionary<string, string?> { ["RateLimits:Enabled"] = "false" })).GetAwaiter().GetResult();
            Moonrun.Game.Simulation.MonkeyReport report;
            try { report = Moonrun.Game.Simulation.MonkeyRun.Play(Path.Combine(root, "moonrun"), server.BaseAddress, options.Seed, (long)Math.Ceiling(seconds * 60)); }
            finally { server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
            Console.WriteLine("Moonrun monkey (seed " + options.Seed + "): " + report);
            foreach (var v in report.Violations) Console.WriteLine("  " + v);
            return report.Violations.Count == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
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
            // On the master bus, at the level it was made at, and alone: what it sounds like by itself is what is asked.
            source.OutputGroup = "Master";
            player.AddComponent(new SoundAlone { Source = source });
            source.Play();
            if (Moonrun.Engine.Assets.AssetCatalog.Of(session)?.GetSound(name) == null)
                Console.Error.WriteLine($"Moonrun: there is no sound '{name}'.");
        }
    }

    private static int RunHeadless(Session session, Options options, QuitSignals signals)
    {
        using var recorder = options.RecordSound is { } wav ? new SoundRecorder(wav) : null;
        if (recorder != null) session.SetService(new Moonrun.Engine.Audio.AudioOutput(session, recorder));
        StartScene(session, options);
        var host = new HeadlessHost(session);
        void Step() { host.StepFrames(1); recorder?.Pump(HeadlessHost.FrameTime); }
        if (options.Frames is { } n)
        {
            for (long f = 1; f <= n && !signals.Requested; f++)
            {
                foreach (var (key, frame) in options.Keys)
                    if (frame == f && session.Input is ScriptedInput scripted) scripted.Press(key);
                Step();
            }
        }
        else
        {
            // Real-time pace without a window, until the game quits or a signal (Ctrl+C among them) asks it to.
            var clock = Stopwatch.StartNew();
            long frames = 0;
            while (!signals.Requested && !session.Application.QuitRequested)
            {
                Step();
                frames++;
                var ahead = TimeSpan.FromSeconds(frames * HeadlessHost.FrameTime) - clock.Elapsed;
                if (ahead > TimeSpan.Zero) signals.Token.WaitHandle.WaitOne(ahead);
            }
        }
        session.NotifyQuitting();
        Console.WriteLine($"Moonrun: ran {session.FrameCount} frames headless in scene '{session.ActiveSceneName}'.");
        return session.Errors.Count == 0 ? 0 : 1;
    }

    private static int RunWindow(Session session, DesktopInput input, DesktopApplication application, Options options, QuitSignals signals)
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
        Sdl.LeaveSignalsAlone();
        try
        {
            using var game = new MoonrunGame(session, input, application, options, fonts.Value, signals);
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

/// <summary>Keeps every other sound of the scene quiet, so <c>--play-sound</c> plays its sound by itself.</summary>
internal sealed class SoundAlone : Component
{
    public AudioSource Source = null!;
    private readonly List<AudioSource> others = new();

    protected override void LateUpdate()
    {
        others.Clear();
        Scene.FindObjectsOfType(others, includeHidden: true);
        foreach (var o in others) if (o != Source && o.IsPlaying) o.Stop();
    }
}
