namespace Moonrun.Game.Tests.Wheel;

public class WheelSpinTests
{
    private static ScriptedRandom InOrder(params int[] spins)
    {
        var r = new ScriptedRandom(WheelFixture.InOrderLayout);
        r.Enqueue(spins);
        return r;
    }

    [Fact]
    public void Draws_over_many_spins_fit_the_weights_of_the_prizes_on_their_slices()
    {
        var w = new WheelFixture(new SystemRandom(2026));
        const int spins = 24000;
        var hits = new int[WheelScene.SliceCount];
        for (int i = 0; i < spins; i++) hits[w.Wheel.DrawSlice()]++;

        double chi = 0;
        for (int k = 0; k < hits.Length; k++)
        {
            double expected = spins * (double)w.Prizes.PrizeOn(k)!.Values / w.Prizes.MaxChance;
            chi += (hits[k] - expected) * (hits[k] - expected) / expected;
        }
        // 11 degrees of freedom: 31.3 is the 0.1 % tail.
        Assert.True(chi < 31.3, $"chi-square {chi:F1}; hits {string.Join(",", hits)}");
        // The rarest prize (weight 1 in 100) really is rare where the shuffle put it.
        int jackpot = w.Prizes.TempObject2.FindIndex(p => p.Values == 1);
        Assert.InRange(hits[jackpot], spins / 100 / 2, spins / 100 * 2);
    }

    [Fact]
    public void A_prize_of_weight_zero_is_never_drawn()
    {
        var w = new WheelFixture(new SystemRandom(3), tweak: p => p.Prizes.Objects[0].Values = 0);
        var zero = w.Prizes.TempObject2.IndexOf(w.Prizes.Objects[0]);
        Assert.DoesNotContain(0, w.Prizes.EshareGarAdadha);
        for (int i = 0; i < 5000; i++) Assert.NotEqual(zero, w.Wheel.DrawSlice());
    }

    // randomTime, draw (into the table), the slice it lands on with the in-order layout.
    [Theory]
    [InlineData(1, 99, 11)]  // the fastest spin: one turn and eleven slices in 3 s
    [InlineData(4, 0, 0)]    // four whole turns back onto slice 0
    [InlineData(2, 19, 1)]
    public void The_spin_turns_whole_turns_and_rests_on_the_drawn_slice_under_the_pointer(int turns, int draw, int slice)
    {
        var w = new WheelFixture(InOrder(turns, draw));
        w.Panel.Spin.Press();
        int frames = w.UntilStopped();

        Assert.Equal(slice, w.Wheel.itemNumber);
        Assert.Equal(turns * 360f + 30f * slice, w.Wheel.maxAngle);
        Assert.Equal(30f * slice, w.Wheel.CurrentAngle, 3);
        Assert.InRange(frames, turns * 180 - 2, turns * 180 + 2); // randomTime × 3 seconds
        // Every peg that swept past the pointer ticked, even at the fastest start.
        Assert.Equal(turns * 12 + slice, w.Parts.Pointer.Ticks);
        // The slice that now sits at the top is the one drawn.
        var top = w.Prizes.Slices[slice].Transform.Position;
        Assert.True(top.Y > WheelScene.Centre.Y + WheelScene.PictureRadius - 0.01f && MathF.Abs(top.X - WheelScene.Centre.X) < 0.01f);
        Assert.True(w.Wheel.SectionsList[slice].GetBool(WheelScript.IsWin));
        w.Frames(20);
        Assert.True(w.Wheel.SectionsList[slice].GetComponent<Moonrun.Engine.Rendering.SpriteRenderer>()!.Enabled);
        Assert.True(w.Wheel.WinnerSnow!.IsPlaying && !w.Wheel.BackOfWheel!.IsPlaying);
    }

    [Fact]
    public void A_second_spin_starts_from_where_the_first_rested()
    {
        var w = new WheelFixture(InOrder(1, 99, 1, 0), p => p.GemNum = 40);
        w.Panel.Spin.Press();
        w.UntilStopped();
        int ticks = w.Parts.Pointer.Ticks;
        w.Wheel.BuyRotateChance();
        w.UntilStopped();
        // From 330° to one whole turn (360°): the wheel moves on by one slice, not backwards.
        Assert.Equal(0, w.Wheel.itemNumber);
        Assert.Equal(0f, w.Wheel.CurrentAngle, 3);
        Assert.Equal(1, w.Parts.Pointer.Ticks - ticks);
    }
}
