using System.Numerics;
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Run;

/// <summary>
/// The hazard table against the run scenes: every kind the director can place has a row, every
/// row is placed by some template, and each row that kills kills as it says.
/// </summary>
public class HazardKindsTests
{
    private static IEnumerable<GameObject> Templates(AIGame d) =>
        new[] { d.BarrierList, d.BarrierOnAirList, d.EnemyList, d.EnemyOnAirList, d.CassteList, d.CassteLineList, d.CassteDazevaList }
            .SelectMany(l => l).Concat(new[] { d.ItemShoes!, d.ItemSpeaker! });

    private static IEnumerable<GameObject> Tree(GameObject o) => new[] { o }.Concat(o.Transform.Children.SelectMany(c => Tree(c.GameObject)));

    [Theory]
    [InlineData(SceneNames.Map1)]
    [InlineData(SceneNames.Map2)]
    public void Every_row_is_on_the_track_of_both_maps(string map)
    {
        var f = new RunFixture(map);
        var carried = Templates(f.Parts.Director).SelectMany(Tree).Select(o => o.Tag).ToHashSet();
        Assert.All(HazardKinds.All, k => Assert.Contains(k.Tag, carried));
    }

    [Fact]
    public void A_template_whose_tag_has_no_row_stops_the_run_scene_at_its_start_naming_both()
    {
        var saw = Scene.CreateTemplate("Saw", Tags.Barrier);
        Scene.CreateTemplate("SawHit", "DeadUnlisted").Transform.SetParent(saw.Transform);
        var e = Assert.ThrowsAny<Exception>(() => new DirectorScene(new ScriptedRandom(), d => d.BarrierList.Add(saw)));
        var message = (e as InvalidOperationException ?? e.InnerException)?.Message ?? e.Message;
        Assert.Contains("\"DeadUnlisted\"", message);
        Assert.Contains("Saw", message);
        Assert.Contains(nameof(AIGame), message);
    }

    public static TheoryData<string> Killers()
    {
        var rows = new TheoryData<string>();
        foreach (var k in HazardKinds.All.Where(k => k.Kills)) rows.Add(k.Tag);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Killers))]
    public void Each_kind_that_kills_ends_the_run_with_its_cause_when_met(string tag)
    {
        var f = new RunFixture().Started().QuietTrack();
        var template = Templates(f.Parts.Director).First(t => Tree(t).Any(o => o.Tag == tag));
        var part = Tree(template).First(o => o.Tag == tag);
        // The tagged part just ahead of the character's middle: it scrolls into the character.
        var offset = part.Transform.Position - template.Transform.Position;
        var at = f.CharacterPosition + new Vector3(1.2f, RunScene.CharacterBox.Y / 2, 0) - offset;
        f.Place(template, at.X, at.Y);
        for (int i = 0; i < 60 && !f.State.CharacterMoves.IsDead; i++) f.Frames(1);
        Assert.True(f.State.CharacterMoves.IsDead, $"{template.Name} ({tag}) did not kill");
        Assert.Equal(HazardKinds.Of(tag)!.Cause, f.State.RunHistory.Cause);
    }
}
