namespace Moonrun.Desktop.Tests;

/// <summary>What the desktop host does around the game: fonts, data folders, the log, displays, the console.</summary>
public class ProgramTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "moonrun-host-" + Guid.NewGuid().ToString("N"));

    public ProgramTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_file_that_is_not_a_font_is_refused_and_the_screenshot_is_exactly_frame_n()
    {
        var why = GameProcess.NoDisplayReason();
        Skip.If(why != null, why);
        var notAFont = Path.Combine(root, "broken.ttf");
        var bytes = new byte[4096];
        new Random(7).NextBytes(bytes);
        bytes[0] = 0; bytes[1] = 1; bytes[2] = 0; bytes[3] = 0; // a font's first four bytes, then noise
        File.WriteAllBytes(notAFont, bytes);
        var png = Path.Combine(root, "shot.png");

        var r = GameProcess.Run(["--scene", "showcase", "--screenshot", png, "--frames", "40"],
            new Dictionary<string, string?> { ["MOONRUN_FONT"] = notAFont, ["XDG_DATA_HOME"] = Path.Combine(root, "xdg") });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(png));
        Assert.Single(Lines(r.Errors), l => l.Contains("MOONRUN_FONT=" + notAFont) && l.Contains("not a usable font"));
        Assert.Contains("saved frame 40 to", r.Output);
    }

    [SkippableFact]
    public void Demo_runs_leave_the_players_profile_alone_and_the_sound_system_says_nothing_of_its_own()
    {
        var why = GameProcess.NoDisplayReason();
        Skip.If(why != null, why);
        var xdg = Path.Combine(root, "xdg");
        var png = Path.Combine(root, "shot.png");

        // The sound system is asked for a real device, which this machine may not have.
        var r = GameProcess.Run(["--screenshot", png, "--frames", "120", "--keys", "Z@100", "--grant-items", "2"],
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["ALSOFT_DRIVERS"] = "alsa" });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.False(Directory.Exists(xdg) && Directory.EnumerateFileSystemEntries(xdg).Any(), "the player's data folder was written");
        Assert.DoesNotContain(Lines(r.Errors), l => l.StartsWith("ALSA lib") || l.Contains("[ALSOFT]"));
    }

    [Fact]
    public void The_data_folder_holds_the_log_and_the_profile_and_scene_names_match_in_any_case()
    {
        var data = Path.Combine(root, "data");
        var quiet = GameProcess.Run(["--headless", "--scene", "map1-DARKCASTLE", "--frames", "900", "--data-dir", data], virtualDisplay: false);
        Assert.True(quiet.ExitCode == 0, $"exit {quiet.ExitCode}\n{quiet.Output}\n{quiet.Errors}");
        Assert.Contains("in scene 'Map1-DarkCastle'", quiet.Output);
        Assert.DoesNotContain("Combination is Running!", quiet.Output);
        var logged = File.ReadAllLines(Path.Combine(data, "moonrun.log"));
        Assert.Contains(logged, l => l is "SingleCombination is Running!" or "BinaryCombination is Running!" or "TernaryCombination is Running!");
        Assert.True(File.Exists(data + "config.dat"));
        Assert.True(File.Exists(Path.Combine(data, "settings.json")));
        Assert.StartsWith($"-- Moonrun {ProjectVersion()} started ", logged[0]);

        var verbose = GameProcess.Run(["--headless", "--scene", "Map1-DarkCastle", "--frames", "900", "--data-dir", data, "--verbose"], virtualDisplay: false);
        Assert.Contains("Combination is Running!", verbose.Output);
        Assert.True(File.ReadAllLines(Path.Combine(data, "moonrun.log")).Length > logged.Length);
    }

    [Fact]
    public void The_version_option_prints_the_projects_one_version_and_starts_nothing()
    {
        var r = GameProcess.Run(["--version", "--data-dir", Path.Combine(root, "never")], virtualDisplay: false);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Equal($"Moonrun {ProjectVersion()}", r.Output.Trim());
        Assert.False(Directory.Exists(Path.Combine(root, "never")));
    }

    /// <summary>The version as the build settings give it, read from the file rather than the game.</summary>
    private static string ProjectVersion()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(GameProcess.RepositoryRoot(), "Directory.Build.props"));
        return props.Descendants("MoonrunVersion").Single().Value;
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_exits_four()
    {
        var r = GameProcess.Run(["--frames", "60", "--data-dir", Path.Combine(root, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null },
            timeoutSeconds: 60, virtualDisplay: false);
        Assert.Equal(4, r.ExitCode);
        Assert.Contains("no window could be opened", r.Errors);
        Assert.Contains("--headless", r.Errors);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
