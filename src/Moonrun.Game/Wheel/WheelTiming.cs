namespace Moonrun.Game.Wheel;

/// <summary>
/// The daily free spin, for every screen that shows it (the wheel and the main menu): whether it
/// is used up, how long until it comes back, and the count-down text.
/// </summary>
public static class WheelTiming
{
    /// <summary>How long after a free spin the next one comes.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromDays(1);

    /// <summary>
    /// The daily rule, applied once per frame: true while the free spin is used up; when the clock
    /// has reached <c>ReStartAt</c> the spin comes back (saved once). A clock set back (a time zone
    /// crossed westwards, the end of summer time, the player's own change) never makes the wait
    /// longer than one full day. The computer remembers its own next free spin, so a wipe of the
    /// profile (logging out and in, the guest start) does not bring the spin back early.
    /// </summary>
    public static bool Waiting(Session session)
    {
        var p = GameState.Of(session).SaveScores;
        var now = session.Clock.Now;
        if (p.TodayIsSpined != 1)
        {
            if (DeviceSettings.NextFreeSpin(session.Settings) is not { } next || now >= next) return false;
            p.TodayIsSpined = 1;
            p.ReStartAt = next;
            SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);
        }
        if (now < p.ReStartAt)
        {
            if (p.ReStartAt - now > Wait)
            {
                p.ReStartAt = now + Wait;
                DeviceSettings.SetNextFreeSpin(session.Settings, p.ReStartAt);
                SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);
            }
            return true;
        }
        p.TodayIsSpined = 0;
        SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);
        return false;
    }

    /// <summary>The free spin was spun: the next one is a day away, on this computer whoever plays.</summary>
    public static void FreeSpinTaken(Session session)
    {
        var p = GameState.Of(session).SaveScores;
        p.ReStartAt = session.Clock.Now + Wait;
        p.TodayIsSpined = 1;
        DeviceSettings.SetNextFreeSpin(session.Settings, p.ReStartAt);
    }

    /// <summary>Time until the next free spin: zero when it is available.</summary>
    public static TimeSpan TimeLeft(SaveScoresState p, DateTime now)
    {
        if (p.TodayIsSpined != 1 || now >= p.ReStartAt) return TimeSpan.Zero;
        var left = p.ReStartAt - now;
        return left > Wait ? Wait : left;
    }

    public static TimeSpan TimeLeft(Session session) => TimeLeft(GameState.Of(session).SaveScores, session.Clock.Now);
}

/// <summary>
/// The count-down as hours, minutes and seconds without leading zeros ("7:5:30"), made only
/// when the shown second changes so that a waiting screen produces no garbage between seconds.
/// </summary>
public sealed class CountDownText
{
    private long shown = -1;
    private string text = "";

    public string Of(TimeSpan left)
    {
        long seconds = left <= TimeSpan.Zero ? 0 : (long)left.TotalSeconds;
        if (seconds == shown) return text;
        shown = seconds;
        text = string.Concat(NumberText.Of((int)(seconds / 3600)), ":", NumberText.Of((int)(seconds / 60 % 60)), ":", NumberText.Of((int)(seconds % 60)));
        return text;
    }
}
