using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Replays;

/// <summary>Recordings made the way the game makes them, for the tests to play, damage and edit.</summary>
public static class Recordings
{
    /// <summary>Steps a run fixture until its run has reached the score screen (the character runs into the first hazard).</summary>
    public static RunRecording Finish(RunFixture f, int maxFrames = 6000)
    {
        int version = f.State.Replays.Version;
        for (int i = 0; i < maxFrames && f.State.Replays.Version == version; i++) f.Frames(1);
        if (f.State.Replays.Version == version) throw new InvalidOperationException("The run never reached its score screen.");
        return f.State.Replays.Run(f.Session, f.State.RunHistory.Runs(f.Session)[^1].Replay!)!;
    }

    /// <summary>A short real run of map 1, as file bytes.</summary>
    public static byte[] ShortRun() => RecordingFile.Write(Finish(new RunFixture().Started()));

    /// <summary>The recording with its input events replaced (re-packed and sealed again, as a careful forger would).</summary>
    public static RunRecording WithEvents(RunRecording r, Func<List<InputEvent>, IEnumerable<InputEvent>> change)
    {
        var w = new ByteWriter();
        int last = 0;
        foreach (var e in change(InputEvents.Read(r.Inputs, r.Outcome.Frames))) InputEvents.Write(w, ref last, e);
        return r with { Inputs = w.ToArray() };
    }
}
