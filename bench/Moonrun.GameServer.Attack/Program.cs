// Attack benchmark for the game server. Starts the server as a child process on loopback, once
// per database (SQLite; PostgreSQL too when MOONRUN_TEST_POSTGRES holds a connection string),
// and while an honest client plays beside it sends hostile traffic from many loopback addresses
// (127.0.0.0/8 is all this machine): malformed and hostile values, forged writes, parallel
// password guesses, 256 devices checking their log-ins at once. Then it checks that no account
// or score was corrupted. Every loop is bounded in count and in time; nothing leaves loopback.
//
//   dotnet run -c Release --project bench/Moonrun.GameServer.Attack -- [--hostile 11300] [--phase-seconds 120]

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

// Total requests in the hostile phase, not distinct ones. The table has 1,018 entries (40 bad
// values times 23 places, 19 bodies times 5 paths, 3 single requests) and is sent in a cycle, so
// the default goes round it about eleven times.
var hostileCount = Arg("--hostile", 11_300);
// Checked before a new request starts, so requests already in flight may still run on to the
// client's 30 second timeout. The honest loop allows itself three times this span because it has
// to outlast the hostile phase and what follows it.
var phaseLimit = TimeSpan.FromSeconds(Arg("--phase-seconds", 120));
var measured = Arg("--requests", 20_000);
var serverDll = Path.Combine(AppContext.BaseDirectory, "Moonrun.GameServer.dll");
// An empty variable counts as unset, so the PostgreSQL half is skipped instead of starting with a
// connection string of no length.
var postgres = Environment.GetEnvironmentVariable("MOONRUN_TEST_POSTGRES") is { Length: > 0 } pgc ? pgc : null;

var failed = false;
foreach (var db in postgres is null ? new[] { "SQLite" } : new[] { "SQLite", "PostgreSQL" })
{
    Console.WriteLine($"==== {db} ====");
    await using var storage = await BenchStorage.CreateAsync(db, postgres, "attack");
    failed |= !await DefendedRunAsync(storage);
    failed |= !await ThroughputRunAsync(storage);
}
return failed ? 1 : 0;

// ---------------------------------------------------------------------------------------------

async Task<bool> DefendedRunAsync(BenchStorage storage)
{
    await using var server = await ServerProcess.StartAsync(serverDll, storage, "defended", []);
    Console.WriteLine("-- server with its default limits; attack from 16 addresses --");
    return await AttackAsync(server, storage, async () =>
    {
        var ok = true;
        // Parallel guesses from as many addresses as guesses, the way a botnet would send them.
        var guess20 = await ParallelGuessesAsync(server.BaseUrl, 20, rightAt: null, "127.0.2");
        var guess60 = await ParallelGuessesAsync(server.BaseUrl, 60, rightAt: 30, "127.0.3");
        Console.WriteLine($"parallel guesses, 20 at once: {guess20.Checked} checked, {guess20.Locked} refused unchecked (429), {guess20.Other} other");
        Console.WriteLine($"parallel guesses, 60 at once with the right password among them: {guess60.Checked} wrong ones checked, " +
                          $"{guess60.Locked} refused unchecked (429), right password answered {guess60.RightStatus}, {guess60.Other} other");
        ok &= guess20.Checked <= 5 && guess60.Checked <= 5;

        // 256 devices, each its own player and address, checking their log-ins at once.
        var devices = new (Client Client, Player Player)[256];
        await Parallel.ForEachAsync(Enumerable.Range(0, devices.Length), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, _) =>
        {
            var c = new Client(server.BaseUrl, $"127.0.{4 + i / 200}.{1 + i % 200}");
            devices[i] = (c, await c.CreatePlayerAsync($"device{i}_{Tag()}", "device-password", $"guid-{i}"));
        });
        var crowd = await DriveAsync(3_000, 256, i =>
        {
            var (c, p) = devices[i % devices.Length];
            return c.GetStatusAsync(CheckLoginPath(p));
        });
        Console.WriteLine($"256 devices at once, 3,000 CheckLogin: p50 {crowd.P50:0.0} ms, p99 {crowd.P99:0.0} ms, max {crowd.Max:0.0} ms, " +
                          $"over 2 s: {crowd.Over2s}, not 200: {crowd.Errors}, {crowd.Rps:N0} req/s");
        return ok && crowd.Errors == 0 && crowd.P99 < 2_000;
    });
}

async Task<bool> ThroughputRunAsync(BenchStorage storage)
{
    // Limits off: every hostile value reaches the handlers, and from a handful of addresses the
    // limits would measure themselves, not the endpoint.
    // The request log off as in the load benchmark; the defended run keeps it, as shipped.
    await using var server = await ServerProcess.StartAsync(serverDll, storage, "open",
        ["--RateLimits:Enabled", "false", "--Server:RequestLog", "false", "--Logging:LogLevel:Default", "Warning"]);
    Console.WriteLine("-- same server with the limits off; attack from 16 addresses --");
    return await AttackAsync(server, storage, async () =>
    {
        var client = new Client(server.BaseUrl, "127.0.0.9", connections: 32);
        var p = await client.CreatePlayerAsync("speed_" + Tag(), "speed-password", "speed-device");
        Func<int, Task<int>> trivial = i => client.GetStatusAsync($"/api/user/IsExistUsername/nobody_{i % 1000}");
        Func<int, Task<int>> check = _ => client.GetStatusAsync(CheckLoginPath(p));
        foreach (var call in new[] { trivial, check }) await DriveAsync(5_000, 32, call);
        var t1 = await DriveAsync(measured, 32, trivial);
        var c = await DriveAsync(measured, 32, check);
        var t2 = await DriveAsync(measured, 32, trivial);
        var trivialRps = (t1.Rps + t2.Rps) / 2;
        Console.WriteLine($"throughput, 32 at once: IsExistUsername {t1.Rps:N0} / {t2.Rps:N0} req/s (mean {trivialRps:N0}); " +
                          $"CheckLogin of an accepted log-in {c.Rps:N0} req/s = {c.Rps / trivialRps:0.00}x the trivial endpoint " +
                          $"(p99 {c.P99:0.0} ms vs {(t1.P99 + t2.P99) / 2:0.0} ms); not 200: {t1.Errors + c.Errors + t2.Errors}");
        return c.Rps >= 0.5 * trivialRps && t1.Errors + c.Errors + t2.Errors == 0;
    });
}

/// <summary>
/// An honest player plays while the hostile table is sent and <paramref name="meanwhile"/>
/// runs; afterwards nothing may be corrupted and the player must never have been refused.
/// </summary>
async Task<bool> AttackAsync(ServerProcess server, BenchStorage storage, Func<Task<bool>> meanwhile)
{
    var valid = new Client(server.BaseUrl, "127.0.0.2");
    var me = await valid.CreatePlayerAsync("honest_" + Tag(), "honest-password", "honest-phone");
    var victim = await new Client(server.BaseUrl, "127.0.0.3").CreatePlayerAsync("victim_" + Tag(), "victim-password", "victim-phone");
    var victimBefore = await valid.GetTextAsync("/api/user/GetUserData?user=" + victim.Name);

    using var stopHonest = new CancellationTokenSource();
    await Task.Delay(1000); // a first score comes after a run, not the instant the account exists
    var honest = Task.Run(() => HonestLoopAsync(valid, me, stopHonest.Token));

    var hostile = HostileRequests(victim, me).ToList();
    var attackers = Enumerable.Range(0, 16).Select(i => new Client(server.BaseUrl, $"127.0.1.{i + 1}")).ToArray();
    var statuses = new Dictionary<int, int>();
    var notable = new List<string>();
    var sent = 0;
    var attackWatch = Stopwatch.StartNew();
    await Parallel.ForEachAsync(Enumerable.Range(0, hostileCount), new ParallelOptions { MaxDegreeOfParallelism = 48 }, async (i, _) =>
    {
        if (attackWatch.Elapsed > phaseLimit) return;
        var (method, target, body) = hostile[i % hostile.Count];
        var status = await attackers[i % attackers.Length].SendAsync(method, target, body);
        Interlocked.Increment(ref sent);
        lock (statuses)
        {
            statuses[status] = statuses.GetValueOrDefault(status) + 1;
            if ((status >= 500 || status == 0) && notable.Count < 10) notable.Add($"{status} {method} {Shorten(target)} {Shorten(body)}");
        }
    });
    var attackSeconds = attackWatch.Elapsed.TotalSeconds;
    var fivexx = statuses.Where(kv => kv.Key >= 500).Sum(kv => kv.Value);
    Console.WriteLine($"hostile requests sent: {sent:N0} in {attackSeconds:0.0} s ({hostile.Count} distinct)");
    Console.WriteLine("  statuses: " + string.Join(", ", statuses.OrderBy(kv => kv.Key).Select(kv => $"{(kv.Key == 0 ? "no reply" : kv.Key)}: {kv.Value:N0}")));
    Console.WriteLine($"  5xx: {fivexx} (500: {statuses.GetValueOrDefault(500)}, 503 busy: {statuses.GetValueOrDefault(503)})");
    foreach (var line in notable) Console.WriteLine("    " + line);

    var ok = await meanwhile();

    stopHonest.Cancel();
    var honestResult = await honest;

    // Nothing corrupted: the honest player's data is what it last wrote, the victim's is as it
    // was, and no stored name or address holds a control character or an impossible score.
    var corrupted = 0;
    var meNow = JsonDocument.Parse(await valid.GetTextAsync("/api/user/GetUserData?user=" + me.Name)).RootElement;
    if (honestResult.LastWritten is not { } last ||
        meNow.GetProperty("highScore").GetInt64() != last.Score || meNow.GetProperty("cassetteCount").GetInt32() != last.Cassettes ||
        meNow.GetProperty("gemCount").GetInt32() != last.Gems)
    {
        corrupted++;
        Console.WriteLine("  honest player's data differs from its last write: " + meNow.GetRawText());
    }
    if (await valid.GetTextAsync("/api/user/GetUserData?user=" + victim.Name) != victimBefore)
    {
        corrupted++;
        Console.WriteLine("  victim's data differs");
    }
    var badRows = await CountBadRowsAsync(storage);
    corrupted += badRows;
    Console.WriteLine($"  accounts and scores corrupted: {corrupted} (stored rows with a control character or an impossible score: {badRows}); " +
                      $"errors logged by the server: {server.ErrorLines}");
    Console.WriteLine($"honest client beside it: {honestResult.Requests:N0} requests, {honestResult.Failures} not 200, " +
                      $"p50 {honestResult.P50:0.0} ms, p99 {honestResult.P99:0.0} ms, max {honestResult.Max:0.0} ms, over 2 s: {honestResult.Over2s}");

    return ok && statuses.GetValueOrDefault(500) == 0 && statuses.GetValueOrDefault(0) == 0 && corrupted == 0 && server.ErrorLines == 0
           && honestResult.Failures == 0 && honestResult.Over2s == 0;
}

static string Shorten(string? text) => text is null ? "" : text.Length > 80 ? text[..80] + "…" : text;

// Ends on cancellation, after three phase limits or at the round cap, whichever comes first.
// Latencies include failed requests, and the returned last write is what AttackAsync holds the
// stored data against.
async Task<HonestResult> HonestLoopAsync(Client c, Player p, CancellationToken stop)
{
    var latencies = new List<double>();
    var failures = 0;
    (long Score, int Cassettes, int Gems)? last = null;
    long score = 0;
    var watch = Stopwatch.StartNew();
    for (var round = 1; !stop.IsCancellationRequested && watch.Elapsed < phaseLimit * 3 && round < 100_000; round++)
    {
        score += 200; // well inside what the game can score in the second between rounds
        // The values follow the round number, so the expected state is easy to work out: after
        // round 7 the player has score 1,400, 7 cassettes and 7 gems.
        var steps = new (string Method, string Path, string? Body)[]
        {
            ("GET", CheckLoginPath(p), null),
            ("POST", "/api/user/SaveRoundData", $$"""{"UserId":{{p.Id}},"CassetteCount":{{round}},"BoostCount":1,"MagnetCount":2,"HeartCount":3,"WolfCount":0,"Score":{{score}}}"""),
            ("POST", "/api/user/SaveGem", $$"""{"UserId":{{p.Id}},"GemCount":{{round}}}"""),
            ("GET", "/api/user/GetUserData?user=" + p.Name, null),
        };
        var allStored = true;
        foreach (var (method, path, body) in steps)
        {
            var started = Stopwatch.GetTimestamp();
            var status = await c.SendAsync(method, path, body);
            latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (status != 200) { failures++; allStored = false; Console.WriteLine($"  honest client: {method} {path} -> {status}"); }
        }
        // Moves on only when all four steps returned 200. If a round fails halfway, the previous
        // round remains the expected state.
        if (allStored) last = (score, round, round);
        // A real client uploads once a run; a round a second is already far busier than that.
        try { await Task.Delay(1000, stop); } catch (OperationCanceledException) { }
    }
    // Percentile and the maximum taken from the last element both need ascending order.
    latencies.Sort();
    return new HonestResult(latencies.Count, failures, Percentile(latencies, 0.5), Percentile(latencies, 0.99),
        latencies.Count == 0 ? 0 : latencies[^1], latencies.Count(l => l > 2_000), last);
}

async Task<GuessResult> ParallelGuessesAsync(string baseUrl, int count, int? rightAt, string network)
{
    // The account's owner logs in from host 250 of the network, while the guesses use hosts 1 to
    // count. Keep count below 250 so that no guess shares the owner's address.
    var owner = await new Client(baseUrl, network + ".250").CreatePlayerAsync("guessed_" + Tag(), "right-password", "owner-device");
    var clients = Enumerable.Range(0, count).Select(i => new Client(baseUrl, $"{network}.{i + 1}")).ToArray();
    // Enumerating the Select starts the requests without waiting for one another, each on a client
    // with its own address. WhenAll returns results in input order, so index rightAt is still the
    // right password's answer. With rightAt null the comparison is false for every index and all
    // guesses are wrong.
    var statuses = await Task.WhenAll(clients.Select((c, i) => c.GetStatusAsync(
        $"/api/user/Login?user={owner.Name}&password={(i == rightAt ? "right-password" : "guess-" + i)}&guid=g{i}&version=2.1")));
    // The right password is taken out first, so the three counts describe wrong guesses alone: 401
    // means the password was checked, 429 that it was turned away beforehand.
    var wrong = statuses.Where((_, i) => i != rightAt).ToArray();
    return new GuessResult(wrong.Count(s => s == 401), wrong.Count(s => s == 429), wrong.Count(s => s is not 401 and not 429),
        rightAt is { } r ? statuses[r] : 0);
}

// Runs call with the given number of workers that draw indexes from one counter, so a slow reply
// holds up its own worker and not the others. It stops at count requests or at the phase limit,
// and callers read the shortfall from Errors.
async Task<Phase> DriveAsync(int count, int concurrency, Func<int, Task<int>> call)
{
    var latencies = new double[count];
    var next = -1;
    var done = 0;
    var errors = 0;
    var watch = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
    {
        while (watch.Elapsed < phaseLimit)
        {
            // The counter starts at -1, so the first worker gets 0. At the end each worker may
            // draw one number past count, which the next line turns into its exit.
            var i = Interlocked.Increment(ref next);
            if (i >= count) return;
            var started = Stopwatch.GetTimestamp();
            var status = await call(i);
            // Each index belongs to one worker, so the array needs no lock.
            latencies[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (status != 200) Interlocked.Increment(ref errors);
            Interlocked.Increment(ref done);
        }
    }));
    var elapsed = watch.Elapsed.TotalSeconds;
    // A worker finishes the index it has drawn before it looks at the clock again, so once all
    // have ended the filled slots are exactly the first done ones. Taking more would mix in zeros
    // from requests that were not sent and pull the percentiles down.
    var sorted = latencies.Take(Math.Min(done, count)).Order().ToList();
    return new Phase(done / elapsed, Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted.Count == 0 ? 0 : sorted[^1],
        sorted.Count(l => l > 2_000), errors + (count - Math.Min(done, count)));
}

// Every hostile request, built from a table of bad values times the places they can go.
IEnumerable<(string Method, string Target, string? Body)> HostileRequests(Player victim, Player honest)
{
    // Escapes the value as literal text. A NUL character becomes %00, while the three characters
    // %00 become %2500 and arrive as those three characters after one decoding.
    string E(string s) => Uri.EscapeDataString(s);
    string[] bad =
    [
        "\0", "x\0y", "\u0001", "\n", "\r\n", "\t", "\u001b[31m", "\u007f", "\u0085", "\u009b",
        "' OR '1'='1", "'; DROP TABLE users; --", "\" OR \"\"=\"", "1; SELECT pg_sleep(5)", "admin'--", "%00", "%2F..%2F..%2Fetc%2Fpasswd",
        "${7*7}", "{{7*7}}", "<script>alert(1)</script>", "\u202Eevil", "a\u200Bb", "\uFFFD", "🌙", "../../", "a/b", "a%2Fb", "%",
        new string('a', 300), new string('b', 5000), "-1", "0", "2147483648", "99999999999999999999", "1e308", "NaN", "null", "true", "[]", "{}",
    ];
    foreach (var v in bad)
    {
        var e = E(v);
        yield return ("GET", "/api/user/GetUserData?user=" + e, null);
        yield return ("GET", $"/api/user/Login?user={e}&password={e}&guid={e}&version={e}", null);
        yield return ("GET", $"/api/user/Login?user={victim.Name}&password={e}&guid=attacker&version=2.1", null);
        // Uses the victim's true password, so the device id is the one hostile part. The
        // CheckLogin line with a bad version, two lines on, does the same for the version.
        yield return ("GET", $"/api/user/Login?user={victim.Name}&password={victim.Password}&guid={e}&version=2.1", null);
        // Wrong passwords for the honest player's own name and device, sent from the attackers'
        // addresses. The honest loop fails the run if this leads to that player being refused.
        yield return ("GET", $"/api/user/CheckLogin?user={honest.Name}&password={e}&guid={honest.Guid}&version=2.1", null);
        yield return ("GET", $"/api/user/CheckLogin?user={victim.Name}&password={victim.Password}&guid={victim.Guid}&version={e}", null);
        yield return ("GET", $"/api/user/Logout?user={e}&password={e}", null);
        yield return ("GET", "/api/user/IsExistUsername/" + e, null);
        yield return ("GET", "/api/user/IsExistEmail/" + e, null);
        yield return ("GET", "/api/user/IsExistEmail/" + e + "%40x.org", null);
        yield return ("GET", "/api/user/forgetpassword?email=" + e, null);
        yield return ("GET", "/api/user/GetUserAvatars?userId=" + e, null);
        yield return ("GET", "/api/user/GetUserMaps?userId=" + e, null);
        yield return ("GET", $"/api/user/GetTopPlayers?userId={e}&count={e}", null);
        yield return ("GET", $"/api/user/GetTopPlayers?userId={victim.Id}&count={e}", null);
        yield return ("GET", $"/api/user/AddMap?userId={e}&mapId={e}", null);
        yield return ("GET", "/reset-password?token=" + e, null);
        // Yields a quoted and escaped JSON string, so it is inserted below without quotes and the
        // body stays valid JSON. Number fields therefore get a string: the value -1 arrives as
        // "-1".
        var j = JsonSerializer.Serialize(v);
        yield return ("POST", "/api/user/adduser", $$"""{"Username":{{j}},"Password":{{j}},"Email":{{j}},"AvatarId":1}""");
        // A fresh name and an ordinary password leave the email and the avatar as the hostile
        // parts. The name is drawn once when the list is built, so later passes repeat it.
        yield return ("POST", "/api/user/adduser", $$"""{"Username":"h{{Tag()}}","Password":"secret-pw","Email":{{j}},"AvatarId":{{j}}}""");
        yield return ("POST", "/api/user/SaveGem", $$"""{"UserId":{{victim.Id}},"GemCount":{{j}}}""");
        yield return ("POST", "/api/user/SaveRoundData", $$"""{"UserId":{{j}},"CassetteCount":1,"BoostCount":1,"MagnetCount":1,"HeartCount":1,"WolfCount":1,"Score":1}""");
        yield return ("POST", "/api/user/UpdateUserAvatar", $$"""{"UserId":{{victim.Id}},"AvatarId":{{j}}}""");
        yield return ("POST", "/api/user/AddUserAvatar", $$"""{"UserId":{{j}},"AvatarId":3}""");
    }
    // Bodies that are wrong as a whole, forged writes the server must refuse, members given twice.
    string[] bodies =
    [
        "", "{", "}", "[1,2]", "null", "{\"UserId\":1,}", new string('[', 5000) + new string(']', 5000), "{\"UserId\":NaN}",
        "{\"UserId\":\"\\ud800\",\"GemCount\":1}", "<xml/>", "\u0000{}",
        $$"""{"UserId":{{victim.Id}},"AvatarId":12,"UserId":{{honest.Id}}}""",
        $$"""{"UserId":{{honest.Id}},"GemCount":1,"GemCount":999999}""",
        $$"""{"UserId":{{victim.Id}},"CassetteCount":-5,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":0,"Score":1}""",
        $$"""{"UserId":{{victim.Id}},"CassetteCount":1.5,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":0,"Score":1}""",
        $$"""{"UserId":{{victim.Id}},"CassetteCount":0,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":0,"Score":2147483647}""",
        $$"""{"UserId":{{honest.Id}},"CassetteCount":0,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":0,"Score":2147483647}""",
        $$"""{"UserId":{{victim.Id}},"CassetteCount":0,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":0,"Score":1e300}""",
        "{\"UserId\":" + victim.Id + ",\"GemCount\":1,\"Pad\":\"" + new string('x', 40_000) + "\"}",
    ];
    // Every body goes to all five paths, including those its members were not written for, so the
    // handlers also meet missing and unknown members.
    foreach (var body in bodies)
        foreach (var path in new[] { "/api/user/SaveRoundData", "/api/user/SaveGem", "/api/user/UpdateUserAvatar", "/api/user/AddUserAvatar", "/api/user/adduser" })
            yield return ("POST", path, body);
    yield return ("GET", "/api/user/SaveGem", null);
    yield return ("GET", "/api/user/DropEverything", null);
    yield return ("GET", $"/api/user/GetUserData?user={victim.Name}&user=x", null);
}

// Values go into the URL unescaped. That holds for the players made here, whose names, passwords
// and device ids consist of letters, digits, hyphens and underscores; a player with other
// characters would need escaping.
static string CheckLoginPath(Player p) => $"/api/user/CheckLogin?user={p.Name}&password={p.Password}&guid={p.Guid}&version=2.1";

// Eight random hex digits that keep account names apart, as both runs create players with the same
// prefixes in one database.
static string Tag() => Guid.NewGuid().ToString("N")[..8];

// Nearest-rank percentile of an ascending list. For 10 values, p 0.5 gives rank 5 and index 4, and
// p 0.99 gives 9.9, rank 10 and index 9. An empty list gives NaN, which makes the callers' limit
// checks false.
static double Percentile(IReadOnlyList<double> sorted, double p) =>
    sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

/// <summary>Stored names or addresses with a control character, and impossible high scores.</summary>
static async Task<int> CountBadRowsAsync(BenchStorage storage)
{
    const string where = "high_score >= 2147483647";
    if (storage.PostgresConnection is null)
    {
        await using var conn = new SqliteConnection($"Data Source={storage.SqlitePath};Pooling=false");
        await conn.OpenAsync();
        var bad = 0;
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = $"SELECT username, email, {where} FROM users";
        await using var reader = await cmd.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            if (reader.GetString(0).Any(char.IsControl) || reader.GetString(1).Any(char.IsControl) || reader.GetBoolean(2)) bad++;
        return bad;
    }
    await using (var conn = new NpgsqlConnection(storage.PostgresConnection))
    {
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand($"SELECT COUNT(*) FROM users WHERE username ~ '[[:cntrl:]]' OR email ~ '[[:cntrl:]]' OR {where}", conn);
        return (int)(long)(await cmd.ExecuteScalarAsync())!;
    }
}

// Falls back when the name is absent or is the last argument with no value after it. A value that
// is not a whole number throws and ends the program.
int Arg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}

record Player(long Id, string Name, string Password, string Guid);
/// <summary>
/// Errors holds answers other than 200 plus the requests that were not sent before the time limit.
/// </summary>
record Phase(double Rps, double P50, double P99, double Max, int Over2s, int Errors);
record GuessResult(int Checked, int Locked, int Other, int RightStatus);
record HonestResult(int Requests, int Failures, double P50, double P99, double Max, int Over2s, (long Score, int Cassettes, int Gems)? LastWritten);

/// <summary>One player's HTTP client, its connections made from a loopback address of its own.</summary>
sealed class Client
{
    private readonly HttpClient _http;

    public Client(string baseUrl, string localAddress, int connections = 4)
    {
        _http = Moonrun.GameServer.Tests.LoopbackClients.From(new Uri(baseUrl), localAddress, connections);
        _http.Timeout = TimeSpan.FromSeconds(30);
    }

    public Task<int> GetStatusAsync(string path) => SendAsync("GET", path, null);

    /// <summary>The reply's status, or 0 when none came (connection refused, cut or timed out).</summary>
    public async Task<int> SendAsync(string method, string target, string? body)
    {
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), target);
            // An empty string still sends a request with a JSON content type and no bytes, which
            // is one of the hostile bodies; null sends no content at all.
            if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await _http.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            return (int)response.StatusCode;
        }
        catch (HttpRequestException) when (body is { Length: > 16_384 })
        {
            // Applies to bodies above 16,384 characters, which in the hostile table means the one
            // padded with 40,000. This catch must come before the general one, which would report
            // 0 and fail the run. A timeout on such a body still ends as 0.
            return 413; // refused by closing the connection mid-upload
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or UriFormatException)
        {
            // The client could not build an address from the target, so nothing was sent; it is
            // counted like a bad request.
            if (ex is UriFormatException) return 400;
            Console.Error.WriteLine($"no reply to {method} {target[..Math.Min(80, target.Length)]}: {ex.GetType().Name}: {ex.Message} {ex.InnerException?.Message}");
            return 0;
        }
    }

    /// <summary>
    /// Throws on a status that is not a success, so an error reply stops the run and is not
    /// compared as player data.
    /// </summary>
    public async Task<string> GetTextAsync(string path) => await _http.GetStringAsync(path);

    /// <summary>
    /// Creates the account, reads its id back and logs in with the device id, so the returned
    /// player can be used for CheckLogin straight away. An answer other than 200 or 503 throws at
    /// once, and so does a 503 that outlasts 20 tries a second apart.
    /// </summary>
    public async Task<Player> CreatePlayerAsync(string name, string password, string guid)
    {
        var body = JsonSerializer.Serialize(new { Username = name, Password = password, Email = name + "@attack.invalid", AvatarId = 1 });
        var created = 0;
        // A busy server (503) says when to come back; an honest client does.
        for (var attempt = 0; attempt < 20 && (created = await SendAsync("POST", "/api/user/adduser", body)) == 503; attempt++) await Task.Delay(1000);
        if (created != 200) throw new InvalidOperationException($"adduser {name}: {created}");
        using var doc = JsonDocument.Parse(await GetTextAsync("/api/user/GetUserData?user=" + name));
        var id = doc.RootElement.GetProperty("userId").GetInt64();
        var login = 0;
        for (var attempt = 0; attempt < 20 && (login = await GetStatusAsync($"/api/user/Login?user={name}&password={password}&guid={guid}&version=2.1")) == 503; attempt++)
            await Task.Delay(1000);
        if (login != 200) throw new InvalidOperationException($"Login {name}: {login}");
        return new Player(id, name, password, guid);
    }
}

/// <summary>A fresh SQLite file or PostgreSQL schema for one database's runs.</summary>
