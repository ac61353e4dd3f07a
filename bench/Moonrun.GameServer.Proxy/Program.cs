// Several game servers on one PostgreSQL behind the distribution's nginx, set up as the server's
// README says (one digest key, the proxy trusted, each player's address sent to one server),
// driven through the proxy by a mixed load from many player addresses on loopback. Then: did
// every server take part, is the board exact on every server, does a lock-out hold on all.
//
//   dotnet run -c Release --project bench/Moonrun.GameServer.Proxy -- [--servers 3]
//       [--players 2000] [--seconds 5] [--pairs 3] [--concurrency 64] [--addresses 64]
//       [--requests 1000000] [--postgres "Host=...;..."]
//
// Without --postgres it uses MOONRUN_TEST_POSTGRES. It works in a schema of its own and drops
// it afterwards. Exit code 0 only when every check held.

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Moonrun.GameServer.Tests;
using Npgsql;

var serverCount = Arg("--servers", 3);
var playerCount = Arg("--players", 2_000);
var seconds = Arg("--seconds", 5);
var pairs = Arg("--pairs", 3);
var concurrency = Arg("--concurrency", 64);
var addressCount = Math.Clamp(Arg("--addresses", 64), 1, 250);
var requestCap = Arg("--requests", 1_000_000);
var postgres = StringArg("--postgres") ?? Environment.GetEnvironmentVariable("MOONRUN_TEST_POSTGRES");
if (string.IsNullOrWhiteSpace(postgres))
{
    Console.Error.WriteLine("needs PostgreSQL: pass --postgres or set MOONRUN_TEST_POSTGRES");
    return 2;
}
if (NginxProxy.SkipReason is { } noNginx)
{
    Console.Error.WriteLine(noNginx);
    return 2;
}

var schema = "proxy_" + Guid.NewGuid().ToString("N")[..12];
await ExecuteAsync(postgres, $"CREATE SCHEMA \"{schema}\"");
var database = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = 20 }.ConnectionString;
var work = Directory.CreateTempSubdirectory("moonrun-proxy-").FullName;
var servers = new List<Server>();
var failures = new List<string>();
Console.WriteLine($"{serverCount} servers on one PostgreSQL behind nginx; {playerCount:N0} players from {addressCount} addresses; " +
                  $"concurrency {concurrency}; {pairs} rounds of phases of {seconds} s");
try
{
    var proxyPort = NginxProxy.FreePort();
    var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
    // One after the other: the first creates the schema.
    for (var i = 0; i < serverCount; i++) servers.Add(await Server.StartAsync(i, database, key, proxyPort, work));
    await using var proxy = await NginxProxy.StartAsync(servers.Select(s => s.Url), proxyPort);
    var clients = Enumerable.Range(0, addressCount)
        .Select(i => LoopbackClients.From(proxy.BaseAddress, $"127.0.1.{i + 1}", Math.Max(4, concurrency / addressCount * 2))).ToArray();
    using var direct = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };

    var seedWatch = Stopwatch.StartNew();
    var players = await SeedAsync(clients, playerCount, concurrency);
    Console.WriteLine($"created and logged in {players.Length:N0} players through the proxy in {seedWatch.Elapsed.TotalSeconds:0.0} s");

    var mix = new Mix(players, clients);
    // Warm every path (the runtime's compiler, pools, nginx's connections) before measuring.
    await DriveAsync("warm-up", TimeSpan.FromSeconds(2), i => mix.CallAsync(i));
    await DriveAsync("warm-up", TimeSpan.FromSeconds(1), i => Trivial(clients[i % clients.Length], i));
    await DriveAsync("warm-up", TimeSpan.FromSeconds(1), i => Trivial(direct, i, servers[0].Url));

    // Interleaved: the trivial endpoint straight to one server, the same through the proxy, then
    // the mixed load through the proxy; each pair compared within itself (the machine is busy).
    var phase = TimeSpan.FromSeconds(seconds);
    var rows = new List<(Phase Direct, Phase Proxied, Phase Mixed)>();
    for (var p = 0; p < pairs; p++)
    {
        var d = await DriveAsync("IsExistUsername, one server directly", phase, i => Trivial(direct, i, servers[0].Url));
        var t = await DriveAsync("IsExistUsername, through nginx", phase, i => Trivial(clients[i % clients.Length], i));
        var m = await DriveAsync("mixed load, through nginx", phase, i => mix.CallAsync(i));
        rows.Add((d, t, m));
    }

    Console.WriteLine();
    Console.WriteLine($"{"phase",-38} {"req/s",9} {"p50 ms",7} {"p99 ms",7} {"not as expected",15}");
    foreach (var (d, t, m) in rows)
        foreach (var x in new[] { d, t, m })
            Console.WriteLine($"{x.Name,-38} {x.Rps,9:N0} {x.P50Ms,7:0.00} {x.P99Ms,7:0.00} {x.Unexpected,15}");
    Console.WriteLine();
    Summary("through nginx / straight to one server (trivial)", rows.Select(r => r.Proxied.Rps / r.Direct.Rps));
    Summary("mixed load / trivial, both through nginx", rows.Select(r => r.Mixed.Rps / r.Proxied.Rps));
    Console.WriteLine();
    Console.WriteLine($"{"call in the mix",-18} {"share",6} {"p50 ms",7} {"p99 ms",7} {"answers",-30}");
    foreach (var line in mix.Report()) Console.WriteLine(line);
    var unexpected = rows.Sum(r => r.Direct.Unexpected + r.Proxied.Unexpected + r.Mixed.Unexpected);
    if (unexpected > 0) failures.Add($"{unexpected} requests were not answered as the game expects:\n  " + string.Join("\n  ", mix.Unexpected().Take(10)));

    // Every server took its share: the proxy spread the players' addresses over all of them.
    var served = new List<double>();
    foreach (var s in servers) served.Add(await s.RequestsServedAsync(direct));
    Console.WriteLine($"\nrequests served per server: {string.Join(", ", served.Select(x => x.ToString("N0", CultureInfo.InvariantCulture)))}");
    if (served.Any(x => x == 0)) failures.Add("a server took no requests");

    await CheckBoardAsync(direct, players, failures);
    await CheckLockoutAsync(direct, clients[0], failures);
}
catch (Exception ex)
{
    failures.Add(ex.ToString());
}
finally
{
    foreach (var s in servers) s.Stop();
    NpgsqlConnection.ClearAllPools();
    try { await ExecuteAsync(postgres, $"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE"); }
    catch (NpgsqlException ex) { Console.Error.WriteLine($"could not drop schema {schema}: {ex.Message}"); }
    try { Directory.Delete(work, true); } catch (IOException) { }
}

Console.WriteLine();
if (failures.Count == 0)
{
    Console.WriteLine("every check held: answers as expected, every server served, the board exact on every server, the lock-out on all");
    return 0;
}
foreach (var f in failures) Console.WriteLine("FAILED: " + f);
return 1;

// ---- the load ----

async Task<Phase> DriveAsync(string name, TimeSpan length, Func<int, Task<bool>> call)
{
    var latencies = new List<double>[concurrency];
    var unexpected = 0;
    var next = -1;
    var watch = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, concurrency).Select(w => Task.Run(async () =>
    {
        var mine = latencies[w] = new List<double>();
        while (watch.Elapsed < length)
        {
            var i = Interlocked.Increment(ref next);
            if (i >= requestCap) break;
            var started = Stopwatch.GetTimestamp();
            if (!await call(i)) Interlocked.Increment(ref unexpected);
            mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    })));
    var elapsed = watch.Elapsed.TotalSeconds;
    var all = latencies.SelectMany(l => l).Order().ToArray();
    return new Phase(name, all.Length / elapsed, Percentile(all, 0.5), Percentile(all, 0.99), unexpected);
}

static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

static void Summary(string what, IEnumerable<double> ratios)
{
    var r = ratios.Order().ToArray();
    Console.WriteLine($"{what}: min {r[0]:0.00}, median {r[r.Length / 2]:0.00}, max {r[^1]:0.00} ({r.Length} pairs)");
}

static async Task<bool> Trivial(HttpClient http, int i, Uri? at = null)
{
    var path = $"/api/user/IsExistUsername/nobody_{i % 1000}";
    using var response = await http.GetAsync(at is null ? new Uri(path, UriKind.Relative) : new Uri(at, path));
    return response.StatusCode == HttpStatusCode.OK && await response.Content.ReadAsStringAsync() == "false";
}

async Task<Player[]> SeedAsync(HttpClient[] clients, int count, int parallel)
{
    var run = Guid.NewGuid().ToString("N")[..6];
    var made = new Player[count];
    var next = -1;
    await Task.WhenAll(Enumerable.Range(0, parallel).Select(_ => Task.Run(async () =>
    {
        for (var i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
        {
            var http = clients[i % clients.Length];
            var name = $"px{run}_{i}";
            var body = JsonSerializer.Serialize(new { Username = name, Password = "secret-pw", Email = name + "@example.com", AvatarId = 1 });
            using (var created = await http.PostAsync("/api/user/adduser", new StringContent(body, Encoding.UTF8, "application/json")))
                Expect(created.StatusCode, "adduser");
            using var data = JsonDocument.Parse(await http.GetStringAsync("/api/user/GetUserData?user=" + name));
            var guid = Guid.NewGuid().ToString();
            using (var login = await http.GetAsync($"/api/user/Login?user={name}&password=secret-pw&guid={guid}&version=2.1"))
                Expect(login.StatusCode, "Login");
            made[i] = new Player(data.RootElement.GetProperty("userId").GetInt64(), name, guid, i % clients.Length);
        }
    })));
    return made;
}

static void Expect(HttpStatusCode status, string what)
{
    if (status != HttpStatusCode.OK) throw new InvalidOperationException($"{what} answered {(int)status}");
}

// ---- the checks after the load ----

// Every server, asked directly, gives every sampled player the place the database's scores
// give them, and the same top ten. Writes may take a moment to reach the board: it is asked
// again for a while before that counts as a failure.
async Task CheckBoardAsync(HttpClient http, Player[] players, List<string> failed)
{
    var sample = players.Where((_, i) => i % Math.Max(1, players.Length / 40) == 0).Append(players[^1]).ToArray();
    string? problem = null;
    var watch = Stopwatch.StartNew();
    do
    {
        problem = null;
        var expected = await ExpectedPlacesAsync(sample.Select(p => p.Id).ToArray());
        foreach (var s in servers)
            foreach (var p in sample)
            {
                using var rows = JsonDocument.Parse(await http.GetStringAsync(new Uri(s.Url, $"/api/user/GetTopPlayers?userId={p.Id}&count=10")));
                var own = rows.RootElement.EnumerateArray().Single(r => r.GetProperty("userId").GetInt64() == p.Id).GetProperty("rowNum").GetInt64();
                var top = rows.RootElement.EnumerateArray().Take(10).Select(r => r.GetProperty("userId").GetInt64()).ToArray();
                if (own != expected.Places[p.Id]) problem ??= $"server {s.Index} puts player {p.Id} at {own}, the scores say {expected.Places[p.Id]}";
                else if (!top.SequenceEqual(expected.Top)) problem ??= $"server {s.Index} shows another top ten than the scores";
            }
        if (problem is null) break;
        await Task.Delay(200);
    } while (watch.Elapsed < TimeSpan.FromSeconds(10));
    Console.WriteLine(problem is null
        ? $"board: {sample.Length} players' places and the top ten exact on all {servers.Count} servers ({watch.Elapsed.TotalSeconds:0.0} s after the load)"
        : $"board: {problem}");
    if (problem is not null) failed.Add("board: " + problem);
}

async Task<(Dictionary<long, long> Places, long[] Top)> ExpectedPlacesAsync(long[] ids)
{
    await using var conn = new NpgsqlConnection(database);
    await conn.OpenAsync();
    var places = new Dictionary<long, long>();
    foreach (var id in ids)
    {
        // Ties go to the older account: the smaller id.
        await using var cmd = new NpgsqlCommand(
            "SELECT 1 + COUNT(*) FROM users o, users me WHERE me.id = @id AND (o.high_score > me.high_score OR (o.high_score = me.high_score AND o.id < me.id))", conn);
        cmd.Parameters.AddWithValue("id", id);
        places[id] = (long)(await cmd.ExecuteScalarAsync())!;
    }
    await using var topCmd = new NpgsqlCommand("SELECT id FROM users ORDER BY high_score DESC, id LIMIT 10", conn);
    var top = new List<long>();
    await using (var reader = await topCmd.ExecuteReaderAsync())
        while (await reader.ReadAsync()) top.Add(reader.GetInt32(0));
    return (places, top.ToArray());
}

// Five wrong passwords, spread over every server, lock the account on every server.
async Task CheckLockoutAsync(HttpClient http, HttpClient viaProxy, List<string> failed)
{
    var name = "lock" + Guid.NewGuid().ToString("N")[..8];
    var body = JsonSerializer.Serialize(new { Username = name, Password = "secret-pw", Email = name + "@example.com", AvatarId = 1 });
    using (var created = await viaProxy.PostAsync("/api/user/adduser", new StringContent(body, Encoding.UTF8, "application/json")))
        Expect(created.StatusCode, "adduser");
    var wrong = new List<int>();
    for (var i = 0; i < 5; i++)
        using (var r = await http.GetAsync(new Uri(servers[i % servers.Count].Url, $"/api/user/Login?user={name}&password=guess{i}&guid=x&version=2.1")))
            wrong.Add((int)r.StatusCode);
    var right = new List<int>();
    foreach (var s in servers)
        using (var r = await http.GetAsync(new Uri(s.Url, $"/api/user/Login?user={name}&password=secret-pw&guid=y&version=2.1")))
            right.Add((int)r.StatusCode);
    var held = wrong.All(c => c == 401) && right.All(c => c == 429);
    Console.WriteLine($"lock-out: five wrong passwords over {servers.Count} servers answered {string.Join(",", wrong)}; the right one then {string.Join(",", right)}");
    if (!held) failed.Add("the lock-out did not hold on every server");
}

static async Task ExecuteAsync(string connectionString, string sql)
{
    await using var conn = new NpgsqlConnection(connectionString);
    await conn.OpenAsync();
    await using var cmd = new NpgsqlCommand(sql, conn);
    await cmd.ExecuteNonQueryAsync();
}

int Arg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}

string? StringArg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

internal sealed record Player(long Id, string Name, string Guid, int Client);

internal sealed record Phase(string Name, double Rps, double P50Ms, double P99Ms, int Unexpected);

/// <summary>
/// What a population of players sends: log-in checks and rounds most, then boards, profiles,
/// gems, name checks and now and then a full log-in; one round in twenty a new best. Each
/// player always speaks from their own address.
/// </summary>
internal sealed class Mix(Player[] players, HttpClient[] clients)
{
    private static readonly string[] Calls = ["CheckLogin", "SaveRoundData", "GetTopPlayers", "GetUserData", "SaveGem", "IsExistUsername", "Login"];
    // Out of twenty requests.
    private static readonly int[] Weights = [5, 5, 3, 2, 2, 2, 1];
    private readonly int[] _pick = Weights.SelectMany((w, call) => Enumerable.Repeat(call, w)).ToArray();
    private readonly long[] _best = new long[players.Length];
    private readonly List<double>[] _latency = Calls.Select(_ => new List<double>()).ToArray();
    private readonly Dictionary<string, int>[] _answers = Calls.Select(_ => new Dictionary<string, int>()).ToArray();
    private readonly List<string> _unexpected = new();

    public async Task<bool> CallAsync(int i)
    {
        var call = _pick[i % _pick.Length];
        var n = (int)((uint)(i * 2654435761u) % (uint)players.Length);
        var p = players[n];
        var http = clients[p.Client];
        var started = Stopwatch.GetTimestamp();
        HttpResponseMessage response;
        switch (call)
        {
            case 0:
                response = await http.GetAsync($"/api/user/CheckLogin?user={p.Name}&password=secret-pw&guid={p.Guid}&version=2.1");
                break;
            case 1:
                // One round in twenty beats the player's best, by a little; the rest fall below it.
                var best = Interlocked.Read(ref _best[n]);
                var score = i % 20 == 0 ? Interlocked.Add(ref _best[n], 1 + i % 50) : Math.Max(0, best - 1 - i % 30);
                response = await http.PostAsync("/api/user/SaveRoundData", Json(new
                {
                    UserId = p.Id, CassetteCount = i % 9, BoostCount = 1, MagnetCount = 2, HeartCount = 3, WolfCount = 4, Score = score,
                }));
                break;
            case 2:
                response = await http.GetAsync($"/api/user/GetTopPlayers?userId={p.Id}&count=10");
                break;
            case 3:
                response = await http.GetAsync($"/api/user/GetUserData?user={p.Name}");
                break;
            case 4:
                response = await http.PostAsync("/api/user/SaveGem", Json(new { UserId = p.Id, GemCount = i % 500 }));
                break;
            case 5:
                response = await http.GetAsync($"/api/user/IsExistUsername/{p.Name}");
                break;
            default:
                response = await http.GetAsync($"/api/user/Login?user={p.Name}&password=secret-pw&guid={p.Guid}&version=2.1");
                break;
        }
        using (response)
        {
            var text = await response.Content.ReadAsStringAsync();
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var ok = response.StatusCode == HttpStatusCode.OK && (call is 2 or 3 || text == "true");
            lock (_latency[call])
            {
                _latency[call].Add(ms);
                var key = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
                _answers[call][key] = _answers[call].GetValueOrDefault(key) + 1;
            }
            if (!ok)
                lock (_unexpected)
                    if (_unexpected.Count < 100) _unexpected.Add($"{Calls[call]} for {p.Name}: {(int)response.StatusCode} {text[..Math.Min(text.Length, 120)]}");
            return ok;
        }
    }

    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    public IEnumerable<string> Unexpected() => _unexpected;

    public IEnumerable<string> Report()
    {
        for (var c = 0; c < Calls.Length; c++)
        {
            var sorted = _latency[c].Order().ToArray();
            var p50 = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
            var p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))];
            yield return $"{Calls[c],-18} {Weights[c] * 5,5}% {p50,7:0.00} {p99,7:0.00} {string.Join(" ", _answers[c].OrderBy(a => a.Key).Select(a => $"{a.Key}x{a.Value}")),-30}";
        }
    }
}

/// <summary>One game server as a child process, with its metrics on a port of its own.</summary>
internal sealed class Server(int index, Process process, Uri url, Uri metrics)
{
    public int Index { get; } = index;
    public Uri Url { get; } = url;

    public static async Task<Server> StartAsync(int index, string database, string key, int proxyPort, string work)
    {
        var url = new Uri($"http://127.0.0.1:{NginxProxy.FreePort()}");
        var metrics = new Uri($"http://127.0.0.1:{NginxProxy.FreePort()}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] settings =
        [
            Path.Combine(AppContext.BaseDirectory, "Moonrun.GameServer.dll"), "--urls", url.ToString().TrimEnd('/'),
            "--Database:Postgres", database,
            // What every server behind the proxy shares (the server's README).
            "--Security:LoginDigestKey", key, "--RateLimits:TrustedProxies:0", "127.0.0.1",
            "--Server:PublicBaseUrl", $"http://127.0.0.1:{proxyPort}",
            "--Mail:OutboxPath", Path.Combine(work, "outbox"),
            "--Metrics:Enabled", "true", "--Metrics:Urls", metrics.ToString().TrimEnd('/'),
            "--Server:RequestLog", "false", "--Logging:LogLevel:Default", "Warning",
            // The load measures the endpoints through the proxy, not the limits or the hash's cost:
            // the limits stay on (so the forwarded addresses are used) but far above the load.
            "--Security:PasswordHashIterations", "10000",
            "--RateLimits:RequestsPerSecond", "1000000", "--RateLimits:RequestBurst", "1000000",
            "--RateLimits:PasswordChecksPerMinute", "1000000", "--RateLimits:PasswordCheckBurst", "1000000",
            "--RateLimits:UserWritesPerMinute", "1000000", "--RateLimits:UserWriteBurst", "1000000",
            "--Game:MaxScorePerSecond", "0",
        ];
        foreach (var a in settings) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine($"server {index}: {e.Data}"); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine($"server {index}: {e.Data}"); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        for (var i = 0; i < 600; i++)
        {
            if (process.HasExited) throw new InvalidOperationException($"server {index} exited with {process.ExitCode}");
            try
            {
                using var health = await http.GetAsync(new Uri(url, "/health"));
                if (health.IsSuccessStatusCode) return new Server(index, process, url, metrics);
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        process.Kill(entireProcessTree: true);
        throw new InvalidOperationException($"server {index} did not come up");
    }

    /// <summary>Requests this server answered, from its own metrics.</summary>
    public async Task<double> RequestsServedAsync(HttpClient http)
    {
        var text = await http.GetStringAsync(new Uri(metrics, "/metrics"));
        return text.Split('\n').Where(l => l.StartsWith("http_requests_received_total{", StringComparison.Ordinal))
            .Sum(l => double.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));
    }

    public void Stop()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
    }
}
