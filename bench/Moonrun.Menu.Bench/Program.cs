using System.Diagnostics;
using Moonrun.Engine.Rendering;

// Frames of the main menu in each of its states, nothing pressed: the title screen, the main
// menu with the wheel's count-down running, the play menu, the settings, the credits rolling, and
// the profile's run history (its chart of 30 runs) open.
// Each frame is stepped and its picture built (what the window draws from); the allocations of
// the two are counted apart. Frames in which the count-down's second changes are told apart:
// they make the new count-down text.
int seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 60;

(string, int)[] states = [("title", MenuController.TitleScreen), ("main", MenuController.MainMenu), ("play", MenuController.PlayMenu), ("settings", MenuController.Settings), ("credits", -1), ("history", -2)];
foreach (var r in ColdThenWarm.Run(states, 5, seconds, Measure))
{
    Console.WriteLine(ColdThenWarm.Line(r));
    Report(r.Name, r.Warm);
}
return 0;

static FrameFigures Measure(int seconds, int state, bool warm)
{
    MainMenuScene.Parts? menu = null;
    var session = GameBoot.Start(new BootOptions
    {
        Clock = new ManualClock(DateTime.Now), Random = new SystemRandom(5), Log = new CountingLog(),
        Profile = p => { p.SaveScores.IsLoggedIn = 1; p.SaveScores.Nikname = "Runner"; p.SaveScores.HighScore = 123456; p.SaveScores.TodayIsSpined = 1; p.SaveScores.ReStartAt = DateTime.Now.AddHours(20); },
    });
    session.Settings.SetFloat("version", float.MaxValue); // no news banner over the measurement
    session.RegisterScene(SceneNames.MainMenu, scene => menu = MainMenuScene.Compose(scene));
    session.LoadSceneNow(SceneNames.MainMenu);
    var picture = new RenderList();
    for (int i = 0; i < 30; i++) session.Step(HeadlessHost.FrameTime);
    if (state >= 0) menu!.Menu.MenuAnimator!.SetInteger(MenuController.MenuHandler, state);
    else if (state == -1) { menu!.Menu.OnClickSetting(); menu.Cast.StartCast(); }
    else
    {
        var history = GameState.Of(session).RunHistory;
        for (int i = 1; i <= 30; i++) { history.RunNumber++; history.Finished(session, SceneNames.Map1, 37 * i % 400, i); }
        menu!.History.Show();
    }
    var countDown = menu.Strip.TimerText;
    var f = new FrameFigures();
    var watch = new Stopwatch();
    long frames = seconds * 60L + ColdThenWarm.Unmeasured(warm);
    for (long i = 0; i < frames; i++)
    {
        ColdThenWarm.BeforeFrame(i, warm);
        string shown = countDown.Value;
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        session.Step(HeadlessHost.FrameTime);
        long stepped = GC.GetAllocatedBytesForCurrentThread();
        picture.Build(session);
        watch.Stop();
        long drawn = GC.GetAllocatedBytesForCurrentThread();
        if (i < ColdThenWarm.Unmeasured(warm)) continue; // first frames: the slide, sprites looked up, lists grown
        f.Times.Add(watch.Elapsed.TotalMicroseconds);
        (ReferenceEquals(shown, countDown.Value) ? f.Steady : f.Events).Add(stepped - before);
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
    Console.WriteLine($"[{name}] frames with a new count-down second: {f.Events.Count}, bytes per such frame: {(f.Events.Count > 0 ? f.Events.Average() : 0):0}");
}
