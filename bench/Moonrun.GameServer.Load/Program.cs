// Load benchmark for the game server. Starts the server as a child process on loopback with a
// temporary SQLite file, seeds players, then drives a fixed number of requests per endpoint and
// compares each against a trivial endpoint of the same server measured in the same run.
//
//   dotnet run -c Release --project bench/Moonrun.GameServer.Load -- [--players 100000] [--requests 20000] [--concurrency 32]

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

var players = Arg("--players", 100_000);
var requests = Arg("--requests", 20_000);
var concurrency = Arg("--concurrency", 32);
var writers = Math.Min(players, 10_000);
var phaseTimeLimit = TimeSpan.FromSeconds(Arg("--phase-seconds", 120));

var work = Directory.CreateTempSubdirectory("moonrun-load-").FullName;
var dbPath = Path.Combine(work, "load.db");
var port = FreePort();
var baseUrl = $"http://127.0.0.1:{port}";
var serverDll = Path.Combine(AppContext.BaseDirectory, "Moonrun.GameServer.dll");

Console.WriteLine($"players {players:N0}, {requests:N0} measured requests per phase, concurrency {concurrency}");
Console.WriteLine($"server {serverDll} on {baseUrl}, database {dbPath}");

using var server = Process.Start(new ProcessStartInfo("dotnet")
{
    ArgumentList =
    {
        serverDll, "--urls", baseUrl, "--Database:SqlitePath", dbPath, "--Mail:OutboxPath", Path.Combine(work, "outbox"),
        "--Server:RequestLog", "false", "--Logging:LogLevel:Default", "Warning",
        // Every request comes from one loopback address and the seeded scores are arbitrary:
        // the per-address limits and the score bound would measure themselves, not the endpoints.
        "--RateLimits:Enabled", "false", "--Game:MaxScorePerSecond", "0",
    },
    RedirectStandardOutput = true,
    RedirectStandardError = true,
    UseShellExecute = false,
})!;
server.OutputDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
server.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
server.BeginOutputReadLine();
server.BeginErrorReadLine();

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
{
    BaseAddress = new Uri(baseUrl),
    Timeout = TimeSpan.FromSeconds(30),
};

try
{
    await WaitForServerAsync();

    // One real account through the API: it is the player asking for the board.
    var me = await CreatePlayerAsync("bench_me", "bench-password");
    var seedWatch = Stopwatch.StartNew();
    Seed(players, writers);
    Console.WriteLine($"seeded {players:N0} players ({writers:N0} of them logged in) in {seedWatch.Elapsed.TotalSeconds:0.0} s");
    await PostAsync("/api/user/SaveRoundData", RoundJson(me, 0, 500)); // a low score: rank far below the top ten

    var board = await http.GetStringAsync($"/api/user/GetTopPlayers?userId={me}&count=10");
    using (var doc = JsonDocument.Parse(board))
    {
        var rows = doc.RootElement;
        Console.WriteLine($"board check: {rows.GetArrayLength()} rows, own rank {rows[rows.GetArrayLength() - 1].GetProperty("rowNum").GetInt64():N0}");
        if (rows.GetArrayLength() != 11) throw new InvalidOperationException("expected ten rows and the player's own");
    }

    var firstWriter = await FirstSeededIdAsync();
    var best = await BestPlayerAsync();
    Func<int, Task<HttpStatusCode>> trivialCall = i => Get($"/api/user/IsExistUsername/nobody_{i % 1000}");
    Func<int, Task<HttpStatusCode>> boardCall = _ => Get($"/api/user/GetTopPlayers?userId={me}&count=10");
    Func<int, Task<HttpStatusCode>> boardTopCall = _ => Get($"/api/user/GetTopPlayers?userId={best}&count=10");
    Func<int, Task<HttpStatusCode>> saveCall = i => PostAsync("/api/user/SaveRoundData", RoundJson(firstWriter + i % writers, i % 50, i % 100_000));

    // Warm every path first (JIT tiers, connection pools, page cache) so no phase pays for it.
    foreach (var call in new[] { trivialCall, boardCall, boardTopCall, saveCall, trivialCall }) await DriveAsync(5_000, call, null);

    var results = new List<Result>
    {
        await RunAsync("IsExistUsername (missing name)", trivialCall),
        await RunAsync("GetTopPlayers, own rank ~100k", boardCall),
        await RunAsync("GetTopPlayers, player in top 10", boardTopCall),
        await RunAsync("SaveRoundData", saveCall),
        await RunAsync("IsExistUsername (again)", trivialCall),
    };

    var trivial = new Result("trivial (mean of both runs)", results[0].Rps / 2 + results[4].Rps / 2,
        (results[0].P99Ms + results[4].P99Ms) / 2, results[0].P50Ms / 2 + results[4].P50Ms / 2, 0);
    Console.WriteLine();
    Console.WriteLine($"{"endpoint",-34} {"req/s",10} {"p50 ms",8} {"p99 ms",8} {"errors",7} {"req/s ratio",12} {"p99 ratio",10}");
    foreach (var r in results.Append(trivial))
        Console.WriteLine($"{r.Name,-34} {r.Rps,10:N0} {r.P50Ms,8:0.00} {r.P99Ms,8:0.00} {r.Errors,7} {r.Rps / trivial.Rps,12:0.00} {r.P99Ms / trivial.P99Ms,10:0.00}");
    Console.WriteLine("(ratios: endpoint / trivial endpoint of the same run)");
    return results.Any(r => r.Errors > 0) ? 1 : 0;
}
finally
{
    if (!server.HasExited) server.Kill(entireProcessTree: true);
    await server.WaitForExitAsync();
    SqliteConnection.ClearAllPools();
    try { Directory.Delete(work, true); } catch (IOException) { }
}

async Task<Result> RunAsync(string name, Func<int, Task<HttpStatusCode>> call)
{
    await DriveAsync(Math.Max(200, requests / 10), call, null);
    var latencies = new double[requests];
    var watch = Stopwatch.StartNew();
    var (done, errors) = await DriveAsync(requests, call, latencies);
    var elapsed = watch.Elapsed.TotalSeconds;
    var measured = latencies.Take(done).Order().ToArray();
    var r = new Result(name, done / elapsed, Percentile(measured, 0.99), Percentile(measured, 0.50), errors);
    Console.WriteLine($"{name}: {done:N0} requests in {elapsed:0.00} s");
    return r;
}

async Task<(int Done, int Errors)> DriveAsync(int count, Func<int, Task<HttpStatusCode>> call, double[]? latencies)
{
    var next = -1;
    var errors = 0;
    var deadline = Stopwatch.StartNew();
    var done = 0;
    await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
    {
        while (deadline.Elapsed < phaseTimeLimit)
        {
            var i = Interlocked.Increment(ref next);
            if (i >= count) return;
            var started = Stopwatch.GetTimestamp();
            var status = await call(i);
            if (latencies is not null) latencies[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (status != HttpStatusCode.OK) Interlocked.Increment(ref errors);
            Interlocked.Increment(ref done);
        }
    }));
    return (Math.Min(done, count), errors);
}

async Task<HttpStatusCode> Get(string path)
{
    using var response = await http.GetAsync(path);
    await response.Content.ReadAsByteArrayAsync();
    return response.StatusCode;
}

async Task<HttpStatusCode> PostAsync(string path, string json)
{
    using var content = new StringContent(json, Encoding.UTF8, "application/json");
    using var response = await http.PostAsync(path, content);
    await response.Content.ReadAsByteArrayAsync();
    return response.StatusCode;
}

static string RoundJson(long userId, int cassettes, long score) =>
    $"{{\"UserId\":{userId},\"CassetteCount\":{cassettes}.0,\"BoostCount\":1.0,\"MagnetCount\":2.0,\"HeartCount\":3.0,\"WolfCount\":0.0,\"Score\":{score}.0}}";

async Task<long> CreatePlayerAsync(string name, string password)
{
    var body = JsonSerializer.Serialize(new { Username = name, Password = password, Email = name + "@bench.invalid", AvatarId = 1 });
    if (await PostAsync("/api/user/adduser", body) != HttpStatusCode.OK) throw new InvalidOperationException("adduser failed");
    using var doc = JsonDocument.Parse(await http.GetStringAsync("/api/user/GetUserData?user=" + name));
    var id = doc.RootElement.GetProperty("userId").GetInt64();
    if (await Get($"/api/user/Login?user={name}&password={password}&guid=bench-device&version=2.1") != HttpStatusCode.OK)
        throw new InvalidOperationException("login failed");
    return id;
}

// Straight into the file the server created: 100,000 accounts through adduser would spend
// most of an hour in password hashing. The hash is a placeholder that no password matches.
void Seed(int count, int loggedIn)
{
    using var conn = new SqliteConnection($"Data Source={dbPath};Default Timeout=60");
    conn.Open();
    using var tx = conn.BeginTransaction();
    var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    using var user = conn.CreateCommand();
    user.Transaction = tx;
    user.CommandText = "INSERT INTO users (username, username_key, email, email_key, password_hash, avatar_id, high_score, created_at) " +
                       "VALUES ($n, $n, $e, $e, 'seeded-no-password', $a, $s, $now) RETURNING id";
    var pn = user.Parameters.Add("$n", SqliteType.Text);
    var pe = user.Parameters.Add("$e", SqliteType.Text);
    var pa = user.Parameters.Add("$a", SqliteType.Integer);
    var ps = user.Parameters.Add("$s", SqliteType.Integer);
    user.Parameters.AddWithValue("$now", now);
    using var login = conn.CreateCommand();
    login.Transaction = tx;
    login.CommandText = "INSERT INTO logins (user_id, device_guid, version, created_at, last_seen_at) VALUES ($u, 'seed', '2.1', $now, $now)";
    var pu = login.Parameters.Add("$u", SqliteType.Integer);
    login.Parameters.AddWithValue("$now", now);
    var random = new Random(7);
    for (var i = 0; i < count; i++)
    {
        pn.Value = "seed_" + i.ToString(CultureInfo.InvariantCulture);
        pe.Value = $"seed_{i}@bench.invalid";
        pa.Value = 1 + i % 70;
        ps.Value = random.Next(0, 2_000_000);
        var id = (long)user.ExecuteScalar()!;
        if (i < loggedIn)
        {
            pu.Value = id;
            login.ExecuteNonQuery();
        }
    }
    tx.Commit();
}

async Task<long> FirstSeededIdAsync()
{
    await using var conn = new SqliteConnection($"Data Source={dbPath}");
    await conn.OpenAsync();
    await using var cmd = conn.CreateCommand();
    cmd.CommandText = "SELECT MIN(id) FROM users WHERE username LIKE 'seed_%'";
    return (long)(await cmd.ExecuteScalarAsync())!;
}

async Task<long> BestPlayerAsync()
{
    await using var conn = new SqliteConnection($"Data Source={dbPath}");
    await conn.OpenAsync();
    await using var cmd = conn.CreateCommand();
    cmd.CommandText = "SELECT id FROM users ORDER BY high_score DESC, id LIMIT 1 OFFSET 4";
    return (long)(await cmd.ExecuteScalarAsync())!;
}

async Task WaitForServerAsync()
{
    var watch = Stopwatch.StartNew();
    while (watch.Elapsed < TimeSpan.FromSeconds(60))
    {
        if (server.HasExited) throw new InvalidOperationException("server exited with " + server.ExitCode);
        try
        {
            if ((await http.GetAsync("/")).IsSuccessStatusCode) return;
        }
        catch (HttpRequestException) { }
        await Task.Delay(200);
    }
    throw new TimeoutException("server did not start");
}

static double Percentile(double[] sorted, double p) =>
    sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

static int FreePort()
{
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    return ((IPEndPoint)listener.LocalEndpoint).Port;
}

int Arg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}

record Result(string Name, double Rps, double P99Ms, double P50Ms, int Errors);
