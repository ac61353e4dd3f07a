namespace Moonrun.Engine.Services;

/// <summary>Local date and time, injected so that tests control what "now" is.</summary>
public interface IClock
{
    DateTime Now { get; }
    /// <summary>Called by the frame loop once per frame with the frame time.</summary>
    void Advance(double seconds);
}
