using System.Globalization;
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Run;

/// <summary>
/// The director's seeded sequence, pinned: the first placements (frame after the run let go,
/// template, x, y) of a few seeds on both maps, in the real run scenes. The track is cleared
/// before anything reaches the runner, so the run goes on and nothing but the director and the
/// score tick draws. A changed draw range, an outcome moved to another draw value, a changed
/// delay or position shows here even where every rule-by-rule test still passes.
/// </summary>
public class DirectorGoldenTests
{
    private const int Placements = 24;

    private static readonly Dictionary<int, string> FirstPlacements = new()
    {
        [1] = """
            0 Tombstone 29.5 -2.37
            0 CassetteArc 34 1.5
            104 CassetteRun10 27 -2
            209 Spikes 27 -2.37
            209 Skeleton 25.5 -2.42
            209 CassetteArc 25.5 1
            420 Bat 30 -2.42
            420 Tombstone 27 -2.37
            420 CassetteColumn 27 0.5
            629 IronMaiden 27 -2.37
            629 Gargoyle 34 0.45
            629 Ghoul 34 1.05
            629 Pumpkin 34 -2.42
            629 CassetteColumn 37.45 -2.2
            629 CassetteTrio 27 0.45
            840 Spikes 34 -2.37
            840 StonePlatform 27 0.45
            840 Skeleton 27 -2.42
            840 Ghoul 34 -0.2
            840 CassetteColumn 31 -2.2
            1049 IronMaiden 34 -2.37
            1049 Chandelier 27 0.45
            1049 Skeleton 27 -2.42
            1049 CassetteArc 30.75 -2.4
            """,
        [7] = """
            0 Bat 28 -0.25
            0 CassetteArc 30.65 -0.6
            104 CassetteRun10 27 -2
            209 IronMaiden 34 -2.37
            209 Gargoyle 27 0.45
            209 Bat 27 -2.42
            209 Skeleton 34 -0.2
            209 CassetteArc 27 2
            209 CassetteColumn 31 -2.2
            420 IronMaiden 29.5 -2.37
            420 Cage 34 0.45
            420 Ghoul 34 -2.42
            420 CassetteTrio 27 -0.5
            420 CassetteArc 37.75 -2.4
            629 Spikes 27 -2.37
            629 CassetteArc 34 1.7
            840 Chandelier 29.5 1.25
            840 CassetteArc 29.5 2.45
            944 CassetteRun10 27 -2
            1049 IronMaiden 27 -2.37
            1049 StonePlatform 34 0.45
            1049 Bat 27 -0.2
            1049 CassetteSquare 27 0.2
            1260 Spikes 29.5 -2.37
            """,
        [42] = """
            0 Chandelier 29.5 1.25
            0 CassetteArc 29.5 2.45
            104 CassetteRun8 27 -2
            209 IronMaiden 29.5 -2.37
            209 StonePlatform 34 0.45
            209 Skeleton 34 -2.42
            209 CassetteTrio 27 -0.5
            209 CassetteArc 37.75 -2.4
            420 Spikes 27 -2.37
            420 Chandelier 34 0.45
            420 Bat 27 -0.2
            420 Pumpkin 34 1.05
            420 CassetteSquare 34 1.5
            420 CassetteArc 34 -2.2
            629 Ghoul 30 -2.42
            629 CassetteArc 29.5 2
            840 Bat 28 -0.25
            840 CassetteArc 30.65 -0.6
            944 CassetteRun10 27 -2
            1049 IronMaiden 27 -2.37
            1049 StonePlatform 34 0.45
            1049 CassetteArc 27 0.35
            1049 CassetteArc 34 -0.25
            1260 Cage 27 0.45
            """,
    };

    public static TheoryData<string, int> Runs()
    {
        var runs = new TheoryData<string, int>();
        foreach (var map in new[] { SceneNames.Map1, SceneNames.Map2 })
            foreach (var seed in FirstPlacements.Keys) runs.Add(map, seed);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_same_seed_places_the_same_track(string map, int seed)
    {
        Assert.Equal(FirstPlacements[seed].ReplaceLineEndings("\n"), Record(map, seed));
    }

    private static string Record(string map, int seed)
    {
        var f = new RunFixture(map, new SystemRandom(seed));
        var placed = new List<string>();
        var live = new List<GameObject>();
        long frame = 0;
        f.Scene.Instantiated += (template, copy) =>
        {
            var at = copy.Transform.Position;
            placed.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} {template.Name} {at.X:0.##} {at.Y:0.##}"));
            live.Add(copy);
        };
        f.Started();
        for (; placed.Count < Placements && frame < 60 * 120; frame++)
        {
            f.Frames(1);
            foreach (var o in live)
                if (!o.IsDestroyed && o.Transform.Position.X < 0) f.Scene.Destroy(o);
            live.RemoveAll(o => o.IsDestroyed);
        }
        Assert.False(f.State.CharacterMoves.IsDead);
        return string.Join("\n", placed.Take(Placements));
    }
}
