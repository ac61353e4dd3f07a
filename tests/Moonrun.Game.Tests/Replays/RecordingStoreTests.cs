using System.Text;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.Tests.Replays;

public class RecordingStoreTests
{
    private const string Folder = "/memory/moonrun/" + ReplaysState.Folder + "/";

    private static (Session Session, GameState State, ListLog Log) Boot(MemoryDataFiles files, int seed = 42)
    {
        var log = new ListLog();
        var s = GameBoot.Start(new BootOptions
        {
            Clock = new ManualClock(), Random = new SystemRandom(seed), Log = log, Input = new ScriptedInput(), FailFast = true,
            HostServices = x => x.SetService<IDataFiles>(files), Profile = p => p.SaveScores.TutorialIsShown = 1,
        });
        return (s, GameState.Of(s), log);
    }

    /// <summary>Plays map 1 with nobody at the controls until the run has ended on its score screen.</summary>
    private static void PlayOneRun(Session s, GameState state)
    {
        s.LoadSceneNow(SceneNames.Map1);
        int version = state.Replays.Version;
        for (int i = 0; i < 6000 && state.Replays.Version == version; i++) s.Step(RunReplay.FrameTime);
        Assert.NotEqual(version, state.Replays.Version);
    }

    [Fact]
    public void The_charts_runs_keep_their_recordings_and_a_maps_best_outlives_them()
    {
        var files = new MemoryDataFiles();
        var best = RecordingFile.Read(Recordings.ShortRun());
        best = best with { Outcome = best.Outcome with { Score = 9999 } };
        files.Replace(Folder + ReplaysState.BestFile(SceneNames.Map1), RecordingFile.Write(best));
        var old = Enumerable.Range(0, RunHistoryState.ChartLength)
            .Select(i => new RunRecord(new DateTime(2026, 1, 1).AddMinutes(i), SceneNames.Map1, i, 0, "an enemy") { Replay = "old-" + i }).ToList();
        files.Replace("/memory/moonrun/" + RunHistoryState.FileName, RunHistoryState.Write(old));
        foreach (var r in old) files.Replace(Folder + ReplaysState.RunFile(r.Replay!), [1, 2, 3]);

        var (s, state, _) = Boot(files);
        PlayOneRun(s, state);

        var runs = state.RunHistory.Runs(s);
        Assert.Equal(RunHistoryState.ChartLength + 1, runs.Count);
        Assert.Null(runs[0].Replay);                                              // left the chart: its recording went
        Assert.False(files.Exists(Folder + ReplaysState.RunFile("old-0")));
        Assert.True(files.Exists(Folder + ReplaysState.RunFile("old-1")));
        Assert.Equal(9999, state.Replays.Best(s, SceneNames.Map1)!.Outcome.Score); // the better best stays

        // A later session finds the new run's recording through the history, and it plays to its end.
        var (s2, state2, _) = Boot(files);
        var last = state2.RunHistory.Runs(s2)[^1];
        var recording = state2.Replays.Run(s2, last.Replay!);
        Assert.Equal(last.Score, recording!.Outcome.Score);
        Assert.True(RunReplay.Start(recording).Play().Reproduced);
    }

    [Fact]
    public void A_run_that_beats_the_maps_best_becomes_it()
    {
        var files = new MemoryDataFiles();
        var (s, state, _) = Boot(files);
        Assert.Null(state.Replays.Best(s, SceneNames.Map1));
        PlayOneRun(s, state);
        var first = state.Replays.Best(s, SceneNames.Map1)!;
        Assert.Equal(state.RunHistory.Runs(s)[^1].Score, first.Outcome.Score);
        Assert.Equal(files.Get(Folder + ReplaysState.RunFile(state.RunHistory.Runs(s)[^1].Replay!)), files.Get(Folder + ReplaysState.BestFile(SceneNames.Map1)));
        Assert.Null(state.Replays.Best(s, SceneNames.Map2));
    }

    [Fact]
    public void A_damaged_recording_is_set_aside_said_once_and_treated_as_missing()
    {
        var files = new MemoryDataFiles();
        files.Replace(Folder + ReplaysState.RunFile("bad"), Encoding.UTF8.GetBytes("MRRC not really"));
        files.Replace(Folder + ReplaysState.BestFile(SceneNames.Map2), [0x4D, 0x52]);
        var (s, state, log) = Boot(files);
        Assert.Null(state.Replays.Run(s, "bad"));
        Assert.Contains("could not be read", state.Replays.Problem);
        Assert.Single(files.Paths, p => p.StartsWith(Folder + ReplaysState.RunFile("bad") + DamagedFiles.Suffix));
        Assert.False(files.Exists(Folder + ReplaysState.RunFile("bad")));
        Assert.Null(state.Replays.Best(s, SceneNames.Map2));
        Assert.Single(files.Paths, p => p.StartsWith(Folder + ReplaysState.BestFile(SceneNames.Map2) + DamagedFiles.Suffix));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("recording could not be read")));
        Assert.Null(state.Replays.Run(s, "bad"));
        Assert.Contains("no longer kept", state.Replays.Problem);
    }

    [Fact]
    public void A_disk_that_refuses_writes_leaves_the_run_and_its_history_going()
    {
        var files = new MemoryDataFiles { FailWrites = "the disk is full" };
        var (s, state, log) = Boot(files);
        PlayOneRun(s, state);
        Assert.Single(state.RunHistory.Runs(s));
        Assert.Contains(log.Lines, l => l.Contains("could not be written") && l.Contains("the disk is full"));
    }
}
