namespace Moonrun.Engine.Services;

/// <summary>Local date and time, injected so that tests control what "now" is.</summary>
public interface IClock
{
    DateTime Now { get; }
    /// <summary>Called by the frame loop once per frame with the frame time.</summary>
    void Advance(double seconds);
    /// <summary>Called as a scene begins to load, before it is built (a clock may set itself right then).</summary>
    void SceneLoading() { }
}
