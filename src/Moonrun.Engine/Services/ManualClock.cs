namespace Moonrun.Engine.Services;

/// <summary>A clock that moves only with the frames (and when a test moves it).</summary>
public sealed class ManualClock(DateTime start) : IClock, IFrameClock
{
    private DateTime origin = start;
    private double elapsed; // kept in seconds so that many 1/60 s steps add up without rounding drift

    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)) { }

    /// <summary>A clock standing exactly where another one stood (a replay takes up the recorded run's time).</summary>
    public ManualClock(DateTime origin, double elapsed) : this(origin) => this.elapsed = elapsed;

    public DateTime Now
    {
        get => origin.AddTicks((long)Math.Round(elapsed * TimeSpan.TicksPerSecond));
        set { origin = value; elapsed = 0; }
    }

    public DateTime Origin => origin;
    public double Elapsed => elapsed;

    public void Advance(double seconds) => elapsed += seconds;
}
