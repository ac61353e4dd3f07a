using System.Diagnostics;

namespace Moonrun.Desktop;

/// <summary>
/// Runs the system's opener (and, through it, a browser or mail program) with its output going
/// to the game's log instead of the player's console, where it printed a screenful of the
/// programs' own complaints.
/// </summary>
public static class OpenerProcess
{
    /// <summary>A chatty program that stays alive could fill the log: only this many of its lines are kept.</summary>
    public const int MaxLoggedLines = 200;

    /// <summary>
    /// Starts the opener and waits for it off the caller's thread. The exit code, or null when it is
    /// still running after <paramref name="wait"/> (then it has handed the address on). Throws as
    /// <see cref="Process.Start(ProcessStartInfo)"/> does when it cannot be started.
    /// </summary>
    public static Task<int?> Start(ProcessStartInfo start, Moonrun.Engine.Services.ILogSink? log, TimeSpan wait)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = false;
        var p = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        string name = Path.GetFileName(start.FileName);
        int lines = 0;
        void Keep(string? line)
        {
            if (line == null || log == null) return;
            int n = Interlocked.Increment(ref lines);
            if (n <= MaxLoggedLines) log.Write($"{name}: {line}");
            else if (n == MaxLoggedLines + 1) log.Write($"{name}: (further lines left out)");
        }
        p.OutputDataReceived += (_, e) => Keep(e.Data);
        p.ErrorDataReceived += (_, e) => Keep(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return Task.Run(async () =>
        {
            // Not WaitForExitAsync: it also waits for the end of the output, which a program the
            // opener started (a browser keeping the pipe) may hold open for hours. Nor is the
            // process disposed here: that would stop the reading before the last lines are in;
            // the readers end by themselves when the last writer closes the pipe.
            var clock = Stopwatch.StartNew();
            while (!p.HasExited && clock.Elapsed < wait) await Task.Delay(50);
            return p.HasExited ? p.ExitCode : (int?)null;
        });
    }
}
