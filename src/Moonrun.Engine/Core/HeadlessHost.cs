namespace Moonrun.Engine.Core;

/// <summary>Runs a session without a window: a fixed step of 1/60 s per frame.</summary>
public sealed class HeadlessHost
{
    public const double FrameTime = 1.0 / 60.0;

    public HeadlessHost(Session session) => Session = session;

    public Session Session { get; }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Session.Step(FrameTime);
    }

    /// <summary>Steps whole frames covering at least <paramref name="seconds"/> of engine time.</summary>
    public void StepSeconds(double seconds) => StepFrames((int)Math.Ceiling(seconds * 60 - 1e-6));
}
