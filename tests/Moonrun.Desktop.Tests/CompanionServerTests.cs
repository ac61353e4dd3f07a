namespace Moonrun.Desktop.Tests;

/// <summary>How the game finds its server: the local one when none is set, a refused address said once.</summary>
public class CompanionServerTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("moonrun-companion-").FullName;
    public void Dispose() { try { Directory.Delete(home, true); } catch (IOException) { } }

    private Dictionary<string, string?> Environment() => new()
    {
        ["XDG_DATA_HOME"] = home,
        ["LOCALAPPDATA"] = home,
        ["MOONRUN_SERVER_ADDRESS"] = "",
    };

    [Fact]
    public void Without_a_configured_server_the_game_runs_its_own_on_loopback_with_the_database_in_the_data_folder()
    {
        // The local server waits for the first 180 frames; 240 flat-out frames pass that point.
        var result = GameProcess.Run(["--headless", "--scene", "Map1-DarkCastle", "--frames", "240"], Environment());
        Assert.True(result.ExitCode == 0, result.Errors);
        // The server may still be starting when the frames have run; the exit waits for it and stops it.
        Assert.Matches(@"local server listening on http://127\.0\.0\.1:\d+ after", result.Output);
        Assert.True(File.Exists(Path.Combine(home, "moonrun", "server", "moonrun.db")));
    }

    [Fact]
    public void A_game_that_quits_before_the_server_is_due_never_starts_it()
    {
        var result = GameProcess.Run(["--headless", "--scene", "Map1-DarkCastle", "--frames", "30"], Environment());
        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.DoesNotContain("local server listening", result.Output);
        Assert.False(File.Exists(Path.Combine(home, "moonrun", "server", "moonrun.db")));
    }

    [Fact]
    public void A_plain_http_server_elsewhere_is_refused_and_said_once()
    {
        var result = GameProcess.Run(["--headless", "--scene", "Map1-DarkCastle", "--frames", "30", "--server", "http://192.168.1.20:5080"], Environment());
        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Single(result.Errors.Split('\n'), l => l.Contains("refusing plain http:"));
        Assert.DoesNotContain("local server", result.Output);
    }
}
