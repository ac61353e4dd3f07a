using System.Diagnostics;
using Moonrun.Engine.Rendering;

// Frames of the wheel of luck, in two states:
// - "waiting": the free spin used up, the count-down running, nothing pressed;
// - "spinning": a paid spin after another, for as long as the measurement lasts.
// Each frame is stepped and its picture built (what the window draws from), the allocations of
// the two counted apart. The frames in which a
// spin starts or ends, and those in which the count-down's second changes, are told apart: they
// make the spin's routine, the prize text and the new count-down text.
int seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 120;

foreach (var r in ColdThenWarm.Run([("waiting", false), ("spinning", true)], 5, seconds, (n, spin, warm) => Measure(n, spin, warm)))
{
    Console.WriteLine(ColdThenWarm.Line(r));
    Report(r.Name, r.Warm);
}
return 0;

static FrameFigures Measure(int seconds, bool spin, bool warm)
{
    var session = GameBoot.Start(new BootOptions
    {
        Clock = new ManualClock(DateTime.Now), Random = new SystemRandom(11), Log = new CountingLog(),
        Profile = p => { p.SaveScores.GemNum = 1_000_000; p.SaveScores.TodayIsSpined = 1; p.SaveScores.ReStartAt = DateTime.Now.AddHours(20); },
    });
    session.LoadSceneNow(SceneNames.WheelOfLuck);
    var wheel = session.ActiveScene!.FindObjectOfType<WheelScript>()!;
    var countDown = wheel.Timemone!;
    var picture = new RenderList();
    var f = new FrameFigures();
    var watch = new Stopwatch();
    long frames = seconds * 60L + ColdThenWarm.Unmeasured(warm);
    for (long i = 0; i < frames; i++)
    {
        ColdThenWarm.BeforeFrame(i, warm);
        bool wasBusy = wheel.Busy;
        if (spin && !wheel.Busy) wheel.BuyRotateChance();
        string shown = countDown.Value;
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        session.Step(HeadlessHost.FrameTime);
        long stepped = GC.GetAllocatedBytesForCurrentThread();
        picture.Build(session);
        watch.Stop();
        long drawn = GC.GetAllocatedBytesForCurrentThread();
        if (i < ColdThenWarm.Unmeasured(warm)) continue; // first frames: sprites looked up, lists grown
        bool steady = wasBusy == wheel.Busy && (!spin || wheel.spinning) && ReferenceEquals(shown, countDown.Value);
        f.Times.Add(watch.Elapsed.TotalMicroseconds);
        (steady ? f.Steady : f.Events).Add(stepped - before);
        f.Picture.Add(drawn - stepped);
    }
    f.Frames = frames;
    return f;
}

static void Report(string name, FrameFigures f)
{
    Console.WriteLine($"[{name}] frames measured: {f.Times.Count} of {f.Frames}");
    Console.WriteLine($"[{name}] steady frames: {f.Steady.Count}, frame steps allocating: {f.Steady.Count(b => b > 0)}, bytes in all: {f.Steady.Sum()}");
    Console.WriteLine($"[{name}] picture builds allocating: {f.Picture.Count(b => b > 0)} of {f.Picture.Count}, bytes per build: {(f.Picture.Count > 0 ? f.Picture.Average() : 0):0}");
    Console.WriteLine($"[{name}] frames with a spin starting or ending or a new second: {f.Events.Count}, bytes per such frame: {(f.Events.Count > 0 ? f.Events.Average() : 0):0}");
}
