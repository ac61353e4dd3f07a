namespace Moonrun.Engine.Services;

/// <summary>
/// A clock that moves with the frames: a date and the seconds stepped since. Two such clocks
/// with the same origin and elapsed time read the same at every later step, which is what lets
/// a run be played again to the frame.
/// </summary>
public interface IFrameClock
{
    DateTime Origin { get; }
    double Elapsed { get; }
}
