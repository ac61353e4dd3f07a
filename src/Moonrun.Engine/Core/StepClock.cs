using System.Diagnostics;

namespace Moonrun.Engine.Core;

/// <summary>
/// The real time between drawn frames turned into fixed game steps. Frame times that come within
/// a hair of a whole number of steps (a display at the step rate, whose frames jitter by a
/// fraction of a millisecond) count as exactly that many, so at 60 Hz every drawn frame shows one
/// new step and none is drawn twice or skipped; at 120 or 144 Hz the remainder is how far the
/// picture is between the last two steps.
/// </summary>
public sealed class StepClock
{
    /// <summary>Frames drawn without vsync are held to this rate, so a menu does not burn a core.</summary>
    public const int UnsyncedCap = 240;
    private const double Snap = 0.002, MaxFrame = 0.25;
    private const int MaxCatchUp = 5;

    private readonly Func<long> ticks;
    private readonly long frequency;
    private readonly Action<int> sleep;
    private long lastTicks = -1;
    private double carried;
    private long nextFrameTicks;

    public StepClock()
    {
        var watch = Stopwatch.StartNew();
        (ticks, frequency, sleep) = (() => watch.ElapsedTicks, Stopwatch.Frequency, Thread.Sleep);
    }

    /// <summary>A clock on another time source (<paramref name="frequency"/> ticks a second) and another way to sleep (milliseconds).</summary>
    public StepClock(Func<long> ticks, long frequency, Action<int> sleep) => (this.ticks, this.frequency, this.sleep) = (ticks, frequency, sleep);

    /// <summary>Seconds since the previous call (0 the first time; a stall counts as a quarter second at most).</summary>
    public double Elapsed()
    {
        long now = ticks();
        double s = lastTicks < 0 ? 0 : (now - lastTicks) / (double)frequency;
        lastTicks = now;
        return Math.Min(s, MaxFrame);
    }

    /// <summary>How many steps this frame runs.</summary>
    public int Due(double elapsed, double dt)
    {
        double whole = Math.Round(elapsed / dt);
        if (whole >= 1 && Math.Abs(elapsed - whole * dt) < Snap) elapsed = whole * dt;
        carried += elapsed;
        int n = (int)Math.Floor(carried / dt + 1e-9);
        carried -= n * dt;
        if (carried < 0) carried = 0;
        // After a long stall the game catches up a few steps, then goes on from now instead of racing.
        if (n > MaxCatchUp) { n = MaxCatchUp; carried = 0; }
        return n;
    }

    /// <summary>How far the drawn picture is from the last step towards the next, 0 to 1.</summary>
    public double Between(double dt) => Math.Clamp(carried / dt, 0, 1);

    /// <summary>
    /// Called when a frame has been handed to the display: waits, asleep, until the next frame of a
    /// display of <paramref name="hz"/> is due (0: no pacing). A display that held the frame back
    /// itself (a swap that waits for it) has used the time already and nothing is slept; one whose
    /// swap returns at once (a virtual display, a driver ignoring vsync) is held to its rate here.
    /// A frame may come up to a millisecond early; the next one is due a whole period after the
    /// previous due time, so the rate stays exact; a frame that comes late is not made up for.
    /// </summary>
    public void Pace(int hz)
    {
        if (hz <= 0) return;
        long period = frequency / hz;
        long now = ticks();
        long due = nextFrameTicks == 0 ? now : nextFrameTicks + period;
        // Behind by more than a frame (a slow frame, a stall): start again from now rather than rush.
        if (now - due > period) due = now;
        nextFrameTicks = due;
        long oneMs = frequency / 1000;
        for (long left = nextFrameTicks - now; left >= oneMs; left = nextFrameTicks - ticks())
            sleep((int)(left / oneMs));
    }
}
