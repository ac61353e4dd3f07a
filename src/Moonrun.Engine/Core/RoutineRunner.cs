using System.Collections;

namespace Moonrun.Engine.Core;

/// <summary>
/// Per-frame routines and awaitable delays. Both advance only on the main thread, in the frame
/// phase after the timers, and both end when their owning component ends.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    private readonly List<(Component Owner, double At, Action Continuation)> delays = new();
    private readonly List<(Component Owner, double At, Action Continuation)> dueDelays = new();
    private readonly Func<double> now;

    internal RoutineRunner(Func<double> now) => this.now = now;

    public int PendingDelays => delays.Count;
    public int RunningRoutines => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { ResumeAt = double.NegativeInfinity };
        routines.Add(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void AddDelay(Component owner, float seconds, Action continuation)
        => delays.Add((owner, now() + Seconds.Of(Math.Max(0f, seconds)), continuation));

    /// <summary>
    /// A scene load drops what the unloaded components were waiting on; objects kept across the
    /// load keep their routines and delays (an upload that outlives its scene still finishes).
    /// </summary>
    internal void Clear()
    {
        routines.RemoveAll(static r => !r.Owner.IsAlive);
        delays.RemoveAll(static d => !d.Owner.IsAlive);
    }

    internal void Advance(Session session)
    {
        double t = now() + 1e-9;
        int count = routines.Count; // routines started during this pass begin next frame
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || !r.Owner.IsAlive) { r.IsRunning = false; continue; }
            if (r.ResumeAt > t) continue;
            try
            {
                if (!r.Body.MoveNext()) { r.IsRunning = false; continue; }
                r.ResumeAt = r.Body.Current is WaitSeconds w ? now() + Seconds.Of(w.Seconds) : double.NegativeInfinity;
            }
            catch (Exception e) { r.IsRunning = false; session.ReportError(e); }
        }
        routines.RemoveAll(static r => !r.IsRunning);

        if (delays.Count == 0) return;
        dueDelays.Clear();
        for (int i = delays.Count - 1; i >= 0; i--)
        {
            var d = delays[i];
            if (!d.Owner.IsAlive) { delays.RemoveAt(i); continue; }
            if (d.At <= t) { dueDelays.Add(d); delays.RemoveAt(i); }
        }
        dueDelays.Reverse();
        // Earliest first; equal times in the order they were asked for (stable insertion sort).
        for (int i = 1; i < dueDelays.Count; i++)
        {
            var x = dueDelays[i];
            int j = i - 1;
            while (j >= 0 && dueDelays[j].At > x.At) { dueDelays[j + 1] = dueDelays[j]; j--; }
            dueDelays[j + 1] = x;
        }
        for (int i = 0; i < dueDelays.Count; i++)
        {
            try { dueDelays[i].Continuation(); }
            catch (Exception e) { session.ReportError(e); }
        }
        dueDelays.Clear();
    }
}
