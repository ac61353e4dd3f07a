using System.Text.Json;
using Xunit.Abstractions;

namespace Moonrun.Game.Tests.Achievements;

public class AchievementBalanceTests(ITestOutputHelper output)
{
    /// <summary>A gem's worth of the free daily spin, from the wheel's own table.</summary>
    private static double FreeSpinGems()
    {
        double gems = 0, weights = 0;
        foreach (var p in WheelPrizes.Table)
        {
            weights += p.Weight;
            if (p.Kind == RandomSetItem.Gem) gems += p.Count * p.Weight;
        }
        return gems / weights;
    }

    private static int Gems(string id) => AchievementTable.All[AchievementTable.IndexOf(id)].Gems;

    [Fact]
    public void An_hour_of_autopilot_play_earns_at_least_120_gems_and_map_2_comes_within_three_to_five_hours()
    {
        var hour = Simulator.Run(SceneNames.Map1, 3600, BotKind.Autopilot, seed: 1);
        var json = hour.ToJson();
        output.WriteLine(json);
        Assert.Null(hour.FirstException);
        Assert.True(hour.GemsEarned >= 120, $"one hour earned {hour.GemsEarned} gems");
        Assert.Equal(hour.GemsEarned, hour.Achievements.Sum(a => a.Gems));
        Assert.Contains(hour.Achievements, a => a.Id == "first-run");
        using (var doc = JsonDocument.Parse(json))
        {
            Assert.Equal(hour.GemsEarned, doc.RootElement.GetProperty("gemsEarned").GetInt32());
            Assert.Equal(hour.Achievements.Count, doc.RootElement.GetProperty("achievements").GetArrayLength());
        }

        // The bot's later hours are like its first (measured over seven: its best score is set in the
        // first hour, its runs and cassettes come at a steady rate), so the run and cassette tiers are
        // what later hours add. This is the balance table's arithmetic.
        // A death that was revived did not end its run.
        double runsPerHour = hour.Deaths - hour.Revives, cassettesPerHour = hour.Cassettes;
        var firstHour = hour.Achievements.Select(a => a.Id).ToHashSet();
        double Achieved(double hours) =>
            AchievementTable.All.Where(a =>
                a.Stat == Stat.Runs ? a.Target <= runsPerHour * hours :
                a.Stat == Stat.Cassettes ? a.Target <= cassettesPerHour * hours :
                firstHour.Contains(a.Id)).Sum(a => a.Gems);
        double dayOne = CreateAccountInputs.GiftGems + Gems("first-spin") + FreeSpinGems();
        double afford = Enumerable.Range(1, 100).Select(i => i / 10.0).First(h => dayOne + Achieved(h) >= StorePrices.MapPrice);
        output.WriteLine($"runs/h {runsPerHour}, cassettes/h {cassettesPerHour}, map 2 at {afford} h");
        Assert.InRange(afford, 3.0, 5.0);

        // A week of an hour a day: seven free spins, both streaks, the map bought on the way.
        double week = CreateAccountInputs.GiftGems + 7 * FreeSpinGems() + Gems("first-spin") + Gems("spins-7")
                      + Gems("streak-3") + Gems("streak-7") + Gems("first-purchase") + Achieved(7);
        output.WriteLine($"a week of an hour a day: {week:0} gems");
        Assert.True(week - StorePrices.MapPrice >= 3 * 50, $"after map 2 a week leaves {week - StorePrices.MapPrice:0} gems for packs");
    }
}
