using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Moonrun.Desktop;

/// <summary>
/// What each frame in the window cost: update and draw times, managed bytes allocated on the main
/// thread, draw calls and texture switches. Samples go into arrays made once, so keeping the
/// figures allocates nothing; <c>--stats</c> prints them at exit and F3 shows them over the game.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames kept for the figures; a longer run keeps its last ones.</summary>
    private const int Capacity = 1 << 16;
    public const double Budget = 1000.0 / 60.0;

    private readonly double[] update = new double[Capacity], draw = new double[Capacity];
    private readonly long[] bytes = new long[Capacity];
    private readonly int[] calls = new int[Capacity], switches = new int[Capacity], uploads = new int[Capacity];
    // The oldest generation collected in each frame plus one (0: none), and the counts at the last frame's end.
    private readonly byte[] collected = new byte[Capacity];
    // The main thread's own use in each frame: processor time, and what it waited for.
    private readonly ThreadUsage.Sample[] used = new ThreadUsage.Sample[Capacity];
    private ThreadUsage.Sample usageStart;
    private int lastGen0Count = GC.CollectionCount(0), lastGen1Count = GC.CollectionCount(1), lastGen2Count = GC.CollectionCount(2);
    private readonly double[] endedAt = new double[Capacity];
    // Moments a run started or ended, as windows of wall time whose frames the report picks out.
    private readonly (double From, double To)[] moments = new (double, double)[4096];
    private int momentCount;
    private int lastGen2 = -1;
    private int blockingInRun, backgroundInRun;
    private long lastBlocking = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
    private readonly int[] gcAtStart = new int[3];
    private readonly Stopwatch wall = new();
    private long frames, updateStart, drawStart, allocStart;
    private double pendingUpdate;
    private bool updatedSinceDraw;
    private int overBudget;
    private string overlay = "";
    private long overlayFrame = -1;

    // Game steps against drawn frames: a step never shown (two or more in one frame) is skipped,
    // a frame showing the same moment as the one before is a repeat. The first second is start-up.
    private const int WarmUpFrames = 60;
    private long stepsTotal, skipped, repeated, steadySkipped, steadyRepeated, steadyFrames, steadySteps;
    private double lastDrawn = -1;
    private int maxSteps;

    private long late;
    private bool wallSeen;

    /// <summary>With a simulated display: a frame that took more than half a period longer than the period was late.</summary>
    public void Wall(double seconds, double period)
    {
        if (wallSeen && frames >= WarmUpFrames && seconds > period * 1.5) late++;
        wallSeen = true;
    }

    /// <summary>Called once per drawn frame with the steps it ran and the game moment it shows (steps plus the fraction between).</summary>
    public void Stepped(int steps, double drawnMoment)
    {
        stepsTotal += steps;
        bool steady = frames >= WarmUpFrames;
        if (steps > 1) { skipped += steps - 1; if (steady) steadySkipped += steps - 1; }
        if (lastDrawn >= 0 && drawnMoment <= lastDrawn) { repeated++; if (steady) steadyRepeated++; }
        if (steady) { steadyFrames++; steadySteps += steps; maxSteps = Math.Max(maxSteps, steps); }
        lastDrawn = drawnMoment;
    }

    public FrameStats()
    {
        for (int g = 0; g < 3; g++) gcAtStart[g] = GC.CollectionCount(g);
    }

    public long Frames => frames;

    private double Now => wall.Elapsed.TotalSeconds;

    /// <summary>A run started or ended now: frames from <paramref name="before"/> seconds earlier to <paramref name="after"/> later are reported apart.</summary>
    public void Moment(double before, double after)
    {
        // The first scene's start is the process's own start-up, reported elsewhere.
        if (frames >= WarmUpFrames && momentCount < moments.Length) moments[momentCount++] = (Now - before, Now + after);
    }

    /// <summary>Once a frame: whether a run is on screen, so a full collection in it is counted.</summary>
    public void RunOnScreen(bool running)
    {
        int gen2 = GC.CollectionCount(2);
        // Past the start-up frames, as the moments are. Which kind it was is asked only when one
        // happened (the answer allocates): a blocking one stops the game, a background one hardly.
        if (lastGen2 >= 0 && gen2 > lastGen2)
        {
            long blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
            if (running && frames >= WarmUpFrames)
            {
                if (blocking != lastBlocking) blockingInRun++;
                else backgroundInRun++;
            }
            lastBlocking = blocking;
        }
        lastGen2 = gen2;
    }

    public void BeginUpdate()
    {
        if (!wall.IsRunning) wall.Start();
        if (!updatedSinceDraw) { allocStart = GC.GetAllocatedBytesForCurrentThread(); usageStart = ThreadUsage.Now(); }
        updatedSinceDraw = true;
        updateStart = Stopwatch.GetTimestamp();
    }

    public void EndUpdate() => pendingUpdate += Stopwatch.GetElapsedTime(updateStart).TotalMilliseconds;

    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();

    /// <summary>Closes a drawn frame: the updates since the last one and this draw.</summary>
    public void EndDraw(int drawCalls, int textureSwitches, int pictureUploads)
    {
        double d = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        int i = (int)(frames % Capacity);
        update[i] = pendingUpdate;
        draw[i] = d;
        bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        calls[i] = drawCalls;
        switches[i] = textureSwitches;
        uploads[i] = pictureUploads;
        var u = ThreadUsage.Now();
        used[i] = new ThreadUsage.Sample(u.CpuMs - usageStart.CpuMs, u.MinorFaults - usageStart.MinorFaults, u.MajorFaults - usageStart.MajorFaults,
            u.Waits - usageStart.Waits, u.Preemptions - usageStart.Preemptions);
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        collected[i] = (byte)(g2 != lastGen2Count ? 3 : g1 != lastGen1Count ? 2 : g0 != lastGen0Count ? 1 : 0);
        (lastGen0Count, lastGen1Count, lastGen2Count) = (g0, g1, g2);
        endedAt[i] = Now;
        if (pendingUpdate + d > Budget) overBudget++;
        pendingUpdate = 0;
        updatedSinceDraw = false;
        frames++;
    }

    private int Kept => (int)Math.Min(frames, Capacity);

    /// <summary>The frame the start-up is counted to, as it is for the yardstick.</summary>
    public const int StartUpFrame = 5;
    private string startUp = "";

    /// <summary>Once, when game frame <see cref="StartUpFrame"/> has been drawn (the screenshot's frame 5): how long, how much processor time and memory the start took.</summary>
    public void NoteStartUp()
    {
        if (startUp.Length > 0) return;
        using var me = System.Diagnostics.Process.GetCurrentProcess();
        double wallSeconds = (DateTime.Now - me.StartTime).TotalSeconds;
        startUp = string.Create(CultureInfo.InvariantCulture,
            $"  start-up: frame {StartUpFrame} drawn {wallSeconds:0.000} s after the process started, {me.TotalProcessorTime.TotalSeconds:0.000} s of CPU, peak memory {me.PeakWorkingSet64 / 1048576.0:0} MiB");
    }

    private static (double Median, double P99, double Max) Spread(double[] values, int n)
    {
        if (n == 0) return (0, 0, 0);
        var sorted = values[..n];
        Array.Sort(sorted);
        return (sorted[n / 2], sorted[Math.Min(n - 1, (int)(0.99 * (n - 1)))], sorted[n - 1]);
    }

    private static double Mean(long[] v, int n) { double s = 0; for (int i = 0; i < n; i++) s += v[i]; return n == 0 ? 0 : s / n; }
    private static double Mean(int[] v, int n) { double s = 0; for (int i = 0; i < n; i++) s += v[i]; return n == 0 ? 0 : s / n; }

    public double Fps => wall.Elapsed.TotalSeconds > 0 ? frames / wall.Elapsed.TotalSeconds : 0;

    /// <summary>The whole report, printed at exit with --stats.</summary>
    public string Report(string scene, bool uncapped)
    {
        int n = Kept;
        var u = Spread(update, n);
        var d = Spread(draw, n);
        int allocating = 0;
        for (int i = 0; i < n; i++) if (bytes[i] > 0) allocating++;
        var sortedBytes = bytes[..n];
        Array.Sort(sortedBytes);
        long medianBytes = n > 0 ? sortedBytes[n / 2] : 0;
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(string.Create(ci, $"Moonrun stats: scene {scene}, {frames} frames in {wall.Elapsed.TotalSeconds:0.00} s, {Fps:0.0} fps{(uncapped ? " (uncapped)" : "")}"));
        if (startUp.Length > 0) sb.AppendLine(startUp);
        sb.AppendLine(string.Create(ci, $"  update ms: median {u.Median:0.000}, p99 {u.P99:0.000}, max {u.Max:0.000}"));
        sb.AppendLine(string.Create(ci, $"  draw ms:   median {d.Median:0.000}, p99 {d.P99:0.000}, max {d.Max:0.000}"));
        sb.AppendLine(string.Create(ci, $"  frames over the {Budget:0.00} ms budget: {overBudget}"));
        sb.AppendLine(string.Create(ci, $"  game steps: {stepsTotal} in {frames} drawn frames; skipped {skipped}, repeated {repeated}"));
        sb.AppendLine(string.Create(ci, $"  steady (after the first {WarmUpFrames} frames): {steadySteps} steps in {steadyFrames} frames, skipped {steadySkipped}, repeated {steadyRepeated}, most steps in a frame {maxSteps}{(wallSeen ? $"; frames the machine drew late for the display rate: {late}" : "")}"));
        sb.AppendLine(string.Create(ci, $"  managed bytes per frame: median {medianBytes}, mean {Mean(bytes, n):0.0}, frames allocating {allocating}"));
        sb.AppendLine(string.Create(ci, $"  draw calls per frame: mean {Mean(calls, n):0.0}; texture switches per frame: mean {Mean(switches, n):0.0}"));
        {
            // The frames kept that lie in a moment's window, longest first.
            var near = new List<int>();
            for (long f = frames - n; f < frames; f++)
            {
                int i = (int)(f % Capacity);
                bool inside = false;
                for (int k = 0; k < momentCount && !inside; k++) inside = moments[k].From <= endedAt[i] && endedAt[i] <= moments[k].To;
                if (inside) near.Add(i);
            }
            near.Sort((a, b) => (update[b] + draw[b]).CompareTo(update[a] + draw[a]));
            double longest = near.Count > 0 ? update[near[0]] + draw[near[0]] : 0;
            sb.AppendLine(string.Create(ci, $"  run starts and game overs: {momentCount}; longest frame within 1 s of one: {longest:0.000} ms (of {near.Count} frames); full collections while a run was on screen: {blockingInRun} blocking, {backgroundInRun} in the background"));
            foreach (int i in near.Take(3)) sb.AppendLine(string.Create(ci, $"    {update[i] + draw[i]:0.000} ms: {Anatomy(i)}"));
        }
        sb.AppendLine(string.Create(ci, $"  managed memory: {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB in use now (what the collector has not yet taken back included), {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MiB allocated since the start"));
        sb.Append(string.Create(ci, $"  GC collections: gen0 {GC.CollectionCount(0) - gcAtStart[0]}, gen1 {GC.CollectionCount(1) - gcAtStart[1]}, gen2 {GC.CollectionCount(2) - gcAtStart[2]}"));
        return sb.ToString();
    }

    private static string Collection(byte gen) => gen == 0 ? "no collection" : $"a gen{gen - 1} collection";

    /// <summary>What one kept frame was made of: its two halves, the main thread's own processor time and waits, a collection, uploads.</summary>
    private string Anatomy(int i)
    {
        var u = used[i];
        return string.Create(CultureInfo.InvariantCulture,
            $"update {update[i]:0.000} ms, draw {draw[i]:0.000} ms; main thread on the processor {u.CpuMs:0.0} ms, waits {u.Waits}, preempted {u.Preemptions}, page faults {u.MinorFaults}+{u.MajorFaults}; {Collection(collected[i])}, pictures uploaded {uploads[i]}");
    }

    /// <summary>A few lines for the F3 overlay, made again twice a second (so the overlay itself hardly allocates).</summary>
    public string Overlay()
    {
        if (overlayFrame >= 0 && frames - overlayFrame < 30) return overlay;
        overlayFrame = frames;
        int n = (int)Math.Min(Kept, 120);
        int last = (int)(frames % Capacity);
        var recentU = new double[n];
        var recentD = new double[n];
        long b = 0; int c = 0, s = 0;
        for (int k = 0; k < n; k++)
        {
            int i = (last - 1 - k + Capacity) % Capacity;
            recentU[k] = update[i]; recentD[k] = draw[i]; b += bytes[i]; c += calls[i]; s += switches[i];
        }
        var u = Spread(recentU, n);
        var d = Spread(recentD, n);
        var ci = CultureInfo.InvariantCulture;
        overlay = string.Create(ci, $"{Fps:0} fps   update {u.Median:0.00} / {u.P99:0.00} ms   draw {d.Median:0.00} / {d.P99:0.00} ms\n") +
                  string.Create(ci, $"over budget {overBudget}   {(n > 0 ? b / n : 0)} B/frame   {(n > 0 ? c / n : 0)} draws   {(n > 0 ? s / n : 0)} switches   gc {GC.CollectionCount(0) - gcAtStart[0]}/{GC.CollectionCount(1) - gcAtStart[1]}/{GC.CollectionCount(2) - gcAtStart[2]}");
        return overlay;
    }
}
