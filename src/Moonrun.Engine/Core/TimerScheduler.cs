namespace Moonrun.Engine.Core;

/// <summary>
/// One-shot and repeating calls by operation name, owned by components. Entries are pooled so
/// that scheduling in steady play does not allocate.
/// </summary>
public sealed class TimerScheduler
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public Action<Component> Call = null!;
        public string Name = "";
        public double Due;
        public double Interval; // < 0: one-shot
        public long Seq;
        public bool Dead;
    }

    // Room for a long run's worth of calls, so that the lists do not grow (and allocate) mid-run.
    private readonly List<Entry> entries = new(256);
    private readonly List<Entry> due = new(256);
    private readonly Stack<Entry> pool = new(256);
    private readonly Func<double> now;
    private long seq;
    // The soonest due time of any live entry (or earlier), and whether a cancelled entry waits to
    // go back to the pool: most frames nothing is due and the list is not walked at all.
    private double nextDue = double.PositiveInfinity;
    private bool anyDead;

    internal TimerScheduler(Func<double> now)
    {
        this.now = now;
        for (int i = 0; i < 128; i++) pool.Push(new Entry());
    }

    public int Count
    {
        get { int n = 0; foreach (var e in entries) if (!e.Dead) n++; return n; }
    }

    internal void Schedule(Component owner, Action<Component> call, string name, float delay, float interval)
    {
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Owner = owner; e.Call = call; e.Name = name; e.Dead = false;
        e.Due = now() + Seconds.Of(Math.Max(0f, delay));
        e.Interval = interval > 0 ? Seconds.Of(interval) : interval;
        e.Seq = ++seq;
        entries.Add(e);
        if (e.Due < nextDue) nextDue = e.Due;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var e in entries) if (e.Owner == owner) { e.Dead = true; anyDead = true; }
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var e in entries) if (e.Owner == owner && e.Name == name) { e.Dead = true; anyDead = true; }
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in entries) if (!e.Dead && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal int PendingCount(Component owner)
    {
        int n = 0;
        foreach (var e in entries) if (!e.Dead && e.Owner == owner) n++;
        return n;
    }

    /// <summary>The pending calls of one component with the seconds until each is due, soonest first (for tools and tests).</summary>
    public List<(string Name, double DueIn, bool Repeating)> PendingFor(Component owner)
    {
        var list = new List<(string, double, bool)>();
        var t = now();
        foreach (var e in entries)
            if (!e.Dead && e.Owner == owner) list.Add((e.Name, Math.Round(e.Due - t, 6), e.Interval > 0));
        return list.OrderBy(static x => x.Item2).ToList(); // stable: equal times keep their scheduling order
    }

    internal void Clear()
    {
        foreach (var e in entries) e.Dead = true;
        Sweep();
    }

    /// <summary>Fires every call that is due, earliest first; calls scheduled meanwhile wait for the next frame.</summary>
    internal void FireDue(Session session)
    {
        double t = now() + 1e-9;
        if (t < nextDue && !anyDead) return;
        due.Clear();
        foreach (var e in entries)
            if (!e.Dead && e.Due <= t) due.Add(e);
        if (due.Count > 1) SortDue();
        foreach (var e in due)
        {
            if (e.Dead) continue; // cancelled by an earlier call of this frame
            if (!e.Owner.IsAlive) { e.Dead = true; continue; }
            if (e.Interval > 0) e.Due += e.Interval; else e.Dead = true;
            try { e.Call(e.Owner); }
            catch (Exception ex) { session.ReportError(ex); }
        }
        due.Clear();
        Sweep();
    }

    private void SortDue()
    {
        // Insertion sort: a handful of entries per frame, and no comparer allocation.
        for (int i = 1; i < due.Count; i++)
        {
            var x = due[i];
            int j = i - 1;
            while (j >= 0 && (due[j].Due > x.Due || (due[j].Due == x.Due && due[j].Seq > x.Seq)))
            {
                due[j + 1] = due[j];
                j--;
            }
            due[j + 1] = x;
        }
    }

    private void Sweep()
    {
        int w = 0;
        double soonest = double.PositiveInfinity;
        for (int r = 0; r < entries.Count; r++)
        {
            var e = entries[r];
            if (e.Dead) { e.Owner = null!; e.Call = null!; pool.Push(e); }
            else
            {
                entries[w++] = e;
                if (e.Due < soonest) soonest = e.Due;
            }
        }
        entries.RemoveRange(w, entries.Count - w);
        nextDue = soonest;
        anyDead = false;
    }
}
