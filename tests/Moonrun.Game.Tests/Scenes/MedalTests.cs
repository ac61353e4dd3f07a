/*
 * Exercises the medal field and the feedback around it: where medals are laid, how the end marker
 * is met, what a medal pays, how pop-ups are spread and how a refused item press is answered.
 * Tests begin with a started RunFixture on a quiet track and step it by frames. Medals and pop-ups
 * are copies of templates, so a test either listens to the scene's Instantiated event or places a
 * copy in the character's path. The wolf's worth is judged differently, by playing whole wolves
 * over ten seeds and averaging the points.
 */
using System.Numerics;
using Moonrun.Engine;

namespace Moonrun.Game.Tests.Scenes;

public class MedalTests
{
    [Fact]
    public void The_field_is_fifty_by_six_with_gold_only_on_top_and_its_end_five_units_behind()
    {
        var f = new RunFixture().Started().QuietTrack();
        var m = f.Parts.Medals;
        f.State.PauseMenu.IsPuase = true; // hold the field where it is laid
        // The flag is set directly to skip the transformation; without an active wolf
        // MakeTheMedals would lay nothing, as No_wolf_no_field shows.
        f.State.WolfItem.WolfIsActive = true;
        var placed = new List<(string Name, Vector3 At)>();
        // Positions are recorded at the moment of spawning, so the handler has to be in place
        // before the field is made.
        f.Scene.Instantiated += (t, copy) => placed.Add((t.Name, copy.Transform.Position));
        m.MakeTheMedals();
        var origin = m.MedalsPos!.Position;
        // The suffix picks out names such as GoldMedal and leaves out MedalFieldEnd, which is
        // checked separately below.
        var medals = placed.Where(p => p.Name.EndsWith("Medal")).ToList();
        // A fifth of the 300 cells hold a medal, every one on the grid.
        Assert.InRange(medals.Count, 30, 100);
        Assert.All(medals, p =>
        {
            // Dividing the offset by the spacing gives the cell index, which must be whole to
            // within 0.01. With 50 columns the last index, 49, still passes the limit of 49.01.
            float c = (p.At.X - origin.X) / m.ston, r = (p.At.Y - origin.Y) / m.radif;
            Assert.True(Math.Abs(c - MathF.Round(c)) < 0.01f && c > -0.01f && c < m.NumberOfColumn - 0.99f, $"column {c}");
            Assert.True(Math.Abs(r - MathF.Round(r)) < 0.01f && r > -0.01f && r < m.NumberOfRows - 0.99f, $"row {r}");
        });
        // With six rows the indexes 4 and 5 qualify; the 0.01 absorbs rounding.
        float topTwoRows = origin.Y + (m.NumberOfRows - 2) * m.radif - 0.01f;
        Assert.All(medals.Where(p => p.Name == "GoldMedal"), g => Assert.True(g.At.Y >= topTwoRows, $"gold at {g.At.Y}"));
        float lastColumn = origin.X + (m.NumberOfColumn - 1) * m.ston;
        // Single also fails when the field gets no end marker or more than one.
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
        // The marker starts 0.42 to the right of the character but at the height of the field, so
        // it is met only if its reach extends up to y 6.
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
            // The same ten seeds serve each case, so the cases differ only in how often the player
            // jumps. One wolf in stock is enough for the single activation.
            var f = new RunFixture(random: new SystemRandom(seed), profile: s => s.SaveScores.WolfNum = 1).Started().QuietTrack();
            var s = f.State;
            int before = s.HUDScores.ScoreCounter;
            f.Parts.Wolf.ActiveTheWolfNew();
            // The loop covers both transformations as well as the run between them. The cap is
            // 1800 frames, and the assertion after the loop tells a wolf that ended from one that
            // hit the cap.
            for (int frame = 0; (s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer) && frame < 60 * 30; frame++)
            {
                // A value of 20 presses on frames 0, 20, 40 and so on. Zero means no jumps, and
                // testing it first also avoids a modulo by zero.
                if (jumpEveryFrames > 0 && frame % jumpEveryFrames == 0) f.Input.Press(Key.Space);
                f.Frames(1);
            }
            Assert.False(s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer);
            points.Add(s.HUDScores.ScoreCounter - before);
        }
        // Thirty seconds of running: 20 points on map 1, 30 on map 2.
        Assert.InRange(points.Average(), 15, 40);
        // An average can hide one very poor or very rich field, so each is bounded as well.
        Assert.All(points, p => Assert.InRange(p, 8, 60));
    }
}

public class FeedbackTests
{
    [Fact]
    public void Pop_ups_of_medals_met_in_a_row_do_not_cover_each_other()
    {
        var f = new RunFixture().Started().QuietTrack();
        var kinds = f.Parts.Medals.Medals;
        var popUps = new List<GameObject>();
        f.Scene.Instantiated += (t, copy) => { if (t.Name.EndsWith("PopUp")) popUps.Add(copy); };
        for (int i = 0; i < 3; i++)
        {
            f.Place(kinds[i].Medal!, -5.6f, -2.2f);
            f.Frames(4);
        }
        Assert.Equal(3, popUps.Count);
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                var pa = popUps[a].Transform.Position; var pb = popUps[b].Transform.Position;
                // Distance on either axis is enough: 1.2 across or 0.6 up. Positions are read now,
                // after the third pop-up, so movement since spawning counts.
                Assert.True(Math.Abs(pa.X - pb.X) >= 1.2f || Math.Abs(pa.Y - pb.Y) >= 0.6f, $"pop-ups {a} and {b} overlap at {pa} and {pb}");
            }
        // After a pause in collecting, the first lane again.
        f.Frames(40);
        f.Place(kinds[2].Medal!, -5.6f, -2.2f);
        f.Frames(3);
        // The handler is still attached, so index 3 is the pop-up of this fourth medal.
        Assert.Equal(popUps[0].Transform.Position.X, popUps[3].Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(Key.Z, "Wolf")]
    [InlineData(Key.X, "Magnet")]
    [InlineData(Key.C, "Boost")]
    public void A_press_with_none_left_is_answered_with_the_denied_sound_and_a_shake(Key key, string item)
    {
        var f = new RunFixture(profile: s => { s.SaveScores.WolfNum = 0; s.SaveScores.MagnetNum = 0; s.SaveScores.BoostNum = 0; }).Started().QuietTrack();
        var button = f.Parts.Buttons[item];
        // The resting position is kept because the shake must move the button within 3 frames and
        // bring it back exactly within the next half second.
        var rest = button.Position;
        var denied = f.Scene.Find("DeniedSound")!.GetComponent<AudioSource>()!;
        int plays = denied.PlayCount;

        f.Press(key);
        f.Frames(3);
        Assert.Equal(plays + 1, denied.PlayCount);
        Assert.NotEqual(rest, button.Position);
        f.Seconds(0.5);
        Assert.Equal(rest, button.Position);
        Assert.False(f.State.WolfItem.WolfIsTransfer || f.State.MagnetItem.MagnetIsActive || f.State.BoostItem.BoostIsActive);

        // Paused or dead, a press is simply ignored.
        f.Press(Key.P);
        f.Press(key);
        // Still one more than at the start, so the press during the pause added no sound.
        Assert.Equal(plays + 1, denied.PlayCount);
    }

    [Fact]
    public void A_press_that_can_be_served_is_not_denied()
    {
        var f = new RunFixture(profile: s => s.SaveScores.MagnetNum = 1).Started().QuietTrack();
        var denied = f.Scene.Find("DeniedSound")!.GetComponent<AudioSource>()!;
        int plays = denied.PlayCount;
        f.Press(Key.X);
        Assert.True(f.State.MagnetItem.MagnetIsActive);
        Assert.Equal(plays, denied.PlayCount);
    }
}
