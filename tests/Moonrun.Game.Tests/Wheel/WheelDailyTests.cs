namespace Moonrun.Game.Tests.Wheel;

public class WheelDailyTests
{
    private static WheelFixture Spun()
    {
        var r = new ScriptedRandom(WheelFixture.InOrderLayout);
        r.Enqueue(1, 0);
        var w = new WheelFixture(r);
        w.Press(Key.Space);
        return w;
    }

    [Fact]
    public void The_free_spin_comes_back_a_day_after_it_started_and_the_count_down_crosses_midnight()
    {
        var w = Spun();
        var started = w.Clock.Now;
        // The day is counted from the press, not from when the wheel stops, and saved at once.
        Assert.Equal(started.AddDays(1), w.Profile.ReStartAt);
        Assert.Equal(1, w.Saved.TodayIsSpined);
        Assert.Equal(w.Profile.ReStartAt, w.Saved.ReStartAt);
        w.UntilStopped();
        Assert.Equal(started.AddDays(1), w.Profile.ReStartAt);
        Assert.False(w.Panel.Spin.IsShown);
        Assert.True(w.Panel.Retry.IsShown && w.Panel.TimerBox.ActiveInHierarchy);

        // Past midnight (the fixture starts at 23:30), still waiting: hours, minutes and seconds without leading zeros.
        w.Clock.Now = new DateTime(2026, 5, 11, 0, 0, 5, DateTimeKind.Local);
        w.Frames(1);
        Assert.Equal("23:29:55", w.Panel.Timemone.Value);
        w.Clock.Now = w.Profile.ReStartAt - TimeSpan.FromSeconds(3725);
        w.Frames(1);
        Assert.Equal("1:2:4", w.Panel.Timemone.Value);
        Assert.InRange(WheelTiming.TimeLeft(w.Session).TotalSeconds, 3724.9, 3725);

        // At ReStartAt the spin is free again, saved, and the paid button and count-down go.
        w.Clock.Now = w.Profile.ReStartAt - TimeSpan.FromSeconds(1 / 60.0);
        w.Frames(1);
        Assert.Equal(0, w.Profile.TodayIsSpined);
        Assert.Equal(0, w.Saved.TodayIsSpined);
        w.Frames(1);
        Assert.True(w.Panel.Spin.IsShown);
        Assert.False(w.Panel.Retry.IsShown || w.Panel.TimerBox.ActiveInHierarchy);
        Assert.Equal(TimeSpan.Zero, WheelTiming.TimeLeft(w.Session));
    }

    [Theory]
    [InlineData(-1, true)] // one tick before the moment: still used up
    [InlineData(0, false)] // at the moment itself: free again
    public void The_free_spin_comes_back_at_ReStartAt_to_the_tick(long ticks, bool waiting)
    {
        var w = Spun();
        w.UntilStopped();
        var moment = w.Profile.ReStartAt;
        w.Clock.Now = moment.AddTicks(ticks);
        Assert.Equal(waiting, WheelTiming.Waiting(w.Session));
        Assert.Equal(waiting ? 1 : 0, w.Profile.TodayIsSpined);
        Assert.Equal(waiting ? 1 : 0, w.Saved.TodayIsSpined);
        Assert.Equal(waiting ? TimeSpan.FromTicks(1) : TimeSpan.Zero, WheelTiming.TimeLeft(w.Session));
    }

    [Fact]
    public void A_clock_moved_forward_past_the_moment_frees_the_spin_at_once()
    {
        var w = Spun();
        w.UntilStopped();
        w.Clock.Now = w.Profile.ReStartAt.AddDays(3);
        w.Frames(2);
        Assert.Equal(0, w.Profile.TodayIsSpined);
        Assert.True(w.Panel.Spin.IsShown);

        // The next free spin, in the same visit: the first win's glow goes off.
        ((ScriptedRandom)w.Session.Random).Enqueue(1, 19);
        w.Press(Key.Space);
        Assert.False(w.Wheel.SectionsList[0].GetBool(WheelScript.IsWin));
        w.UntilStopped();
        Assert.True(w.Wheel.SectionsList[1].GetBool(WheelScript.IsWin));
        Assert.Equal(w.Clock.Now.AddSeconds(-3).AddDays(1), w.Profile.ReStartAt, TimeSpan.FromMilliseconds(50));
    }

    [Fact]
    public void A_clock_set_back_never_makes_the_wait_longer_than_a_day()
    {
        var w = Spun();
        w.UntilStopped();
        var back = w.Profile.ReStartAt.AddHours(-30); // 30 h before the moment: the clock went back 6 h
        w.Clock.Now = back;
        w.Frames(1);
        Assert.Equal(1, w.Profile.TodayIsSpined);
        Assert.Equal(back.AddDays(1), w.Profile.ReStartAt, TimeSpan.FromMilliseconds(20));
        Assert.Equal(w.Profile.ReStartAt, w.Saved.ReStartAt);
        Assert.Equal("24:0:0", w.Panel.Timemone.Value);
    }

    [Theory]
    [InlineData(0, "0:0:0")]
    [InlineData(59.9, "0:0:59")]
    [InlineData(7 * 3600 + 5 * 60 + 30, "7:5:30")]
    [InlineData(24 * 3600, "24:0:0")]
    [InlineData(-5, "0:0:0")]
    public void The_count_down_text(double seconds, string text) =>
        Assert.Equal(text, new CountDownText().Of(TimeSpan.FromSeconds(seconds)));
}

