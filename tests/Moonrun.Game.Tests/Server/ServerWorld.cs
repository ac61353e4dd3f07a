using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Moonrun.Engine.Net;
using Moonrun.Engine.Storage;
using Moonrun.GameServer;

namespace Moonrun.Game.Tests.Server;

/// <summary>Keeps the server's request log lines (their passwords are masked by the server).</summary>
internal sealed class RequestLogCapture : ILoggerProvider
{
    public const string Category = "Moonrun.GameServer.Requests";
    public ConcurrentQueue<string> Lines { get; } = new();
    public ILogger CreateLogger(string categoryName) => new Logger(categoryName == Category ? Lines : null);
    public void Dispose() { }

    /// <summary>"GET /api/user/Login?user=…" for every request, in arrival order, without timings and addresses.</summary>
    public List<string> Requests => Lines.Select(l => l[..l.IndexOf(" from ", StringComparison.Ordinal)] + " -> " + l[(l.IndexOf("-> ", StringComparison.Ordinal) + 3)..l.LastIndexOf(" in ", StringComparison.Ordinal)]).ToList();

    private sealed class Logger(ConcurrentQueue<string>? sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => sink != null;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink?.Enqueue(formatter(state, exception));
    }
}

/// <summary>
/// A player's data folder, a keyring, the real game server on loopback (its SQLite in the temp
/// folder) and sessions that talk to it, stepped at 60 fps on a manual clock.
/// </summary>
internal sealed class ServerWorld : IAsyncDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("moonrun-client-").FullName;

    public string DataFolder => Path.Combine(root, "moonrun");
    public string ServerFolder => Path.Combine(root, "server");
    public MemoryCredentialStore Keyring { get; } = new();
    public StringWriter DeveloperOutput { get; } = new();
    public RequestLogCapture ServerLog { get; } = new();
    public LocalGameServer? Server { get; private set; }

    public async Task<LocalGameServer> StartServerAsync(int port = 0)
    {
        Server = await LocalGameServer.StartAsync(ServerFolder, b =>
        {
            b.Logging.AddProvider(ServerLog);
            b.Logging.AddFilter<RequestLogCapture>(RequestLogCapture.Category, LogLevel.Information);
        }, port);
        return Server;
    }

    public async Task StopServerAsync()
    {
        if (Server != null) await Server.DisposeAsync();
        Server = null;
    }

    /// <summary>A session whose server is <paramref name="endpoint"/> (default: the running server), on another computer's data folder when one is named.</summary>
    public Player NewPlayer(IServerEndpoint? endpoint = null, string? dataFolder = null) =>
        new(this, endpoint ?? new FixedEndpoint(Server!.BaseAddress), dataFolder);

    /// <summary>The data folder of another computer of the same player.</summary>
    public string OtherDataFolder(string name) => Path.Combine(root, name);

    public async ValueTask DisposeAsync()
    {
        await StopServerAsync();
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One game session on its own data folder, with the scenes the uploads meet.</summary>
internal sealed class Player
{
    public const string Menu = "MainMenu";
    private readonly List<WebRequest> sent = new();

    public Player(ServerWorld world, IServerEndpoint endpoint, string? dataFolder = null)
    {
        ServerApi? api = null;
        Session = GameBoot.Start(new BootOptions
        {
            Clock = new ManualClock(new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Local)),
            Random = new SystemRandom(7),
            FailFast = true,
            HostServices = s => DesktopStorage.Install(s, dataFolder ?? world.DataFolder, new DeveloperLog(world.DeveloperOutput),
                dataFolder == null ? world.Keyring : new MemoryCredentialStore()),
            Connections = s => api = ServerServices.Install(s, endpoint, Reachability),
        });
        State = GameState.Of(Session);
        Api = api!;
        Api.Web.Sent += r => { lock (sent) sent.Add(r); };
        // Plain stand-ins for the menu scenes: only the save's start matters here.
        foreach (var name in new[] { Menu, "Intro", "LogIn" })
            Session.RegisterScene(name, s => s.Create("Profile").AddComponent<SaveScores>().GameObject.AddComponent<Probe>());
        Host = new HeadlessHost(Session);
    }

    public Session Session { get; }
    public GameState State { get; }
    public SaveScoresState Profile => State.SaveScores;
    public ServerApi Api { get; }
    public HeadlessHost Host { get; }
    public FixedReachability Reachability { get; } = new(true);
    public Probe Probe => Session.ActiveScene!.FindObjectOfType<Probe>() ?? Session.ActiveScene!.Create("Probe").AddComponent<Probe>();

    public IReadOnlyList<WebRequest> Sent { get { lock (sent) return sent.ToList(); } }

    public Player Load(string scene = Menu)
    {
        Session.LoadSceneNow(scene);
        return this;
    }

    /// <summary>Waits (real time, bounded) until every request sent so far has its reply, as a quick server would.</summary>
    public void Settle(Func<WebRequest, bool>? which = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (Sent.Any(r => !r.IsDone && !r.IsReleased && (which == null || which(r))))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("A request got no reply within 15 s.");
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps engine time; with <paramref name="settle"/> every reply is in before each frame.</summary>
    public void Seconds(double seconds, Func<WebRequest, bool>? settle = null)
    {
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-6);
        for (int i = 0; i < frames; i++)
        {
            Settle(settle);
            Host.StepFrames(1);
        }
    }

    /// <summary>Sends one call and steps until its timed read decides.</summary>
    public WebReply Call(Func<ServerApi, ServerCall> send, Reads reads)
    {
        var probe = Probe;
        WebReply? decided = null;
        var call = send(Api);
        probe.RunAsync(async () => decided = await call.Read(probe, reads));
        for (int i = 0; i < 60 * 20 && decided == null; i++) { Settle(); Host.StepFrames(1); }
        return decided ?? throw new TimeoutException("The read never decided.");
    }

    /// <summary>A logged-in account on this device, as the log-in screen leaves it.</summary>
    public void LogIn(string name, string password, string email)
    {
        var created = Call(a => a.adduser(new PLayerInfo { Username = name, Password = password, Email = email, AvatarId = 1 }), Reads.FivePlusTwo);
        Assert.True(created.Success, created.ToString());
        var login = Call(a => a.Login(name, password), Reads.ThreePlusTwo);
        Assert.True(login.Success, login.ToString());
        var info = JsonHelper.FromJsonObject<PlayerInfo>(Call(a => a.GetUserData(name), Reads.ThreePlusTwo).Text);
        var p = Profile;
        p.UserID = info.userId;
        p.Nikname = info.username;
        p.Email = info.email;
        p.Password = password;
        p.IsLoggedIn = 1;
        p.IsGuest = 0;
        SaveScores.SavedScore(Session, SaveScores.NoUpload, SaveStutus.None);
    }
}

/// <summary>A component the tests run their sequences on.</summary>
public sealed class Probe : GameComponent { }
