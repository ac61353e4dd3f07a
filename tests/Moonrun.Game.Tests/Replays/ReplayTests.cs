using Xunit.Abstractions;

namespace Moonrun.Game.Tests.Replays;

public class ReplayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(SceneNames.Map1, BotKind.Autopilot, 7)]
    [InlineData(SceneNames.Map2, BotKind.Random, 3)]
    public void A_recorded_run_plays_again_to_the_same_end(string map, BotKind bot, int seed)
    {
        Session? played = null;
        Simulator.Run(map, 240, bot, seed, s => played = s);
        var state = GameState.Of(played!);
        var runs = state.RunHistory.Runs(played!);
        Assert.NotEmpty(runs);
        foreach (var run in runs)
        {
            output.WriteLine($"{run} {run.Replay} {state.Replays.Problem}");
            var rec = state.Replays.Run(played!, run.Replay!);
            output.WriteLine($"{state.Replays.Problem}");
            Assert.NotNull(rec);
            var result = RunReplay.Start(rec!).Play();
            output.WriteLine(result.ToJson());
            Assert.True(result.Reproduced, result.Difference);
            Assert.Equal(run.Score, result.Outcome!.Score);
        }
    }
}
