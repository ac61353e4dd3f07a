using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Moonrun.GameServer;

// A monkey soak: monkeys play every screen of the game against the game server on loopback (one
// server, a device and data folder of their own each), typing into every form, and every rule the
// monkey checks is counted. Prints each monkey's report and the totals; exits 1 on any broken rule.
//
//   dotnet run -c Release --project bench/Moonrun.Monkey.Bench -- [frames per monkey] [monkeys] [--seed N]

long frames = 250_000;
int monkeys = 4, seed = 1;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed") seed = int.Parse(args[++i]);
    else rest.Add(args[i]);
}
if (rest.Count > 0) frames = long.Parse(rest[0]);
if (rest.Count > 1) monkeys = int.Parse(rest[1]);

var root = Directory.CreateTempSubdirectory("moonrun-monkey-bench-").FullName;
try
{
    // The monkeys play about twenty times faster than people: the per-second limits stay out of it.
    await using var server = await LocalGameServer.StartAsync(Path.Combine(root, "server"),
        b => b.Configuration.AddInMemoryCollection(new Dictionary<string, string?> { ["RateLimits:Enabled"] = "false" }));
    var clock = Stopwatch.StartNew();
    var reports = new Moonrun.Game.Simulation.MonkeyReport[monkeys];
    // Side by side, as several devices on one server.
    Parallel.For(0, monkeys, new ParallelOptions { MaxDegreeOfParallelism = monkeys }, m =>
        reports[m] = Moonrun.Game.Simulation.MonkeyRun.Play(Path.Combine(root, "device" + m, "moonrun"), server.BaseAddress, seed * 1000 + m, frames,
            r => Console.Error.WriteLine($"  monkey {m}: {r.Frames} frames, {clock.Elapsed.TotalSeconds:0} s, {r.Violations.Count} broken rules")));
    long total = 0;
    int broken = 0;
    for (int m = 0; m < monkeys; m++)
    {
        Console.WriteLine($"monkey {m} (seed {seed * 1000 + m}): {reports[m]}");
        foreach (var v in reports[m].Violations.Take(20)) Console.WriteLine("  " + v);
        total += reports[m].Frames;
        broken += reports[m].Violations.Count;
    }
    var all = reports.SelectMany(r => r.Visits.Keys).Distinct().Order(StringComparer.Ordinal);
    Console.WriteLine($"total: {total} frames by {monkeys} monkeys in {clock.Elapsed.TotalSeconds:0} s; scenes {string.Join(", ", all)}; " +
                      $"texts {reports.Sum(r => r.Texts)} ({reports.Sum(r => r.FormTexts)} into the account forms), accounts created {reports.Sum(r => r.AccountsCreated)}, " +
                      $"log-ins {reports.Sum(r => r.LogIns)}, purchases {reports.Sum(r => r.Purchases)}, paid spins {reports.Sum(r => r.PaidSpins)}, " +
                      $"server copies compared {reports.Sum(r => r.ServerChecks)}; exceptions {reports.Sum(r => r.Violations.Count(v => v.Contains("a component failed")))}; broken rules {broken}");
    return broken == 0 ? 0 : 1;
}
finally
{
    try { Directory.Delete(root, true); } catch (IOException) { }
}
