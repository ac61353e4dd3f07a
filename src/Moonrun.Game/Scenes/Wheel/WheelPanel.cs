using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Wheel;

/// <summary>
/// The wheel scene's interface. Canvas layout, 1280 × 720: the profile strip along the top (back
/// button, avatar, name and best score, cassettes and gems); the slice numbers over the wheel;
/// on the right the title, the prize box, the spin button and the count-down; the paid-spin
/// question and the not-enough-gems notice as dialogs over everything. Escape goes back to the
/// menu (or closes the open dialog); Space or Enter spins.
/// </summary>
public sealed class WheelPanel : Screen
{
    public static readonly Rgba GoldText = new(255, 214, 120);
    public static readonly Rgba Soft = new(200, 196, 230);
    private static readonly Rgba DarkLabel = new(60, 30, 4);

    public readonly Canvas Canvas;
    public readonly Button Back, Spin, Retry, Confirm, Cancel, NotEnoughOk;
    public readonly Dialog AskDialog, NotEnoughDialog;
    public readonly GameObject TimerBox, PrizeKinds;
    public readonly Text Timemone, PrizeHeading, PrizeLine;
    public readonly Image PrizePicture, PrizeRays;
    public readonly List<Text> Numbers = new();
    public readonly Image Avatar;
    public readonly Text Name, Best, Cassettes, Gems;
    private readonly Camera camera;
    private readonly AudioSource buttonSound;

    public GameObject Ask => AskDialog.GameObject;
    public GameObject NotEnough => NotEnoughDialog.GameObject;

    public WheelPanel(Scene scene, Camera camera, AudioSource buttonSound) : base(scene.Create("Canvas"))
    {
        this.camera = camera;
        this.buttonSound = buttonSound;
        Canvas = Root.AddComponent<Canvas>();

        // The profile strip.
        var strip = Ui.Add(Root, "ProfileStrip", new Panel { SpriteName = AssetCatalog.WhiteName, Color = new Rgba(8, 6, 24, 200) }).At(0, 0, 1280, 84).GameObject;
        Back = Place(Ui.Add(strip, "BackButton", new Button { Label = "BACK", LabelSize = 26 }), 16, 12, 132, 60);
        var frame = Place(Ui.Add(strip, "AvatarFrame", new Panel()), 166, 6, 72, 72);
        Avatar = Place(Ui.Add(strip, "Avatar", new Image { SpriteName = RunArt.IconScore, OverlayOf = frame }), 172, 12, 60, 60);
        Name = Label(strip, "Nikname", 252, 8, 360, 36, "", 28, bold: true);
        Place(Ui.Add(strip, "BestIcon", new Image { SpriteName = RunArt.IconScore }), 252, 46, 28, 28);
        Best = Label(strip, "HighScore", 286, 44, 260, 32, "0", 22, color: Soft);
        Place(Ui.Add(strip, "CassetteIcon", new Image { SpriteName = RunArt.IconCassette }), 884, 20, 44, 44);
        Cassettes = Label(strip, "Cassettes", 934, 18, 136, 48, "0", 30, bold: true, color: GoldText);
        Place(Ui.Add(strip, "GemIcon", new Image { SpriteName = "pickup-gem" }), 1080, 16, 52, 52);
        Gems = Label(strip, "Gems", 1136, 18, 130, 48, "0", 30, bold: true, color: new Rgba(150, 246, 255));

        // Slice numbers before the boxes and dialogs, which draw over them.
        for (int k = 0; k < WheelScene.SliceCount; k++)
            Numbers.Add(Label(Root, "SliceNumber" + k, 0, 0, 100, 36, "", 27, TextAlign.Center, bold: true, color: new Rgba(255, 246, 220)));

        Label(Root, "Title", 800, 100, 440, 64, "WHEEL OF LUCK", 50, TextAlign.Center, bold: true, color: GoldText);
        Label(Root, "TagLine", 800, 162, 440, 32, "One free spin every day", 22, TextAlign.Center, color: Soft);

        var box = Place(Ui.Add(Root, "PrizeBox", new Panel()), 820, 206, 400, 200).GameObject;
        PrizeHeading = Label(box, "PrizeHeading", 0, 12, 400, 40, "SPIN TO WIN", 30, TextAlign.Center, bold: true);
        PrizeRays = Place(Ui.Add(box, "PrizeRays", new Image { SpriteName = "ui-prize-ray" }), 140, 46, 120, 100);
        PrizePicture = Place(Ui.Add(box, "PrizePicture", new Image { SpriteName = "pickup-gem" }), 160, 52, 80, 80);
        PrizeKinds = Place(Ui.Add(box, "PrizeKinds", new Group()), 20, 60, 360, 64).GameObject;
        string[] kinds = { RandomSetItem.Gem, RandomSetItem.Heart, RandomSetItem.Wolf, RandomSetItem.Magnet, RandomSetItem.Boost, RandomSetItem.Cassette };
        for (int i = 0; i < kinds.Length; i++)
            Place(Ui.Add(PrizeKinds, "Kind" + kinds[i], new Image { SpriteName = WheelPrizes.Picture(kinds[i]) }), 6 + i * 59, 4, 54, 54);
        PrizeLine = Label(box, "PrizeLine", 10, 140, 380, 46, "", 28, TextAlign.Center, bold: true, color: GoldText);

        Spin = Place(Ui.Add(Root, "SpinButton", new Button { Label = "FREE SPIN", LabelSize = 38, SpriteName = "ui-button-gold", LabelColor = DarkLabel }), 860, 424, 320, 96);
        Retry = Place(Ui.Add(Root, "RetryButton", new Button { Label = "SPIN " + WheelScript.SpinPrice, LabelSize = 36, IconName = "pickup-gem" }), 860, 424, 320, 96);

        TimerBox = Place(Ui.Add(Root, "TimerBox", new Panel()), 860, 536, 320, 86).GameObject;
        Label(TimerBox, "NextFreeSpin", 0, 8, 320, 30, "NEXT FREE SPIN IN", 20, TextAlign.Center, color: Soft);
        Timemone = Label(TimerBox, "Timemone", 0, 36, 320, 44, "", 34, TextAlign.Center, bold: true);
        TimerBox.Hide(); // shown by the daily rule while the free spin is used up
        var hint = Label(Root, "KeyHint", 800, 652, 440, 30, "", 18, TextAlign.Center, color: new Rgba(150, 144, 190));
        // The way back is the player's own menu key.
        Root.AddComponent<BindingCaptions>().Add(hint, "Space: spin    {MenuBack}: back");

        // The paid-spin question, then the notice that may open over it.
        var (ask, askBox) = Ui.Dialog(Root, "RetryAskPanel", 540);
        AskDialog = ask;
        Ui.Label(askBox.GameObject, "AskTitle", "SPIN AGAIN?", 40, TextAlign.Center, bold: true, color: GoldText);
        var price = Ui.Row(askBox.GameObject, "AskPrice", 10);
        price.MainAlign = Align.Center;
        Ui.Label(price.GameObject, "AskBody", "Another spin costs " + WheelScript.SpinPrice, 26).Width = Length.Fit;
        Ui.Add(price.GameObject, "AskGem", new Image { SpriteName = "pickup-gem", Size = new Vector2(44, 44) });
        var askRow = Ui.Row(askBox.GameObject, "AskButtons", 24);
        askRow.MainAlign = Align.Center;
        Confirm = Ui.Button(askRow.GameObject, "ConfirmButton", "SPIN", Ask.Hide);
        Confirm.SpriteName = "ui-button-gold";
        Confirm.LabelColor = DarkLabel;
        Cancel = Ui.Button(askRow.GameObject, "CancelButton", "NOT NOW", Ask.Hide);
        ask.DefaultButton = Confirm;

        var (notEnough, notEnoughBox) = Ui.Dialog(Root, "NotEnouphPanel", 560);
        NotEnoughDialog = notEnough;
        Ui.Label(notEnoughBox.GameObject, "NotEnoughTitle", "NOT ENOUGH GEMS", 38, TextAlign.Center, bold: true, color: new Rgba(255, 120, 130));
        Ui.Label(notEnoughBox.GameObject, "NotEnoughBody", "A spin costs " + WheelScript.SpinPrice + " gems. Collect more on your runs, or come back tomorrow for the free spin.",
            24, TextAlign.Center, wrap: true, color: Soft);
        var okRow = Ui.Row(notEnoughBox.GameObject, "NotEnoughButtons");
        okRow.MainAlign = Align.Center;
        NotEnoughOk = Ui.Button(okRow.GameObject, "NotEnoughOk", "OK", NotEnough.Hide);
        notEnough.DefaultButton = NotEnoughOk;
    }

    private static T Place<T>(T e, float x, float y, float w, float h) where T : UIElement
    {
        e.At(x, y, w, h);
        return e;
    }

    /// <summary>A hand-placed label; one that may outgrow its box shrinks rather than spill.</summary>
    private static Text Label(GameObject parent, string name, float x, float y, float w, float h, string value, float size,
        TextAlign align = TextAlign.Left, bool bold = false, Rgba? color = null)
        => Place(Ui.Add(parent, name, new Text
        {
            Value = value, FontSize = size, Align = align, Bold = bold, Color = color ?? Ui.TextColor, Overflow = TextOverflow.Shrink, MinFontSize = 14,
        }), x, y, w, h);

    /// <summary>Binds the controls to the wheel's components once they exist; returns the profile strip's filler.</summary>
    public WheelProfileInfo Wire(WheelScript wheel, RandomSetItem prizes)
    {
        var session = wheel.Scene.Session;
        prizes.Texts = Numbers;
        for (int k = 0; k < Numbers.Count; k++)
        {
            var at = WheelScene.Polar(90f - 30f * k, WheelScene.NumberRadius);
            var anchor = wheel.Scene.Create("NumberAnchor" + k, Tags.Untagged, wheel.GameObject);
            anchor.Transform.LocalPosition = new Vector3(at, 0);
            Numbers[k].GameObject.AddComponent(new FollowOnCanvas { Anchor = anchor.Transform, Camera = camera });
        }

        var back = Root.AddComponent(new WheelBackToMenu { ButtonSound = buttonSound });
        Back.Clicked.Bind(back, nameof(WheelBackToMenu.LoadMenu));
        Canvas.Back.Bind(back, nameof(WheelBackToMenu.LoadMenu));
        Spin.Clicked.Bind(wheel, nameof(WheelScript.RotateTheWheel));
        Retry.Clicked.Bind(wheel, nameof(WheelScript.RetryAsk));
        Confirm.Clicked.Bind(wheel, nameof(WheelScript.BuyRotateChance));
        foreach (var b in new[] { Retry, Confirm, Cancel, NotEnoughOk }) b.Clicked.Add(() => buttonSound.Play());

        Root.AddComponent(new SpinButtonsLook { Wheel = wheel, Spin = Spin, Retry = Retry });
        Root.AddComponent(new PrizeShow
        {
            Wheel = wheel, Prizes = prizes, Heading = PrizeHeading, Line = PrizeLine, Picture = PrizePicture, Rays = PrizeRays, Kinds = PrizeKinds,
        });
        Root.AddComponent(new WheelKeys { Canvas = Canvas, Spin = Spin, Retry = Retry });
        var profile = Root.AddComponent(new WheelProfileInfo
        {
            ProfPicture = Avatar, ProfNiknameText = Name, ProfHighScoreText = Best, ProfCassetteText = Cassettes, ProfGemText = Gems,
        });
        AvatarPictures(session, profile.Avatars);
        return profile;
    }

    /// <summary>The avatar pictures the game has ("AVT1" …), in number order.</summary>
    private static void AvatarPictures(Session session, List<Sprite> into)
    {
        var catalog = AssetCatalog.Of(session);
        if (catalog == null) return;
        for (int n = 1; n <= SaveScoresState.AvatarCount; n++)
            if (catalog.GetSprite("AVT" + n) is { } s) into.Add(s);
    }
}
