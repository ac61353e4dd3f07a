using System.Collections;

namespace Moonrun.Engine.Core;

/// <summary>A running routine; stopping it drops it before its next step.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body) { Owner = owner; Body = body; }
    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    public bool IsRunning { get; internal set; } = true;
    public void Stop() => IsRunning = false;
}
