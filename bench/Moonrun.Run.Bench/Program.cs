using System.Diagnostics;
using System.Numerics;
using Moonrun.Engine;
using Moonrun.Game;
using Moonrun.Game.Scenes;
using Moonrun.Game.Simulation;

// One frame of a busy run: the director running, at least 40 live obstacles and cassettes on the
// track, the autopilot on the controls. Frames in which the harness itself placed objects, the
// character was dead, or fewer than 40 objects were live are left out of the figures.
int seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 120;
const int Busy = 40;

var session = new Session(new ManualClock(DateTime.Now), new SystemRandom(11), new CountingLog());
var state = GameState.Attach(session);
state.SaveScores.TutorialIsShown = 1;
state.SaveScores.HeartNum = 1000;
Moonrun.Game.Scenes.Art.GameAssets.Install(session);
RunScenes.Register(session);
session.RegisterScene(SceneNames.MainMenu, _ => { });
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

var times = new List<double>();
var bytes = new List<long>();
var quietBytes = new List<long>(); // frames in which no object was created or removed
var watch = new Stopwatch();
Scene? scene = null;
AIGame? director = null;
long frames = seconds * 60L;
for (long i = 0; i < frames; i++)
{
    if (session.ActiveScene != scene) { scene = session.ActiveScene!; director = scene.FindObjectOfType<AIGame>(); bot.Attach(); }
    bool placed = false;
    if (!state.Go.IsStarting && !state.CharacterMoves.IsDead && LiveTracked() < Busy && director != null)
    {
        // Top the track up with cassettes high above the running lane.
        var t = director.CassteList[(int)(i % director.CassteList.Count)];
        scene!.Instantiate(t, new Vector3(9f + (i % 7), 3.2f + (i % 3) * 0.5f, 0), Quaternion.Identity);
        placed = true;
    }
    bot.BeforeFrame();
    int objectsBefore = session.ActiveScene!.LiveObjectCount;
    int logged = (int)((CountingLog)session.Log).Counts.Values.Sum();
    long before = GC.GetAllocatedBytesForCurrentThread();
    watch.Restart();
    session.Step(HeadlessHost.FrameTime);
    watch.Stop();
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    bool directorPlaced = ((CountingLog)session.Log).Counts.Values.Sum() != logged;
    if (i < 600 || placed || directorPlaced || state.CharacterMoves.IsDead || state.Go.IsStarting || LiveTracked() < Busy) continue;
    times.Add(watch.Elapsed.TotalMicroseconds);
    bytes.Add(allocated);
    if (session.ActiveScene!.LiveObjectCount == objectsBefore) quietBytes.Add(allocated);
}

times.Sort();
bytes.Sort();
double P(List<double> v, double p) => v.Count == 0 ? 0 : v[Math.Min(v.Count - 1, (int)(p * (v.Count - 1)))];
Console.WriteLine($"busy frames measured: {times.Count} of {frames}");
Console.WriteLine($"frame time (µs): mean {times.DefaultIfEmpty().Average():0.0}, median {P(times, 0.5):0.0}, p99 {P(times, 0.99):0.0}");
Console.WriteLine($"bytes allocated per frame: median {(bytes.Count > 0 ? bytes[bytes.Count / 2] : 0)}, mean {(bytes.Count > 0 ? bytes.Average() : 0):0.0}, frames allocating anything: {bytes.Count(b => b > 0)}");
Console.WriteLine($"of which no object came or went: {quietBytes.Count} frames, {quietBytes.Count(b => b > 0)} allocating, mean {(quietBytes.Count > 0 ? quietBytes.Average() : 0):0.0} bytes");
return times.Count > 0 ? 0 : 1;
