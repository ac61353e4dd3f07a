using Moonrun.Game.Replays;
using System.Runtime.CompilerServices;

namespace Moonrun.Desktop.Tests;

public class ReplayCommandTests
{
    private static string Guard([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Moonrun.Game.Tests", "Replays", "Guard", "Map1-DarkCastle.mrr");

    [Fact]
    public void A_recording_plays_headless_to_its_summary_and_a_bad_or_edited_one_is_refused()
    {
        var good = GameProcess.Run(["--headless", "--replay", Guard()], virtualDisplay: false);
        Assert.True(good.ExitCode == 0, good.Errors);
        Assert.Contains("\"map\":\"Map1-DarkCastle\"", good.Output);
        Assert.Contains("\"reproduced\":true", good.Output);

        var dir = Directory.CreateTempSubdirectory("moonrun-replay-");
        try
        {
            string garbage = Path.Combine(dir.FullName, "garbage.mrr");
            File.WriteAllText(garbage, "certainly not a recording");
            var bad = GameProcess.Run(["--headless", "--replay", garbage], virtualDisplay: false);
            Assert.Equal(2, bad.ExitCode);
            Assert.Contains("cannot play", bad.Errors);
            Assert.Contains("not a run recording", bad.Errors);

            // Edited and sealed again with a right checksum: it reads, plays, and is found out.
            var r = RecordingFile.Read(File.ReadAllBytes(Guard()));
            string edited = Path.Combine(dir.FullName, "edited.mrr");
            File.WriteAllBytes(edited, RecordingFile.Write(r with { Outcome = r.Outcome with { Score = r.Outcome.Score * 3 } }));
            var tampered = GameProcess.Run(["--headless", "--replay", edited], virtualDisplay: false);
            Assert.Equal(6, tampered.ExitCode);
            Assert.Contains("\"reproduced\":false", tampered.Output);
            Assert.Contains("scored", tampered.Errors);

            var missing = GameProcess.Run(["--headless", "--replay", Path.Combine(dir.FullName, "none.mrr")], virtualDisplay: false);
            Assert.Equal(2, missing.ExitCode);
        }
        finally { dir.Delete(recursive: true); }
    }
}
