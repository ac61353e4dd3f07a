using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Moonrun.Engine.Storage;

// --kill-test N: saves killed mid-write, then loaded as the next start would (see KillTest).
if (args is ["--save-forever", var folder]) return KillTest.SaveForever(folder);
if (args.Length == 2 && args[0] == "--kill-test" && int.TryParse(args[1], out int rounds)) return KillTest.Run(rounds);
BenchmarkSwitcher.FromAssembly(typeof(ProfileSaveBenchmarks).Assembly).Run(args);
return 0;

/// <summary>
/// A save with nothing to mark and a load, as the game does them: on a real data folder (the
/// atomic write flushes to disk, so the disk's own speed dominates) and on files in memory
/// (the record and settings work alone).
/// </summary>
[MemoryDiagnoser]
public class ProfileSaveBenchmarks
{
    [Params("disk", "memory")]
    public string Files = "disk";

    private Session session = null!;
    private string root = "";

    [GlobalSetup]
    public void Setup()
    {
        session = new Session(new ManualClock());
        var state = GameState.Attach(session);
        var log = new DeveloperLog(TextWriter.Null);
        if (Files == "disk")
        {
            root = Path.Combine(Path.GetTempPath(), "moonrun-bench-" + Guid.NewGuid().ToString("N"));
            DesktopStorage.Install(session, Path.Combine(root, "moonrun"), log, new MemoryCredentialStore());
        }
        else
        {
            var files = new MemoryDataFiles();
            session.SetService<IDataFiles>(files);
            session.SetService(log);
            session.Settings = new FileSettings(files, log: log);
        }
        var p = state.SaveScores;
        p.UserID = 4711;
        p.Nikname = "Runner";
        p.Email = "runner@example.org";
        p.Password = "pw";
        p.IsLoggedIn = 1;
        p.HighScore = 12345;
        p.CassetteNum = 777;
        p.IsFirstTimeRun = 1;
        SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);
        SaveScores.LoadScore(session);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (root != "") Directory.Delete(root, recursive: true);
    }

    [Benchmark]
    public void SavedScore_0_None() => SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);

    [Benchmark]
    public void LoadScore() => SaveScores.LoadScore(session);
}
