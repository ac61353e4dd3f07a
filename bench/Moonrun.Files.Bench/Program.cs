using System.Diagnostics;

// Damages the files the game reads at start, one file and one way per case, and starts the game on
// each damaged folder: in this process as the desktop does (thousands of cases), and with
// --processes N also as the real game process (its exit code and time). Prints the totals; exits 1
// when any case failed.
//
//   dotnet run -c Release --project bench/Moonrun.Files.Bench -- [cases] [--seed N] [--processes N]

int cases = 10_000, seed = 1, processes = 0;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed") seed = int.Parse(args[++i]);
    else if (args[i] == "--processes") processes = int.Parse(args[++i]);
    else cases = int.Parse(args[i]);
}

int failed = 0;
failed += Round("in this process", cases, seed, null);
if (processes > 0)
{
    var game = GameDll();
    failed += Round("as game processes", processes, seed + 1, game);
}
return failed == 0 ? 0 : 1;

static int Round(string how, int cases, int seed, string? gameDll)
{
    var clock = Stopwatch.StartNew();
    var tally = new FileFuzz.Tally();
    FileFuzz? fuzz = null;
    var seconds = new List<double>();
    try
    {
        for (int i = 0; i < cases; i++)
        {
            if (fuzz == null || fuzz.Spoiled)
            {
                // A hung case keeps its folder busy: the rest go on in a fresh one.
                if (fuzz != null) seconds.AddRange(fuzz.ProcessSeconds);
                fuzz = new FileFuzz(seed * 7919 + i) { GameDll = gameDll };
            }
            tally.Add(fuzz.Next(i));
            if ((i + 1) % 1000 == 0) Console.Error.WriteLine($"  {i + 1} cases, {clock.Elapsed.TotalSeconds:0} s");
        }
    }
    finally
    {
        if (fuzz != null) seconds.AddRange(fuzz.ProcessSeconds);
        fuzz?.Dispose();
    }
    Console.WriteLine($"{how}: {tally}");
    if (seconds.Count > 0)
    {
        seconds.Sort();
        Console.WriteLine($"  game process start to exit: min {seconds[0]:0.00} s, median {seconds[seconds.Count / 2]:0.00} s, max {seconds[^1]:0.00} s");
    }
    Console.WriteLine($"  {clock.Elapsed.TotalSeconds:0.0} s in all");
    foreach (var c in tally.Failures) Console.WriteLine("  " + c);
    return tally.Failures.Count;
}

static string GameDll()
{
    // The game as built in the same configuration as this bench (…/bin/<Configuration>/net10.0/).
    var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
    {
        var dll = Path.Combine(d.FullName, "src", "Moonrun.Desktop", "bin", configuration, "net10.0", "Moonrun.Desktop.dll");
        if (File.Exists(Path.Combine(d.FullName, "Moonrun.slnx")))
            return File.Exists(dll) ? dll : throw new FileNotFoundException("Build the game first.", dll);
    }
    throw new DirectoryNotFoundException("The repository (Moonrun.slnx) was not found above " + AppContext.BaseDirectory);
}
