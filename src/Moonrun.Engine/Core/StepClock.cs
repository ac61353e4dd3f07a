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

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private long lastTicks = -1;
    private double carried;
    private long nextFrameTicks;

    /// <summary>Seconds since the previous call (0 the first time; a stall counts as a quarter second at most).</summary>
    public double Elapsed()
    {
        long now = watch.ElapsedTicks;
        double s = lastTicks < 0 ? 0 : (now - lastTicks) / (double)Stopwatch.Frequency;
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

    /// <summary>Waits until the next frame of a display of <paramref name="hz"/> (0: no pacing).</summary>
    public void Pace(int hz)
    {
        if (hz <= 0) return;
        long period = Stopwatch.Frequency / hz;
        long now = watch.ElapsedTicks;
        if (nextFrameTicks == 0 || now - nextFrameTicks > period) nextFrameTicks = now;
        nextFrameTicks += period;
        // Sleep most of the wait, then spin the last millisecond and a half: sleeps overshoot.
        long spinFrom = nextFrameTicks - Stopwatch.Frequency * 3 / 2000;
        while (watch.ElapsedTicks < spinFrom) Thread.Sleep(1);
        while (watch.ElapsedTicks < nextFrameTicks) Thread.SpinWait(50);
    }
}
