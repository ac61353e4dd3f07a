using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Storage;
using Moonrun.Game.Scenes.Art;

/// <summary>
/// Damages one file the game reads at start (the save file, its copy and checksum, settings.json,
/// runs.json, server.json, the asset cache) in one of many ways, then starts the game on the folder
/// as the desktop does and judges what it did: nothing may throw or hang, a damaged file is kept,
/// a good copy comes back where there is one, and no value the game shows differs from what was
/// written without the damage being said. Shared by the test suite (a few hundred cases) and the
/// file bench (ten thousand and more); the same seed gives the same cases.
/// </summary>
sealed class FileFuzz : IDisposable
{
    public enum Target { Save, SaveCopy, SaveChecksum, Settings, Runs, ServerJson, AssetCache }

    public enum Damage { FlipBits, Cut, Grow, Scribble, ZeroPage, Empty, Delete, Repeat, Digit, DropMember, Retype, HugeSparse }

    /// <summary>One case and what came of it.</summary>
    public sealed record Case(int Index, Target Target, Damage Damage)
    {
        public bool Hung, Threw, ComponentFailed, Kept, Restored, Refused, Lost, NotKept;
        public string? Note;
        public bool Failed => Hung || Threw || ComponentFailed || Lost || NotKept;
        public override string ToString() => $"#{Index} {Target}/{Damage}: " +
            string.Join(", ", new[] { Hung ? "hung" : null, Threw ? "threw" : null, ComponentFailed ? "a component failed" : null,
                Lost ? "a value changed silently" : null, NotKept ? "the damaged file was not kept" : null }.Where(s => s != null)) + (Note == null ? "" : " — " + Note);
    }

    /// <summary>Totals over the cases run.</summary>
    public sealed class Tally
    {
        public int Cases, Hangs, Exceptions, ComponentFailures, Kept, Restored, CacheRefused, Lost, NotKept;
        public readonly Dictionary<Target, int> PerTarget = new();
        public readonly List<Case> Failures = new();

        public void Add(Case c)
        {
            Cases++;
            PerTarget[c.Target] = PerTarget.GetValueOrDefault(c.Target) + 1;
            if (c.Hung) Hangs++;
            if (c.Threw) Exceptions++;
            if (c.ComponentFailed) ComponentFailures++;
            if (c.Kept) Kept++;
            if (c.Restored) Restored++;
            if (c.Refused && c.Target == Target.AssetCache) CacheRefused++;
            if (c.Lost) Lost++;
            if (c.NotKept) NotKept++;
            if (c.Failed && Failures.Count < 50) Failures.Add(c);
        }

        public override string ToString() =>
            $"cases {Cases} ({string.Join(", ", PerTarget.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))}); hangs {Hangs}; exceptions {Exceptions}; " +
            $"non-zero exits {Hangs + Exceptions + ComponentFailures}; files kept {Kept}; copies restored {Restored}; caches refused and made again {CacheRefused}; " +
            $"values changed silently {Lost}; damaged files lost {NotKept}";
    }

    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);
    /// <summary>Frames of the intro played after the start, so a component that trips over a loaded value shows.</summary>
    public const int IntroFrames = 150;
    private static readonly DateTime Now = new(2026, 5, 6, 7, 8, 9, DateTimeKind.Local);

    private readonly string root = Directory.CreateTempSubdirectory("moonrun-file-fuzz-").FullName;
    private readonly Random random;
    private readonly bool withCache;
    private readonly Dictionary<string, byte[]> good = new(StringComparer.Ordinal);
    private readonly string[] settingKeys;
    private readonly string baseline;
    private readonly string cachePath;
    private readonly string cacheKey = GameAssets.CacheKey;
    private byte[] cacheBytes = [];
    // What the last start said about damaged files.
    private StringWriter developer = new();

    private string Data => Path.Combine(root, "moonrun");
    /// <summary>What a game process started on the folder gets as its XDG_CACHE_HOME: the asset cache lies where it looks.</summary>
    private string CacheHome => Path.Combine(root, "xdg-cache");

    /// <summary>
    /// With a path to the built game: each case also starts the real game on the damaged folder
    /// (headless, short of the local server's start) and judges its exit code and time.
    /// </summary>
    public string? GameDll { get; init; }
    public static readonly TimeSpan ProcessTimeLimit = TimeSpan.FromSeconds(60);
    public readonly List<double> ProcessSeconds = new();

    /// <summary>A case hung: its worker still holds the folder, so no more cases can run here.</summary>
    public bool Spoiled { get; private set; }
    private string SavePath => Data + "config.dat";

    public FileFuzz(int seed, bool withCache = true)
    {
        random = new Random(seed);
        this.withCache = withCache;
        cachePath = Path.Combine(CacheHome, "moonrun", "assets-" + cacheKey + ".cache");
        MakeGoodFiles();
        settingKeys = SettingKeys(good[Path.Combine("moonrun", FileSettings.DefaultFileName)]);
        if (withCache)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(cachePath)!);
            CatalogCache.Write(cachePath, cacheKey, GameAssets.Catalog);
            cacheBytes = File.ReadAllBytes(cachePath);
        }
        Lay();
        baseline = Start(out _, out _);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runs the next case (drawn from the seed).</summary>
    public Case Next(int index)
    {
        var targets = withCache ? Enum.GetValues<Target>() : Enum.GetValues<Target>().Where(t => t != Target.AssetCache).ToArray();
        var target = targets[random.Next(targets.Length)];
        var damages = Enum.GetValues<Damage>();
        var damage = damages[random.Next(damages.Length)];
        var c = new Case(index, target, damage);
        int seed = random.Next();
        var work = Task.Factory.StartNew(() => Run(c, new Random(seed)), TaskCreationOptions.LongRunning);
        var limit = GameDll == null ? TimeLimit : ProcessTimeLimit + TimeLimit;
        if (!work.Wait(limit))
        {
            // The worker cannot be stopped and still uses the folder: the caller needs a fresh fuzz.
            c.Hung = true;
            Spoiled = true;
        }
        else if (work.Exception is { } e) { c.Threw = true; c.Note = "the fuzz itself: " + e.GetBaseException(); }
        return c;
    }

    // ---- the good files, written by the game's own code ---------------------------------------------

    private void MakeGoodFiles()
    {
        var session = Boot(new StringWriter());
        var p = GameState.Of(session).SaveScores;
        p.UserID = 4711; p.Nikname = "Zoë"; p.Email = "zoe@example.org"; p.IsLoggedIn = 1; p.IsGuest = 0;
        p.GemNum = 66; p.CassetteNum = 777; p.HighScore = 12345; p.LastScore = 901; p.WolfNum = 2; p.HeartNum = 3;
        p.MagnetNum = 4; p.BoostNum = 5; p.Map2 = 1; p.TutorialIsShown = 1; p.isSecond = 1; p.IsFirstTimeRun = 1;
        session.Settings.SetFloat("MusicVolume", 0.62f);
        session.Settings.SetFloat("SoundVolume", 0.31f);
        session.Settings.SetInt("Controls.Jump.0", 57);
        // Twice: the copies beside each file then hold the same as the file.
        for (int i = 0; i < 2; i++) SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);
        var history = GameState.Of(session).RunHistory;
        foreach (var (score, cause) in new[] { (120, "an enemy"), (3400, "a barrier"), (77, "a fall") })
        {
            history.RunNumber++;
            history.Cause = cause;
            history.Finished(session, SceneNames.Map1, score, score / 10);
        }
        File.WriteAllText(Path.Combine(Data, ServerSettings.FileName), "{\n  \"ServerBaseAddress\": \"https://moonrun.example.org/game/\"\n}\n");
        foreach (var f in Files()) good[Name(f)] = File.ReadAllBytes(f);
    }

    private IEnumerable<string> Files() =>
        Directory.GetFiles(Data).Concat(Directory.GetFiles(root, "moonrunconfig.dat*"));

    private string Name(string path) => Path.GetRelativePath(root, path);

    private string PathOf(Target t) => t switch
    {
        Target.Save => SavePath,
        Target.SaveCopy => SavePath + ProfileStorage.BackupSuffix,
        Target.SaveChecksum => SavePath + ProfileStorage.ChecksumSuffix,
        Target.Settings => Path.Combine(Data, FileSettings.DefaultFileName),
        Target.Runs => Path.Combine(Data, RunHistoryState.FileName),
        Target.ServerJson => Path.Combine(Data, ServerSettings.FileName),
        _ => cachePath,
    };

    private static string[] SettingKeys(byte[] settings)
    {
        using var doc = JsonDocument.Parse(settings);
        var keys = new List<string>();
        foreach (var section in new[] { "ints", "floats" })
            foreach (var m in doc.RootElement.GetProperty(section).EnumerateObject()) keys.Add(m.Name);
        return keys.ToArray();
    }

    /// <summary>The folder as the good files left it, and nothing else.</summary>
    private void Lay()
    {
        if (Directory.Exists(Data)) Directory.Delete(Data, true);
        foreach (var f in Directory.GetFiles(root, "moonrunconfig.dat*")) File.Delete(f);
        DiskDataFiles.CreateFolder(Data);
        foreach (var (name, bytes) in good) File.WriteAllBytes(Path.Combine(root, name), bytes);
    }

    // ---- one case ------------------------------------------------------------------------------------

    private void Run(Case c, Random r)
    {
        if (c.Target == Target.AssetCache) { RunCache(c, r); return; }
        Lay();
        string path = PathOf(c.Target);
        byte[] before = File.ReadAllBytes(path);
        byte[]? damaged = Damaged(before, c.Damage, r, IsJson(c.Target), out long sparseLength);
        if (damaged == null && sparseLength == 0) File.Delete(path);
        else if (sparseLength > 0) { using var f = new FileStream(path, FileMode.Open); f.SetLength(sparseLength); }
        else File.WriteAllBytes(path, damaged!);
        bool changed = sparseLength > 0 || damaged == null || !damaged.AsSpan().SequenceEqual(before);

        string signature;
        try
        {
            // The real game repairs the folder; what it left must then read back as written.
            if (GameDll != null && !StartProcess(c)) return;
            signature = Start(out var failed, out var threw);
            c.ComponentFailed |= failed;
            c.Threw |= threw != null;
            c.Note ??= threw;
        }
        catch (Exception e) { c.Threw = true; c.Note = e.GetType().Name + ": " + e.Message; return; }

        // Where the damaged bytes went: left in place, or kept aside under a dated name.
        var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + DamagedFiles.Suffix + "*");
        c.Kept = kept.Length > 0;
        // A file the game refused must be kept. The save's copy and checksum beside a good save file
        // are never read (the save file is), and the first save writes them anew: they only have
        // to be kept when the game found them damaged.
        bool mustKeep = c.Target is not (Target.SaveCopy or Target.SaveChecksum) || developer.ToString().Contains("damaged");
        if (mustKeep && changed && damaged != null && damaged.Length > 0)
            c.NotKept = !((File.Exists(path) && Same(path, damaged)) || kept.Any(k => Same(k, damaged)));
        if (mustKeep && changed && sparseLength > 0)
            c.NotKept = !((File.Exists(path) && new FileInfo(path).Length == sparseLength) || kept.Any(k => new FileInfo(k).Length == sparseLength));
        c.Restored = c.Kept && File.Exists(path) && Same(path, good[Name(path)]);

        if (c.Target == Target.ServerJson)
        {
            // A file the player writes has no seal: another address is taken as written, and the
            // game says which one it uses. What must not happen is anything else changing.
            c.Lost = Without(signature, "server") != Without(baseline, "server");
            return;
        }
        // A file removed on purpose starts its part afresh; anything else must come back as it was.
        if (c.Damage == Damage.Delete && c.Target is Target.Save or Target.Settings or Target.Runs) return;
        c.Lost = signature != baseline;
        if (c.Lost) c.Note = Diff(baseline, signature);
    }

    /// <summary>Starts the game on the folder; false (the case judged) when it did not exit 0 in time.</summary>
    private bool StartProcess(Case c)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // 170 frames: the intro reads everything and moves on, and the local server (due at 180) never starts.
        foreach (var a in new[] { GameDll!, "--headless", "--frames", "170", "--data-dir", Data }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CACHE_HOME"] = CacheHome;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "xdg-data");
        psi.Environment["MOONRUN_SERVER_ADDRESS"] = "";
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(root, "no-bus");
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(ProcessTimeLimit))
        {
            p.Kill(entireProcessTree: true);
            c.Hung = true;
            c.Note = "the game process was still running after " + ProcessTimeLimit.TotalSeconds + " s";
            return false;
        }
        p.WaitForExit();
        lock (ProcessSeconds) ProcessSeconds.Add(clock.Elapsed.TotalSeconds);
        if (p.ExitCode != 0 || errors.Result.Contains("a component failed"))
        {
            c.ComponentFailed = true;
            c.Note = $"the game exited {p.ExitCode}: {errors.Result.Trim()} {output.Result.Trim()}";
            return false;
        }
        return true;
    }

    private static bool IsJson(Target t) => t is Target.Settings or Target.Runs or Target.ServerJson;

    private static bool Same(string path, byte[] content)
    {
        var info = new FileInfo(path);
        return info.Length == content.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(content);
    }

    /// <summary>
    /// Starts the game on the folder as the desktop does (storage, the profile read, the first-run
    /// save, the run history, the server setting), then plays the intro. The signature of every
    /// value read; <paramref name="componentFailed"/> when a component threw during the frames.
    /// </summary>
    private string Start(out bool componentFailed, out string? threw)
    {
        threw = null;
        developer = new StringWriter();
        var session = Boot(developer, loadProfile: true);
        var state = GameState.Of(session);
        var runs = state.RunHistory.Runs(session);
        var files = session.TryGetService<IDataFiles>()!;
        var server = ServerSettings.Resolve(null, _ => null, files);

        var sb = new StringBuilder();
        var record = ProfileMembers.ToRecord(state.SaveScores);
        var buffer = new byte[1024];
        int n = SaveRecord.Write(record, ref buffer);
        sb.Append("profile ").Append(Convert.ToHexString(buffer, 0, n)).Append('\n');
        foreach (var m in ProfileMembers.LoadedSettings) sb.Append(m.SettingKey).Append('=').Append(m.Of(state.SaveScores)).Append('\n');
        foreach (var k in settingKeys)
            sb.Append("setting ").Append(k).Append('=').Append(session.Settings.HasKey(k)).Append(',')
              .Append(session.Settings.GetInt(k)).Append(',').Append(BitConverter.SingleToInt32Bits(session.Settings.GetFloat(k))).Append('\n');
        foreach (var run in runs) sb.Append("run ").Append(run).Append('\n');
        sb.Append("server ").Append(server.Address).Append(' ').Append(server.Refusal != null).Append('\n');

        try
        {
            session.LoadSceneNow(SceneNames.Intro);
            var host = new HeadlessHost(session);
            host.StepFrames(IntroFrames);
            session.NotifyQuitting();
        }
        catch (Exception e) { threw = e.GetType().Name + ": " + e.Message; }
        componentFailed = session.Errors.Count > 0;
        if (componentFailed) threw ??= session.Errors[0].ToString();
        return sb.ToString();
    }

    private Session Boot(TextWriter developer, bool loadProfile = false) => GameBoot.Start(new BootOptions
    {
        Clock = new ManualClock(Now), Random = new SystemRandom(5), Input = new ScriptedInput(), Log = new NullLog(),
        LoadProfile = loadProfile,
        HostServices = s =>
        {
            DesktopStorage.Install(s, Data, new DeveloperLog(developer), new MemoryCredentialStore());
            // Nothing reaches a server: the uploads stay pending, as on a machine without one.
        },
    });

    private sealed class NullLog : ILogSink { public void Write(string line) { } }

    private static string Without(string signature, string kind) =>
        string.Join('\n', signature.Split('\n').Where(l => !l.StartsWith(kind + " ")));

    private static string Diff(string expected, string actual)
    {
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string x = i < a.Length ? a[i] : "(none)", y = i < b.Length ? b[i] : "(none)";
            if (x != y) return $"expected «{(x.Length > 120 ? x[..120] + "…" : x)}», got «{(y.Length > 120 ? y[..120] + "…" : y)}»";
        }
        return "";
    }

    // ---- the asset cache: damaged in place and mended after, since it is large ------------------------

    private void RunCache(Case c, Random r)
    {
        byte[]? damaged = null;
        long sparse = 0;
        var undo = new List<(long Offset, byte[] Bytes)>();
        bool changed;
        using (var f = new FileStream(cachePath, FileMode.Open, FileAccess.ReadWrite))
        {
            long length = f.Length;
            switch (c.Damage)
            {
                case Damage.Cut: f.SetLength(r.NextInt64(length)); break;
                case Damage.Empty: f.SetLength(0); break;
                case Damage.Grow: f.Seek(0, SeekOrigin.End); f.Write(RandomBytes(r, 1 + r.Next(4096))); break;
                case Damage.HugeSparse: sparse = (20L + r.Next(11)) << 30; f.SetLength(sparse); break;
                case Damage.Delete: break;
                default:
                    // A few bytes or a page changed where they lie: header, tables, pixels, trailer.
                    int count = c.Damage == Damage.ZeroPage ? 4096 : c.Damage == Damage.FlipBits ? 1 : 1 + r.Next(64);
                    long at = r.Next(4) == 0 ? r.NextInt64(Math.Min(length, 4096)) : r.NextInt64(length);
                    count = (int)Math.Min(count, length - at);
                    var old = new byte[count];
                    f.Position = at; f.ReadExactly(old);
                    undo.Add((at, old));
                    var now = c.Damage == Damage.ZeroPage ? new byte[count] : (byte[])old.Clone();
                    if (c.Damage == Damage.FlipBits) now[0] ^= (byte)(1 << r.Next(8));
                    else if (c.Damage != Damage.ZeroPage) r.NextBytes(now);
                    f.Position = at; f.Write(now);
                    damaged = now;
                    break;
            }
            changed = c.Damage is not (Damage.FlipBits or Damage.ZeroPage or Damage.Scribble or Damage.Digit or Damage.DropMember or Damage.Retype or Damage.Repeat)
                      || !undo[0].Bytes.AsSpan().SequenceEqual(damaged);
        }
        if (c.Damage == Damage.Delete) File.Move(cachePath, cachePath + ".gone");
        if (GameDll != null)
        {
            try
            {
                Lay();
                if (StartProcess(c))
                {
                    // The game made the pictures again and wrote a cache that reads back.
                    c.Refused = changed;
                    if (CatalogCache.TryRead(cachePath, cacheKey, picturesOnDemand: true) == null) { c.Lost = true; c.Note = "no good cache after the start"; }
                }
            }
            finally
            {
                if (File.Exists(cachePath + ".gone")) File.Move(cachePath + ".gone", cachePath, overwrite: true);
                File.WriteAllBytes(cachePath, cacheBytes);
            }
            return;
        }
        try
        {
            var read = CatalogCache.TryRead(cachePath, cacheKey, picturesOnDemand: true);
            c.Refused = read == null;
            // The file holds a checksum of all of it: any changed byte must be refused.
            c.Lost = read != null && changed;
            if (read == null && !changed) { c.Lost = true; c.Note = "an intact cache was refused"; }
        }
        catch (Exception e) { c.Threw = true; c.Note = e.GetType().Name + ": " + e.Message; }
        finally
        {
            if (c.Damage == Damage.Delete) File.Move(cachePath + ".gone", cachePath);
            using var f = new FileStream(cachePath, FileMode.Open, FileAccess.ReadWrite);
            foreach (var (at, bytes) in undo) { f.Position = at; f.Write(bytes); }
            if (f.Length != cacheBytes.Length)
            {
                f.SetLength(Math.Min(f.Length, cacheBytes.Length));
                f.Position = f.Length;
                f.Write(cacheBytes, (int)f.Length, cacheBytes.Length - (int)f.Length);
            }
        }
    }

    // ---- the damages ---------------------------------------------------------------------------------

    /// <summary>The damaged content; null with <paramref name="sparse"/> 0 means "deleted".</summary>
    private static byte[]? Damaged(byte[] b, Damage d, Random r, bool json, out long sparse)
    {
        sparse = 0;
        var text = json ? Encoding.UTF8.GetString(b) : null;
        switch (d)
        {
            case Damage.Delete: return null;
            case Damage.Empty: return [];
            case Damage.HugeSparse: sparse = (20L + r.Next(11)) << 30; return null;
            case Damage.Cut: return b[..r.Next(b.Length)];
            case Damage.Grow: return [.. b, .. RandomBytes(r, 1 + r.Next(256))];
            case Damage.FlipBits:
            {
                var x = (byte[])b.Clone();
                for (int i = 1 + r.Next(4); i > 0; i--) x[r.Next(x.Length)] ^= (byte)(1 << r.Next(8));
                return x;
            }
            case Damage.Scribble:
            {
                var x = (byte[])b.Clone();
                int at = r.Next(x.Length), count = Math.Min(1 + r.Next(32), x.Length - at);
                r.NextBytes(x.AsSpan(at, count));
                return x;
            }
            case Damage.ZeroPage:
            {
                var x = (byte[])b.Clone();
                int at = r.Next(x.Length);
                x.AsSpan(at, Math.Min(x.Length - at, 1 + r.Next(512))).Clear();
                return x;
            }
            case Damage.Repeat:
            {
                int at = r.Next(b.Length), count = Math.Min(1 + r.Next(64), b.Length - at);
                return [.. b[..(at + count)], .. b[at..]];
            }
            // The rest change one value while the JSON stays valid (a binary file gets a changed byte instead).
            case Damage.Digit when text != null:
            {
                var digits = Enumerable.Range(0, text.Length).Where(i => char.IsAsciiDigit(text[i])).ToArray();
                if (digits.Length == 0) return Damaged(b, Damage.FlipBits, r, json, out sparse);
                int i = digits[r.Next(digits.Length)];
                char other = (char)('0' + (text[i] - '0' + 1 + r.Next(9)) % 10);
                return Encoding.UTF8.GetBytes(text[..i] + other + text[(i + 1)..]);
            }
            case Damage.DropMember when text != null:
            {
                // A line of the form `"name": value,` taken out (the last member of its object keeps the JSON valid less often; fine either way).
                var lines = text.Split('\n').ToList();
                var members = Enumerable.Range(0, lines.Count).Where(i => lines[i].TrimStart().StartsWith('"')).ToArray();
                if (members.Length == 0) return Damaged(b, Damage.FlipBits, r, json, out sparse);
                lines.RemoveAt(members[r.Next(members.Length)]);
                return Encoding.UTF8.GetBytes(string.Join('\n', lines));
            }
            case Damage.Retype when text != null:
            {
                // A number becomes a string, or a string a number.
                var m = System.Text.RegularExpressions.Regex.Matches(text, "(: )(-?[0-9.]+|\"[^\"]*\")");
                if (m.Count == 0) return Damaged(b, Damage.FlipBits, r, json, out sparse);
                var pick = m[r.Next(m.Count)];
                string value = pick.Groups[2].Value;
                string other = value.StartsWith('"') ? "12" : "\"" + value + "\"";
                return Encoding.UTF8.GetBytes(text[..pick.Groups[2].Index] + other + text[(pick.Groups[2].Index + value.Length)..]);
            }
            default:
            {
                var x = (byte[])b.Clone();
                x[r.Next(x.Length)] ^= (byte)(1 + r.Next(255));
                return x;
            }
        }
    }

    private static byte[] RandomBytes(Random r, int n)
    {
        var x = new byte[n];
        r.NextBytes(x);
        return x;
    }
}
