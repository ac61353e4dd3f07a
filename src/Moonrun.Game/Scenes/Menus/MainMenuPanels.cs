/*
 * Lays out the menu's screens in code: the full-canvas panels of the menu states, the profile
 * strip, the dialogs and the loading screen. Each constructor creates its controls, keeps them in
 * public read-only fields and binds some of them to methods of the menu controller or the map
 * selection by name. Buttons whose click list is cleared here do nothing until the code that
 * builds the menu adds a handler through those fields. Small components beside the screens read
 * the saved scores on each update and copy them into the controls, so the screens hold no profile
 * data of their own.
 */
using System.Numerics;
using Moonrun.Engine;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>A panel of one menu state: a full-canvas group the menu slides in and out, and the control focused when it comes in.</summary>
public abstract class MenuPanel : Screen
{
    /// <summary>
    /// The root object is made first and handed to the base class, then hidden, so a derived
    /// constructor fills a panel that is not yet on show.
    /// </summary>
    protected MenuPanel(GameObject parent, string name) : base(NewRoot(parent, name))
    {
        // Cannot be null, because the root was created by adding a Group to it just before.
        Panel = Root.GetComponent<Group>()!;
        Root.Hide();
    }

    /// <summary>
    /// Static because it runs as an argument of the base constructor call, when the instance cannot
    /// be used yet.
    /// </summary>
    private static GameObject NewRoot(GameObject parent, string name) =>
        Ui.Add(parent, name, new Group()).At(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight).GameObject;

    public Group Panel { get; }
    /// <summary>
    /// May be null for a panel with nothing to focus; the panels derived below narrow it to a
    /// control that exists from construction on.
    /// </summary>
    public abstract UIElement? First { get; }

    /// <summary>A centred column of fixed width for the panel's controls, placed from <paramref name="top"/> down.</summary>
    protected Stack Column(string name, float top, float width, float spacing = 16f, string? sprite = null, Thickness padding = default)
    {
        // The height follows the content, so a column grows downwards as controls are added and
        // its caller has to leave room below.
        var s = Ui.Add(Root, name, new Stack { Spacing = spacing, Padding = padding, SpriteName = sprite, Height = Length.Fit, CrossAlign = Align.Stretch });
        // Equal margins left and right centre the column: on a canvas 1280 wide, a width of 420
        // gives x = 430.
        s.At((RenderList.CanvasWidth - width) / 2, top, width, 100);
        return s;
    }

    /// <summary>
    /// The box is one and a half times the text size: at size 48 it is 72 high, so a heading at 118
    /// ends at 190, just above the cards that start at 196. A longer text shrinks instead of
    /// running over.
    /// </summary>
    protected Text Heading(string name, float top, string text, float size = 48) =>
        (Text)Ui.Add(Root, name, new Text { Value = text, FontSize = size, Align = TextAlign.Center, Bold = true, Color = Gold, Overflow = TextOverflow.Shrink })
            .At(0, top, RenderList.CanvasWidth, size * 1.5f);

    /// <summary>
    /// The operation is the name of a method on the target; callers pass it with nameof, so
    /// renaming the method breaks the build rather than the button.
    /// </summary>
    protected static Button Wide(GameObject parent, string name, string label, Component target, string operation, string? icon = null, float height = 76)
    {
        var b = Ui.Button(parent, name, label, target, operation, icon);
        b.Width = Length.Fill();
        b.Height = Length.Fixed;
        // Only the height counts here, since the width fills the parent; the 100 is a nominal
        // value.
        b.Size = new Vector2(100, height);
        b.LabelSize = 30;
        return b;
    }
}

/// <summary>Title screen (state 10): the name of the game, START and QUIT.</summary>
public sealed class TitlePanel : MenuPanel
{
    public readonly Text Logo, Tagline, Hint;
    public readonly Button Start, Quit;

    public TitlePanel(GameObject parent, MenuController menu) : base(parent, "TitleScreen")
    {
        Logo = (Text)Ui.Add(Root, "Logo", new Text { Value = "MOONRUN", FontSize = 128, Align = TextAlign.Center, Bold = true, Color = Gold }).At(0, 110, 1280, 170);
        Tagline = (Text)Ui.Add(Root, "Tagline", new Text { Value = "Run the castle walls by moonlight", FontSize = 32, Align = TextAlign.Center, Color = Pale }).At(0, 275, 1280, 50);
        var column = Column("TitleButtons", 370, 360, 20);
        Start = Wide(column.GameObject, "StartButton", "START", menu, nameof(MenuController.OnclickStartGame));
        // Created with an empty action that is removed again, so the button starts with no handler
        // and whoever builds the panel decides what quitting does.
        Quit = Ui.Button(column.GameObject, "QuitButton", "QUIT", () => { });
        Quit.Clicked.Clear();
        // Repeats the measures of Wide, which cannot be used here because it needs a target and a
        // method name to bind.
        Quit.Width = Length.Fill(); Quit.Height = Length.Fixed; Quit.Size = new Vector2(100, 76); Quit.LabelSize = 30;
        Hint = (Text)Ui.Add(Root, "TitleHint", new Text { Value = "Enter starts · Esc quits", FontSize = 24, Align = TextAlign.Center, Color = Dim }).At(0, 648, 1280, 40);
    }

    public override UIElement First => Start;
}

/// <summary>Main menu (state 11): play, the plugged-in store and leaderboard, the wheel, settings.</summary>
public sealed class MainPanel : MenuPanel
{
    public readonly Button Play, Settings;
    /// <summary>
    /// Null when the matching constructor flag is false, so callers must test them before use.
    /// </summary>
    public readonly Button? Store, Leaderboard, Wheel;

    /// <summary>
    /// The buttons stack in the order they are added. With all five the column takes 5 × 76 + 4 ×
    /// 16 = 444 pixels, from 214 to 658, which still fits a canvas 720 high; a sixth would end at
    /// 750.
    /// </summary>
    public MainPanel(GameObject parent, MenuController menu, SelectAndPlay select, bool store, bool rank, bool wheel) : base(parent, "MainMenuPanel")
    {
        Heading("MainMenuTitle", 126, "MAIN MENU");
        var c = Column("MainMenuButtons", 214, 420, 16).GameObject;
        Play = Wide(c, "PlayButton", "PLAY", menu, nameof(MenuController.OnClickPlayMenu), RunArt.IconJump);
        if (store) Store = Wide(c, "StoreButton", "STORE", menu, nameof(MenuController.OnClickStore), RunArt.IconCassette);
        if (rank) Leaderboard = Wide(c, "LeaderboardButton", "LEADERBOARD", menu, nameof(MenuController.OnClickRank), RunArt.IconScore);
        if (wheel)
        {
            Wheel = Wide(c, "WheelButton", "WHEEL OF LUCK", select, nameof(SelectAndPlay.LoadNext), "icon-gem");
            // Wide has already bound LoadNext. It is taken off and bound again after the map
            // selection, otherwise it would be bound twice and once ahead of the choice of scene.
            Wheel.Clicked.Clear();
            Wheel.Clicked.Add(() => select.SelectMap(SceneNames.WheelOfLuck)).Bind(select, nameof(SelectAndPlay.LoadNext));
        }
        // Added last so that it stays at the bottom whichever optional buttons are present.
        Settings = Wide(c, "SettingsButton", "SETTINGS", menu, nameof(MenuController.OnClickSetting), "icon-gear");
    }

    public override UIElement First => Play;
}

/// <summary>Play menu (state 12): the two maps, the tutorial, and the power-ups held.</summary>
public sealed class PlayPanel : MenuPanel
{
    public readonly Button Map1, Map2, Tutorial, Back;
    /// <summary>
    /// Has the same name as the component class further down; after new, the name still means the
    /// class, because only types are looked up there.
    /// </summary>
    public readonly Text Map2Lock;
    public readonly Text Wolves, Magnets, Boosts, Hearts;

    /// <summary>Where the wolf, magnet, boost and heart counts stand (icon's left edge) and their top.</summary>
    public static readonly float[] CountsX = { 300, 480, 660, 840 };
    /// <summary>
    /// Shared with CountsX so other controls can line up with the counts. The columns are 180 apart
    /// and each uses 48 + 8 + 110 = 166 pixels, which leaves 14 before the next icon.
    /// </summary>
    public const float CountsY = 452;

    public PlayPanel(GameObject parent, MenuController menu, SelectAndPlay select) : base(parent, "PlayMenuPanel")
    {
        Heading("PlayMenuTitle", 118, "CHOOSE YOUR RUN");
        // Builds one map card: a button without a label of its own, with a stack of three texts
        // laid over it. The note goes out through a parameter because only one of the two cards
        // needs to change it later.
        Button Card(string name, float x, string title, string subtitle, string map, out Text note)
        {
            var b = (Button)Ui.Add(Root, name, new Button { Label = "" }).At(x, 196, 400, 230);
            var col = Ui.Add(b.GameObject, name + "Text", new Stack { Spacing = 6, Padding = new Thickness(16, 40, 16, 16), Height = Length.Fixed });
            col.At(0, 0, 400, 230);
            // Fixed widths: a text measured at one width keeps its layout from frame to frame.
            Text Line(string n, string v, float size, bool bold, Rgba color)
            {
                var t = Ui.Label(col.GameObject, n, v, size, TextAlign.Center, bold: bold, color: color);
                t.Width = Length.Fixed;
                // The width is the card's 400 less 16 of padding on each side. The three lines are
                // 53.2, 33.6 and 30.8 high, 129.6 with the two gaps, so they fit under the top
                // padding of 40.
                t.Size = new Vector2(368, size * 1.4f);
                return t;
            }
            Line(name + "Title", title, 38, true, Gold);
            Line(name + "Subtitle", subtitle, 24, false, Pale);
            note = Line(name + "Note", "", 22, false, Dim);
            // The map is chosen before LoadNext is bound, so the order of the two must stay. Each
            // call of Card captures its own map, so the cards do not affect each other.
            b.Clicked.Add(() => select.SelectMap(map)).Bind(select, nameof(SelectAndPlay.LoadNext));
            return b;
        }
        // The cards cover 200 to 600 and 680 to 1080, which leaves 200 free on both sides. This
        // card's note stays empty, so its text is discarded.
        Map1 = Card("Map1Button", 200, "DARK CASTLE", "Map 1 · the night walls", SceneNames.Map1, out _);
        Map2 = Card("Map2Button", 680, "OUT OF THE CASTLE", "Map 2 · faster, burning", SceneNames.Map2, out Map2Lock);
        // The text itself stays the same; the lock component only shows or hides it.
        Map2Lock.Value = "Buy it in the store";
        // Held by the panel's root rather than by the note, whose object the component switches on
        // and off.
        Root.AddComponent(new Map2Lock { Button = Map2, Note = Map2Lock });

        // The counts stand at fixed places (icon at x, number beside it), so the store can put its
        // give-back and buy buttons under each of them.
        Text Count(string name, float x, string icon)
        {
            Ui.Add(Root, name + "Icon", new Image { SpriteName = icon }).At(x, CountsY, 48, 48);
            // The number starts 56 to the right of the icon's left edge, the icon's 48 and a gap
            // of 8; a number too wide for 110 pixels shrinks.
            return (Text)Ui.Add(Root, name, new Text { Value = "0", FontSize = 30, Bold = true, Overflow = TextOverflow.Shrink }).At(x + 56, CountsY, 110, 48);
        }
        // The indexes follow the order given for CountsX: wolf, magnet, boost, heart. Reordering
        // that array moves the counts and whatever else is placed by it.
        Wolves = Count("PlyWolf", CountsX[0], RunArt.IconWolf);
        Magnets = Count("PlyMagnet", CountsX[1], RunArt.IconMagnet);
        Boosts = Count("PlyBoost", CountsX[2], RunArt.IconBoost);
        Hearts = Count("PlyHeart", CountsX[3], RunArt.IconHeart);

        var row = Ui.Add(Root, "PlayButtons", new Stack { Direction = Axis.Horizontal, Spacing = 40, MainAlign = Align.Center, CrossAlign = Align.Center, Height = Length.Fixed });
        row.At(0, 540, 1280, 80);
        Back = Ui.Button(row.GameObject, "PlayBackButton", "BACK", menu, nameof(MenuController.OnClickBack));
        // The action given here selects the tutorial and the next statement adds LoadNext, the
        // same two steps as on the map cards.
        Tutorial = Ui.Button(row.GameObject, "PlayTutorialButton", "TUTORIAL", () => select.SelectMap(SceneNames.Tutorial));
        Tutorial.Clicked.Bind(select, nameof(SelectAndPlay.LoadNext));
        // Fixed sizes for both buttons keep the pair, 640 wide with its gap of 40, centred in the
        // row.
        foreach (var b in new[] { Back, Tutorial }) { b.Width = Length.Fixed; b.Height = Length.Fixed; b.Size = new Vector2(300, 76); b.LabelSize = 30; }
    }

    public override UIElement First => Map1;
}

/// <summary>Map 2's card is usable only once the map is bought.</summary>
public sealed class Map2Lock : GameComponent
{
    public Button Button = null!;
    public Text Note = null!;

    protected override void Update()
    {
        // Read afresh on each update, so a purchase opens the card without any event. Only the
        // value 1 counts as bought; every other value keeps the card locked.
        bool owned = State.SaveScores.Map2 == 1;
        Button.Interactable = owned;
        // The opposite of the button's state, so the note is seen exactly while the card cannot be
        // used.
        Note.GameObject.SetActive(!owned);
    }
}

/// <summary>Settings (state 15): music and sound, the tutorial, credits, support mail and the account.</summary>
public sealed class SettingsPanel : MenuPanel
{
    /// <summary>
    /// The sliders and toggles get neither a stored value nor a handler in this class; whoever
    /// connects them to the volumes has to do both.
    /// </summary>
    public readonly Slider MusicSlider, SoundSlider;
    public readonly Toggle MusicToggle, SoundToggle;
    public readonly Button Tutorial, Credits, Support, Account, Back;
    /// <summary>The controls and display pages are dialogs of their own, opened from here.</summary>
    public readonly Button Controls, Display;
    public readonly Text Message, AccountLabel;

    /// <summary>
    /// Builds from top to bottom: a volume row each for music and sound, a grid of six buttons, a
    /// message line, and a separate row for BACK below the box.
    /// </summary>
    public SettingsPanel(GameObject parent, MenuController menu, SelectAndPlay select) : base(parent, "SettingsPanel")
    {
        Heading("SettingsTitle", 118, "SETTINGS");
        var box = Column("SettingsBox", 196, 820, 18, "ui-panel", new Thickness(40, 30)).GameObject;

        (Slider, Toggle) Group(string name, string label)
        {
            var row = Ui.Row(box, name + "Row", 24);
            // The label's preferred width is the same 150 in both rows and the slider takes what
            // is left, so the two rows line up.
            Ui.Add(row.GameObject, name + "Label", new Text { Value = label, FontSize = 30, Bold = true, Overflow = TextOverflow.Shrink, Size = new Vector2(150, 48) });
            // The lowest value is the silent 0.0001, never 0: the volume is taken the logarithm of.
            var slider = Ui.Add(row.GameObject, name + "Slider", new Slider { Min = VolumeGroup.Off, Max = 1f, Width = Length.Fill(), Size = new Vector2(100, 40) });
            var toggle = Ui.Add(row.GameObject, name + "Toggle", new Toggle { Label = "ON", Size = new Vector2(120, 48) });
            return (slider, toggle);
        }
        (MusicSlider, MusicToggle) = Group("Music", "MUSIC");
        (SoundSlider, SoundToggle) = Group("Sound", "SOUND");

        // Six buttons in three columns make two rows, 2 × 70 + 16 = 156 high; a seventh would open
        // a third row and push the message down by 86.
        var grid = Ui.Add(box, "SettingsButtons", new Grid { Columns = 3, CellHeight = 70, Spacing = 16, Width = Length.Fill(), Height = Length.Fit });
        // The loading screen is shown first, if there is one, and then the bound method runs.
        // Loading is read at the click, not now, so it may be assigned after this panel is built.
        Tutorial = Ui.Button(grid.GameObject, "SettingsTutorialButton", "TUTORIAL", () => select.Loading?.Show());
        Tutorial.Clicked.Bind(select, nameof(SelectAndPlay.Tutorial));
        Credits = Ui.Button(grid.GameObject, "CreditsButton", "CREDITS", () => { });
        Credits.Clicked.Clear(); // bound to the credits roll
        Support = Ui.Button(grid.GameObject, "SupportButton", "SUPPORT MAIL", select, nameof(SelectAndPlay.SendEmail));
        Account = Ui.Button(grid.GameObject, "AccountButton", "", () => { });
        Account.Clicked.Clear(); // bound to the guest notice and the account panel
        // The account button's text is a label of its own, so the guest controls can say LOGIN on it.
        AccountLabel = (Text)Ui.Add(Account.GameObject, "AccountLabel", new Text
        {
            Value = "ACCOUNT", FontSize = 26, Bold = true, Align = TextAlign.Center, Color = new Rgba(250, 246, 255), Overflow = TextOverflow.Shrink,
            Anchor = Vector2.Zero, Width = Length.Percent(1), Height = Length.Percent(1),
        });
        Controls = Ui.Button(grid.GameObject, "ControlsButton", "CONTROLS", () => { });
        Controls.Clicked.Clear(); // bound to the controls page
        Display = Ui.Button(grid.GameObject, "DisplayButton", "DISPLAY", () => { });
        Display.Clicked.Clear(); // bound to the display page
        // Makes the buttons fill their grid cells. A button added to the grid has to be listed
        // here too, or it keeps its default size and text size.
        foreach (var b in new[] { Tutorial, Credits, Support, Account, Controls, Display }) { b.LabelSize = 26; b.Width = Length.Fill(); b.Height = Length.Fill(); }
        // Empty until other code has something to report; it wraps, so a long message makes the
        // box taller.
        Message = Ui.Label(box, "SettingsMessage", "", 22, TextAlign.Center, wrap: true, color: new Rgba(255, 170, 170));

        var row2 = Ui.Add(Root, "SettingsBackRow", new Stack { Direction = Axis.Horizontal, MainAlign = Align.Center, Height = Length.Fixed });
        // Placed on the root and not in the box, so BACK stays at 636 to 706 however tall the box
        // becomes.
        row2.At(0, 636, 1280, 70);
        Back = Ui.Button(row2.GameObject, "SettingsBackButton", "BACK", menu, nameof(MenuController.OnClickBack));
        Back.Width = Length.Fixed; Back.Height = Length.Fixed; Back.Size = new Vector2(300, 70); Back.LabelSize = 30;
    }

    public override UIElement First => MusicSlider;
}

/// <summary>The profile strip across the top: picture (the profile button), name, high score, cassettes, gems, and the wheel's count-down.</summary>
public sealed class ProfileStrip : Screen
{
    public readonly Panel Strip;
    public readonly Button ProfileButton;
    public readonly Image Picture;
    public readonly Text Name, HighScore, Cassettes, Gems;
    public readonly GameObject TimerBox;
    public readonly Text TimerText;

    /// <summary>
    /// Takes the top 110 pixels of the canvas, which the headings of the other panels, at 118 and
    /// 126, keep clear of.
    /// </summary>
    public ProfileStrip(GameObject parent, MenuController menu)
        : base(Ui.Add(parent, "ProfileStrip", new Panel { SpriteName = AssetCatalog.WhiteName, Color = new Rgba(10, 8, 30, 170) }).At(0, 0, 1280, 110).GameObject)
    {
        Strip = Root.GetComponent<Panel>()!;
        ProfileButton = (Button)Ui.Add(Root, "ProfileButton", new Button { Label = "" }).At(20, 12, 86, 86);
        ProfileButton.Clicked.Bind(menu, nameof(MenuController.OnClickProfile));
        // Inset by 7 on each side of the 86-pixel button, which shows as a frame. Avatar 1 only
        // stands there until a profile is read.
        Picture = (Image)Ui.Add(ProfileButton.GameObject, "ProfPicture", new Image { SpriteName = AvatarSprite(1) }).At(7, 7, 72, 72);
        // The colour is nullable because a default argument must be a compile-time constant, which
        // Pale is not; leaving it out gives Pale.
        Text T(string name, float x, float y, float w, float h, string value, float size, bool bold = false, Rgba? color = null) =>
            (Text)Ui.Add(Root, name, new Text { Value = value, FontSize = size, Bold = bold, Color = color ?? Pale, Overflow = TextOverflow.Shrink }).At(x, y, w, h);
        Name = T("ProfNikname", 122, 12, 300, 46, "", 32, bold: true);
        T("ProfHighScoreLabel", 122, 60, 66, 38, "BEST", 22, color: Dim);
        HighScore = T("ProfHighScore", 190, 58, 220, 40, "0", 28, bold: true, color: Gold);
        Ui.Add(Root, "ProfCassetteIcon", new Image { SpriteName = RunArt.IconCassette }).At(440, 31, 48, 48);
        Cassettes = T("ProfCassette", 496, 31, 170, 48, "0", 32, bold: true);
        Ui.Add(Root, "ProfGemIcon", new Image { SpriteName = "icon-gem" }).At(680, 31, 48, 48);
        Gems = T("ProfGem", 736, 31, 170, 48, "0", 32, bold: true, color: new Rgba(150, 230, 255));
        // A box of its own, so the caption and the time, placed relative to it, appear and vanish
        // together. It ends at 1260, the same 20 from the edge as the profile button on the left.
        TimerBox = Ui.Add(Root, "TimerBox", new Panel { SpriteName = "ui-badge", Color = new Rgba(120, 100, 190) }).At(930, 14, 330, 82).GameObject;
        Ui.Add(TimerBox, "TimerCaption", new Text { Value = "Next free spin in", FontSize = 20, Align = TextAlign.Center, Color = Pale, Overflow = TextOverflow.Shrink }).At(10, 6, 310, 30);
        TimerText = (Text)Ui.Add(TimerBox, "Timemone", new Text { Value = "", FontSize = 30, Align = TextAlign.Center, Bold = true, Color = Gold, Overflow = TextOverflow.Shrink }).At(10, 36, 310, 40);
        // Hidden apart from the strip: showing the strip does not bring up the count-down, which
        // has to be shown by itself.
        TimerBox.Hide();
        Root.Hide();
    }
}

/// <summary>The guest notice and the account panel: the same look, the account one with every count.</summary>
public sealed class ProfilePanel : Screen
{
    public readonly Dialog Dialog;
    public readonly Image Picture;
    public readonly Text Name, Email, Note;
    public readonly Text HighScore, Gems, Cassettes, Hearts, Wolves, Boosts, Magnets;
    public readonly Button Close;
    /// <summary>
    /// Log-in and account creation exist only on the guest notice, and only if log-in is offered;
    /// log-out only on the account panel, and only if its component was given. Otherwise they are
    /// null and must be tested.
    /// </summary>
    public readonly Button? LogIn, CreateAccount, LogOut;
    /// <summary>Opens the chart of the last runs (bound by the menu).</summary>
    public readonly Button History;

    /// <summary>
    /// Takes a dialog that is already made, because the base constructor needs its object before
    /// this body runs; Build creates it and passes both parts on.
    /// </summary>
    private ProfilePanel((Dialog Dialog, Stack Box) d, string name, bool guest, bool hasLogIn, SelectAndPlay select, LoggingOut? logOut) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, name + "Title", guest ? "PLAYING AS GUEST" : "YOUR ACCOUNT", 42, TextAlign.Center, bold: true, color: Gold);
        var head = Ui.Row(box, name + "Head", 20);
        var frame = Ui.Add(head.GameObject, name + "Frame", new Panel { SpriteName = "ui-badge", Color = new Rgba(90, 80, 150), Size = new Vector2(130, 130) });
        Picture = (Image)Ui.Add(frame.GameObject, name + "Picture", new Image { SpriteName = AvatarSprite(1) }).At(8, 8, 114, 114);
        var who = Ui.Add(head.GameObject, name + "Who", new Stack { Spacing = 6, Width = Length.Fill(), Height = Length.Fit });
        Name = Ui.Label(who.GameObject, name + "Nikname", "", 36, bold: true);
        Email = Ui.Label(who.GameObject, name + "Email", "", 24, color: Dim);
        var best = Ui.Row(who.GameObject, name + "BestRow", 8);
        Ui.Add(best.GameObject, name + "HighScoreIcon", new Image { SpriteName = RunArt.IconScore, Size = new Vector2(40, 40) });
        HighScore = Ui.Add(best.GameObject, name + "HighScore", new Text { Value = "0", FontSize = 30, Bold = true, Color = Gold, Overflow = TextOverflow.Shrink, Width = Length.Fill(), Size = new Vector2(100, 40) });

        var grid = Ui.Add(box, name + "Counts", new Grid { Columns = 3, CellHeight = 48, Spacing = 12, Width = Length.Fill(), Height = Length.Fit });
        // The object names start with the panel's name, so the guest notice and the account panel
        // do not share any.
        Text Count(string n, string icon)
        {
            var cell = Ui.Add(grid.GameObject, n + "Cell", new Stack { Direction = Axis.Horizontal, Spacing = 8, CrossAlign = Align.Center });
            Ui.Add(cell.GameObject, n + "Icon", new Image { SpriteName = icon, Size = new Vector2(44, 44) });
            return Ui.Add(cell.GameObject, n, new Text { Value = "0", FontSize = 28, Bold = true, Overflow = TextOverflow.Shrink, Width = Length.Fill(), Size = new Vector2(100, 44) });
        }
        Gems = Count(name + "Gem", "icon-gem");
        Cassettes = Count(name + "Cassette", RunArt.IconCassette);
        Hearts = Count(name + "Heart", RunArt.IconHeart);
        Wolves = Count(name + "Wolf", RunArt.IconWolf);
        Boosts = Count(name + "Boost", RunArt.IconBoost);
        Magnets = Count(name + "Magnet", RunArt.IconMagnet);
        Note = Ui.Label(box, name + "Note", guest ? "Log in to keep your progress, play map 2 and spin the wheel." : "", 22, TextAlign.Center, wrap: true, color: Pale);
        // The text is still created for the account panel, so the field is never null and can be
        // filled and shown later.
        if (!guest) Note.GameObject.Hide();
        var historyRow = Ui.Row(box, name + "HistoryRow", 24);
        historyRow.MainAlign = Align.Center;
        History = Ui.Button(historyRow.GameObject, name + "History", "YOUR LAST RUNS", () => { });
        History.Clicked.Clear(); // bound to the run history page
        History.MinSize = new Vector2(320, 56);

        var row = Ui.Row(box, name + "Buttons", 24);
        row.MainAlign = Align.Center;
        if (guest && hasLogIn)
        {
            LogIn = Ui.Button(row.GameObject, name + "LogIn", "LOG IN", select, nameof(SelectAndPlay.LoadLogIn));
            CreateAccount = Ui.Button(row.GameObject, name + "CreateAccount", "CREATE ACCOUNT", select, nameof(SelectAndPlay.LoadCreateAccount));
        }
        // Log-out pushes what is pending first; the variant without pushing is offered only when that fails.
        if (!guest && logOut != null) LogOut = Ui.Button(row.GameObject, name + "LogOut", "LOG OUT", logOut, nameof(LoggingOut.LogOut));
        // Added after the optional buttons, so it stands last in the row, and it is there in each
        // variant, so the dialog has a default button in all of them.
        Close = Ui.Button(row.GameObject, name + "Close", "CLOSE", Dialog.Close);
        Dialog.DefaultButton = Close;
    }

    /// <summary>
    /// The only way to make the panel from outside. A guest needs no log-out component, hence the
    /// default of null.
    /// </summary>
    public static ProfilePanel Build(GameObject canvas, string name, bool guest, bool hasLogIn, SelectAndPlay select, LoggingOut? logOut = null) =>
        new(Ui.Dialog(canvas, name, 760), name, guest, hasLogIn, select, logOut);
}

/// <summary>Fills the guest notice from the profile while it is open, as the account panel is filled.</summary>
public sealed class GuestPanelMirror : GameComponent
{
    /// <summary>
    /// Panel and Profile must be set by whoever adds the component; the null! only quiets the
    /// compiler, and an update without a panel would throw.
    /// </summary>
    public ProfilePanel Panel = null!;
    public ProfileInfo Profile = null!;
    private readonly NumberTexts numbers = new();

    protected override void Update()
    {
        // Nothing is copied while the panel is closed, so its texts may be stale until the first
        // update after it opens.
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
        // The picture changes only when one is found for the active avatar.
        if (ProfileInfo.AvatarPicture(Profile.Avatars, p.ThisActiveAvatar) is { } picture) Panel.Picture.SpriteName = picture.SpriteName;
    }
}

/// <summary>The rating prompt: RATE opens the store page, LATER starts the count over.</summary>
public sealed class RatePrompt : Screen
{
    public readonly Dialog Dialog;
    public readonly Button Rate, Later;
    public readonly Text Message;

    /// <summary>
    /// Creates the dialog first and passes it on with the canvas, which the message needs as its
    /// parent.
    /// </summary>
    public RatePrompt(GameObject canvas) : this(Ui.Dialog(canvas, "RatePanel", 680), canvas) { }

    private RatePrompt((Dialog Dialog, Stack Box) d, GameObject canvas) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, "RateTitle", "ENJOYING MOONRUN?", 42, TextAlign.Center, bold: true, color: Gold);
        Ui.Label(box, "RateBody", "A rating on the game's store page helps other runners find the castle.", 26, TextAlign.Center, wrap: true);
        var row = Ui.Row(box, "RateButtons", 24);
        row.MainAlign = Align.Center;
        Rate = Ui.Button(row.GameObject, "RateButton", "RATE", () => { });
        Later = Ui.Button(row.GameObject, "LaterButton", "LATER", () => { });
        Rate.Clicked.Clear(); Later.Clicked.Clear(); // bound to the rating component
        Dialog.DefaultButton = Rate;
        // Says when the store page could not be opened; it stays after the prompt closes.
        Message = (Text)Ui.Add(canvas, "RateMessage", new Text { Value = "", FontSize = 22, Align = TextAlign.Center, Color = new Rgba(255, 170, 170), Overflow = TextOverflow.Shrink }).At(200, 672, 880, 36);
    }
}

/// <summary>The news banner shown once for each new version.</summary>
public sealed class NewsBanner : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Title;
    public readonly Button Ok;

    /// <summary>
    /// Each entry becomes one row of the banner, so news is changed by editing this list alone.
    /// </summary>
    public static readonly string[] News =
    {
        "A new title screen, menu and credits roll",
        "Music and sound volumes in the settings",
        "Play the tutorial again from the settings",
    };

    /// <summary>
    /// The version only goes into the title; whether the banner has been seen before is for the
    /// caller to decide.
    /// </summary>
    public NewsBanner(GameObject canvas, string version) : this(Ui.Dialog(canvas, "NewsBanner", 720), version) { }

    private NewsBanner((Dialog Dialog, Stack Box) d, string version) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Title = Ui.Label(box, "NewsTitle", "WHAT'S NEW IN " + version, 40, TextAlign.Center, bold: true, color: Gold);
        for (int i = 0; i < News.Length; i++)
        {
            // The index keeps the names of the rows apart: NewsRow0, NewsRow1, NewsRow2.
            var row = Ui.Row(box, "NewsRow" + i, 14);
            Ui.Add(row.GameObject, "NewsDot" + i, new Image { SpriteName = RunArt.IconScore, Size = new Vector2(30, 30) });
            Ui.Add(row.GameObject, "NewsLine" + i, new Text { Value = News[i], FontSize = 26, Wrap = true, Width = Length.Fill(), Height = Length.Fit });
        }
        var buttons = Ui.Row(box, "NewsButtons", 0);
        buttons.MainAlign = Align.Center;
        Ok = Ui.Button(buttons.GameObject, "NewsOk", "OK", Dialog.Close);
        Dialog.DefaultButton = Ok;
    }
}

/// <summary>"Quit Moonrun?" with QUIT (saves, then ends the game) and STAY.</summary>
public sealed class QuitQuestion : Screen
{
    public readonly Dialog Dialog;
    public readonly Button QuitButton, Stay;
    public readonly MenuQuit Quitter;

    public QuitQuestion(GameObject canvas) : this(Ui.Dialog(canvas, "QuitQuestion", 560)) { }

    private QuitQuestion((Dialog Dialog, Stack Box) d) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, "QuitText", "Quit Moonrun?", 48, TextAlign.Center, bold: true, color: Gold);
        // Added before the buttons because QUIT is bound to it.
        Quitter = Root.AddComponent<MenuQuit>();
        var row = Ui.Row(box, "QuitButtons", 24);
        row.MainAlign = Align.Center;
        QuitButton = Ui.Button(row.GameObject, "QuitYes", "QUIT", Quitter, nameof(MenuQuit.Quit));
        Stay = Ui.Button(row.GameObject, "QuitNo", "STAY", Dialog.Close);
        Dialog.DefaultButton = Stay; // Enter by mistake keeps the game open
    }
}

/// <summary>Quitting from the menu saves the profile first, as quitting the application does.</summary>
public sealed class MenuQuit : GameComponent
{
    /// <summary>
    /// Public because the QUIT button reaches it by name.
    /// </summary>
    public void Quit()
    {
        // Must come before the application is told to quit, so that the scores are written while
        // the session is still running.
        SaveScores.SavedScore(Session, SaveScores.NoUpload, SaveStutus.None);
        Session.Application.Quit();
    }
}

/// <summary>
/// The loading indicator: a dimmed screen with a moon that pulses while the map is prepared. It
/// is a dialog that cannot be escaped, so nothing under it can be pressed once a scene is on its way.
/// </summary>
public sealed class LoadingIndicator : Screen
{
    public readonly LoadingScript Script;

    /// <summary>
    /// The selection may be null, for a scene that has none; it is only handed on to the loading
    /// script.
    /// </summary>
    public LoadingIndicator(GameObject canvas, SelectAndPlay? select)
        : base(Ui.Add(canvas, "Loading", new Panel { SpriteName = AssetCatalog.WhiteName, Color = new Rgba(4, 4, 14, 235) }).At(0, 0, 1280, 720).GameObject)
    {
        Root.AddComponent(new Dialog { IgnoreEscape = true });
        // Both pictures are centred on x = 640: the moon covers 590 to 690 and the text 440 to
        // 840.
        var moon = (Image)Ui.Add(Root, "LoadingMoon", new Image { SpriteName = RunArt.IconScore }).At(590, 250, 100, 100);
        var text = (Text)Ui.Add(Root, "LoadingText", new Text { Value = "Loading", FontSize = 44, Align = TextAlign.Center, Bold = true, Color = Pale }).At(440, 380, 400, 70);
        Root.AddComponent(new LoadingDots { Text = text, Moon = moon });
        Script = Root.AddComponent(new LoadingScript { SelectAndPlay = select });
        // Starts hidden, so whoever begins a load has to show it.
        Root.Hide();
    }
}

/// <summary>Animates the loading text's dots and the moon's glow.</summary>
public sealed class LoadingDots : Component
{
    /// <summary>
    /// The order is the animation, and the number of entries sets where it wraps.
    /// </summary>
    private static readonly string[] Frames = { "Loading", "Loading.", "Loading..", "Loading..." };
    public Text Text = null!;
    public Image Moon = null!;
    /// <summary>
    /// Seconds counted so far; nothing sets it back, so the animation goes on from where it was
    /// when shown again.
    /// </summary>
    private float t;

    protected override void Update()
    {
        t += Session.DeltaTime;
        // The text changes three times a second: at t = 0.7 the index is 2, "Loading..", and at t
        // = 1.4 it is 4 % 4 = 0 again.
        Text.Value = Frames[(int)(t * 3) % Frames.Length];
        // The absolute sine runs from 0 to 1, so alpha stays between 0.55 and 1 and the moon never
        // vanishes. One pulse lasts π / 2.4, about 1.3 seconds.
        Moon.Color = Rgba.White.WithAlpha(0.55f + 0.45f * MathF.Abs(MathF.Sin(t * 2.4f)));
    }
}
