namespace Moonrun.Engine.Services;

/// <summary>
/// The desktop's clock: the wall clock's date and time, taken afresh each time a scene loads,
/// plus the game's steps since. Within a scene it moves only with the steps, so the timed parts
/// of a run (a magnet's seconds, the resume count-down) end on the same step when the run is
/// played again; between scenes it catches up with the wall clock, so dates stay true.
/// </summary>
public sealed class WallFrameClock : IClock, IFrameClock
{
    private readonly ManualClock steps = new(DateTime.Now);

    public DateTime Now => steps.Now;
    public DateTime Origin => steps.Origin;
    public double Elapsed => steps.Elapsed;
    public void Advance(double seconds) => steps.Advance(seconds);
    public void SceneLoading() => steps.Now = DateTime.Now;
}
