/*
 * Checks the feedback a player gets for medals and for power-up keys. The medal test watches the
 * scene for pop-up copies and compares where they stand. The key tests compare the denied sound's
 * play count and the button's position before and after a press, with the profile deciding whether
 * the item is in stock.
 */
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.RunFlow;

public class FeedbackTests
{
    [Fact]
    public void Pop_ups_of_medals_met_in_a_row_do_not_cover_each_other()
    {
        var f = new RunFixture().Started().QuietTrack();
        var kinds = f.Parts.Medals.Medals;
        var popUps = new List<GameObject>();
        // Pop-ups are known by their template's name and kept in order of appearance, which the
        // comparison of the first and the fourth below depends on.
        f.Scene.Instantiated += (t, copy) => { if (t.Name.EndsWith("PopUp")) popUps.Add(copy); };
        for (int i = 0; i < 3; i++)
        {
            // At this spot the character meets the medal within the four frames that follow.
            f.Place(kinds[i].Medal!, -5.6f, -2.2f);
            f.Frames(4);
        }
        Assert.Equal(3, popUps.Count);
        // Visits each of the three pairs once. Being far enough apart on one axis suffices, either
        // 1.2 in x or 0.6 in y.
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                var pa = popUps[a].Transform.Position; var pb = popUps[b].Transform.Position;
                Assert.True(Math.Abs(pa.X - pb.X) >= 1.2f || Math.Abs(pa.Y - pb.Y) >= 0.6f, $"pop-ups {a} and {b} overlap at {pa} and {pb}");
            }
        // After a pause in collecting, the first lane again.
        f.Frames(40);
        f.Place(kinds[2].Medal!, -5.6f, -2.2f);
        f.Frames(3);
        // Compared to one decimal place, so a small difference in x is tolerated.
        Assert.Equal(popUps[0].Transform.Position.X, popUps[3].Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(Key.Z, "Wolf")]
    [InlineData(Key.X, "Magnet")]
    [InlineData(Key.C, "Boost")]
    public void A_press_with_none_left_is_answered_with_the_denied_sound_and_a_shake(Key key, string item)
    {
        // All three counts are zero, so whichever key the row presses finds nothing to use.
        var f = new RunFixture(profile: s => { s.SaveScores.WolfNum = 0; s.SaveScores.MagnetNum = 0; s.SaveScores.BoostNum = 0; }).Started().QuietTrack();
        var button = f.Parts.Buttons[item];
        // Taken before the press, because the shake has to end exactly where the button stood.
        var rest = button.Position;
        var denied = f.Scene.Find("DeniedSound")!.GetComponent<AudioSource>()!;
        int plays = denied.PlayCount;

        f.Press(key);
        // Three frames in, the shake is still under way, so the button is away from its rest
        // position; half a second later it has settled.
        f.Frames(3);
        Assert.Equal(plays + 1, denied.PlayCount);
        Assert.NotEqual(rest, button.Position);
        f.Seconds(0.5);
        Assert.Equal(rest, button.Position);
        Assert.False(f.State.WolfItem.WolfIsTransfer || f.State.MagnetItem.MagnetIsActive || f.State.BoostItem.BoostIsActive);

        // Paused or dead, a press is simply ignored.
        f.Press(Key.P);
        f.Press(key);
        // Still the one play from the first press, so the press during the pause added none.
        Assert.Equal(plays + 1, denied.PlayCount);
    }

    [Fact]
    public void A_press_that_can_be_served_is_not_denied()
    {
        var f = new RunFixture(profile: s => s.SaveScores.MagnetNum = 1).Started().QuietTrack();
        var denied = f.Scene.Find("DeniedSound")!.GetComponent<AudioSource>()!;
        // Comparing with the count before the press keeps earlier plays, if any, out of the
        // result.
        int plays = denied.PlayCount;
        f.Press(Key.X);
        Assert.True(f.State.MagnetItem.MagnetIsActive);
        Assert.Equal(plays, denied.PlayCount);
    }
}
