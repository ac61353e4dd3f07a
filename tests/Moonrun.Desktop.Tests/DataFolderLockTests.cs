using StbImageSharp;

namespace Moonrun.Desktop.Tests;

/// <summary>One game per data folder: a second copy is refused, and a killed game never leaves the folder locked.</summary>
public class DataFolderLockTests : IDisposable
{
    private const int SIGKILL = 9;
    private const string Refusal = "Moonrun is already running with this data folder";
    private readonly string root = Directory.CreateTempSubdirectory("moonrun-lock-").FullName;
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    private static readonly Dictionary<string, string?> NoServer = new() { ["MOONRUN_SERVER_ADDRESS"] = "" };

    [SkippableFact]
    public void A_second_copy_is_refused_with_its_own_code_in_the_window_and_headless_and_a_kill_frees_the_folder()
    {
        var data = Path.Combine(root, "moonrun");
        using var first = GameProcess.Start(["--headless", "--data-dir", data], NoServer, virtualDisplay: false);
        // The first save comes after the lock is taken.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(data + "config.dat.sha256") && DateTime.UtcNow < until) Thread.Sleep(50);
        Thread.Sleep(200);
        var log = Path.Combine(data, "moonrun.log");

        var headless = GameProcess.Run(["--headless", "--scene", "Map1-DarkCastle", "--frames", "600", "--data-dir", data], NoServer, virtualDisplay: false);
        Assert.True(headless.ExitCode == 5, $"exit {headless.ExitCode}\n{headless.Output}\n{headless.Errors}");
        Assert.Contains(Refusal, headless.Errors.Split('\n').Select(l => l.Trim()));
        Assert.DoesNotContain("ran 600 frames", headless.Output);

        var why = GameProcess.NoDisplayReason();
        if (why == null)
        {
            // With a window the refusal is also shown, in the game's own look; Enter (or OK) ends it.
            var png = Path.Combine(root, "refused.png");
            var shown = GameProcess.Run(["--data-dir", data, "--screenshot", png, "--frames", "20"], NoServer);
            Assert.True(shown.ExitCode == 5, $"exit {shown.ExitCode}\n{shown.Output}\n{shown.Errors}");
            Assert.Contains(Refusal, shown.Errors);
            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.True(Colours(image) > 500, "the notice's window was blank");
            var answered = GameProcess.Run(["--data-dir", data, "--keys", "Enter@30", "--frames", "100000"], NoServer, timeoutSeconds: 60);
            Assert.True(answered.ExitCode == 5, $"exit {answered.ExitCode}\n{answered.Errors}");
        }

        // The refused copies never opened the folder's log (each game that does writes a "-- … started" line).
        Assert.Single(File.ReadAllLines(log), l => l.StartsWith("-- ") && l.Contains(" started "));

        // A kill -9 gives the kernel the lock back: the next start plays.
        first.Signal(SIGKILL);
        Assert.NotNull(first.WaitUntilGone(TimeSpan.FromSeconds(10)));
        var next = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data], NoServer, virtualDisplay: false);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}\n{next.Output}\n{next.Errors}");
        Skip.If(why != null, "the headless half passed; " + why);
    }

    private static int Colours(ImageResult image)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 3) set.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return set.Count;
    }
}
