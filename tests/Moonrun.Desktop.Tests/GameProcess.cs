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
}
