using Moonrun.Engine.Net;
using Moonrun.Engine.Storage;
using Moonrun.Engine.UI;
using Moonrun.Game.Tests.Server;

namespace Moonrun.Game.Tests.Accounts;

/// <summary>
/// A device with the game's real scenes ("LogIn", "MainMenu", the runs) on its own data folder,
/// talking to a server (by default the world's real one on loopback), stepped at 60 fps on a
/// manual clock, with keys and typed text scripted.
/// </summary>
internal sealed class AccountPlayer
{
    private readonly List<WebRequest> sent = new();

    /// <param name="dataFolder">another computer's data folder (with a keyring of its own); default the world's</param>
    public AccountPlayer(ServerWorld world, IServerEndpoint? endpoint = null, Action<Session>? services = null, string? dataFolder = null)
    {
        World = world;
        ServerApi? api = null;
        Session = GameBoot.Start(new BootOptions
        {
            Clock = Clock,
            Random = new SystemRandom(11),
            Input = Input,
            FailFast = true,
            HostServices = s => DesktopStorage.Install(s, dataFolder ?? world.DataFolder, new DeveloperLog(world.DeveloperOutput),
                dataFolder == null ? world.Keyring : new MemoryCredentialStore()),
            Connections = s =>
            {
                api = ServerServices.Install(s, endpoint ?? new FixedEndpoint(world.Server!.BaseAddress), Reachability);
                services?.Invoke(s);
            },
        });
        State = GameState.Of(Session);
        Api = api!;
        Api.Web.Sent += r => { lock (sent) sent.Add(r); };
        Session.RegisterScene(SceneNames.MainMenu, s => { Menu = MainMenuScene.Compose(s); MenuBuilds++; });
        Host = new HeadlessHost(Session);
    }

    public ServerWorld World { get; }
    public Session Session { get; }
    public GameState State { get; }
    public SaveScoresState Profile => State.SaveScores;
    public ServerApi Api { get; }
    public HeadlessHost Host { get; }
    public ManualClock Clock { get; } = new(new DateTime(2026, 6, 7, 20, 30, 0, DateTimeKind.Local));
    public ScriptedInput Input { get; } = new();
    public FixedReachability Reachability { get; } = new(true);
    public MainMenuScene.Parts? Menu { get; private set; }
    public int MenuBuilds { get; private set; }
    public LogInScene.Parts LogIn => LogInScene.Of(Session) ?? throw new InvalidOperationException("No log-in scene was built.");
    public string Scene => Session.ActiveSceneName;

    public IReadOnlyList<WebRequest> Sent { get { lock (sent) return sent.ToList(); } }

    /// <summary>The paths (without the "/api/user/" root and the query) of the requests sent so far.</summary>
    public List<string> Endpoints => Sent.Select(r => r.PathAndQuery[ServerApi.Root.Length..].Split('?')[0].Split('/')[0]).ToList();

    /// <summary>A guest as the intro leaves one, on the log-in screen.</summary>
    public AccountPlayer AtLogIn(Action<SaveScoresState>? guest = null)
    {
        var p = Profile;
        (p.IsGuest, p.IsLoggedIn, p.Nikname, p.ThisActiveAvatar, p.IsFirstTimeRun) = (1, 0, "Guest", 1, 1);
        guest?.Invoke(p);
        Session.LoadSceneNow(SceneNames.LogIn);
        Frames(1);
        return this;
    }

    /// <summary>A guest logs in through the form and waits in the menu until its start-up sends are done.</summary>
    public AccountPlayer LoggedInThroughForm(string name, string password)
    {
        AtLogIn();
        var form = LogIn.LogInForm;
        Fill(form.First, name);
        Fill(form.Password, password);
        Click(form.LogIn);
        Until(SceneNames.MainMenu, 16);
        Seconds(8);
        return this;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Settle(); Host.StepFrames(1); }
    }

    /// <summary>Steps engine time, every quick reply in before each frame (as a server on this computer answers).</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds * 60 - 1e-6));

    /// <summary>Steps until the named scene is active, failing after <paramref name="seconds"/> of engine time.</summary>
    public void Until(string scene, double seconds = 30)
    {
        for (int i = 0; i < seconds * 60 && Scene != scene; i++) Frames(1);
        Assert.Equal(scene, Scene);
    }

    public void Press(Moonrun.Engine.Services.Key key) { Input.Press(key); Frames(1); }

    public void Type(string text) { Input.Type(text); Frames(1); }

    /// <summary>The Enter key as the window delivers it: the key, and a line break in the typed text.</summary>
    public void Enter() { Input.Press(Moonrun.Engine.Services.Key.Enter); Input.Type("\r"); Frames(1); }

    /// <summary>Focuses a field with the mouse and types into it.</summary>
    public void Fill(TextInput field, string text)
    {
        var r = field.ScreenRect;
        Input.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
        Frames(1);
        field.SelectAll();
        Type(text.Length == 0 ? "\b" : text);
    }

    public void Click(UIElement control)
    {
        var r = control.ScreenRect;
        Input.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
        Frames(1);
    }

    /// <summary>Requests a slow or silent network leaves without a reply: <see cref="Settle"/> does not wait for them.</summary>
    public Func<WebRequest, bool>? Unanswered { get; set; }

    /// <summary>Waits (real time, bounded) for every reply to requests sent so far.</summary>
    public void Settle()
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (Sent.Any(r => !r.IsDone && !r.IsReleased && Unanswered?.Invoke(r) != true))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("A request got no reply within 15 s.");
            Thread.Sleep(2);
        }
    }

    /// <summary>Sends one call from a throw-away component and steps until its read decides (set-up and checks).</summary>
    public WebReply Call(Func<ServerApi, ServerCall> send, Reads reads)
    {
        var scene = Session.ActiveScene ?? throw new InvalidOperationException("Load a scene first.");
        var probe = scene.FindObjectOfType<Probe>() ?? scene.Create("Probe").AddComponent<Probe>();
        WebReply? decided = null;
        var call = send(Api);
        probe.RunAsync(async () => decided = await call.Read(probe, reads));
        for (int i = 0; i < 60 * 20 && decided == null; i++) Frames(1);
        return decided ?? throw new TimeoutException("The read never decided.");
    }

    public PlayerInfo ServerCopy(string user) =>
        JsonHelper.FromJsonObject<PlayerInfo>(Call(a => a.GetUserData(user), Reads.ThreePlusTwo).Text);

    public int Key(string key) => Session.Settings.GetInt(key);

    /// <summary>What the save file holds now.</summary>
    public MyData? Saved => SaveScores.ReadSaved(Session);
}

/// <summary>
/// An account made straight on the server, with a profile, map 2 and avatars, as another device
/// would have left it (sent from a session of its own, so this device's data folder is untouched).
/// </summary>
internal static class ServerAccount
{
    public static void Make(ServerWorld world, string name, string email, string password, int highScore = 0, int cassettes = 0, int gems = 0, bool map2 = false, params int[] avatars)
    {
        var other = new ServerWorld(); // another device: its own data folder and keyring, the same server
        try
        {
            var player = other.NewPlayer(new FixedEndpoint(world.Server!.BaseAddress)).Load();
            var created = player.Call(a => a.adduser(new PLayerInfo { Username = name, Password = password, Email = email, AvatarId = 1 }), Reads.FivePlusTwo);
            Assert.True(created.Success, created.ToString());
            Assert.True(player.Call(a => a.Login(name, password), Reads.ThreePlusTwo).Success);
            int id = JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData(name), Reads.ThreePlusTwo).Text).userId;
            Assert.True(player.Call(a => a.SaveRoundData(new SaveData { UserId = id, CassetteCount = cassettes, BoostCount = 3, MagnetCount = 4, HeartCount = 6, WolfCount = 7, Score = highScore }), Reads.ThreePlusTwo).Success);
            Assert.True(player.Call(a => a.SaveGem(new GemClass { UserId = id, GemCount = gems }), Reads.ThreePlusTwo).Success);
            if (map2) Assert.True(player.Call(a => a.AddMap(id, 2), Reads.Two).Success);
            foreach (int n in avatars) Assert.True(player.Call(a => a.AddUserAvatar(new AvatarClass { UserId = id, AvatarId = n }), Reads.Two).Success);
            Assert.True(player.Call(a => a.UpdateUserAvatar(new AvatarClass { UserId = id, AvatarId = avatars.Length > 0 ? avatars[0] : 1 }), Reads.ThreePlusTwo).Success);
        }
        finally
        {
            other.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
