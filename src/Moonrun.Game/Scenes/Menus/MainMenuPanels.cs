using Moonrun.Engine;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;
using static Moonrun.Game.Scenes.MainMenuScene;

namespace Moonrun.Game.Scenes;

/// <summary>Title screen (state 10): the name of the game, START and QUIT.</summary>
public sealed class TitlePanel
{
    public Panel Root = null!;
    public Text Logo = null!, Tagline = null!, Hint = null!;
    public Button Start = null!, Quit = null!;

    public static TitlePanel Build(Scene scene, GameObject parent, MenuController menu)
    {
        var t = new TitlePanel { Root = Screen(scene, parent, "TitleScreen") };
        var r = t.Root.GameObject;
        t.Logo = Label(scene, r, "Logo", 0, 120, 1280, 150, "MOONRUN", 128, TextAlign.Center, bold: true, color: Gold);
        t.Tagline = Label(scene, r, "Tagline", 0, 270, 1280, 50, "Run the castle walls by moonlight", 32, TextAlign.Center, color: Pale);
        t.Start = Wide(scene, r, "StartButton", 460, 380, "START", menu, nameof(MenuController.OnclickStartGame));
        t.Quit = Wide(scene, r, "QuitButton", 460, 476, "QUIT", menu, nameof(MenuController.OnClickBack));
        t.Quit.Clicked.Clear(); // bound by the quit question
        t.Hint = Label(scene, r, "TitleHint", 0, 640, 1280, 40, "Enter starts · Esc quits", 24, TextAlign.Center, color: Dim);
        return t;
    }
}

/// <summary>Main menu (state 11): play, the plugged-in store and leaderboard, the wheel, settings.</summary>
public sealed class MainPanel
{
    public Panel Root = null!;
    public Button Play = null!, Settings = null!;
    public Button? Store, Leaderboard, Wheel;

    public static MainPanel Build(Scene scene, GameObject parent, MenuController menu, SelectAndPlay select, bool store, bool rank, bool wheel)
    {
        var m = new MainPanel { Root = Screen(scene, parent, "MainMenuPanel") };
        var r = m.Root.GameObject;
        Heading(scene, r, "MainMenuTitle", 130, "MAIN MENU", 48);
        var rows = new List<(string Name, string Label, Component Target, string Op, string? Icon)>
        {
            ("PlayButton", "PLAY", menu, nameof(MenuController.OnClickPlayMenu), RunArt.IconJump),
        };
        if (store) rows.Add(("StoreButton", "STORE", menu, nameof(MenuController.OnClickStore), RunArt.IconCassette));
        if (rank) rows.Add(("LeaderboardButton", "LEADERBOARD", menu, nameof(MenuController.OnClickRank), RunArt.IconScore));
        if (wheel) rows.Add(("WheelButton", "WHEEL OF LUCK", select, nameof(SelectAndPlay.LoadNext), RunArt.IconHeart));
        rows.Add(("SettingsButton", "SETTINGS", menu, nameof(MenuController.OnClickSetting), null));
        float y = 230;
        foreach (var (name, label, target, op, icon) in rows)
        {
            var b = Wide(scene, r, name, 440, y, label, target, op, icon, w: 400, h: 80);
            if (name == "WheelButton") { b.Clicked.Clear(); b.Clicked.Add(() => select.SelectMap(SceneNames.WheelOfLuck)).Bind(select, nameof(SelectAndPlay.LoadNext)); m.Wheel = b; }
            else if (name == "PlayButton") m.Play = b;
            else if (name == "StoreButton") m.Store = b;
            else if (name == "LeaderboardButton") m.Leaderboard = b;
            else m.Settings = b;
            y += 96;
        }
        return m;
    }
}

/// <summary>Play menu (state 12): the two maps, the tutorial, and the power-ups held.</summary>
public sealed class PlayPanel
{
    public Panel Root = null!;
    public Button Map1 = null!, Map2 = null!, Tutorial = null!, Back = null!;
    public Text Map2Lock = null!;
    public Text Wolves = null!, Magnets = null!, Boosts = null!, Hearts = null!;

    public static PlayPanel Build(Scene scene, GameObject parent, MenuController menu, SelectAndPlay select)
    {
        var p = new PlayPanel { Root = Screen(scene, parent, "PlayMenuPanel") };
        var r = p.Root.GameObject;
        Heading(scene, r, "PlayMenuTitle", 120, "CHOOSE YOUR RUN", 48);

        Button Card(string name, float x, string title, string subtitle, string map)
        {
            var b = Ui(scene, r, name, x, 200, 400, 220, new Button { Label = "" });
            Label(scene, b.GameObject, name + "Title", 0, 40, 400, 60, title, 38, TextAlign.Center, bold: true, color: Gold);
            Label(scene, b.GameObject, name + "Subtitle", 0, 108, 400, 40, subtitle, 24, TextAlign.Center, color: Pale);
            b.Clicked.Add(() => select.SelectMap(map)).Bind(select, nameof(SelectAndPlay.LoadNext));
            return b;
        }
        p.Map1 = Card("Map1Button", 200, "DARK CASTLE", "Map 1 · the night walls", SceneNames.Map1);
        p.Map2 = Card("Map2Button", 680, "OUT OF THE CASTLE", "Map 2 · faster, burning", SceneNames.Map2);
        p.Map2Lock = Label(scene, p.Map2.GameObject, "Map2Lock", 0, 156, 400, 40, "Buy it in the store", 22, TextAlign.Center, color: Dim);
        r.AddComponent(new Map2Lock { Button = p.Map2, Note = p.Map2Lock });

        Text Count(string name, float x, string icon)
        {
            Ui(scene, r, name + "Icon", x, 452, 48, 48, new Image { SpriteName = icon });
            return Label(scene, r, name, x + 56, 452, 110, 48, "0", 30, bold: true);
        }
        p.Wolves = Count("PlyWolf", 300, RunArt.IconWolf);
        p.Magnets = Count("PlyMagnet", 480, RunArt.IconMagnet);
        p.Boosts = Count("PlyBoost", 660, RunArt.IconBoost);
        p.Hearts = Count("PlyHeart", 840, RunArt.IconHeart);

        p.Tutorial = Wide(scene, r, "PlayTutorialButton", 660, 540, "TUTORIAL", select, nameof(SelectAndPlay.LoadNext), w: 300);
        p.Tutorial.Clicked.Clear();
        p.Tutorial.Clicked.Add(() => select.SelectMap(SceneNames.Tutorial)).Bind(select, nameof(SelectAndPlay.LoadNext));
        p.Back = Wide(scene, r, "PlayBackButton", 320, 540, "BACK", menu, nameof(MenuController.OnClickBack), w: 300);
        return p;
    }
}

/// <summary>Map 2's card is usable only once the map is bought.</summary>
public sealed class Map2Lock : GameComponent
{
    public Button Button = null!;
    public Text Note = null!;

    protected override void Update()
    {
        bool owned = State.SaveScores.Map2 == 1;
        Button.Interactable = owned;
        Note.GameObject.SetActive(!owned);
    }
}

/// <summary>Settings (state 15): music and sound, the tutorial, credits, support mail and the account.</summary>
public sealed class SettingsPanel
{
    public Panel Root = null!;
    public Slider MusicSlider = null!, SoundSlider = null!;
    public Toggle MusicToggle = null!, SoundToggle = null!;
    public Button Tutorial = null!, Credits = null!, Support = null!, Account = null!, Back = null!;
    public Text Message = null!, AccountLabel = null!;

    public static SettingsPanel Build(Scene scene, GameObject parent, MenuController menu, SelectAndPlay select)
    {
        var s = new SettingsPanel { Root = Screen(scene, parent, "SettingsPanel") };
        var r = s.Root.GameObject;
        Heading(scene, r, "SettingsTitle", 120, "SETTINGS", 48);
        var box = Ui(scene, r, "SettingsBox", 240, 196, 800, 420, new Panel()).GameObject;

        (Slider, Toggle) Group(string name, string label, float y)
        {
            Label(scene, box, name + "Label", 40, y, 160, 56, label, 30, bold: true);
            // The slider's lowest value is the silent 0.0001, never 0: its value is taken the logarithm of.
            var slider = Ui(scene, box, name + "Slider", 210, y + 8, 380, 40, new Slider { Min = VolumeGroup.Off, Max = 1f });
            var toggle = Ui(scene, box, name + "Toggle", 620, y + 4, 150, 48, new Toggle { Label = "ON" });
            return (slider, toggle);
        }
        (s.MusicSlider, s.MusicToggle) = Group("Music", "MUSIC", 36);
        (s.SoundSlider, s.SoundToggle) = Group("Sound", "SOUND", 112);

        s.Tutorial = Button(scene, box, "SettingsTutorialButton", 40, 200, 230, 70, "TUTORIAL", select, nameof(SelectAndPlay.Tutorial));
        s.Tutorial.Clicked.Clear();
        s.Tutorial.Clicked.Add(() => select.Loading?.Show()).Bind(select, nameof(SelectAndPlay.Tutorial));
        s.Credits = Button(scene, box, "CreditsButton", 285, 200, 230, 70, "CREDITS", menu, nameof(MenuController.OnClickBack));
        s.Credits.Clicked.Clear(); // bound to the credits roll
        s.Support = Button(scene, box, "SupportButton", 530, 200, 230, 70, "SUPPORT", select, nameof(SelectAndPlay.SendEmail));
        s.Account = Button(scene, box, "AccountButton", 40, 290, 230, 70, "", menu, nameof(MenuController.OnClickBack));
        s.Account.Clicked.Clear(); // bound to the guest notice and the account panel
        // The account button's text is its own label, so the guest controls can say LOGIN on it.
        s.AccountLabel = Label(scene, s.Account.GameObject, "AccountLabel", 0, 0, 230, 70, "ACCOUNT", 26, TextAlign.Center, bold: true, color: new Rgba(250, 246, 255));
        s.Message = Label(scene, box, "SettingsMessage", 285, 290, 480, 70, "", 20, color: new Rgba(255, 170, 170));
        s.Back = Wide(scene, r, "SettingsBackButton", 460, 630, "BACK", menu, nameof(MenuController.OnClickBack), w: 360, h: 70);
        foreach (var b in new[] { s.Tutorial, s.Credits, s.Support }) b.LabelSize = 26;
        return s;
    }
}

/// <summary>The profile strip across the top: picture (the profile button), name, high score, cassettes, gems, and the wheel's count-down.</summary>
public sealed class ProfileStrip
{
    public Panel Root = null!;
    public Button ProfileButton = null!;
    public Image Picture = null!;
    public Text Name = null!, HighScore = null!, Cassettes = null!, Gems = null!;
    public GameObject TimerBox = null!;
    public Text TimerText = null!;

    public static ProfileStrip Build(Scene scene, GameObject parent, MenuController menu)
    {
        var p = new ProfileStrip { Root = Ui(scene, parent, "ProfileStrip", 0, 0, 1280, 110, new Panel { SpriteName = AssetCatalog.WhiteName, Color = new Rgba(10, 8, 30, 170) }) };
        var r = p.Root.GameObject;
        p.ProfileButton = Button(scene, r, "ProfileButton", 20, 12, 86, 86, "", menu, nameof(MenuController.OnClickProfile), RunArt.IconScore);
        p.Picture = Ui(scene, p.ProfileButton.GameObject, "ProfPicture", 6, 6, 74, 74, new Image());
        p.Name = Label(scene, r, "ProfNikname", 122, 14, 300, 44, "", 32, bold: true);
        Label(scene, r, "ProfHighScoreLabel", 122, 60, 120, 36, "BEST", 22, color: Dim);
        p.HighScore = Label(scene, r, "ProfHighScore", 190, 58, 220, 40, "0", 28, bold: true, color: Gold);
        Ui(scene, r, "ProfCassetteIcon", 440, 30, 48, 48, new Image { SpriteName = RunArt.IconCassette });
        p.Cassettes = Label(scene, r, "ProfCassette", 496, 30, 180, 48, "0", 32, bold: true);
        Ui(scene, r, "ProfGemIcon", 690, 30, 48, 48, new Image { SpriteName = "icon-gem" });
        p.Gems = Label(scene, r, "ProfGem", 746, 30, 160, 48, "0", 32, bold: true, color: new Rgba(150, 230, 255));
        p.TimerBox = Ui(scene, r, "TimerBox", 930, 16, 330, 78, new Panel { SpriteName = "ui-badge", Color = new Rgba(120, 100, 190) }).GameObject;
        Label(scene, p.TimerBox, "TimerCaption", 0, 4, 330, 30, "Next free spin in", 20, TextAlign.Center, color: Pale);
        p.TimerText = Label(scene, p.TimerBox, "Timemone", 0, 32, 330, 40, "", 30, TextAlign.Center, bold: true, color: Gold);
        p.TimerBox.Hide();
        r.Hide();
        return p;
    }
}

/// <summary>The guest notice and the account panel: the same look, the account one with every count.</summary>
public sealed class ProfilePanel
{
    public GameObject Root = null!;
    public Image Picture = null!;
    public Text Name = null!, Email = null!, Note = null!;
    public Text HighScore = null!, Gems = null!, Cassettes = null!, Hearts = null!, Wolves = null!, Boosts = null!, Magnets = null!;
    public Button Close = null!;
    public Button? LogIn;

    public static ProfilePanel Build(Scene scene, GameObject canvas, string name, bool guest, bool hasLogIn, SelectAndPlay select)
    {
        var p = new ProfilePanel();
        var (root, box) = Dialog(scene, canvas, name, 760, 520);
        p.Root = root;
        Label(scene, box, name + "Title", 0, 22, 760, 60, guest ? "PLAYING AS GUEST" : "YOUR ACCOUNT", 42, TextAlign.Center, bold: true, color: Gold);
        Ui(scene, box, name + "Frame", 40, 100, 140, 140, new Panel { SpriteName = "ui-badge", Color = new Rgba(90, 80, 150) });
        p.Picture = Ui(scene, box, name + "Picture", 50, 110, 120, 120, new Image());
        p.Name = Label(scene, box, name + "Nikname", 200, 104, 520, 50, "", 36, bold: true);
        p.Email = Label(scene, box, name + "Email", 200, 156, 520, 36, "", 24, color: Dim);
        Text Count(string n, float x, float y, string icon)
        {
            Ui(scene, box, n + "Icon", x, y, 44, 44, new Image { SpriteName = icon });
            return Label(scene, box, n, x + 52, y, 150, 44, "0", 28, bold: true);
        }
        p.HighScore = Count(name + "HighScore", 200, 200, RunArt.IconScore);
        p.Gems = Count(name + "Gem", 40, 270, "icon-gem");
        p.Cassettes = Count(name + "Cassette", 280, 270, RunArt.IconCassette);
        p.Hearts = Count(name + "Heart", 520, 270, RunArt.IconHeart);
        p.Wolves = Count(name + "Wolf", 40, 330, RunArt.IconWolf);
        p.Boosts = Count(name + "Boost", 280, 330, RunArt.IconBoost);
        p.Magnets = Count(name + "Magnet", 520, 330, RunArt.IconMagnet);
        p.Note = Label(scene, box, name + "Note", 40, 384, 680, 40,
            guest ? "Log in to keep your progress, play map 2 and spin the wheel." : "", 22, TextAlign.Center, color: Pale);
        var closeHider = root.AddComponent<HideThis>();
        if (guest && hasLogIn)
        {
            p.LogIn = Button(scene, box, name + "LogIn", 130, 432, 240, 70, "LOG IN", select, nameof(SelectAndPlay.LoadLogIn));
            p.Close = Button(scene, box, name + "Close", 390, 432, 240, 70, "CLOSE", closeHider, nameof(HideThis.OFFThis));
        }
        else p.Close = Button(scene, box, name + "Close", 260, 432, 240, 70, "CLOSE", closeHider, nameof(HideThis.OFFThis));
        return p;
    }
}

/// <summary>Fills the guest notice from the profile, every frame, as the account panel is filled.</summary>
public sealed class GuestPanelMirror : GameComponent
{
    public ProfilePanel Panel = null!;
    private readonly NumberTexts numbers = new();

    protected override void Update()
    {
        if (!Panel.Root.ActiveSelf) return;
        var p = State.SaveScores;
        Panel.Name.Value = p.Nikname ?? "";
        Panel.Email.Value = p.Email ?? "";
        numbers.Set(Panel.HighScore, p.HighScore);
        numbers.Set(Panel.Gems, p.GemNum);
        numbers.Set(Panel.Cassettes, p.CassetteNum);
        numbers.Set(Panel.Hearts, p.HeartNum);
        numbers.Set(Panel.Wolves, p.WolfNum);
        numbers.Set(Panel.Boosts, p.BoostNum);
        numbers.Set(Panel.Magnets, p.MagnetNum);
        var picture = ProfileInfo.AvatarPicture(Scene.FindObjectOfType<ProfileInfo>()?.Avatars ?? new List<Image>(), p.ThisActiveAvatar);
        if (picture != null) Panel.Picture.SpriteName = picture.SpriteName;
    }
}

/// <summary>The rating prompt: RATE opens the store page, LATER starts the count over.</summary>
public sealed class RatePrompt
{
    public GameObject Root = null!;
    public Button Rate = null!, Later = null!;
    public Text Message = null!;

    public static RatePrompt Build(Scene scene, GameObject canvas)
    {
        var r = new RatePrompt();
        var (root, box) = Dialog(scene, canvas, "RatePanel", 680, 360);
        r.Root = root;
        Label(scene, box, "RateTitle", 0, 30, 680, 60, "ENJOYING MOONRUN?", 42, TextAlign.Center, bold: true, color: Gold);
        Label(scene, box, "RateBody", 40, 100, 600, 80, "A rating on the game's store page helps other runners find the castle.", 26, TextAlign.Center);
        r.Rate = Button(scene, box, "RateButton", 90, 210, 230, 76, "RATE", root.AddComponent<HideThis>(), nameof(HideThis.OFFThis));
        r.Rate.Clicked.Clear(); // bound to the rating component
        r.Later = Button(scene, box, "LaterButton", 360, 210, 230, 76, "LATER", root.GetComponent<HideThis>()!, nameof(HideThis.OFFThis));
        r.Later.Clicked.Clear();
        r.Message = Label(scene, canvas, "RateMessage", 300, 660, 680, 40, "", 22, TextAlign.Center, color: new Rgba(255, 170, 170));
        return r;
    }
}

/// <summary>The news banner shown once for each new version.</summary>
public sealed class NewsBanner
{
    public GameObject Root = null!;
    public Text Title = null!;
    public Button Ok = null!;

    public static readonly string[] News =
    {
        "A new title screen, menu and credits roll",
        "Music and sound volumes in the settings",
        "Play the tutorial again from the settings",
    };

    public static NewsBanner Build(Scene scene, GameObject canvas, string version)
    {
        var n = new NewsBanner();
        var (root, box) = Dialog(scene, canvas, "NewsBanner", 720, 420);
        n.Root = root;
        n.Title = Label(scene, box, "NewsTitle", 0, 26, 720, 60, "WHAT'S NEW IN " + version, 40, TextAlign.Center, bold: true, color: Gold);
        for (int i = 0; i < News.Length; i++)
        {
            Ui(scene, box, "NewsDot" + i, 60, 118 + i * 62, 32, 32, new Image { SpriteName = RunArt.IconScore });
            Label(scene, box, "NewsLine" + i, 106, 110 + i * 62, 580, 48, News[i], 26);
        }
        n.Ok = Button(scene, box, "NewsOk", 240, 320, 240, 76, "OK", root.AddComponent<HideThis>(), nameof(HideThis.OFFThis));
        return n;
    }
}

/// <summary>"Quit Moonrun?" with QUIT (saves, then ends the game) and STAY.</summary>
public sealed class QuitQuestion
{
    public GameObject Root = null!;
    public Button QuitButton = null!, Stay = null!;
    public MenuQuit Quitter = null!;

    public static QuitQuestion Build(Scene scene, GameObject canvas)
    {
        var q = new QuitQuestion();
        var (root, box) = Dialog(scene, canvas, "QuitQuestion", 560, 280);
        q.Root = root;
        Label(scene, box, "QuitText", 0, 40, 560, 80, "Quit Moonrun?", 48, TextAlign.Center, bold: true, color: Gold);
        q.Quitter = root.AddComponent<MenuQuit>();
        q.QuitButton = Button(scene, box, "QuitYes", 60, 160, 200, 80, "QUIT", q.Quitter, nameof(MenuQuit.Quit));
        q.Stay = Button(scene, box, "QuitNo", 300, 160, 200, 80, "STAY", root.AddComponent<HideThis>(), nameof(HideThis.OFFThis));
        return q;
    }
}

/// <summary>Quitting from the menu saves the profile first, as quitting the application does.</summary>
public sealed class MenuQuit : GameComponent
{
    public void Quit()
    {
        SaveScores.SavedScore(Session, 0, SaveStutus.None);
        Session.Application.Quit();
    }
}

/// <summary>The loading indicator: a dimmed screen with a moon that waxes while the map is prepared.</summary>
public sealed class LoadingIndicator
{
    public GameObject Root = null!;
    public LoadingScript Script = null!;

    public static LoadingIndicator Build(Scene scene, GameObject canvas, SelectAndPlay? select)
    {
        var l = new LoadingIndicator();
        l.Root = Ui(scene, canvas, "Loading", 0, 0, 1280, 720, new Panel { SpriteName = AssetCatalog.WhiteName, Color = new Rgba(4, 4, 14, 235) }).GameObject;
        var moon = Ui(scene, l.Root, "LoadingMoon", 590, 250, 100, 100, new Image { SpriteName = RunArt.IconScore });
        var text = Label(scene, l.Root, "LoadingText", 0, 380, 1280, 70, "Loading", 44, TextAlign.Center, bold: true, color: Pale);
        l.Root.AddComponent(new LoadingDots { Text = text, Moon = moon });
        l.Script = l.Root.AddComponent(new LoadingScript { SelectAndPlay = select });
        l.Root.Hide();
        return l;
    }
}

/// <summary>Animates the loading text's dots and the moon's glow.</summary>
public sealed class LoadingDots : Component
{
    private static readonly string[] Frames = { "Loading", "Loading.", "Loading..", "Loading..." };
    public Text Text = null!;
    public Image Moon = null!;
    private float t;

    protected override void Update()
    {
        t += Session.DeltaTime;
        Text.Value = Frames[(int)(t * 3) % Frames.Length];
        Moon.Color = Rgba.White.WithAlpha(0.55f + 0.45f * MathF.Abs(MathF.Sin(t * 2.4f)));
    }
}
