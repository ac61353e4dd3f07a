using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// Composition of "MainMenu": the night castle behind, the panels of the menu animator's states
/// (title 10, main 11, play 12, store 13, leaderboard 14, settings 15), the profile strip with the
/// wheel's count-down, the profile panels, the rating prompt, the news banner, the quit question,
/// the loading indicator and the credits roll.
/// Layout, 1280 × 720: the profile strip across the top (110 px), panels centred below it.
/// Values: loading wait 3 s, rating prompt after 5 entries, credits rise 0.005 units a frame.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    public static readonly Rgba Gold = new(255, 214, 120), Pale = new(236, 232, 255), Dim = new(190, 184, 220);

    /// <summary>Everything a test, a tool or a plugged-in panel needs to reach inside the menu.</summary>
    public sealed class Parts
    {
        public MenuController Menu = null!;
        public MenuView View = null!;
        public SelectAndPlay Select = null!;
        public ProfileInfo Profile = null!;
        public Guest Guest = null!;
        public MusicGroupScript Music = null!;
        public SoundGroupScript Sound = null!;
        public RateScript Rate = null!;
        public WhatsNew News = null!;
        public Cast Cast = null!;
        public Canvas Canvas = null!;
        public GameObject CanvasObject = null!;
        public TitlePanel Title = null!;
        public MainPanel Main = null!;
        public PlayPanel Play = null!;
        public SettingsPanel Settings = null!;
        public ControlsPage Controls = null!;
        public DisplayPage Display = null!;
        public RunHistoryPage History = null!;
        public AchievementsPage Achievements = null!;
        public ProfileStrip Strip = null!;
        public ProfilePanel GuestPanel = null!, AccountPanel = null!;
        public LoggingOut LogOut = null!;
        public LogOutPanels LogOutPanels = null!;
        public RatePrompt RatePrompt = null!;
        public NewsBanner Banner = null!;
        public QuitQuestion Quit = null!;
        public LoadingIndicator Loading = null!;
        public CreditsRoll Credits = null!;
        public MenuBackdrop.Refs Backdrop = null!;
        /// <summary>Panels of plugged-in states (13, 14), when registered.</summary>
        public Dictionary<int, Panel> PluggedPanels = new();
    }

    public static void Build(Scene scene) => Compose(scene);

    public static Parts Compose(Scene scene)
    {
        var session = scene.Session;
        var parts = new Parts();
        parts.Backdrop = MenuBackdrop.Build(scene, drift: 3.5f);

        var flow = Obj(scene, "MenuFlow", 0, 0);
        var saveScores = flow.AddComponent<SaveScores>();
        var music = Sound(scene, flow, "MenuMusic", RunArt.MenuTheme, group: "Music", loop: true, tag: PauseMenu.AudioSourceTag);
        flow.AddComponent(new MenuMusic { Music = music });
        var click = Sound(scene, flow, "ButtonSound", RunArt.SndButton);

        var root = Obj(scene, "Canvas", 0, 0);
        parts.Canvas = root.AddComponent<Canvas>();
        parts.CanvasObject = root;

        // The menu's own object carries the animator whose "MenuHandler" selects the panel.
        var menuObject = Moonrun.Engine.UI.Ui.Add(root, "Menu", new Group()).At(0, 0, 1280, 720).GameObject;
        menuObject.AddComponent<Animator>();
        var menu = menuObject.AddComponent(new MenuController { SaveScores = saveScores });
        parts.Menu = menu;
        var select = flow.AddComponent(new SelectAndPlay { SaveScores = saveScores });
        parts.Select = select;
        var mail = flow.AddComponent(new OutsideAddress { What = "mail program" });
        select.MailOpener = mail;

        var extensions = MainMenuExtensions.Of(session);
        bool hasStore = extensions.Store != null, hasRank = extensions.Leaderboard != null;
        bool hasWheel = session.HasScene(SceneNames.WheelOfLuck), hasLogIn = session.HasScene(SceneNames.LogIn);

        parts.Title = new TitlePanel(menuObject, menu);
        parts.Main = new MainPanel(menuObject, menu, select, hasStore, hasRank, hasWheel);
        parts.Play = new PlayPanel(menuObject, menu, select);
        parts.Settings = new SettingsPanel(menuObject, menu, select);
        mail.MessageLine = parts.Settings.Message;
        flow.AddComponent<BindingCaptions>().Add(parts.Title.Hint, "{MenuAccept} starts · {MenuBack} quits");

        var view = menuObject.AddComponent(new MenuView { Menu = menu, Canvas = parts.Canvas });
        parts.View = view;
        view.Add(MenuPage.TitleScreen, parts.Title);
        view.Add(MenuPage.MainMenu, parts.Main);
        view.Add(MenuPage.PlayMenu, parts.Play);
        view.Add(MenuPage.Settings, parts.Settings);

        parts.Strip = new ProfileStrip(root, menu);
        view.ProfileStrip = parts.Strip.Root;
        // Over the profile strip, under the dialogs that may come up over anything.
        parts.Controls = new ControlsPage(root);
        parts.Settings.Controls.Clicked.Add(parts.Controls.Show);
        parts.Display = new DisplayPage(root, GameState.Of(session).Display);
        parts.Settings.Display.Clicked.Add(parts.Display.Show);
        menu.TimerBox = parts.Strip.TimerBox;
        menu.Timemone = parts.Strip.TimerText;

        // Plugged-in panels: only registered ones exist, each with its own state.
        if (extensions.Store is { } store)
        {
            Plug(scene, parts, menuObject, MenuController.Store, "StorePanel", store, o => menu.StoreScript = o);
            parts.Play.Map2Lock.Value = ""; // the store's offer (padlock, BUY and price) stands on the card itself
        }
        if (extensions.Leaderboard is { } rank) Plug(scene, parts, menuObject, MenuController.Rank, "LeaderboardPanel", rank, o => menu.RankScript = o);

        // Credits roll, drawn over the panels (which give way while it runs).
        parts.Credits = new CreditsRoll(root, parts.Backdrop.Towers, session.Application.Version);
        parts.Cast = parts.Credits.Cast;
        parts.Settings.Credits.Clicked.Bind(parts.Cast, nameof(Cast.StartCast));
        view.Cast = parts.Cast;

        // Dialogs, in the order they may stack (a later one draws on top).
        parts.GuestPanel = ProfilePanel.Build(root, "GuestPanel", guest: true, hasLogIn, select);
        parts.LogOut = flow.AddComponent(new LoggingOut { SaveScores = saveScores });
        parts.AccountPanel = ProfilePanel.Build(root, "AccountPanel", guest: false, hasLogIn, select, parts.LogOut);
        parts.LogOutPanels = new LogOutPanels(root, parts.LogOut);
        menu.GuestPanel = parts.GuestPanel.Root;
        // Over the profile panels that open it.
        parts.History = new RunHistoryPage(root);
        flow.AddComponent(new RunHistoryPageFiller { Page = parts.History });
        parts.GuestPanel.History.Clicked.Add(parts.History.Show);
        parts.AccountPanel.History.Clicked.Add(parts.History.Show);
        var best = flow.AddComponent(new WatchBestRun { Buttons = [parts.GuestPanel.WatchBest, parts.AccountPanel.WatchBest] });
        parts.GuestPanel.WatchBest.Clicked.Bind(best, nameof(WatchBestRun.Watch));
        parts.AccountPanel.WatchBest.Clicked.Bind(best, nameof(WatchBestRun.Watch));
        parts.Achievements = new AchievementsPage(root);
        flow.AddComponent(new AchievementsPageFiller { Page = parts.Achievements });
        parts.GuestPanel.Achievements.Clicked.Add(parts.Achievements.Show);
        parts.AccountPanel.Achievements.Clicked.Add(parts.Achievements.Show);
        menu.AccountPanel = parts.AccountPanel.Root;
        parts.Guest = flow.AddComponent(new Guest { GuestPanel = parts.GuestPanel.Root, BTNLogInSetting = parts.Settings.AccountLabel });
        select.Guest = parts.Guest;
        parts.Settings.Account.Clicked.Bind(parts.Guest, nameof(Guest.SettingBTN));
        parts.Settings.Account.Clicked.Add(() => { if (GameState.Of(session).SaveScores.IsGuest != 1) parts.AccountPanel.Show(); });

        var profile = flow.AddComponent(new ProfileInfo
        {
            ProfPicture = parts.Strip.Picture, ProfHighScoreText = parts.Strip.HighScore, ProfCassetteText = parts.Strip.Cassettes,
            ProfGemText = parts.Strip.Gems, ProfNiknameText = parts.Strip.Name,
            AccPicture = parts.AccountPanel.Picture, AccNiknameText = parts.AccountPanel.Name, AccEmailText = parts.AccountPanel.Email,
            AccHighScoreText = parts.AccountPanel.HighScore, AccGemText = parts.AccountPanel.Gems, AccCassetteText = parts.AccountPanel.Cassettes,
            AccHeartText = parts.AccountPanel.Hearts, AccWolfText = parts.AccountPanel.Wolves, AccBoostText = parts.AccountPanel.Boosts,
            AccMagnetText = parts.AccountPanel.Magnets,
            PlyMagnet = parts.Play.Magnets, PlyWolf = parts.Play.Wolves, PlyBoost = parts.Play.Boosts, PlyHeart = parts.Play.Hearts,
            SaveScores = saveScores,
        });
        parts.Profile = profile;
        profile.Avatars.AddRange(AvatarPictures(scene, root));
        flow.AddComponent(new GuestPanelMirror { Panel = parts.GuestPanel, Profile = profile });

        // Audio groups over the settings panel's controls.
        var mixer = GameMixer.For(session);
        parts.Music = flow.AddComponent(new MusicGroupScript { MusicMixer = mixer, MusicSlider = parts.Settings.MusicSlider, MusicToggle = parts.Settings.MusicToggle });
        parts.Sound = flow.AddComponent(new SoundGroupScript { SoundMixer = mixer, SoundSlider = parts.Settings.SoundSlider, SoundToggle = parts.Settings.SoundToggle });
        parts.Settings.MusicSlider.OnValueChanged.Bind(parts.Music, nameof(MusicGroupScript.OnChangeMusicVolume));
        parts.Settings.MusicToggle.OnValueChanged.Bind(parts.Music, nameof(MusicGroupScript.OnClickMusicToggle));
        parts.Settings.SoundSlider.OnValueChanged.Bind(parts.Sound, nameof(SoundGroupScript.OnChangeSoundVolume));
        parts.Settings.SoundToggle.OnValueChanged.Bind(parts.Sound, nameof(SoundGroupScript.OnClickSoundToggle));

        // News banner, and over it the rating prompt (when both come, the later one is on top).
        parts.Banner = new NewsBanner(root, session.Application.Version);
        parts.News = flow.AddComponent(new WhatsNew { Banner = parts.Banner.Root });
        parts.RatePrompt = new RatePrompt(root);
        var rateOpener = flow.AddComponent(new OutsideAddress { What = "store page", MessageLine = parts.RatePrompt.Message, Failed = parts.RatePrompt.Show });
        parts.Rate = flow.AddComponent(new RateScript { MaxCounter = 5, RatePanel = parts.RatePrompt.Root, GoogleURL = "moonrun", Opener = rateOpener });
        parts.RatePrompt.Rate.Clicked.Bind(parts.Rate, nameof(RateScript.RateApp));
        parts.RatePrompt.Later.Clicked.Bind(parts.Rate, nameof(RateScript.RemindMeLater));
        parts.RatePrompt.Dialog.OnCancel.Bind(parts.Rate, nameof(RateScript.RemindMeLater));

        parts.Quit = new QuitQuestion(root);
        parts.Title.Quit.Clicked.Add(parts.Quit.Show);
        parts.Loading = new LoadingIndicator(root, select);
        select.Loading = parts.Loading.Root;

        var keys = flow.AddComponent(new MenuKeys { Parts = parts });
        parts.Canvas.Back.Bind(keys, nameof(MenuKeys.Escape));
        var buttons = new List<Button>();
        scene.FindObjectsOfType(buttons, includeHidden: true);
        foreach (var b in buttons) b.Clicked.Add(click.Play);
        return parts;
    }

    private static void Plug(Scene scene, Parts parts, GameObject menuObject, int state, string name, MenuPanelBuilder builder, Action<IMenuPanelOpened?> opened)
    {
        var panel = (Panel)Moonrun.Engine.UI.Ui.Add(menuObject, name, new Panel { SpriteName = null, Color = Rgba.Transparent }).At(0, 0, 1280, 720);
        panel.GameObject.Hide();
        opened(builder(scene, panel, parts));
        parts.PluggedPanels[state] = panel;
        parts.View.Add(state, panel, null);
    }

    /// <summary>The avatar pictures of the store, each on an object named "AVT" + number.</summary>
    private static IEnumerable<Image> AvatarPictures(Scene scene, GameObject root)
    {
        var holder = Obj(scene, "Avatars", 0, 0, parent: root);
        holder.Hide();
        for (int n = 1; n <= SaveScoresState.AvatarCount; n++)
            yield return Moonrun.Engine.UI.Ui.Add(holder, "AVT" + n, new Image { SpriteName = AvatarSprite(n), Size = new System.Numerics.Vector2(10, 10) });
    }

    public static string AvatarSprite(int number) => Art.ArtLibrary.AvatarName(number);

    /// <summary>A menu button of the menu's look at a fixed place, for panels that plug in.</summary>
    public static Button Wide(Scene scene, GameObject parent, string name, float x, float y, string label, Component target, string operation, string? icon = null, float w = 360, float h = 76)
    {
        var b = Button(scene, parent, name, x, y, w, h, label, target, operation, icon);
        b.LabelSize = 30;
        return b;
    }
}
