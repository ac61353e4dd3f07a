using System.Diagnostics;
using System.Numerics;

// Frames of a busy run, in two scenes:
// - "run": the director running, at least 40 live obstacles and cassettes on the track, the
//   autopilot on the controls;
// - "wolf": the wolf kept running through its medal field (a new wolf as soon as one ends).
// Frames in which the harness itself placed objects, the character was dead or the start sequence
// held the run are left out; "quiet" frames are those in which no object joined or left the scene.
// The first 20 s of each run warm up, with a short pause at 10 s and at 20 s: the harness steps a
// minute of play in a fraction of a second, and the runtime compiles the code a frame runs into its
// final form in the background, which a game at 60 frames a second has done within its first seconds.
int seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 120;

// First both scenes once as a fresh process meets them: the first time a piece of code runs the
// runtime compiles it, and its compiler can allocate in that frame (a kind of object first seen
// mid-run). Then both again, measured, on code the runtime has compiled, as in a game played a while.
var coldRun = Measure(seconds, wolf: false);
var coldWolf = Measure(seconds, wolf: true);
Report("run", Measure(seconds, wolf: false));
Report("wolf", Measure(seconds, wolf: true));
Console.WriteLine($"[first in the process] quiet frames allocating: run {coldRun.Quiet.Count(b => b > 0)} of {coldRun.Quiet.Count} ({coldRun.Quiet.Sum()} B), " +
                  $"wolf {coldWolf.Quiet.Count(b => b > 0)} of {coldWolf.Quiet.Count} ({coldWolf.Quiet.Sum()} B); median {coldRun.Percentile(0.5):0.0} / {coldWolf.Percentile(0.5):0.0} µs");
return 0;

static FrameFigures Measure(int seconds, bool wolf)
{
    const int Busy = 40;
    const int WarmUp = 1200;
    var session = GameBoot.Start(new BootOptions
    {
        Clock = new ManualClock(DateTime.Now), Random = new SystemRandom(11), Log = new CountingLog(),
        Profile = p => { p.SaveScores.TutorialIsShown = 1; p.SaveScores.HeartNum = 1000; },
    });
    var state = GameState.Of(session);
    session.LoadSceneNow(SceneNames.Map1);
    var bot = new BotDriver(session, BotKind.Autopilot, 11);
    bot.Attach();

    var tracked = new[] { "Barrier", "BarrierOnAir", "Enemy", "EnemyOnAir", "Cassette", "CassetteGroup" };
    int LiveTracked()
    {
        int n = 0;
        foreach (var t in tracked) n += session.ActiveScene!.CountWithTag(t);
        return n;
    }

    var f = new FrameFigures();
    var watch = new Stopwatch();
    Scene? scene = null;
    AIGame? director = null;
    WolfItem? wolfItem = null;
    long frames = seconds * 60L;
    for (long i = 0; i < frames; i++)
    {
        if (session.ActiveScene != scene)
        {
            scene = session.ActiveScene!;
            director = scene.FindObjectOfType<AIGame>();
            wolfItem = scene.FindObjectOfType<WolfItem>();
            bot.Attach();
        }
        bool placed = false;
        bool running = !state.Go.IsStarting && !state.CharacterMoves.IsDead;
        if (wolf)
        {
            if (running && !state.WolfItem.WolfIsActive && !state.WolfItem.WolfIsTransfer && wolfItem != null)
            {
                // The harness lifts the per-run limit so that the field runs for the whole measurement.
                state.SaveScores.WolfNum = 5;
                wolfItem.counterWolf = Math.Max(wolfItem.counterWolf, 1);
                wolfItem.ActiveTheWolfNew();
            }
        }
        else if (running && LiveTracked() < Busy && director != null)
        {
            // Top the track up with cassettes high above the running lane.
            var t = director.CassteList[(int)(i % director.CassteList.Count)];
            scene!.Instantiate(t, new Vector3(9f + (i % 7), 3.2f + (i % 3) * 0.5f, 0), Quaternion.Identity);
            placed = true;
        }
        if (i == WarmUp / 2 || i == WarmUp) Thread.Sleep(500);
        bot.BeforeFrame();
        long added = scene!.ObjectsAdded, removed = scene.ObjectsRemoved;
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        session.Step(HeadlessHost.FrameTime);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        bool quiet = scene.ObjectsAdded == added && scene.ObjectsRemoved == removed && session.ActiveScene == scene;
        if (i < WarmUp || placed || state.CharacterMoves.IsDead || state.Go.IsStarting) continue;
        if (wolf ? !state.WolfItem.WolfIsActive : LiveTracked() < Busy) continue;
        f.Times.Add(watch.Elapsed.TotalMicroseconds);
        f.Bytes.Add(allocated);
        if (quiet) f.Quiet.Add(allocated);
    }
    f.Frames = frames;
    return f;
}

static void Report(string name, FrameFigures f)
{
    double P(double p) => f.Percentile(p);
    Console.WriteLine($"[{name}] frames measured: {f.Times.Count} of {f.Frames}");
    Console.WriteLine($"[{name}] frame time (µs): mean {f.Times.DefaultIfEmpty().Average():0.0}, median {P(0.5):0.0}, p99 {P(0.99):0.0}");
    Console.WriteLine($"[{name}] bytes per frame: mean {(f.Bytes.Count > 0 ? f.Bytes.Average() : 0):0.0}, frames allocating: {f.Bytes.Count(b => b > 0)}");
    Console.WriteLine($"[{name}] quiet frames (no object came or went): {f.Quiet.Count}, allocating: {f.Quiet.Count(b => b > 0)}, bytes in all: {f.Quiet.Sum()}");
}
