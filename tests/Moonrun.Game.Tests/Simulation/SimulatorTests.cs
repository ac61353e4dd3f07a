using Xunit.Abstractions;

namespace Moonrun.Game.Tests.Simulation;

public class SimulatorTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(SceneNames.Map1, BotKind.Autopilot)]
    [InlineData(SceneNames.Map2, BotKind.Random)]
    public void Ten_simulated_minutes_run_without_a_fault(string scene, BotKind bot)
    {
        var summary = Simulator.Run(scene, 600, bot, seed: 7);
        output.WriteLine(summary.ToJson());
        Assert.Null(summary.FirstException);
        Assert.Equal(36000, summary.Frames);
        Assert.True(summary.Combinations.Values.All(n => n > 0), "every combination kind was placed");
        Assert.True(summary.ObjectsCreated > 500);
        Assert.True(summary.PeakLiveObjects < 1500, $"peak {summary.PeakLiveObjects}");
        Assert.True(summary.Deaths > 0 || summary.BestScore > 300);
        if (bot == BotKind.Autopilot)
        {
            Assert.True(summary.Wolves > 0 && summary.Magnets > 0 && summary.Boosts > 0, summary.ToJson());
            Assert.True(summary.Medals > 0, "the wolf's medals were collected");
        }
    }
}
