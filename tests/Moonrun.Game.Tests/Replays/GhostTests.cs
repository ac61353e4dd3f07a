using Moonrun.Engine.Rendering;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.Tests.Replays;

public class GhostTests
{
    private static readonly byte[] Best = File.ReadAllBytes(GuardPath());

    private static string GuardPath([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Guard", SceneNames.Map1 + RecordingFile.Extension);

    private sealed record Played(RunRecording Recording, int GhostCommands, List<int> GhostFrames);

    /// <summary>Plays the same run (nobody at the controls but one pause) with the ghost setting on or off.</summary>
    private static Played Play(bool ghost, byte[] best)
    {
        var files = new MemoryDataFiles();
        files.Replace("/memory/moonrun/replays/" + ReplaysState.BestFile(SceneNames.Map1), best);
        var settings = new MemorySettings();
        if (ghost) settings.SetInt("Display.Ghost", 1);
        var input = new ScriptedInput();
        var s = GameBoot.Start(new BootOptions
        {
            Clock = new ManualClock(), Random = new SystemRandom(42), Log = new ListLog(), Input = input, Settings = settings, FailFast = true,
            HostServices = x => x.SetService<IDataFiles>(files), Profile = p => p.SaveScores.TutorialIsShown = 1,
        });
        var state = GameState.Of(s);
        s.LoadSceneNow(SceneNames.Map1);
        var runner = s.ActiveScene!.FindObjectOfType<GhostRunner>()!;
        s.Step(RunReplay.FrameTime);
        // The track is made away from the main thread; the run waits for it here so both runs step alike.
        for (int i = 0; i < 400 && runner.Enabled && !runner.TrackDone; i++) Thread.Sleep(25);
        var list = new RenderList();
        int commands = 0;
        var frames = new List<int>();
        for (int f = 2; f < 6000 && state.Replays.Version == 0; f++)
        {
            if (f == 300) input.Press(Key.P);
            if (f == 400) input.Press(Key.O);
            s.Step(RunReplay.FrameTime);
            list.Build(s);
            foreach (var c in list.Commands) if (c.Kind == DrawKind.Sprite && c.Color == GhostRunner.Tint) commands++;
            frames.Add(runner.GhostFrame);
        }
        var run = state.RunHistory.Runs(s)[^1];
        return new Played(state.Replays.Run(s, run.Replay!)!, commands, frames);
    }

    [Fact]
    public void The_ghost_runs_beside_the_live_run_and_changes_nothing_of_it()
    {
        var with = Play(ghost: true, Best);
        var without = Play(ghost: false, Best);
        Assert.True(with.GhostCommands > 200, $"{with.GhostCommands} ghost pictures drawn");
        Assert.Equal(0, without.GhostCommands);
        // The same run, to the step: the ghost read the live run and nothing else.
        Assert.Equal(without.Recording.Outcome.Course, with.Recording.Outcome.Course);
        Assert.Equal(without.Recording.Outcome.FinalFrame, with.Recording.Outcome.FinalFrame);
        Assert.Equal(without.Recording.Inputs, with.Recording.Inputs);
        // It stood still while the live run was paused, and went on with it.
        int paused = with.GhostFrames[320 - 2], later = with.GhostFrames[360 - 2];
        Assert.Equal(paused, later);
        Assert.True(with.GhostFrames[^100] > later);
    }

    [Fact]
    public void Another_versions_best_or_a_damaged_one_has_no_ghost()
    {
        var other = RecordingFile.Read(Best);
        Assert.Equal(0, Play(ghost: true, RecordingFile.Write(other with { Build = "0.1" })).GhostCommands);
        Assert.Equal(0, Play(ghost: true, Best[..40]).GhostCommands);
    }
}
