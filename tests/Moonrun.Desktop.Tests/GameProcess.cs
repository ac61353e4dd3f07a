using System.Diagnostics;

namespace Moonrun.Desktop.Tests;

/// <summary>Starts the built game as a child process, in a virtual X display when one is needed.</summary>
internal static class GameProcess
{
    public static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Moonrun.slnx"))) return d.FullName;
        throw new InvalidOperationException("The repository root (Moonrun.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The game built in the same configuration as these tests.</summary>
    public static string GameDll()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // …/bin/<Configuration>/net10.0/
        var dll = Path.Combine(RepositoryRoot(), "src", "Moonrun.Desktop", "bin", configuration, "net10.0", "Moonrun.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("Build the game first (the test project references it).", dll);
        return dll;
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Why a window cannot be opened here, or null when it can.</summary>
    public static string? NoDisplayReason()
    {
        if (FindOnPath("xvfb-run") != null) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "No DISPLAY and no xvfb-run on PATH: install xvfb and xauth (apt-get install xvfb xauth) to run the window tests.";
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs the game; an <paramref name="environment"/> value of null removes that variable. Without
    /// <paramref name="virtualDisplay"/> the game runs as it is, on whatever display there is.
    /// </summary>
    public static Result Run(IEnumerable<string> gameArgs, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120, bool virtualDisplay = true)
    {
        var xvfb = virtualDisplay ? FindOnPath("xvfb-run") : null;
        var psi = new ProcessStartInfo(xvfb ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (xvfb != null) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(GameDll());
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        // A missing display must fail loudly rather than fall back to an invisible off-screen driver.
        psi.Environment["SDL_VIDEODRIVER"] = "x11";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Never the profile of whoever runs the tests, nor that of a run beside this one (tests run
        // in parallel, from several checkouts): each run gets a data folder of its own.
        var home = Directory.CreateTempSubdirectory("moonrun-test-home-").FullName;
        psi.Environment["XDG_DATA_HOME"] = home;
        if (environment != null)
            foreach (var (k, v) in environment)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;

        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game did not exit within {timeoutSeconds} s.\n{errors.Result}");
            }
            return new Result(p.ExitCode, output.Result, errors.Result);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Starts the game and leaves it running. Under a virtual display the game is started through a
    /// small shell that writes its own id and then becomes the game, so <see cref="Running.GamePid"/>
    /// is the game itself (a signal to the display's wrapper would not reach it).
    /// </summary>
    public static Running Start(IEnumerable<string> gameArgs, IDictionary<string, string?> environment, bool virtualDisplay)
    {
        var xvfb = virtualDisplay ? FindOnPath("xvfb-run") : null;
        var pidFile = Path.Combine(Path.GetTempPath(), $"moonrun-pid-{Guid.NewGuid():N}");
        var psi = new ProcessStartInfo(xvfb ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb != null)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "echo $$ > \"$0\"; exec dotnet \"$@\"", pidFile }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(GameDll());
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEODRIVER"] = "x11";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (k, v) in environment)
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        int pid = p.Id;
        if (xvfb != null)
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!(File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out pid)) && DateTime.UtcNow < until) Thread.Sleep(20);
            File.Delete(pidFile);
        }
        return new Running(p, pid);
    }

    /// <summary>A game started by <see cref="Start"/>.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly System.Text.StringBuilder output = new(), errors = new();

        public Running(Process process, int gamePid)
        {
            this.process = process;
            GamePid = gamePid;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int GamePid { get; }
        public string Output { get { lock (output) return output.ToString(); } }
        public string Errors { get { lock (errors) return errors.ToString(); } }

        /// <summary>Waits until the standard output holds <paramref name="text"/>; false when the time ran out or the game ended first.</summary>
        public bool WaitForOutput(string text, TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < until)
            {
                if (Output.Contains(text)) return true;
                if (process.HasExited) return Output.Contains(text);
                Thread.Sleep(20);
            }
            return false;
        }

        public void Signal(int signal)
        {
            if (Kill(GamePid, signal) != 0) throw new InvalidOperationException($"kill({GamePid}, {signal}) failed");
        }

        /// <summary>How long the game itself took to be gone, or null when it is still there after <paramref name="timeout"/>.</summary>
        public TimeSpan? WaitUntilGone(TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout)
            {
                // The game is a child of the test or of the display's wrapper, which reaps it at once.
                if (GamePid == process.Id ? process.HasExited : Kill(GamePid, 0) != 0) return clock.Elapsed;
                Thread.Sleep(10);
            }
            return null;
        }

        /// <summary>The exit code, once the process (and its display wrapper) finished.</summary>
        public int ExitCode(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout)) throw new TimeoutException("The game's process did not finish.\n" + Errors);
            process.WaitForExit(); // the last of the output
            return process.ExitCode;
        }

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.Dispose();
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        private static extern int Kill(int pid, int signal);
    }
}
