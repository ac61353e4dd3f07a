using System.Diagnostics;
using Moonrun.Engine.Storage;

/// <summary>
/// Saves cut short by a kill: a child process saves the profile as fast as it can (one more gem
/// each time) and is killed at a random moment; the next start must load a good profile, never
/// an older one than the last start found, and keep every file it refused.
/// </summary>
internal static class KillTest
{
    public static int SaveForever(string folder)
    {
        var session = Open(folder);
        SaveScores.LoadScore(session);
        var p = GameState.Of(session).SaveScores;
        p.IsFirstTimeRun = 1;
        p.IsLoggedIn = 1;
        // The kill may only come once there is a profile to lose.
        p.GemNum++;
        SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);
        Console.WriteLine("ready");
        while (true)
        {
            p.GemNum++;
            SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);
        }
    }

    public static int Run(int rounds)
    {
        var root = Path.Combine(Path.GetTempPath(), "moonrun-kill-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, "moonrun");
        var random = new Random(1);
        int previous = 0, restored = 0, asIs = 0, failures = 0;
        try
        {
            for (int i = 0; i < rounds; i++)
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(KillTest).Assembly.Location);
                psi.ArgumentList.Add("--save-forever");
                psi.ArgumentList.Add(folder);
                using var child = Process.Start(psi)!;
                child.StandardOutput.ReadLine(); // "ready"
                Thread.Sleep(5 + random.Next(60));
                child.Kill();
                child.WaitForExit();

                int keptBefore = Kept(root);
                var log = new StringWriter();
                var session = Open(folder, log);
                SaveScores.LoadScore(session);
                int gems = GameState.Of(session).SaveScores.GemNum;
                bool damaged = log.ToString().Contains("damaged");
                if (damaged) restored++; else asIs++;
                if (gems < previous || GameState.Of(session).SaveScores.IsLoggedIn != 1 || (damaged && Kept(root) == keptBefore))
                {
                    failures++;
                    Console.WriteLine($"round {i}: {gems} gems after {previous}; {log.ToString().Trim()}");
                }
                else if (damaged) Console.WriteLine($"round {i}: {log.ToString().Trim()}");
                previous = gems;
            }
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
        Console.WriteLine($"{rounds} saves killed at random: {asIs} loaded as they were, {restored} restored from the last good save (the refused file kept aside), {failures} lost or rolled back; last start found {previous} gems.");
        return failures == 0 ? 0 : 1;
    }

    private static int Kept(string root) => Directory.GetFiles(root, "*" + ProfileStorage.DamagedSuffix + "*").Length;

    private static Session Open(string folder, TextWriter? log = null)
    {
        var session = new Session(new SystemClock());
        GameState.Attach(session);
        DesktopStorage.Install(session, folder, new DeveloperLog(log ?? TextWriter.Null), new MemoryCredentialStore());
        return session;
    }
}
