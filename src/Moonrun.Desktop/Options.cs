namespace Moonrun.Desktop;

/// <summary>The command line.</summary>
internal sealed record Options
{
    /// <summary>The game opens on its intro, which goes on to the menu.</summary>
    public string Scene { get; init; } = "Intro";
    public double? Seconds { get; init; }
    public string? Bot { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>--seed was given: the game's random source starts from it, so a demo plays the same each time.</summary>
    public bool SeedGiven { get; init; }
    /// <summary>Scripted key presses: key and the frame that sees it.</summary>
    public IReadOnlyList<(Moonrun.Engine.Services.Key Key, long Frame)> Keys { get; init; } = [];
    public int GrantItems { get; init; }
    public string? Screenshot { get; init; }
    public int? Frames { get; init; }
    public bool Headless { get; init; }
    public string? PlaySound { get; init; }
    public bool FullScreen { get; init; }
    public bool Help { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>The game server's base address; none given means the local companion server.</summary>
    public string? Server { get; init; }
    public string? DataDir { get; init; }
    public bool Verbose { get; init; }
    /// <summary>A run recording to play again: headless it prints what the replay came to, in the window it is shown.</summary>
    public string? Replay { get; init; }
    /// <summary>Headless: the sound mix, on the game's clock, into this wave file.</summary>
    public string? RecordSound { get; init; }

    /// <summary>
    /// Screenshots, scripted keys and granted items are for demos and tests: unless a data folder
    /// is named they play on a throw-away profile, so the player's own is never touched.
    /// </summary>
    public bool ThrowAwayProfile => DataDir == null && (Screenshot != null || Keys.Count > 0 || GrantItems > 0);
    /// <summary>Print frame statistics at exit.</summary>
    public bool Stats { get; init; }
    /// <summary>No fixed step and no vsync: as many frames as the machine can draw, to show the headroom.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Draw at this many frames a second as a display of that rate would (a 144 Hz monitor on a machine without one).</summary>
    public int? Refresh { get; init; }

    public const string Usage = """
        Usage: Moonrun.Desktop [options]
          --scene NAME         start in the named scene (default: Intro)
          --screenshot FILE    save frame N (see --frames) as a PNG and exit
          --frames N           stop after N frames (default with --screenshot: 60)
          --headless           run the same frame loop without a window (no drawing)
          --play-sound NAME    play a sound of the game by name, alone and looping (e.g. run-theme)
          --fullscreen         start in full screen (F11 toggles)
          --keys K@F,...       press key K in frame F (e.g. Space@200,Z@400), for demos and screenshots
          --grant-items N      developer: add N wolves, magnets, boosts and hearts to the profile
          --server URL         use the game server at URL (default: MOONRUN_SERVER_ADDRESS, then
                               server.json in the data folder, else a local server in this process)
          --data-dir DIR       keep the profile, settings and log in DIR (the save file lies beside
                               it, the asset cache stays in the user's cache folder; with
                               --screenshot, --keys or --grant-items a throw-away profile is used
                               unless this is given)
          --verbose            also print the game's log lines on standard output
          --stats              print frame statistics at exit (fps, update and draw times,
                               frames over budget, bytes allocated, draw calls, GC counts)
          --uncapped           no fixed step and no vsync, to measure the headroom as fps
          --refresh HZ         draw HZ frames a second, as a display of that rate would (the game
                               still steps 60 times a second; drawn frames show the motion between)
          --replay FILE        play a run recording again: with --headless print its summary as JSON
                               (exit 0 when it reaches the recorded end, 6 when it does not), else
                               show it in the window (Escape quits)
          --seed N             start the game's random source from N (the same obstacles every time)
          --record-sound FILE  headless: write the sound mix to a wave file, as fast as the run goes
          --help               show this text
          --version            print the game's version and exit
          --headless --scene NAME --seconds S --bot autopilot|random [--seed N]
                               simulate S seconds of play with a bot and print a JSON summary
          --headless --seconds S --bot monkey [--seed N]
                               S seconds of a monkey on every screen against a server of its own
                               on this computer, on a throw-away profile; prints what it did and
                               every rule it saw broken (exit 1 if any)
        """;

    private static List<(Moonrun.Engine.Services.Key, long)> ParseKeys(string text)
    {
        var list = new List<(Moonrun.Engine.Services.Key, long)>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = part.Split('@');
            if (at.Length != 2 || !Enum.TryParse<Moonrun.Engine.Services.Key>(at[0], true, out var key) || !long.TryParse(at[1], out var frame) || frame < 1)
                throw new ArgumentException($"--keys: '{part}' is not KEY@FRAME (for example Space@120).");
            list.Add((key, frame));
        }
        return list;
    }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value.");
            o = a switch
            {
                "--scene" => o with { Scene = Next() },
                "--screenshot" => o with { Screenshot = Next() },
                "--frames" => o with { Frames = int.TryParse(Next(), out var n) && n > 0 ? n : throw new ArgumentException("--frames needs a positive whole number.") },
                "--headless" => o with { Headless = true },
                "--play-sound" => o with { PlaySound = Next() },
                "--fullscreen" => o with { FullScreen = true },
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { ShowVersion = true },
                "--server" => o with { Server = Next() },
                "--stats" => o with { Stats = true },
                "--uncapped" => o with { Uncapped = true },
                "--refresh" => o with { Refresh = int.TryParse(Next(), out var hz) && hz is >= 30 and <= 500 ? hz : throw new ArgumentException("--refresh needs a rate from 30 to 500 (frames a second).") },
                "--seconds" => o with { Seconds = double.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var sec) && sec > 0 ? sec : throw new ArgumentException("--seconds needs a positive number.") },
                "--bot" => o with { Bot = Next() is "autopilot" or "random" or "monkey" ? args[i] : throw new ArgumentException("--bot is autopilot, random or monkey.") },
                "--keys" => o with { Keys = ParseKeys(Next()) },
                "--grant-items" => o with { GrantItems = int.TryParse(Next(), out var g) && g >= 0 ? g : throw new ArgumentException("--grant-items needs a whole number.") },
                "--data-dir" => o with { DataDir = Next() is { Length: > 0 } dir ? dir : throw new ArgumentException("--data-dir needs a folder.") },
                "--verbose" => o with { Verbose = true },
                "--replay" => o with { Replay = Next() is { Length: > 0 } file ? file : throw new ArgumentException("--replay needs a recording file.") },
                "--record-sound" => o with { RecordSound = Next() },
                "--seed" => o with { Seed = int.TryParse(Next(), out var seed) ? seed : throw new ArgumentException("--seed needs a whole number."), SeedGiven = true },
                _ => throw new ArgumentException($"Unknown option '{a}'."),
            };
        }
        if (o.Screenshot != null && o.Headless) throw new ArgumentException("--screenshot needs a window; it cannot be combined with --headless.");
        if (o.Screenshot != null && o.Frames == null) o = o with { Frames = 60 };
        if ((o.Seconds != null || o.Bot != null) && !o.Headless) throw new ArgumentException("--seconds and --bot simulate without a window: add --headless.");
        if (o.Bot != null && o.Seconds == null) throw new ArgumentException("--bot needs --seconds.");
        if (o.Replay != null && (o.Seconds != null || o.Keys.Count > 0)) throw new ArgumentException("--replay plays a recording's own input: it cannot be combined with --seconds or --keys.");
        if (o.RecordSound != null && !o.Headless) throw new ArgumentException("--record-sound records a headless run: add --headless (a window plays to the sound device).");
        return o;
    }
}
