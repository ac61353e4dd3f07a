namespace Moonrun.Game.Achievements;

/// <summary>
/// What the achievements count. Totals and bests only ever grow, so two copies of one account's
/// progress (two devices, the server's) merge by taking the larger of each.
/// </summary>
public enum Stat
{
    Runs, BestScore, CleanScore, Cassettes, RunCassettes, Wolves, Medals, StreakDays,
    Map2Runs, Map2Score, Map2Cassettes, WheelSpins, Purchases,
    // Book-keeping of the play streak, not a goal: the day last played and the streak running now.
    LastPlayDay, StreakNow,
    // Not a goal either: 1 once the tutorial's gift went to this owner, so another computer of the account gives it no more.
    TutorialGift,
}

/// <summary>One goal: reach <see cref="Target"/> of <see cref="Stat"/> once, for <see cref="Gems"/> gems.</summary>
public sealed record Achievement(string Id, string Title, string Goal, Stat Stat, long Target, int Gems);

/// <summary>
/// Every achievement and what it pays. The ids are the records' names in the data folder and on
/// the server: never rename or reuse one.
///
/// Why these goals and these payouts. A player who never pays had two sources of gems, the
/// account's 50 and the wheel's free spin (4.2 gems a day on average), and map 2 costs 600 gems.
/// The goals are the things a run is made of (runs, score, cassettes, the wolf and its medals,
/// a run without a revive), things around it (the wheel, the store) and coming back (a 3- and a
/// 7-day streak), and map 2 once it is bought. Tiers are spaced so that a player at the autopilot
/// bot's skill meets one every few minutes in the first hour and one every half hour or so later
/// on; the big score tiers (2,500 and 5,000) are beyond the bot and pay for skill.
///
/// The target: map 2 affordable after 3 to 5 hours of play at the bot's skill (gift, wheel and
/// achievements together), and a week of an hour a day also buying a few packs. The bot was
/// measured headless over seven hours (`--headless --seconds 25200 --bot autopilot --seed N`,
/// seeds 1 to 5): it finishes 24 to 28 runs and collects about 3,550 cassettes an hour, steadily;
/// its best score (365 to 613) and its wolves (it uses up its stock) all come in the first hour.
/// So the first hour pays the one-off goals of a run, and the later hours the run and cassette
/// tiers, spaced to come every 20 to 60 minutes at that pace. Seed 1, adding the account's 50
/// gems and the first day's free spin (10 for the first spin, 4.2 on average from the spin):
///
///   after 1 hour   achievements 195 gems  + 64  →  259
///   after 3 hours  achievements 405 gems  + 64  →  469
///   after 4 hours  achievements 455 gems  + 64  →  519; 15,000 cassettes at 4.2 h and 100 runs at 4.4 h → 649: map 2 (600)
///   7 days × 1 h   achievements 655 + both streaks 90 + the map's purchase 10, gift 50, 7 spins 29 + 30  →  864:
///                  map 2 and about 260 gems of packs (more with map 2's own goals)
///
/// Seeds 2 to 5 reach map 2 between 3.5 and 4.3 hours. docs/economy.md has the whole table; the
/// balance test repeats this arithmetic from an hour simulated afresh.
/// </summary>
public static class AchievementTable
{
    public static readonly IReadOnlyList<Achievement> All =
    [
        // A first run pays at once: the player learns that gems come from playing.
        new("first-run", "First steps", "Finish a run", Stat.Runs, 1, 10),
        new("runs-10", "Regular", "Finish 10 runs", Stat.Runs, 10, 15),
        new("runs-25", "Night owl", "Finish 25 runs", Stat.Runs, 25, 20),
        new("runs-50", "Castle runner", "Finish 50 runs", Stat.Runs, 50, 40),
        new("runs-75", "Stair climber", "Finish 75 runs", Stat.Runs, 75, 50),
        new("runs-100", "Moon veteran", "Finish 100 runs", Stat.Runs, 100, 60),
        new("runs-150", "Tireless", "Finish 150 runs", Stat.Runs, 150, 70),
        new("runs-250", "Endless", "Finish 250 runs", Stat.Runs, 250, 90),

        new("score-100", "Warming up", "Score 100 in one run", Stat.BestScore, 100, 10),
        new("score-250", "Getting there", "Score 250 in one run", Stat.BestScore, 250, 15),
        new("score-500", "Half a thousand", "Score 500 in one run", Stat.BestScore, 500, 30),
        new("score-1000", "Thousand", "Score 1,000 in one run", Stat.BestScore, 1000, 50),
        new("score-2500", "Night sprinter", "Score 2,500 in one run", Stat.BestScore, 2500, 80),
        new("score-5000", "Legend of the castle", "Score 5,000 in one run", Stat.BestScore, 5000, 120),

        new("clean-150", "No second chances", "Score 150 without a revive", Stat.CleanScore, 150, 15),
        new("clean-400", "Flawless", "Score 400 without a revive", Stat.CleanScore, 400, 30),

        new("run-cassettes-100", "Pocketful", "Collect 100 cassettes in one run", Stat.RunCassettes, 100, 10),
        new("run-cassettes-250", "Mixtape", "Collect 250 cassettes in one run", Stat.RunCassettes, 250, 25),
        new("run-cassettes-500", "Record shop", "Collect 500 cassettes in one run", Stat.RunCassettes, 500, 40),

        new("cassettes-1000", "Collector", "Collect 1,000 cassettes", Stat.Cassettes, 1000, 15),
        new("cassettes-2500", "Crate digger", "Collect 2,500 cassettes", Stat.Cassettes, 2500, 20),
        new("cassettes-5000", "Archivist", "Collect 5,000 cassettes", Stat.Cassettes, 5000, 40),
        new("cassettes-7500", "Tape wall", "Collect 7,500 cassettes", Stat.Cassettes, 7500, 50),
        new("cassettes-10000", "Library of sound", "Collect 10,000 cassettes", Stat.Cassettes, 10000, 60),
        new("cassettes-15000", "Hoarder", "Collect 15,000 cassettes", Stat.Cassettes, 15000, 70),
        new("cassettes-25000", "Museum of tapes", "Collect 25,000 cassettes", Stat.Cassettes, 25000, 90),

        new("first-wolf", "Howl", "Become the wolf", Stat.Wolves, 1, 10),
        new("wolves-10", "Pack leader", "Become the wolf 10 times", Stat.Wolves, 10, 20),
        new("wolves-50", "Full moon", "Become the wolf 50 times", Stat.Wolves, 50, 40),

        new("first-medal", "Medal field", "Pick up a medal in the wolf's medal field", Stat.Medals, 1, 10),
        new("medals-100", "Decorated", "Pick up 100 medals", Stat.Medals, 100, 20),
        new("medals-500", "Hall of medals", "Pick up 500 medals", Stat.Medals, 500, 40),

        new("streak-3", "Coming back", "Play on 3 days in a row", Stat.StreakDays, 3, 30),
        new("streak-7", "A week of nights", "Play on 7 days in a row", Stat.StreakDays, 7, 60),

        new("map2-first-run", "Out of the castle", "Finish a run on map 2", Stat.Map2Runs, 1, 20),
        new("map2-score-500", "Beyond the walls", "Score 500 in one run on map 2", Stat.Map2Score, 500, 30),
        new("map2-cassettes-2500", "Road collector", "Collect 2,500 cassettes on map 2", Stat.Map2Cassettes, 2500, 40),

        new("first-spin", "Lucky night", "Spin the wheel of luck", Stat.WheelSpins, 1, 10),
        new("spins-7", "Wheel regular", "Spin the wheel 7 times", Stat.WheelSpins, 7, 20),

        new("first-purchase", "Customer", "Buy a pack, an avatar or the map in the store", Stat.Purchases, 1, 10),
    ];

    /// <summary>Every stat's name in files and on the server; renaming one loses that progress.</summary>
    public static string Key(Stat stat) => stat switch
    {
        Stat.Runs => "runs",
        Stat.BestScore => "bestScore",
        Stat.CleanScore => "cleanScore",
        Stat.Cassettes => "cassettes",
        Stat.RunCassettes => "runCassettes",
        Stat.Wolves => "wolves",
        Stat.Medals => "medals",
        Stat.StreakDays => "streakDays",
        Stat.Map2Runs => "map2Runs",
        Stat.Map2Score => "map2Score",
        Stat.Map2Cassettes => "map2Cassettes",
        Stat.WheelSpins => "wheelSpins",
        Stat.Purchases => "purchases",
        Stat.LastPlayDay => "lastPlayDay",
        Stat.StreakNow => "streakNow",
        Stat.TutorialGift => "tutorialGift",
        _ => throw new ArgumentOutOfRangeException(nameof(stat)),
    };

    public static readonly int StatCount = Enum.GetValues<Stat>().Length;

    public static Stat? StatOf(string key)
    {
        for (int i = 0; i < StatCount; i++) if (Key((Stat)i) == key) return (Stat)i;
        return null;
    }

    public static int IndexOf(string id)
    {
        for (int i = 0; i < All.Count; i++) if (All[i].Id == id) return i;
        return -1;
    }

    /// <summary>Stats that a copy from elsewhere may not raise: the streak's book-keeping is this device's own.</summary>
    public static bool IsMerged(Stat stat) => stat is not (Stat.LastPlayDay or Stat.StreakNow);

    public static int TotalGems
    {
        get
        {
            int sum = 0;
            foreach (var a in All) sum += a.Gems;
            return sum;
        }
    }
}
