// The game server as a child process on loopback, and a database of its own, for the server benchmarks.

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

/// <summary>A database of its own for one benchmark run: an SQLite file in a temporary folder, or a PostgreSQL schema dropped afterwards.</summary>
sealed class BenchStorage : IAsyncDisposable
{
    public string Name { get; }
    public string Folder { get; }
    private readonly string? _postgres;
    private readonly string _schema;

    private BenchStorage(string name, string? postgres, string purpose)
    {
        Name = name;
        _postgres = postgres;
        Folder = Directory.CreateTempSubdirectory($"moonrun-{purpose}-").FullName;
        _schema = $"{purpose}_{Guid.NewGuid():N}";
    }

    /// <param name="name">"SQLite" or "PostgreSQL"</param>
    /// <param name="postgres">the connection string the schema is made with (PostgreSQL only)</param>
    public static async Task<BenchStorage> CreateAsync(string name, string? postgres, string purpose)
    {
        var s = new BenchStorage(name, name == "PostgreSQL" ? postgres : null, purpose);
        if (s._postgres is not null)
        {
            await using var conn = new NpgsqlConnection(s._postgres);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{s._schema}\"", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        return s;
    }

    public string SqlitePath => Path.Combine(Folder, "bench.db");

    /// <summary>The schema's connection string, or null on SQLite.</summary>
    public string? PostgresConnection => _postgres is null ? null : new NpgsqlConnectionStringBuilder(_postgres) { SearchPath = _schema }.ConnectionString;

    public string[] Args => _postgres is null
        ? ["--Database:SqlitePath", SqlitePath]
        : ["--Database:Postgres", PostgresConnection!];

    public async Task<System.Data.Common.DbConnection> OpenAsync()
    {
        System.Data.Common.DbConnection conn = _postgres is null
            ? new SqliteConnection($"Data Source={SqlitePath};Pooling=false;Default Timeout=60")
            // Unpooled: a pooled connection would not outlive a restart of the database.
            : new NpgsqlConnection(new NpgsqlConnectionStringBuilder(PostgresConnection) { Pooling = false }.ConnectionString);
        await conn.OpenAsync();
        return conn;
    }

    public async ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        if (_postgres is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var conn = new NpgsqlConnection(_postgres);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{_schema}\" CASCADE", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>The server as its own process on a free loopback port; counts the errors it logs.</summary>
sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private int _errorLines;
    public string BaseUrl { get; }
    public int ErrorLines => Volatile.Read(ref _errorLines);

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public static async Task<ServerProcess> StartAsync(string dll, BenchStorage storage, string name, string[] extra)
    {
        var port = FreePort();
        var baseUrl = $"http://127.0.0.1:{port}";
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] args =
        [
            dll, "--urls", baseUrl, "--Mail:OutboxPath", Path.Combine(storage.Folder, name + "-outbox"),
            "--Security:LoginDigestKeyFile", Path.Combine(storage.Folder, name + ".key"),
            "--Logging:Console:FormatterName", "simple",
            .. storage.Args, .. extra,
        ];
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var server = new ServerProcess(process, baseUrl);
        var echo = 0; // lines of an error's message and stack still to show
        void Line(string? text)
        {
            if (text is null) return;
            if (text.StartsWith("fail:", StringComparison.Ordinal) || text.StartsWith("crit:", StringComparison.Ordinal))
            {
                var count = Interlocked.Increment(ref server._errorLines);
                echo = count <= 3 ? 4 : 0;
                Console.Error.WriteLine($"server ({name}): {text}");
            }
            else if (echo > 0)
            {
                echo--;
                Console.Error.WriteLine($"server ({name}): {text}");
            }
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var probe = new HttpClient { BaseAddress = new Uri(baseUrl) };
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (process.HasExited) throw new InvalidOperationException("server exited with " + process.ExitCode);
            try
            {
                if ((await probe.GetAsync("/health")).IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException) { }
            await Task.Delay(200);
        }
        throw new TimeoutException("server did not start");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private bool _disposed;

    public bool HasExited => _disposed || _process.HasExited;

    /// <summary>Stops the server as a crash would: Kill sends SIGKILL, so nothing of the server runs after it.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
