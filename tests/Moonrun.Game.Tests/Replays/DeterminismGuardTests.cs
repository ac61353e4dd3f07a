using System.Runtime.CompilerServices;

namespace Moonrun.Game.Tests.Replays;

/// <summary>
/// Recordings of both maps, checked in beside this file, must still play to their recorded end:
/// any change to how a run plays (a timer, a draw of the random sequence, a physics value) makes
/// them differ and fails here, before players' recordings and ghosts stop matching. When the
/// change is meant, re-record them (see the README) and commit the new files with it.
/// </summary>
public class DeterminismGuardTests
{
    public const string RerecordVariable = "MOONRUN_RERECORD";

    public static TheoryData<string, int> Maps => new() { { SceneNames.Map1, 2 }, { SceneNames.Map2, 1 } };

    private static string GuardFile(string map, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Guard", map + RecordingFile.Extension);

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_checked_in_recording_still_plays_to_its_recorded_end(string map, int seed)
    {
        string path = GuardFile(map);
        if (Environment.GetEnvironmentVariable(RerecordVariable) == "1") File.WriteAllBytes(path, GuardRecordings.Make(map, seed));
        var replay = RunReplay.Start(RecordingFile.Read(File.ReadAllBytes(path)));
        var seen = GuardRecordings.Watch(replay);
        var result = replay.Result();
        Assert.True(result.Reproduced,
            $"{map}: the checked-in recording now plays differently ({result.Difference}). If the change is meant, re-record with {RerecordVariable}=1 (see the README).");
        Assert.True(seen.Everything, $"{map}: the recording should hold a revive, the wolf, the magnet, the boost and level 2; it holds {seen}.");
    }
}
