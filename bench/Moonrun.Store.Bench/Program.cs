using System.Diagnostics;
using Moonrun.Engine.Rendering;

// Frames of the main menu with the store's parts on screen, nothing pressed:
// - "title": the menu's title screen, the yardstick;
// - "avatars": the store's avatar list, for a player who is not logged in (every lock panel is
//   shown again each frame);
// - "items": the store's item list for a logged-in player;
// - "play": the play menu with the single items and the map-2 offer.
// Each frame is stepped and its picture built (what the window draws from); the allocations of
// the two are counted apart, after the first frames (sprites looked up, lists grown).
// Usage: [SECONDS] [STATE...]: only the states named (with the title, always), e.g. under a profiler.
int seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 60;

// The menu's title screen, measured in the same run, is the yardstick the others are given against.
(string, (bool LoggedIn, Action<(MenuController Menu, Session Session)> Open))[] states =
[
    ("title", (true, _ => { })),
    ("avatars", (false, m => { m.Menu.OnClickStore(); StoreScene.Of(m.Session)!.Panel.ShowList(items: false); })),
    ("items", (true, m => m.Menu.OnClickStore())),
    ("play", (true, m => m.Menu.OnClickPlayMenu())),
];
var named = args.Skip(1).ToHashSet();
if (named.Count > 0) states = states.Where(st => st.Item1 == "title" || named.Contains(st.Item1)).ToArray();
var results = ColdThenWarm.Run(states, 5, seconds, (n, st, warm) => Measure(n, st.LoggedIn, st.Open, warm));
foreach (var r in results)
{
    Console.WriteLine(ColdThenWarm.Line(r));
    Report(r.Name, r.Warm, results[0].Warm);
}
return 0;

static FrameFigures Measure(int seconds, bool loggedIn, Action<(MenuController Menu, Session Session)> open, bool warm)
{
    var session = GameBoot.Start(new BootOptions
    {
        Clock = new ManualClock(DateTime.Now), Random = new SystemRandom(5), Log = new CountingLog(),
        Profile = p => { var v = p.SaveScores; v.IsFirstTimeRun = 1; v.IsLoggedIn = loggedIn ? 1 : 0; v.IsGuest = loggedIn ? 0 : 1; v.ThisActiveAvatar = 3; v.GemNum = 500; },
    });
    session.Settings.SetFloat("version", session.Application.Version is { } ver && float.TryParse(ver, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0);
    session.LoadSceneNow(SceneNames.MainMenu);
    session.Step(HeadlessHost.FrameTime);
    var menu = session.ActiveScene!.FindObjectOfType<MenuController>()!;
    open((menu, session));
    var picture = new RenderList();
    var f = new FrameFigures();
    var watch = new Stopwatch();
    long frames = seconds * 60L + ColdThenWarm.Unmeasured(warm);
    for (long i = 0; i < frames; i++)
    {
        ColdThenWarm.BeforeFrame(i, warm);
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        session.Step(HeadlessHost.FrameTime);
        long stepped = GC.GetAllocatedBytesForCurrentThread();
        picture.Build(session);
        watch.Stop();
        long drawn = GC.GetAllocatedBytesForCurrentThread();
        if (i < ColdThenWarm.Unmeasured(warm)) continue;
        f.Times.Add(watch.Elapsed.TotalMicroseconds);
        f.Steady.Add(stepped - before);
        f.Picture.Add(drawn - stepped);
    }
    f.Frames = frames;
    return f;
}

static void Report(string name, FrameFigures f, FrameFigures yardstick)
{
    Console.WriteLine($"[{name}] frames measured: {f.Times.Count} of {f.Frames}");
    Console.WriteLine($"[{name}] warm median {f.Percentile(0.5) / yardstick.Percentile(0.5):0.00} × the title screen's");
    Console.WriteLine($"[{name}] frame steps allocating: {f.Steady.Count(b => b > 0)}, bytes in all: {f.Steady.Sum()}");
    Console.WriteLine($"[{name}] picture builds allocating: {f.Picture.Count(b => b > 0)} of {f.Picture.Count}, bytes per build: {(f.Picture.Count > 0 ? f.Picture.Average() : 0):0}");
}
