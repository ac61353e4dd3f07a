// Load benchmark for the game server. For each database (SQLite always; PostgreSQL when a
// connection string is given) it starts the server as a child process on loopback, seeds
// players straight into the database, then drives each endpoint for a bounded number of
// requests and seconds and compares it with a trivial endpoint of the same server measured
// in the same run (just before and just after each, averaged), in several passes: each figure
// is given as the least, the median and the most of the passes.
//
//   dotnet run -c Release --project bench/Moonrun.GameServer.Load -- [--players 1000000]
//       [--requests 200000] [--seconds 3] [--concurrency 32] [--passes 3] [--postgres "Host=...;..."]
//       [--databases sqlite,postgres]
//
// Without --postgres the PostgreSQL half uses MOONRUN_TEST_POSTGRES when it is set. The
// PostgreSQL run works in a schema of its own and drops it afterwards.

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Dapper;
using Microsoft.Data.Sqlite;
using Moonrun.GameServer.Storage;
using Npgsql;
using NpgsqlTypes;

var players = Arg("--players", 1_000_000);
var requests = Arg("--requests", 200_000);
var seconds = Arg("--seconds", 3);
var concurrency = Arg("--concurrency", 32);
var passes = Arg("--passes", 3);
var writers = Math.Min(players, 10_000);
var postgres = StringArg("--postgres") ?? Environment.GetEnvironmentVariable("MOONRUN_TEST_POSTGRES");

Console.WriteLine($"players {players:N0}; each phase: up to {requests:N0} requests or {seconds} s; concurrency {concurrency}; {passes} passes");
var databases = (StringArg("--databases") ?? "sqlite,postgres").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
var failed = false;
if (databases.Contains("sqlite")) failed |= await RunAsync(new SqliteTarget());
if (databases.Contains("postgres"))
{
    if (string.IsNullOrWhiteSpace(postgres))
        Console.WriteLine("\nPostgreSQL not measured: pass --postgres or set MOONRUN_TEST_POSTGRES.");
    else
        failed |= await RunAsync(await PostgresTarget.CreateAsync(postgres));
}
return failed ? 1 : 0;

async Task<bool> RunAsync(Target target)
{
    var work = Directory.CreateTempSubdirectory("moonrun-load-").FullName;
    var port = FreePort();
    var baseUrl = $"http://127.0.0.1:{port}";
    var serverDll = Path.Combine(AppContext.BaseDirectory, "Moonrun.GameServer.dll");
    Console.WriteLine($"\n== {target.Name} ==");

    using var server = Process.Start(new ProcessStartInfo("dotnet")
    {
        ArgumentList =
        {
            serverDll, "--urls", baseUrl, "--Mail:OutboxPath", Path.Combine(work, "outbox"), "--Server:RequestLog", "false", "--Logging:LogLevel:Default", "Warning",
            // Every request comes from one loopback address and the seeded scores are arbitrary:
            // the per-address limits and the score bound would measure themselves, not the endpoints.
            "--RateLimits:Enabled", "false", "--Game:MaxScorePerSecond", "0",
        },
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    }.WithArgs(target.ServerArgs(work)))!;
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
        await WaitForServerAsync(http, server);
        var seedWatch = Stopwatch.StartNew();
        await target.SeedAsync(players, writers);
        Console.WriteLine($"seeded {players:N0} players ({writers:N0} of them logged in) and counted their places in {seedWatch.Elapsed.TotalSeconds:0.0} s");

        // Players at the top (5th), in the middle and at the very bottom of the board.
        var top = await target.PlayerAtAsync(5);
        var middle = await target.PlayerAtAsync(players / 2);
        var bottom = await target.PlayerAtAsync(players);
        foreach (var (id, place) in new[] { (top, 5L), (middle, players / 2), (bottom, (long)players) })
        {
            using var doc = JsonDocument.Parse(await http.GetStringAsync($"/api/user/GetTopPlayers?userId={id}&count=10"));
            var rows = doc.RootElement;
            var own = rows.EnumerateArray().Single(r => r.GetProperty("userId").GetInt64() == id).GetProperty("rowNum").GetInt64();
            if (own != place || rows.GetArrayLength() != (place <= 10 ? 10 : 11))
                throw new InvalidOperationException($"board for the player at {place:N0} shows rank {own:N0} in {rows.GetArrayLength()} rows");
        }
        Console.WriteLine($"board check: places 5, {players / 2:N0} and {players:N0} come back right");

        var firstWriter = await target.FirstSeededIdAsync();
        var rounds = new RoundMix(target.SeededScores.Take(writers).ToArray());
        var calls = new (string Name, Func<int, Task<HttpStatusCode>> Call)[]
        {
            ("IsExistUsername (trivial)", i => Get(http, $"/api/user/IsExistUsername/nobody_{i % 1000}")),
            ("GetTopPlayers, player 5th", _ => Get(http, $"/api/user/GetTopPlayers?userId={top}&count=10")),
            ($"GetTopPlayers, player {players / 2:N0}th", _ => Get(http, $"/api/user/GetTopPlayers?userId={middle}&count=10")),
            ($"GetTopPlayers, player last", _ => Get(http, $"/api/user/GetTopPlayers?userId={bottom}&count=10")),
            ($"SaveRoundData (1 in {RoundMix.NewBestEvery} a new best)", i =>
            {
                var (writer, score) = rounds.Next(i);
                return Post(http, "/api/user/SaveRoundData", RoundJson(firstWriter + writer, i % 50, score));
            }),
        };
        // Warm every path first (JIT tiers, connection pools, page cache) so no phase pays for it.
        foreach (var (_, call) in calls) await DriveAsync(3_000, TimeSpan.FromSeconds(30), call, null);

        // The trivial endpoint is measured before and after every other one, and each is
        // compared with the mean of its two neighbours: the machine's load drifts during a run.
        var trivials = new List<Result>();
        var results = calls.Skip(1).Select(_ => new List<(Result R, double Ratio, double P99Ratio)>()).ToArray();
        var settles = new List<double>();
        for (var pass = 1; pass <= passes; pass++)
        {
            Console.WriteLine($"-- pass {pass} of {passes}");
            var before = await MeasureAsync(calls[0].Name, calls[0].Call);
            trivials.Add(before);
            for (var c = 1; c < calls.Length; c++)
            {
                var r = await MeasureAsync(calls[c].Name, calls[c].Call);
                if (calls[c].Name.StartsWith("SaveRoundData", StringComparison.Ordinal)) settles.Add(await target.SettleSecondsAsync());
                var after = await MeasureAsync(calls[0].Name, calls[0].Call);
                trivials.Add(after);
                var (rps, p99) = ((before.Rps + after.Rps) / 2, (before.P99Ms + after.P99Ms) / 2);
                results[c - 1].Add((r, r.Rps / rps, r.P99Ms / p99));
                before = after;
            }
        }
        Console.WriteLine();
        Console.WriteLine($"{target.Name}, {players:N0} players, concurrency {concurrency}, {passes} passes (least / median / most)");
        Console.WriteLine($"{"endpoint",-36} {"req/s",-26} {"p50 ms",-18} {"p99 ms",-18} {"ratio to trivial",-18} errors");
        Console.WriteLine($"{"IsExistUsername (trivial)",-36} {Spread(trivials.Select(t => t.Rps), "N0"),-26} {Spread(trivials.Select(t => t.P50Ms), "0.00"),-18} " +
                          $"{Spread(trivials.Select(t => t.P99Ms), "0.00"),-18} {"1",-18} {trivials.Sum(t => t.Errors)}");
        for (var c = 1; c < calls.Length; c++)
        {
            var rs = results[c - 1];
            Console.WriteLine($"{calls[c].Name,-36} {Spread(rs.Select(x => x.R.Rps), "N0"),-26} {Spread(rs.Select(x => x.R.P50Ms), "0.00"),-18} " +
                              $"{Spread(rs.Select(x => x.R.P99Ms), "0.00"),-18} {Spread(rs.Select(x => x.Ratio), "0.00"),-18} {rs.Sum(x => x.R.Errors)}");
        }
        Console.WriteLine("(ratio: req/s of the endpoint over the mean of the trivial endpoint's just before and just after it)");
        Console.WriteLine($"board settled after each SaveRoundData phase in {Spread(settles.Select(x => x * 1000), "0")} ms (every waiting move applied)");
        var errors = trivials.Sum(t => t.Errors) + results.Sum(rs => rs.Sum(x => x.R.Errors));
        return errors > 0;
    }
    finally
    {
        if (!server.HasExited) server.Kill(entireProcessTree: true);
        await server.WaitForExitAsync();
        await target.DisposeAsync();
        try { Directory.Delete(work, true); } catch (IOException) { }
    }
}

async Task<Result> MeasureAsync(string name, Func<int, Task<HttpStatusCode>> call)
{
    var latencies = new double[requests];
    var watch = Stopwatch.StartNew();
    var (done, errors) = await DriveAsync(requests, TimeSpan.FromSeconds(seconds), call, latencies);
    var elapsed = watch.Elapsed.TotalSeconds;
    var measured = latencies.Take(done).Order().ToArray();
    Console.WriteLine($"{name}: {done:N0} requests in {elapsed:0.00} s");
    return new Result(name, done / elapsed, Percentile(measured, 0.50), Percentile(measured, 0.99), errors);
}

// Bounded both ways: at most `count` requests, and no new one after `limit`.
async Task<(int Done, int Errors)> DriveAsync(int count, TimeSpan limit, Func<int, Task<HttpStatusCode>> call, double[]? latencies)
{
    var next = -1;
    var errors = 0;
    var done = 0;
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
    {
        while (clock.Elapsed < limit)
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

static async Task<HttpStatusCode> Get(HttpClient http, string path)
{
    using var response = await http.GetAsync(path);
    await response.Content.ReadAsByteArrayAsync();
    return response.StatusCode;
}

static async Task<HttpStatusCode> Post(HttpClient http, string path, string json)
{
    using var content = new StringContent(json, Encoding.UTF8, "application/json");
    using var response = await http.PostAsync(path, content);
    await response.Content.ReadAsByteArrayAsync();
    return response.StatusCode;
}

static string RoundJson(long userId, int cassettes, long score) =>
    $"{{\"UserId\":{userId},\"CassetteCount\":{cassettes}.0,\"BoostCount\":1.0,\"MagnetCount\":2.0,\"HeartCount\":3.0,\"WolfCount\":0.0,\"Score\":{score}.0}}";

static async Task WaitForServerAsync(HttpClient http, Process server)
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

static string Spread(IEnumerable<double> values, string format)
{
    var sorted = values.Order().ToArray();
    if (sorted.Length == 0) return "-";
    var median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    return string.Join(" / ", new[] { sorted[0], median, sorted[^1] }.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));
}

static double Percentile(double[] sorted, double p) =>
    sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

static int FreePort()
{
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    return ((IPEndPoint)listener.LocalEndpoint).Port;
}

int Arg(string name, int fallback) =>
    StringArg(name) is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : fallback;

string? StringArg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

record Result(string Name, double Rps, double P50Ms, double P99Ms, int Errors);

/// <summary>
/// The rounds a population of players sends: most end below the player's best, and now and
/// then one beats it by a little. A player who has played n rounds of much the same skill beats
/// the best with about 1/n of them; with players between a few dozen and a few hundred rounds
/// in, and getting better, one round in twenty is a fair middle. The mix is the same however
/// long a phase runs, and a new best moves the player a few places up the board, as real ones
/// do, rather than to the top.
/// </summary>
sealed class RoundMix(long[] seeded)
{
    public const int NewBestEvery = 20;
    private readonly long[] _best = (long[])seeded.Clone();

    public (int Writer, long Score) Next(int i)
    {
        var writer = i % _best.Length;
        var mix = Mix(i);
        var best = Volatile.Read(ref _best[writer]);
        if (mix % NewBestEvery != 0) return (writer, (long)(mix % (ulong)(best + 1)));
        var score = best + 1 + (long)(mix / NewBestEvery % (ulong)(best / 20 + 100));
        // Rounds of one player in flight together: the highest sent is the best to beat next.
        long seen;
        while ((seen = Volatile.Read(ref _best[writer])) < score && Interlocked.CompareExchange(ref _best[writer], score, seen) != seen) { }
        return (writer, score);
    }

    // Request number to a well-spread value, so the choices do not follow the writer cycle.
    private static ulong Mix(int i)
    {
        var x = (ulong)i * 0x9E3779B97F4A7C15UL;
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        return x ^ (x >> 29);
    }
}

/// <summary>A database the server runs on, seeded by the benchmark itself.</summary>
abstract class Target : IAsyncDisposable
{
    public abstract string Name { get; }
    public abstract string[] ServerArgs(string work);
    protected abstract Task<System.Data.Common.DbConnection> OpenAsync();
    protected abstract SqlGameStore Store { get; }

    // Straight into the database the server created: 100,000 accounts through adduser would
    // spend most of an hour in password hashing. The hash is a placeholder no password matches.
    /// <summary>The best score each seeded player starts with, in id order.</summary>
    public long[] SeededScores { get; private set; } = [];

    public async Task SeedAsync(int count, int loggedIn)
    {
        var random = new Random(7);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var rows = Enumerable.Range(0, count).Select(i => (Name: "seed_" + i.ToString(CultureInfo.InvariantCulture),
            Avatar: 1 + i % 70, Score: (long)random.Next(0, 2_000_000))).ToList();
        SeededScores = rows.Select(r => r.Score).ToArray();
        await InsertAsync(rows, loggedIn, now);
        // Then the leaderboard counts, as the server's own upgrade step makes them.
        await Store.RebuildRankCountsAsync();
        await AfterSeedAsync();
    }

    protected abstract Task InsertAsync(List<(string Name, int Avatar, long Score)> rows, int loggedIn, long now);
    protected virtual Task AfterSeedAsync() => Task.CompletedTask;

    public async Task<long> PlayerAtAsync(long place)
    {
        await using var conn = await OpenAsync();
        return await conn.ExecuteScalarAsync<long>("SELECT id FROM users ORDER BY high_score DESC, id LIMIT 1 OFFSET @skip", new { skip = place - 1 });
    }

    public async Task<long> FirstSeededIdAsync()
    {
        await using var conn = await OpenAsync();
        return await conn.ExecuteScalarAsync<long>("SELECT MIN(id) FROM users");
    }

    /// <summary>How long, from now, until no board move waits (the server's writer applies them).</summary>
    public async Task<double> SettleSecondsAsync()
    {
        var watch = Stopwatch.StartNew();
        while (await Store.BoardMovesWaitingAsync() > 0)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("board moves still waiting after 60 s");
            await Task.Delay(5);
        }
        return watch.Elapsed.TotalSeconds;
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

sealed class SqliteTarget : Target
{
    private string _path = "";
    private SqlGameStore? _store;
    public override string Name => "SQLite";

    public override string[] ServerArgs(string work)
    {
        _path = Path.Combine(work, "load.db");
        _store = new SqliteGameStore(_path);
        return ["--Database:SqlitePath", _path];
    }

    protected override SqlGameStore Store => _store!;

    protected override async Task<System.Data.Common.DbConnection> OpenAsync()
    {
        var conn = new SqliteConnection($"Data Source={_path};Default Timeout=60");
        await conn.OpenAsync();
        return conn;
    }

    protected override async Task InsertAsync(List<(string Name, int Avatar, long Score)> rows, int loggedIn, long now)
    {
        await using var conn = (SqliteConnection)await OpenAsync();
        await using var tx = conn.BeginTransaction();
        await using var user = conn.CreateCommand();
        user.CommandText = "INSERT INTO users (username, username_key, email, email_key, password_hash, avatar_id, high_score, created_at) " +
                           "VALUES ($n, $n, $e, $e, 'seeded-no-password', $a, $s, $now) RETURNING id";
        var pn = user.Parameters.Add("$n", SqliteType.Text);
        var pe = user.Parameters.Add("$e", SqliteType.Text);
        var pa = user.Parameters.Add("$a", SqliteType.Integer);
        var ps = user.Parameters.Add("$s", SqliteType.Integer);
        user.Parameters.AddWithValue("$now", now);
        await using var login = conn.CreateCommand();
        login.CommandText = "INSERT INTO logins (user_id, device_guid, version, created_at, last_seen_at) VALUES ($u, 'seed', '2.1', $now, $now)";
        var pu = login.Parameters.Add("$u", SqliteType.Integer);
        login.Parameters.AddWithValue("$now", now);
        for (var i = 0; i < rows.Count; i++)
        {
            (pn.Value, pe.Value, pa.Value, ps.Value) = (rows[i].Name, rows[i].Name + "@bench.invalid", rows[i].Avatar, rows[i].Score);
            var id = (long)(await user.ExecuteScalarAsync())!;
            if (i >= loggedIn) continue;
            pu.Value = id;
            await login.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    // A real server's file was written back to disk long ago; a bulk load's hundreds of
    // megabytes are still on their way, and the first commits' flushes would wait for them.
    protected override async Task AfterSeedAsync()
    {
        await using var conn = await OpenAsync();
        await conn.ExecuteAsync("PRAGMA wal_checkpoint(TRUNCATE)");
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}

sealed class PostgresTarget : Target
{
    private readonly string _admin;
    private readonly string _schema = "load_" + Guid.NewGuid().ToString("N");
    private readonly PostgresGameStore _store;

    private PostgresTarget(string admin)
    {
        _admin = admin;
        _store = new PostgresGameStore(SchemaConnection);
    }

    private string SchemaConnection => new NpgsqlConnectionStringBuilder(_admin) { SearchPath = _schema }.ConnectionString;

    public static async Task<PostgresTarget> CreateAsync(string admin)
    {
        var target = new PostgresTarget(admin);
        await using var conn = new NpgsqlConnection(admin);
        await conn.OpenAsync();
        await conn.ExecuteAsync($"CREATE SCHEMA \"{target._schema}\"");
        return target;
    }

    public override string Name => "PostgreSQL";
    public override string[] ServerArgs(string work) => ["--Database:Postgres", SchemaConnection];
    protected override SqlGameStore Store => _store;

    protected override async Task<System.Data.Common.DbConnection> OpenAsync()
    {
        var conn = new NpgsqlConnection(SchemaConnection);
        await conn.OpenAsync();
        return conn;
    }

    protected override async Task InsertAsync(List<(string Name, int Avatar, long Score)> rows, int loggedIn, long now)
    {
        await using var conn = (NpgsqlConnection)await OpenAsync();
        await using (var copy = await conn.BeginBinaryImportAsync(
                         "COPY users (username, username_key, email, email_key, password_hash, avatar_id, high_score, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var r in rows)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(r.Name, NpgsqlDbType.Text);
                await copy.WriteAsync(r.Name, NpgsqlDbType.Text);
                await copy.WriteAsync(r.Name + "@bench.invalid", NpgsqlDbType.Text);
                await copy.WriteAsync(r.Name + "@bench.invalid", NpgsqlDbType.Text);
                await copy.WriteAsync("seeded-no-password", NpgsqlDbType.Text);
                await copy.WriteAsync(r.Avatar, NpgsqlDbType.Integer);
                await copy.WriteAsync(r.Score, NpgsqlDbType.Bigint);
                await copy.WriteAsync(now, NpgsqlDbType.Bigint);
            }
            await copy.CompleteAsync();
        }
        await conn.ExecuteAsync(
            "INSERT INTO logins (user_id, device_guid, version, created_at, last_seen_at) " +
            "SELECT id, 'seed', '2.1', @now, @now FROM users ORDER BY id LIMIT @loggedIn", new { now, loggedIn });
    }

    // A real server's tables are analysed by autovacuum as they grow; a bulk load is not yet.
    protected override async Task AfterSeedAsync()
    {
        await using var conn = await OpenAsync();
        await conn.ExecuteAsync("ANALYZE users; ANALYZE logins; ANALYZE rank_nodes");
    }

    public override async ValueTask DisposeAsync()
    {
        await _store.DisposeAsync();
        NpgsqlConnection.ClearAllPools();
        await using var conn = new NpgsqlConnection(_admin);
        await conn.OpenAsync();
        await conn.ExecuteAsync($"DROP SCHEMA IF EXISTS \"{_schema}\" CASCADE");
    }
}

static class StartInfoExtensions
{
    public static ProcessStartInfo WithArgs(this ProcessStartInfo info, IEnumerable<string> more)
    {
        foreach (var a in more) info.ArgumentList.Add(a);
        return info;
    }
}
