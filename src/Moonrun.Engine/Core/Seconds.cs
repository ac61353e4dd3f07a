namespace Moonrun.Engine.Core;

/// <summary>
/// Delays are written as floats (0.1f) but the engine clock counts in doubles: widened as they
/// are, 0.1f is 0.1000000015 s, later than the frame at 0.1 s by more than the clock's rounding, so
/// a call due on that frame would wait for the next. Widening through the float's own decimal
/// digits gives the 0.1 that was meant.
/// </summary>
internal static class Seconds
{
    public static double Of(float seconds) =>
        float.IsFinite(seconds) && MathF.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;
}
