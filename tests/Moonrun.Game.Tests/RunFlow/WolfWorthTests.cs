using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.RunFlow;

public class WolfWorthTests
{
    /// <summary>
    /// A wolf is a bonus worth about half a minute of running, whether the player only runs
    /// through the field or keeps jumping for its top rows: averaged over ten fields.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(45)]
    public void A_wolf_pays_about_half_a_minute_of_running(int jumpEveryFrames)
    {
        var points = new List<int>();
        for (int seed = 1; seed <= 10; seed++)
        {
            var f = new RunFixture(random: new SystemRandom(seed), profile: s => s.SaveScores.WolfNum = 1).Started().QuietTrack();
            var s = f.State;
            int before = s.HUDScores.ScoreCounter;
            f.Parts.Wolf.ActiveTheWolfNew();
            for (int frame = 0; (s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer) && frame < 60 * 30; frame++)
            {
                if (jumpEveryFrames > 0 && frame % jumpEveryFrames == 0) f.Input.Press(Key.Space);
                f.Frames(1);
            }
            Assert.False(s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer);
            points.Add(s.HUDScores.ScoreCounter - before);
        }
        // Thirty seconds of running: 20 points on map 1, 30 on map 2.
        Assert.InRange(points.Average(), 15, 40);
        Assert.All(points, p => Assert.InRange(p, 8, 60));
    }
}
