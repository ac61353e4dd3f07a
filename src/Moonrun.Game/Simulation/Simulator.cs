using System.Diagnostics;

namespace Moonrun.Game.Simulation;

public enum BotKind { Autopilot, Random }

/// <summary>
/// Plays a run scene headless at 60 frames per second with a bot on the controls. The bot's
/// profile holds a stock of power-ups and hearts so that every part of a run gets exercised.
/// </summary>
public sealed class Simulator
{
    /// <summary>What the bot starts with: enough to use each power-up and revive several times.</summary>
    public const int StartingStock = 5;
    /// <summary>Frames before measuring steady-state allocations (start-up and first placements).</summary>
    public const int WarmUpFrames = 600;

    public static SimulationSummary Run(string scene, double seconds, BotKind bot, int seed, Action<Session>? prepare = null)
    {
        var log = new CountingLog();
        var session = GameBoot.Start(new BootOptions
        {
            Clock = new ManualClock(DateTime.Now), Random = new SystemRandom(seed), Log = log,
            Profile = p =>
            {
                p.SaveScores.TutorialIsShown = 1;
                p.SaveScores.WolfNum = p.SaveScores.MagnetNum = p.SaveScores.BoostNum = p.SaveScores.HeartNum = StartingStock;
            },
        });
        var state = GameState.Of(session);
        prepare?.Invoke(session);

        long created = 0;
        int medals = 0, peak = 0;
        Scene? watched = null;
        void OnCreated(GameObject template, GameObject copy)
        {
            created++;
            if (template.Name.EndsWith("PopUp", StringComparison.Ordinal)) medals++;
        }

        session.LoadSceneNow(scene);
        var driver = new BotDriver(session, bot, seed);
        long frames = (long)Math.Round(seconds * 60);
        var times = new double[frames];
        var bytes = new List<long>((int)Math.Max(0, frames - WarmUpFrames));
        var watch = new Stopwatch();
        int best = 0;
        var earned = new List<EarnedAchievement>();

        for (long i = 0; i < frames; i++)
        {
            if (session.ActiveScene != watched)
            {
                if (watched != null) watched.Instantiated -= OnCreated;
                watched = session.ActiveScene!;
                watched.Instantiated += OnCreated;
                driver.Attach();
            }
            driver.BeforeFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            session.Step(HeadlessHost.FrameTime);
            watch.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            times[i] = watch.Elapsed.TotalMicroseconds;
            if (i >= WarmUpFrames) bytes.Add(after - before);
            peak = Math.Max(peak, session.ActiveScene!.LiveObjectCount);
            best = Math.Max(best, state.HUDScores.ScoreCounter);
            var ids = state.Achievements.EarnedThisSession;
            for (int k = earned.Count; k < ids.Count; k++)
            {
                var goal = AchievementTable.All[AchievementTable.IndexOf(ids[k])];
                earned.Add(new EarnedAchievement(goal.Id, goal.Gems, (int)((i + 1) / 60)));
            }
        }

        Array.Sort(times);
        bytes.Sort();
        return new SimulationSummary
        {
            Scene = scene,
            Bot = bot.ToString().ToLowerInvariant(),
            Seed = seed,
            Frames = frames,
            Score = state.HUDScores.ScoreCounter,
            BestScore = best,
            Deaths = driver.Deaths,
            Revives = driver.Revives,
            Restarts = driver.Restarts,
            Combinations = new Dictionary<string, long>
            {
                ["single"] = log.Counts.GetValueOrDefault("SingleCombination is Running!"),
                ["binary"] = log.Counts.GetValueOrDefault("BinaryCombination is Running!"),
                ["ternary"] = log.Counts.GetValueOrDefault("TernaryCombination is Running!"),
            },
            ObjectsCreated = created,
            PeakLiveObjects = peak,
            Exceptions = session.Errors.Count,
            FirstException = session.Errors.Count > 0 ? session.Errors[0].ToString() : null,
            UpdateMedianMicroseconds = Math.Round(Percentile(times, 0.5), 1),
            UpdateP99Microseconds = Math.Round(Percentile(times, 0.99), 1),
            SteadyBytesPerFrameMedian = bytes.Count > 0 ? bytes[bytes.Count / 2] : 0,
            SteadyBytesPerFrameMean = bytes.Count > 0 ? Math.Round(bytes.Average(), 1) : 0,
            Wolves = driver.Wolves,
            Magnets = driver.Magnets,
            Boosts = driver.Boosts,
            Medals = medals,
            Cassettes = state.SaveScores.CassetteNum,
            GemsEarned = state.Achievements.GemsEarnedThisSession,
            Achievements = earned,
        };
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * (sorted.Length - 1)))];
}
