namespace Moonrun.Engine.Tests.Core;

/// <summary>Frames held to a display's rate on a fake clock: what is slept, how often the clock is read.</summary>
public class FramePacingTests
{
    private const long Frequency = 1_000_000; // microseconds

    /// <summary>
    /// Draws <paramref name="frames"/> frames of <paramref name="workUs"/> each, the swap taking
    /// <paramref name="swapUs"/> more, paced to <paramref name="hz"/>; the clock moves a microsecond
    /// per reading, so a loop that keeps reading it (a busy wait) shows up as readings, not as a hang.
    /// </summary>
    private static (double Seconds, long Readings, List<int> Sleeps) Draw(int hz, int frames, long workUs, long swapUs)
    {
        long now = 0, readings = 0;
        var sleeps = new List<int>();
        var clock = new StepClock(() => { readings++; return ++now; }, Frequency, ms => { sleeps.Add(ms); now += ms * 1000 + 60; });
        for (int f = 0; f < frames; f++)
        {
            now += workUs + swapUs;
            clock.Pace(hz);
        }
        return (now / (double)Frequency, readings, sleeps);
    }

    [Theory]
    [InlineData(60, 2_000)]   // a virtual display whose swap returns at once, a light frame
    [InlineData(60, 12_000)]  // the same with a heavy frame
    [InlineData(144, 1_500)]
    [InlineData(240, 500)]    // vsync off: the cap
    public void A_swap_that_does_not_wait_is_held_to_the_displays_rate_asleep(int hz, long workUs)
    {
        var (seconds, readings, sleeps) = Draw(hz, 10 * hz, workUs, swapUs: 100);
        // Never more frames than the display shows: the first one goes at once, then one a period.
        Assert.InRange(seconds, (10 * hz - 1) / (double)hz - 0.002, 10.0 * 1.01);
        Assert.True(readings <= 3L * 10 * hz, $"{readings} clock readings for {10 * hz} frames");
        Assert.All(sleeps, ms => Assert.InRange(ms, 1, 1000 / hz));
    }

    [Fact]
    public void A_swap_that_waits_for_the_display_is_not_paced_again()
    {
        // The driver held each frame until the display's next one: nothing left to wait for.
        var (seconds, _, sleeps) = Draw(60, 600, workUs: 4_000, swapUs: 1_000_000 / 60 - 4_000);
        Assert.Empty(sleeps);
        Assert.InRange(seconds, 9.99, 10.01);
    }

    [Fact]
    public void After_a_stall_the_frames_go_on_from_now_instead_of_racing_to_catch_up()
    {
        long now = 0;
        var sleeps = new List<int>();
        var clock = new StepClock(() => now, Frequency, ms => { sleeps.Add(ms); now += ms * 1000; });
        for (int f = 0; f < 10; f++) { now += 1_000; clock.Pace(60); }
        now += 500_000; // half a second stalled
        long start = now;
        for (int f = 0; f < 6; f++) { now += 1_000; clock.Pace(60); }
        Assert.InRange(now - start, 5 * 16_000, 5 * 16_667 + 1_000); // the first frame at once, then one a period
    }
}
