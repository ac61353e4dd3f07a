// Durability benchmark for the game server: nothing it answered 200 may be lost.
//
// Kills: for each database (SQLite always; PostgreSQL when a connection string is given) the
// server runs as a child process under write load from many clients at once and is killed
// (SIGKILL) at a random moment, again and again on the same database. Each player's rounds go
// one at a time with a rising number in their cassette count, so after a kill the stored number
// may not be below the last one answered 200 (nor above the last one sent). After each kill the
// SQLite file must pass PRAGMA integrity_check, and the next server must apply the board moves
// the killed one left waiting, after which the board's counts equal a count from scratch.
//
// Database restarts (--restart-postgres "COMMAND"): one server under the same load while the
// command restarts PostgreSQL, several times. The server must answer 503 (never 500) while the
// database is away, serve again by itself once it is back, and lose nothing it acknowledged.
// Give it a PostgreSQL cluster of your own: the command really restarts it.
//
//   dotnet run -c Release --project bench/Moonrun.GameServer.Durability -- [--kills 100]
//       [--players 400] [--clients 32] [--postgres "Host=...;..."]
//       [--restart-postgres "pg_ctlcluster 15 NAME restart -m fast"] [--restarts 5] [--seed 28]
//
// Without --postgres the PostgreSQL kills use MOONRUN_TEST_POSTGRES when it is set; the restarts
// only ever use --postgres. Each run works in a schema of its own and drops it afterwards.

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Dapper;
using Moonrun.GameServer.Storage;

var kills = Arg("--kills", 100);
var playerCount = Arg("--players", 400);
var clients = Arg("--clients", 32);
var restarts = Arg("--restarts", 5);
var random = new Random(Arg("--seed", 28));
var restartCommand = StringArg("--restart-postgres");
var postgres = StringArg("--postgres") ?? (restartCommand is null ? Environment.GetEnvironmentVariable("MOONRUN_TEST_POSTGRES") : null);
var serverDll = Path.Combine(AppContext.BaseDirectory, "Moonrun.GameServer.dll");
// The clients send from one address as fast as they can, with arbitrary scores.
string[] serverArgs = ["--Server:RequestLog", "false", "--RateLimits:Enabled", "false", "--Game:MaxScorePerSecond", "0"];

if (restartCommand is not null && string.IsNullOrWhiteSpace(postgres))
{
    Console.Error.WriteLine("--restart-postgres needs --postgres with a connection string to that cluster.");
    return 2;
}

Console.WriteLine($"players {playerCount}, clients {clients}; {kills} kills per database" +
                  (restartCommand is null ? "" : $"; {restarts} database restarts with: {restartCommand}"));
var failed = false;
foreach (var db in string.IsNullOrWhiteSpace(postgres) ? new[] { "SQLite" } : new[] { "SQLite", "PostgreSQL" })
{
    await using var storage = await BenchStorage.CreateAsync(db, postgres, "durability");
    failed |= !await KillRunAsync(storage);
}
if (string.IsNullOrWhiteSpace(postgres)) Console.WriteLine("\nPostgreSQL not measured: pass --postgres or set MOONRUN_TEST_POSTGRES.");
if (restartCommand is not null)
{
    await using var storage = await BenchStorage.CreateAsync("PostgreSQL", postgres, "restart");
    failed |= !await RestartRunAsync(storage, restartCommand);
}
return failed ? 1 : 0;

// ---------------------------------------------------------------------------------------------

async Task<bool> KillRunAsync(BenchStorage storage)
{
    Console.WriteLine($"\n== {storage.Name}: {kills} kills under write load ==");
    var ledger = new Ledger(playerCount);
    var lost = 0L;
    var corrupt = 0;
    var unsettled = 0;
    var acknowledged = 0L;
    var inFlightKept = 0L;
    var inFlight = 0L;
    var settleMs = new List<double>();
    var loadMs = new List<double>();
    long[] ids = [];
    for (var k = 1; k <= kills; k++)
    {
        await using (var server = await ServerProcess.StartAsync(serverDll, storage, "server", serverArgs))
        {
            if (k == 1) ids = await SeedAsync(storage);
            else
            {
                // The moves the killed server left waiting are applied by this one.
                var (ms, exact) = await BoardSettlesAsync(storage, TimeSpan.FromSeconds(5));
                settleMs.Add(ms);
                if (!exact) unsettled++;
            }
            using var http = Client(server.BaseUrl);
            using var stop = new CancellationTokenSource();
            var load = LoadAsync(http, ids, ledger, stop.Token);
            var runFor = random.Next(200, 1500);
            loadMs.Add(runFor);
            await Task.Delay(runFor);
            // Disposing kills the process with SIGKILL, mid-write.
            await server.DisposeAsync();
            stop.Cancel();
            await load;
            acknowledged = ledger.Acknowledged;
        }
        if (storage.Name == "SQLite" && await IntegrityAsync(storage) is var check && check != "ok")
        {
            corrupt++;
            Console.WriteLine($"kill {k}: integrity_check says {check}");
        }
        var (missing, kept, open) = await CheckRoundsAsync(storage, ids, ledger);
        lost += missing;
        inFlightKept += kept;
        inFlight += open;
        if (missing > 0) Console.WriteLine($"kill {k}: {missing} players miss a round answered 200");
        if (k % 10 == 0) Console.WriteLine($"kill {k}: {acknowledged:N0} rounds answered 200 so far, none lost: {lost == 0}");
    }
    // And once more after the last kill: a server starts, applies what was left and is exact.
    await using (var last = await ServerProcess.StartAsync(serverDll, storage, "server", serverArgs))
    {
        var (ms, exact) = await BoardSettlesAsync(storage, TimeSpan.FromSeconds(5));
        settleMs.Add(ms);
        if (!exact) unsettled++;
    }
    Console.WriteLine($"{storage.Name}: {kills} kills after {Spread(loadMs, "0")} ms of load each; {acknowledged:N0} rounds answered 200, " +
                      $"{lost} of them lost; {inFlight:N0} rounds in flight at a kill, {inFlightKept:N0} of those stored anyway" +
                      (storage.Name == "SQLite" ? $"; integrity_check failed {corrupt} times" : "") +
                      $"; board exact after a restart {kills - unsettled} of {kills} times, " +
                      $"its waiting moves applied {Spread(settleMs, "0")} ms after the restart");
    return lost == 0 && corrupt == 0 && unsettled == 0;
}

async Task<bool> RestartRunAsync(BenchStorage storage, string command)
{
    Console.WriteLine($"\n== PostgreSQL: {restarts} restarts of the database under write load ==");
    var ledger = new Ledger(playerCount);
    var statuses = new ConcurrentQueue<(long At, int Status)>();
    var ok = true;
    await using var server = await ServerProcess.StartAsync(serverDll, storage, "server", serverArgs);
    var ids = await SeedAsync(storage);
    using var http = Client(server.BaseUrl);
    using var stop = new CancellationTokenSource();
    var clock = Stopwatch.StartNew();
    var load = LoadAsync(http, ids, ledger, stop.Token, (status) => statuses.Enqueue((clock.ElapsedMilliseconds, status)));
    var outages = new List<(long From, long Back, long Served)>();
    for (var r = 1; r <= restarts; r++)
    {
        await Task.Delay(2000);
        var from = clock.ElapsedMilliseconds;
        using (var shell = Process.Start(new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", command }, UseShellExecute = false })!)
        {
            await shell.WaitForExitAsync();
            if (shell.ExitCode != 0) throw new InvalidOperationException($"restart command exited with {shell.ExitCode}");
        }
        var back = clock.ElapsedMilliseconds;
        // Served again: a round answered 200 after the database was back.
        var served = -1L;
        while (clock.ElapsedMilliseconds - back < 60_000 && served < 0)
        {
            await Task.Delay(20);
            served = statuses.Where(s => s.At > back && s.Status == 200).Select(s => s.At).DefaultIfEmpty(-1).Min();
        }
        outages.Add((from, back, served));
        Console.WriteLine($"restart {r}: the database was away for {back - from} ms; rounds answered 200 again " +
                          (served < 0 ? "never (60 s)" : $"{served - back} ms after it was back"));
        ok &= served >= 0;
    }
    await Task.Delay(1000);
    stop.Cancel();
    await load;
    ok &= !server.HasExited;

    var all = statuses.ToArray();
    var byStatus = all.GroupBy(s => s.Status).OrderBy(g => g.Key).Select(g => $"{(g.Key == 0 ? "no answer" : g.Key.ToString(CultureInfo.InvariantCulture))}: {g.Count():N0}");
    var during = all.Where(s => outages.Any(o => s.At >= o.From && (o.Served < 0 || s.At <= o.Served))).ToArray();
    var refusedDuring = during.Count(s => s.Status == 503);
    var faults = all.Count(s => s.Status is not (200 or 503));
    Console.WriteLine($"answers: {string.Join(", ", byStatus)}; during the restarts {refusedDuring:N0} rounds answered 503, " +
                      $"{faults} answered otherwise than 200 or 503");
    var (missing, kept, open) = await CheckRoundsAsync(storage, ids, ledger);
    var (ms, exact) = await BoardSettlesAsync(storage, TimeSpan.FromSeconds(10));
    Console.WriteLine($"PostgreSQL restarts: {ledger.Acknowledged:N0} rounds answered 200, {missing} of them lost; " +
                      $"{open} in flight at the end, {kept} of those stored; board exact {(exact ? "yes" : "NO")} {ms:0} ms after the load stopped; " +
                      $"the server {(server.HasExited ? "DIED" : "kept running")}");
    return ok && missing == 0 && exact && faults == 0 && refusedDuring > 0;
}

HttpClient Client(string baseUrl) =>
    new(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        BaseAddress = new Uri(baseUrl),
        Timeout = TimeSpan.FromSeconds(30),
    };

// Each client owns the players i with i % clients == its number and sends their rounds in turn,
// one at a time per player: a round is answered (or fails) before that player's next is sent.
Task LoadAsync(HttpClient http, long[] ids, Ledger ledger, CancellationToken stop, Action<int>? seen = null) =>
    Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        var mine = Enumerable.Range(0, ids.Length).Where(i => i % clients == c).ToArray();
        for (var turn = 0; !stop.IsCancellationRequested; turn++)
        {
            var p = mine[turn % mine.Length];
            var (seq, score) = ledger.Next(p);
            var json = $"{{\"UserId\":{ids[p]},\"CassetteCount\":{seq},\"BoostCount\":1,\"MagnetCount\":2,\"HeartCount\":3,\"WolfCount\":4,\"Score\":{score}}}";
            int status;
            try
            {
                using var content = new StringContent(json, Encoding.UTF8, "application/json");
                using var response = await http.PostAsync("/api/user/SaveRoundData", content, CancellationToken.None);
                var body = await response.Content.ReadAsStringAsync(CancellationToken.None);
                status = (int)response.StatusCode;
                if (response.StatusCode == HttpStatusCode.OK && body == "true") ledger.Answered(p, seq, score);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                status = 0; // no answer: the server is gone
            }
            seen?.Invoke(status);
            if (status != 200) await Task.Delay(20, CancellationToken.None);
        }
    })));

async Task<long[]> SeedAsync(BenchStorage storage)
{
    var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    await using (var conn = await storage.OpenAsync())
    await using (var tx = await conn.BeginTransactionAsync())
    {
        for (var i = 0; i < playerCount; i++)
        {
            var name = "durable_" + i.ToString(CultureInfo.InvariantCulture);
            var id = await conn.ExecuteScalarAsync<long>(
                "INSERT INTO users (username, username_key, email, email_key, password_hash, created_at) " +
                "VALUES (@name, @name, @email, @email, 'seeded-no-password', @now) RETURNING id",
                new { name, email = name + "@bench.invalid", now }, tx);
            await conn.ExecuteAsync("INSERT INTO logins (user_id, device_guid, version, created_at, last_seen_at) VALUES (@id, 'bench', '2.1', @now, @now)",
                new { id, now }, tx);
        }
        await tx.CommitAsync();
    }
    // Rows written straight into the table are counted on the board as an operator would have them counted.
    SqlGameStore store = storage.PostgresConnection is { } pg ? new PostgresGameStore(pg) : new SqliteGameStore(storage.SqlitePath);
    try { await store.RebuildRankCountsAsync(); }
    finally
    {
        if (store is IAsyncDisposable a) await a.DisposeAsync();
        else ((IDisposable)store).Dispose();
    }
    await using var read = await storage.OpenAsync();
    return (await read.QueryAsync<long>("SELECT id FROM users ORDER BY id")).ToArray();
}

// Missing: players whose stored round is older than the last one answered 200. Kept: rounds that
// were in flight at the kill (sent, not answered) and are stored anyway; open: how many those were.
async Task<(long Missing, long Kept, long Open)> CheckRoundsAsync(BenchStorage storage, long[] ids, Ledger ledger)
{
    await using var conn = await storage.OpenAsync();
    var rows = (await conn.QueryAsync<(long Id, long Cassettes, long Best)>("SELECT id, cassette_count, high_score FROM users"))
        .ToDictionary(r => r.Id);
    long missing = 0, kept = 0, open = 0;
    for (var p = 0; p < ids.Length; p++)
    {
        var (sent, acked, bestAcked, bestSent) = ledger.Of(p);
        var row = rows[ids[p]];
        if (row.Cassettes < acked || row.Best < bestAcked || row.Cassettes > sent || row.Best > bestSent) missing++;
        if (sent > acked)
        {
            open++;
            if (row.Cassettes == sent) kept++;
        }
        ledger.Resume(p, row.Cassettes, row.Best);
    }
    return (missing, kept, open);
}

// Waits until no board move waits, then compares the counts with a count from scratch.
async Task<(double Ms, bool Exact)> BoardSettlesAsync(BenchStorage storage, TimeSpan limit)
{
    await using var conn = await storage.OpenAsync();
    var watch = Stopwatch.StartNew();
    while (await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM users WHERE counted_score IS NOT NULL") > 0)
    {
        if (watch.Elapsed > limit) return (watch.Elapsed.TotalMilliseconds, false);
        await Task.Delay(10);
    }
    var ms = watch.Elapsed.TotalMilliseconds;
    const string recount =
        "SELECT l.level, k.key >> l.level AS bucket, COUNT(*) AS n FROM rank_levels l " +
        "CROSS JOIN (SELECT ((high_score << 31) | (2147483647 - id)) AS key FROM users) k " +
        "GROUP BY l.level, k.key >> l.level HAVING COUNT(*) >= 2";
    var differ = await conn.ExecuteScalarAsync<long>(
        $"SELECT (SELECT COUNT(*) FROM (SELECT level, bucket, n FROM rank_nodes EXCEPT {recount}) a) + " +
        $"(SELECT COUNT(*) FROM ({recount} EXCEPT SELECT level, bucket, n FROM rank_nodes) b)");
    return (ms, differ == 0);
}

static async Task<string> IntegrityAsync(BenchStorage storage)
{
    await using var conn = await storage.OpenAsync();
    return string.Join("; ", await conn.QueryAsync<string>("PRAGMA integrity_check"));
}

static string Spread(IEnumerable<double> values, string format)
{
    var sorted = values.Order().ToArray();
    if (sorted.Length == 0) return "-";
    var median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    return string.Join(" / ", new[] { sorted[0], median, sorted[^1] }.Select(v => v.ToString(format, CultureInfo.InvariantCulture))) + " (least / median / most)";
}

int Arg(string name, int fallback) =>
    StringArg(name) is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : fallback;

string? StringArg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

/// <summary>
/// What was sent and answered for each player. Rounds number upwards in the cassette count; a
/// round in four raises the best by ten points, the others fall below it.
/// </summary>
sealed class Ledger(int players)
{
    private readonly long[] _sent = new long[players], _acked = new long[players], _bestAcked = new long[players], _bestSent = new long[players];
    private long _acknowledged;

    public long Acknowledged => Interlocked.Read(ref _acknowledged);

    public (long Seq, long Score) Next(int p)
    {
        var seq = ++_sent[p];
        var score = seq % 4 == 0 ? _bestSent[p] + 10 : seq % 7;
        _bestSent[p] = Math.Max(_bestSent[p], score);
        return (seq, score);
    }

    public void Answered(int p, long seq, long score)
    {
        _acked[p] = seq;
        _bestAcked[p] = Math.Max(_bestAcked[p], score);
        Interlocked.Increment(ref _acknowledged);
    }

    public (long Sent, long Acked, long BestAcked, long BestSent) Of(int p) => (_sent[p], _acked[p], _bestAcked[p], _bestSent[p]);

    /// <summary>After a check: what is stored is known to be there; later rounds are numbered on from the last sent.</summary>
    public void Resume(int p, long stored, long best)
    {
        _acked[p] = stored;
        _bestAcked[p] = best;
    }
}
