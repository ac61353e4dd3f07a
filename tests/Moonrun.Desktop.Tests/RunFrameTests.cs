namespace Moonrun.Desktop.Tests;

/// <summary>What the window's frame figures say about a run starting and ending (a class of its own, so it runs beside the other window tests).</summary>
public class RunFrameTests
{
    [SkippableFact]
    public void A_run_starting_and_ending_forces_no_full_collection()
    {
        var why = GameProcess.NoDisplayReason();
        Skip.If(why != null, why);
        // Uncapped, so the banner, the start of the run, the first death (the seed's obstacles) and a
        // restart (R, pressed now and then, counts once the runner is down) come within seconds.
        var restarts = string.Join(",", Enumerable.Range(5, 9).Select(i => $"R@{i * 30}"));
        var data = Path.Combine(Path.GetTempPath(), $"moonrun-{Guid.NewGuid():N}-data");
        try
        {
            // No companion server in the process: its start (three seconds in, whenever that falls)
            // allocates for a server, not for the run this looks at.
            var r = GameProcess.Run(["--scene", "Map1-DarkCastle", "--uncapped", "--stats", "--frames", "400", "--seed", "1", "--keys", restarts, "--data-dir", data,
                "--server", "http://127.0.0.1:9"]);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            var line = r.Output.Split('\n').Single(l => l.Contains("run starts and game overs"));
            Assert.True(!line.Contains("run starts and game overs: 0;") && line.Contains("full collections while a run was on screen: 0 blocking"), r.Output);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            if (File.Exists(data + "config.dat")) File.Delete(data + "config.dat");
        }
    }
}
