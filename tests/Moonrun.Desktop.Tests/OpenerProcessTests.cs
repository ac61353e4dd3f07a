using System.Diagnostics;

namespace Moonrun.Desktop.Tests;

/// <summary>What the address opener and the programs it starts print goes to the game's log, never the console.</summary>
public class OpenerProcessTests
{
    private sealed class Lines : Moonrun.Engine.Services.ILogSink
    {
        public readonly List<string> All = new();
        public void Write(string line) { lock (All) All.Add(line); }
    }

    [SkippableTheory]
    // A browser's complaints on both streams, then success.
    [InlineData("for i in $(seq 10); do echo out $i; echo err $i >&2; done; exit 0", 0, 20)]
    // No program for the address.
    [InlineData("echo 'xdg-open: no method available' >&2; exit 3", 3, 1)]
    // A chatty program is cut short in the log.
    [InlineData("for i in $(seq 500); do echo line $i; done", 0, OpenerProcess.MaxLoggedLines + 1)]
    // The opener hands off to a program that keeps the output open for a long time: its own exit still counts.
    [InlineData("sleep 5 & echo started; exit 0", 0, 1)]
    public async Task The_openers_output_lands_in_the_log_and_its_exit_code_comes_back(string script, int code, int logged)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());
        var log = new Lines();
        var start = new ProcessStartInfo("/bin/sh");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        var clock = Stopwatch.StartNew();
        var exit = await OpenerProcess.Start(start, log, TimeSpan.FromSeconds(20));
        Assert.Equal(code, exit);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "waited for the program the opener started");
        // The last lines may still be on their way from the reading threads.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (log.All.Count < logged && DateTime.UtcNow < until) await Task.Delay(20);
        await Task.Delay(100);
        lock (log.All)
        {
            Assert.Equal(logged, log.All.Count);
            Assert.All(log.All, l => Assert.StartsWith("sh: ", l));
        }
    }
}
