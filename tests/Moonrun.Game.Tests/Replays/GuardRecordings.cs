namespace Moonrun.Game.Tests.Replays;

/// <summary>
/// Makes the determinism guard's recordings: the autopilot plays a map from a fixed start (clock,
/// seed, a stock of power-ups and hearts) until a run has ended that holds a revive, the wolf, the
/// magnet, the boost and the change to level 2. The same code makes the same files, unless the
/// game has changed how a run plays.
/// </summary>
public static class GuardRecordings
{
    /// <summary>What a replay of a recording showed on its way.</summary>
    public sealed record Seen(bool Wolf, bool Magnet, bool Boost, bool Level2, int Revives)
    {
        public bool Everything => Wolf && Magnet && Boost && Level2 && Revives > 0;
    }

    public static Seen Watch(RunReplay replay)
    {
        bool wolf = false, magnet = false, boost = false, level2 = false;
        while (!replay.AtEnd)
        {
            replay.Step();
            var s = replay.State;
            wolf |= s.WolfItem.WolfIsActive;
            magnet |= s.MagnetItem.MagnetIsActive;
            boost |= s.BoostItem.BoostIsActive;
            level2 |= s.AIGame.Level2;
        }
        return new Seen(wolf, magnet, boost, level2, replay.State.Replays.ReplayedOutcome?.Revives ?? 0);
    }

    public static byte[] Make(string map, int seed, int maxSeconds = 900, Action<string>? note = null)
    {
        var input = new ScriptedInput();
        var session = GameBoot.Start(new BootOptions
        {
            Clock = new ManualClock(new DateTime(2026, 5, 1, 20, 0, 0, DateTimeKind.Utc)), Random = new SystemRandom(seed),
            Log = new CountingLog(), Input = input, FailFast = true,
            Profile = p =>
            {
                p.SaveScores.TutorialIsShown = 1;
                p.SaveScores.WolfNum = p.SaveScores.MagnetNum = p.SaveScores.BoostNum = p.SaveScores.HeartNum = 9;
            },
        });
        var state = GameState.Of(session);
        session.LoadSceneNow(map);
        var bot = new BotDriver(session, BotKind.Autopilot, seed);
        Scene? watched = session.ActiveScene;
        int seen = 0;
        for (int frame = 0; frame < maxSeconds * 60; frame++)
        {
            if (session.ActiveScene != watched) { watched = session.ActiveScene; bot.Attach(); }
            bot.BeforeFrame();
            session.Step(RunReplay.FrameTime);
            // Each score screen, a revived run's too.
            if (state.Replays.Version == seen) continue;
            seen = state.Replays.Version;
            var runs = state.RunHistory.Runs(session);
            var file = state.Replays.BytesOf(session, ReplaysState.RunFile(runs[^1].Replay!))!;
            var what = Watch(RunReplay.Start(RecordingFile.Read(file)));
            note?.Invoke($"{what} {RecordingFile.Read(file).Outcome.Score}");
            if (what.Everything) return file;
        }
        throw new InvalidOperationException($"No run of {map} with seed {seed} held everything the guard needs within {maxSeconds} s.");
    }
}
