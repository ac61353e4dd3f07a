using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Store;

/// <summary>
/// A game server as the store sees it: every request is recorded, and its reply arrives on the
/// engine clock after <see cref="ReplyAfter"/> seconds (or never, offline).
/// </summary>
internal sealed class FakeStoreServer(Session session) : IStoreServer
{
    public readonly List<(string Endpoint, int UserId, int Id, double At)> Calls = new();
    public bool Offline;
    public int Status = 200;
    public double ReplyAfter = 0.3;

    public IServerCall AddMap(int userId, int mapId) => Record("AddMap", userId, mapId);
    public IServerCall AddUserAvatar(int userId, int avatarId) => Record("AddUserAvatar", userId, avatarId);
    public IServerCall UpdateUserAvatar(int userId, int avatarId) => Record("UpdateUserAvatar", userId, avatarId);

    public int Count(string endpoint) => Calls.Count(c => c.Endpoint == endpoint);

    private IServerCall Record(string endpoint, int userId, int id)
    {
        Calls.Add((endpoint, userId, id, session.Time));
        return new Call(session, session.Time + ReplyAfter, Offline, Status);
    }

    private sealed class Call(Session session, double arrives, bool offline, int status) : IServerCall
    {
        public int StatusCode => !offline && session.Time >= arrives ? status : 0;
        public bool IsNetworkError => offline && session.Time >= arrives;
    }
}

/// <summary>
/// The main menu's store objects in a bare scene, headless: the panels the store shows, the map-2
/// offers, 70 lock panels and ticks named as the scene names them, a save keeper and a fake server.
/// </summary>
internal sealed class StoreFixture
{
    public Session Session { get; }
    public HeadlessHost Host { get; }
    public GameState State { get; }
    public MemorySettings Settings { get; } = new();
    public FakeStoreServer Server { get; }
    public BuyItem Store { get; private set; } = null!;

    public StoreFixture(Action<SaveScoresState>? profile = null, bool withServer = true)
    {
        Session = new Session(new ManualClock(), new SystemRandom(1), new ListLog(), Settings) { FailFast = true };
        State = GameState.Attach(Session);
        var p = State.SaveScores;
        p.IsFirstTimeRun = 1;
        p.IsLoggedIn = 1;
        p.UserID = 42;
        p.ThisActiveAvatar = 1;
        profile?.Invoke(p);
        Server = new FakeStoreServer(Session);
        if (withServer) Session.SetService<IStoreServer>(Server);
        Session.RegisterScene(SceneNames.MainMenu, scene => Store = Compose(scene));
        Host = new HeadlessHost(Session);
        Open();
    }

    public SaveScoresState Profile => State.SaveScores;

    /// <summary>Opens the main menu again, as a new visit to the store.</summary>
    public void Open()
    {
        Session.LoadSceneNow(SceneNames.MainMenu);
        Host.StepFrames(1);
    }

    public void Seconds(double s) => Host.StepSeconds(s);

    public bool Shown(GameObject? panel) => panel is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Hides every notice, as the player closing them would.</summary>
    public void CloseNotices()
    {
        foreach (var panel in new[] { Store.GuestPanel, Store.BuyDone, Store.NotEnoughGem_Play, Store.NotEnoughGem_Store, Store.NotEnoughCassette, Store.YouCantDoThis, Store.SurePanel })
            panel?.Hide();
    }

    public GameObject LockPanel(int n) => Store.AVTPanels[n - 1];
    public bool TickOn(int n) => Store.Avatars[n - 1].GetComponent<Image>()!.Enabled;

    /// <summary>The store's objects in a bare scene, named as the main menu names them.</summary>
    public static BuyItem Compose(Scene scene)
    {
        scene.Create("Profile").AddComponent<SaveScores>();
        var root = scene.Create("Store");
        GameObject Hidden(string name) { var o = scene.Create(name, parent: root); o.Hide(); return o; }
        var store = new BuyItem
        {
            GuestPanel = Hidden("GuestPanel"),
            BuyDone = Hidden("BuyDone"),
            NotEnoughGem_Play = Hidden("NotEnoughGem_Play"),
            NotEnoughGem_Store = Hidden("NotEnoughGem_Store"),
            NotEnoughCassette = Hidden("NotEnoughCassette"),
            YouCantDoThis = Hidden("YouCantDoThis"),
            SurePanel = Hidden("SurePanel"),
            Map2PlayPanel = scene.Create("Map2PlayPanel", parent: root),
            Map2ShopPanel = scene.Create("Map2ShopPanel", parent: root),
            Map2PlayTik = scene.Create("Map2PlayTik", parent: root),
        };
        store.Map2PlayTik.AddComponent(new Image { Enabled = false });
        store.OutOfDarkCastleBTN = scene.Create("OutOfDarkCastleBTN", parent: root).AddComponent(new Button { Interactable = false });
        store.AVTPanels = new GameObject[StorePrices.AvatarCount];
        store.Avatars = new GameObject[StorePrices.AvatarCount];
        for (int n = 1; n <= StorePrices.AvatarCount; n++)
        {
            store.AVTPanels[n - 1] = scene.Create("AVT" + n + "Panel", parent: root);
            var tick = scene.Create("ATik" + n, parent: root);
            tick.AddComponent(new Image { Enabled = false });
            store.Avatars[n - 1] = tick;
        }
        return root.AddComponent(store);
    }
}
