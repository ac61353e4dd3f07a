using Moonrun.Game.Tests.Scenes;
using System.Numerics;

namespace Moonrun.Game.Tests.RunFlow;

public class MedalTests
{
    [Fact]
    public void The_field_is_fifty_by_six_with_gold_only_on_top_and_its_end_five_units_behind()
    {
        var f = new RunFixture().Started().QuietTrack();
        var m = f.Parts.Medals;
        f.State.PauseMenu.IsPuase = true; // hold the field where it is laid
        f.State.WolfItem.WolfIsActive = true;
        var placed = new List<(string Name, Vector3 At)>();
        f.Scene.Instantiated += (t, copy) => placed.Add((t.Name, copy.Transform.Position));
        m.MakeTheMedals();
        var origin = m.MedalsPos!.Position;
        var medals = placed.Where(p => p.Name.EndsWith("Medal")).ToList();
        // A fifth of the 300 cells hold a medal, every one on the grid.
        Assert.InRange(medals.Count, 30, 100);
        Assert.All(medals, p =>
        {
            float c = (p.At.X - origin.X) / m.ston, r = (p.At.Y - origin.Y) / m.radif;
            Assert.True(Math.Abs(c - MathF.Round(c)) < 0.01f && c > -0.01f && c < m.NumberOfColumn - 0.99f, $"column {c}");
            Assert.True(Math.Abs(r - MathF.Round(r)) < 0.01f && r > -0.01f && r < m.NumberOfRows - 0.99f, $"row {r}");
        });
        float topTwoRows = origin.Y + (m.NumberOfRows - 2) * m.radif - 0.01f;
        Assert.All(medals.Where(p => p.Name == "GoldMedal"), g => Assert.True(g.At.Y >= topTwoRows, $"gold at {g.At.Y}"));
        float lastColumn = origin.X + (m.NumberOfColumn - 1) * m.ston;
        var end = placed.Single(p => p.Name == "MedalFieldEnd");
        Assert.Equal(lastColumn + m.ston + 5f, end.At.X, 3);
        Assert.Equal(origin.Y, end.At.Y, 3);
    }

    [Fact]
    public void The_end_marker_cannot_be_jumped_over()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.State.WolfItem.WolfIsActive = true;
        var marker = f.Parts.Medals.ColliderObject!;
        f.Character.Transform.Position = new Vector3(-5.82f, 6f, 0); // above the screen, as two wolf jumps can go
        f.Place(marker, -5.4f, f.Parts.Medals.MedalsPos!.Position.Y);
        f.Frames(2);
        // Met: the wolf's end waits for the landing (its retry is pending).
        Assert.True(f.Parts.Wolf.IsInvoking("WolfISDone"), "the marker was missed");
    }

    [Fact]
    public void No_wolf_no_field()
    {
        var f = new RunFixture().Started().QuietTrack();
        int before = f.Scene.LiveObjectCount;
        f.Parts.Medals.MakeTheMedals();
        f.Frames(1);
        Assert.Equal(before, f.Scene.LiveObjectCount);
    }

    [Theory]
    [InlineData(0, 5)] // gold: its value
    [InlineData(1, 2)] // silver: its value
    [InlineData(2, 1)]  // bronze: one tick
    public void A_collected_medal_is_worth_its_value_and_pops_up(int kind, int points)
    {
        var f = new RunFixture().Started().QuietTrack();
        var m = f.Parts.Medals.Medals[kind];
        f.Parts.Hud.CancelInvoke(); // no timed tick in between: only the medal's own
        int score = f.State.HUDScores.ScoreCounter;
        var medal = f.Place(m.Medal!, -5.6f, -2.2f);
        f.Frames(3);
        Assert.True(medal.IsDestroyed);
        Assert.Equal(score + points, f.State.HUDScores.ScoreCounter);
        Assert.Contains(f.Scene.Objects, o => o.Name == m.OnGetMedalPopUp!.Name);
    }
}
