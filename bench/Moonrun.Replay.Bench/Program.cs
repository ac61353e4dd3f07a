// Round recordings: how large they are, what playing them again costs, and how soon the server
// marks an uploaded one verified.
//
//   dotnet run -c Release --project bench/Moonrun.Replay.Bench -- [--minutes 4] [--sessions 3]
//       [--passes 5] [--workers N] [--uploads 8]
//
// 1. Size: the autopilot and the random bot play each map (--sessions sessions of --minutes
//    minutes); every finished run's recording, as the game keeps it, in bytes per minute of run.
// 2. Cost: the longest recordings played again headless, each measured in its thread's processor
//    time beside the yardstick, the same map played live by the autopilot for as many steps, in
//    interleaved pairs (--passes); then --workers threads playing recordings at once, for the
//    replays a core gets through in a second.
// 3. Upload to verified: the server as a child process (SQLite), recordings sent one after another
//    and asked after until verified, with the server idle and under the load benchmark's mix of
//    calls (the trivial check, the board, round data with one round in twenty a new best, 32 in
//    flight), the two kinds of phase interleaved.

using System.Diagnostics;
using System.Net.Http.Json;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

var minutes = Arg("--minutes", 4);
var sessions = Arg("--sessions", 3);
var passes = Arg("--passes", 5);
var workers = Arg("--workers", Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
var uploads = Arg("--uploads", 8);

// ---- 1. sizes ---------------------------------------------------------------------------------
var recordings = new List<(string Bot, RunRecording Recording, byte[] Bytes)>();
foreach (var (map, bot) in new[] { (SceneNames.Map1, BotKind.Autopilot), (SceneNames.Map2, BotKind.Autopilot), (SceneNames.Map1, BotKind.Random), (SceneNames.Map2, BotKind.Random) })
    for (int seed = 1; seed <= sessions; seed++)
    {
        Session? s = null;
        Simulator.Run(map, minutes * 60, bot, seed, x => s = x);
        var state = GameState.Of(s!);
        foreach (var run in state.RunHistory.Runs(s!))
            if (run.Replay is { } id && state.Replays.BytesOf(s!, ReplaysState.RunFile(id)) is { } bytes)
                recordings.Add((bot.ToString().ToLowerInvariant(), RecordingFile.Read(bytes), bytes));
    }
Console.WriteLine($"== recording size: {recordings.Count} runs recorded in {sessions} sessions of {minutes} min per map and bot ==");
foreach (var group in recordings.GroupBy(r => r.Bot))
{
    var perMinute = group.Where(r => r.Recording.Outcome.Frames >= 1800).Select(r => r.Bytes.Length / (r.Recording.Outcome.Frames / 3600.0)).ToArray();
    var shortest = group.MinBy(r => r.Recording.Outcome.Frames);
    Console.WriteLine($"{group.Key}: {Spread(perMinute, "0")} bytes per minute of run ({perMinute.Length} runs of 30 s or more); the shortest run, {shortest.Recording.Outcome.Frames / 60.0:0} s, takes {shortest.Bytes.Length} bytes");
}

// ---- 2. cost ----------------------------------------------------------------------------------
var sample = recordings.OrderByDescending(r => r.Recording.Outcome.Frames).Take(6).ToList();
foreach (var r in sample) { Replay(r.Bytes); Live(r.Recording.Map, r.Recording.Outcome.Frames); } // compiled before measuring
Thread.Sleep(1500);
var replayMs = new List<double>(); var liveMs = new List<double>(); var ratios = new List<double>();
for (int pass = 0; pass < passes; pass++)
    foreach (var r in sample)
    {
        double minute = r.Recording.Outcome.Frames / 3600.0;
        double a = Cpu(() => Replay(r.Bytes)) * 1000 / minute, b = Cpu(() => Live(r.Recording.Map, r.Recording.Outcome.Frames)) * 1000 / minute;
        replayMs.Add(a); liveMs.Add(b); ratios.Add(a / b);
    }
Console.WriteLine($"\n== replay cost: the {sample.Count} longest runs ({sample.Sum(r => r.Recording.Outcome.Frames) / 3600.0:0.0} min in all), {passes} passes ==");
Console.WriteLine($"played again: {Spread(replayMs, "0.0")} ms of processor time per minute of run");
Console.WriteLine($"yardstick, the same map played live by the autopilot for as many steps: {Spread(liveMs, "0.0")} ms per minute");
Console.WriteLine($"ratio, pair by pair: {Spread(ratios, "0.00")}");

int done = 0; double runMinutes = 0;
var stop = DateTime.UtcNow.AddSeconds(8);
var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
{
    for (int i = w; DateTime.UtcNow < stop; i++)
    {
        var r = sample[i % sample.Count];
        Replay(r.Bytes);
        Interlocked.Increment(ref done);
        lock (sample) runMinutes += r.Recording.Outcome.Frames / 3600.0;
    }
})).ToList();
var wall = Stopwatch.StartNew();
threads.ForEach(t => t.Start());
threads.ForEach(t => t.Join());
double perCore = done / wall.Elapsed.TotalSeconds / workers;
Console.WriteLine($"{workers} threads at once for {wall.Elapsed.TotalSeconds:0.0} s: {done} replays of runs of {sample.Average(r => r.Recording.Outcome.Frames) / 3600:0.0} min on average: " +
    $"{perCore:0.0} replays a second per thread, {runMinutes / wall.Elapsed.TotalSeconds / workers:0} minutes of run checked per second per thread");

// ---- 3. upload to verified --------------------------------------------------------------------
await using var storage = await BenchStorage.CreateAsync("SQLite", null, "replay");
await using var server = await ServerProcess.StartAsync(Path.Combine(AppContext.BaseDirectory, "Moonrun.GameServer.dll"), storage, "replay",
[
    "--Server:RequestLog", "false", "--Logging:LogLevel:Default", "Warning", "--RateLimits:Enabled", "false", "--Game:MaxScorePerSecond", "0",
    "--Security:PasswordHashIterations", "1000", "--Replays:UploadsPerUserPerHour", "1000000",
]);
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(60) };
var accounts = new List<(long Id, string Name, string Guid)>();
for (int i = 0; i < 40; i++)
{
    string name = $"bench{i}x{Environment.ProcessId}", guid = Guid.NewGuid().ToString();
    await http.PostAsync("/api/user/adduser", Json(new { Username = name, Password = "bench-pw", Email = name + "@example.org", AvatarId = 1 }));
    var data = JsonDocument.Parse(await http.GetStringAsync("/api/user/GetUserData?user=" + name)).RootElement;
    await http.GetAsync($"/api/user/Login?user={name}&password=bench-pw&guid={guid}&version=2.1");
    accounts.Add((data.GetProperty("userId").GetInt64(), name, guid));
}
var guardLike = sample.Select(r => r.Bytes).ToArray();
var idle = new List<double>(); var loaded = new List<double>(); var phaseRatios = new List<double>(); var serverMs = new List<double>();
int upload = 0;
async Task<List<double>> Phase(bool busy)
{
    using var cancel = new CancellationTokenSource();
    var load = busy ? Enumerable.Range(0, 32).Select(k => Task.Run(() => Mix(k, cancel.Token))).ToArray() : [];
    if (busy) await Task.Delay(500);
    var times = new List<double>();
    for (int i = 0; i < uploads; i++)
    {
        var (id, name, guid) = accounts[upload % accounts.Count];
        var run = sample[upload++ % sample.Count];
        var bytes = run.Bytes;
        var watch = Stopwatch.StartNew();
        var sent = await http.PostAsync("/api/user/SaveRoundRecording", Json(new { Username = name, Password = "bench-pw", Guid = guid, Recording = Convert.ToBase64String(bytes) }));
        if ((int)sent.StatusCode != 202) throw new InvalidOperationException($"upload answered {(int)sent.StatusCode}: {await sent.Content.ReadAsStringAsync()}");
        long rid = JsonDocument.Parse(await sent.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64();
        while (true)
        {
            var row = JsonDocument.Parse(await http.GetStringAsync("/api/user/GetRoundRecording?id=" + rid)).RootElement;
            var status = row.GetProperty("status").GetString();
            if (status == "verified")
            {
                lock (serverMs) serverMs.Add(row.GetProperty("cpuMs").GetInt32() / (run.Recording.Outcome.Frames / 3600.0));
                break;
            }
            if (status != "pending") throw new InvalidOperationException("recording " + rid + " came to " + status);
            await Task.Delay(5);
        }
        times.Add(watch.Elapsed.TotalMilliseconds);
    }
    cancel.Cancel();
    await Task.WhenAll(load);
    return times;
}
async Task Mix(int k, CancellationToken ct)
{
    var rng = new Random(k);
    for (int i = 0; !ct.IsCancellationRequested; i++)
    {
        var (id, _, _) = accounts[rng.Next(accounts.Count)];
        try
        {
            switch (i % 3)
            {
                case 0: await http.GetAsync($"/api/user/IsExistUsername/nobody_{i % 1000}", ct); break;
                case 1: await http.GetAsync($"/api/user/GetTopPlayers?userId={id}&count=10", ct); break;
                // One round in twenty a new best, as in the load benchmark.
                default: await http.PostAsync("/api/user/SaveRoundData", Json(new { UserId = id, CassetteCount = 1, BoostCount = 0, MagnetCount = 0, HeartCount = 0, WolfCount = 0, Score = i % 20 == 0 ? 100 + i : 1 }), ct); break;
            }
        }
        catch (OperationCanceledException) { }
    }
}
await Phase(false); await Phase(true); // warm both
for (int pass = 0; pass < passes; pass++)
{
    var a = await Phase(false);
    var b = await Phase(true);
    idle.AddRange(a); loaded.AddRange(b);
    phaseRatios.Add(Median(b) / Median(a));
}
Console.WriteLine($"\n== upload to verified: {uploads} recordings a phase of the {guardLike.Length} longest runs, {passes} idle and {passes} loaded phases interleaved ==");
Console.WriteLine($"idle server: {Spread(idle, "0")} ms from sending to seeing it verified");
Console.WriteLine($"under the load mix: {Spread(loaded, "0")} ms");
Console.WriteLine($"ratio of the phases' medians, loaded to idle: {Spread(phaseRatios, "0.00")}");
Console.WriteLine($"the server's own count of each replay's processor time: {Spread(serverMs, "0.0")} ms per minute of run");
return server.ErrorLines > 0 ? 1 : 0;

static HttpContent Json(object o) => new StringContent(JsonSerializer.Serialize(o), Encoding.UTF8, "application/json");

static void Replay(byte[] bytes)
{
    var r = RunReplay.PlayBytes(bytes);
    if (!r.Reproduced) throw new InvalidOperationException("a recording did not play to its end: " + r.Difference);
}

static void Live(string map, int frames)
{
    var s = GameBoot.Start(new BootOptions
    {
        Clock = new ManualClock(), Random = new SystemRandom(11), Log = new CountingLog(),
        Profile = p => { p.SaveScores.TutorialIsShown = 1; p.SaveScores.WolfNum = p.SaveScores.MagnetNum = p.SaveScores.BoostNum = p.SaveScores.HeartNum = 5; },
    });
    s.LoadSceneNow(map);
    var bot = new BotDriver(s, BotKind.Autopilot, 11);
    var scene = s.ActiveScene;
    for (int i = 0; i < frames; i++)
    {
        if (s.ActiveScene != scene) { scene = s.ActiveScene; bot.Attach(); }
        bot.BeforeFrame();
        s.Step(RunReplay.FrameTime);
    }
}

static double Cpu(Action action)
{
    double start = ThreadSeconds();
    action();
    return ThreadSeconds() - start;
}

static double ThreadSeconds()
{
    clock_gettime(3, out var t);
    return t.Seconds + t.Nanoseconds / 1e9;
}

[DllImport("libc")] static extern int clock_gettime(int clock, out TimeSpec time);

static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }

static string Spread(IEnumerable<double> values, string format)
{
    var s = values.OrderBy(x => x).ToArray();
    return s.Length == 0 ? "—" : $"{s[0].ToString(format)} / {s[s.Length / 2].ToString(format)} / {s[^1].ToString(format)} (least / median / most)";
}

static int Arg(string name, int fallback)
{
    var args = Environment.GetCommandLineArgs();
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}

[StructLayout(LayoutKind.Sequential)]
struct TimeSpec { public long Seconds; public long Nanoseconds; }
