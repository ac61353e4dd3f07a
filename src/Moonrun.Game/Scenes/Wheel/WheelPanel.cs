using Moonrun.Engine;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes;

/// <summary>
/// The wheel scene's interface. Canvas layout, 1280 × 720: the profile strip along the top (back
/// button, avatar, name and best score, cassettes and gems); the slice numbers over the wheel;
/// on the right the title, the prize box, the spin button and the count-down; the paid-spin
/// question and the not-enough-gems notice as dialogs over everything.
/// </summary>
public sealed class WheelPanel
{
    public static readonly Rgba GoldText = new(255, 214, 120);
    public static readonly Rgba Soft = new(200, 196, 230);

    public Canvas Canvas = null!;
    public Button Back = null!, Spin = null!, Retry = null!, Confirm = null!, Cancel = null!, NotEnoughOk = null!;
    public GameObject Ask = null!, NotEnough = null!, TimerBox = null!;
    public Text Timemone = null!, PrizeHeading = null!, PrizeLine = null!;
    public Image PrizePicture = null!, PrizeRays = null!;
    public GameObject PrizeKinds = null!;
    public List<Text> Numbers = new();
    public Image Avatar = null!;
    public Text Name = null!, Best = null!, Cassettes = null!, Gems = null!;
    private GameObject root = null!;
    private Camera camera = null!;
    private Transform[] numberAnchors = Array.Empty<Transform>();
    private AudioSource buttonSound = null!;

    public static WheelPanel Build(Scene scene, WheelScene.Parts parts, Camera camera, AudioSource buttonSound)
    {
        var ui = new WheelPanel { camera = camera, buttonSound = buttonSound };
        ui.root = Obj(scene, "Canvas", 0, 0);
        ui.Canvas = ui.root.AddComponent<Canvas>();
        parts.Canvas = ui.Canvas;
        ui.Strip(scene);
        ui.Column(scene);
        return ui;
    }

    private void Strip(Scene scene)
    {
        var strip = Ui(scene, root, "ProfileStrip", 0, 0, 1280, 84, new Panel { SpriteName = AssetCatalog.WhiteName, Color = new Rgba(8, 6, 24, 200) }).GameObject;
        Back = Ui(scene, strip, "BackButton", 16, 12, 132, 60, new Button { Label = "BACK", LabelSize = 26 });
        Ui(scene, strip, "AvatarFrame", 166, 6, 72, 72, new Panel());
        Avatar = Ui(scene, strip, "Avatar", 172, 12, 60, 60, new Image { SpriteName = RunArt.IconScore });
        Name = Label(scene, strip, "Nikname", 252, 8, 360, 36, "", 28, bold: true);
        Ui(scene, strip, "BestIcon", 252, 46, 28, 28, new Image { SpriteName = RunArt.IconScore });
        Best = Label(scene, strip, "HighScore", 286, 44, 260, 32, "0", 22, color: Soft);
        Ui(scene, strip, "CassetteIcon", 884, 20, 44, 44, new Image { SpriteName = RunArt.IconCassette });
        Cassettes = Label(scene, strip, "Cassettes", 934, 18, 136, 48, "0", 30, bold: true, color: GoldText);
        Ui(scene, strip, "GemIcon", 1080, 16, 52, 52, new Image { SpriteName = "pickup-gem" });
        Gems = Label(scene, strip, "Gems", 1136, 18, 130, 48, "0", 30, bold: true, color: new Rgba(150, 246, 255));
    }

    private void Column(Scene scene)
    {
        // Slice numbers first, so that the boxes and dialogs draw over them.
        for (int k = 0; k < WheelScene.SliceCount; k++)
            Numbers.Add(Ui(scene, root, "SliceNumber" + k, 0, 0, 100, 36, new Text { FontSize = 27, Bold = true, Align = TextAlign.Center, Color = new Rgba(255, 246, 220) }));

        Label(scene, root, "Title", 800, 100, 440, 64, "WHEEL OF LUCK", 50, TextAlign.Center, bold: true, color: GoldText);
        Label(scene, root, "TagLine", 800, 162, 440, 32, "One free spin every day", 22, TextAlign.Center, color: Soft);

        var box = Ui(scene, root, "PrizeBox", 820, 206, 400, 200, new Panel()).GameObject;
        PrizeHeading = Label(scene, box, "PrizeHeading", 0, 12, 400, 40, "SPIN TO WIN", 30, TextAlign.Center, bold: true);
        PrizeRays = Ui(scene, box, "PrizeRays", 140, 46, 120, 100, new Image { SpriteName = "ui-prize-ray" });
        PrizePicture = Ui(scene, box, "PrizePicture", 160, 52, 80, 80, new Image { SpriteName = "pickup-gem" });
        PrizeKinds = Ui(scene, box, "PrizeKinds", 20, 60, 360, 64, new Panel { SpriteName = null, Color = Rgba.Transparent }).GameObject;
        string[] kinds = { RandomSetItem.Gem, RandomSetItem.Heart, RandomSetItem.Wolf, RandomSetItem.Magnet, RandomSetItem.Boost, RandomSetItem.Cassette };
        for (int i = 0; i < kinds.Length; i++)
            Ui(scene, PrizeKinds, "Kind" + kinds[i], 6 + i * 59, 4, 54, 54, new Image { SpriteName = WheelPrizes.Picture(kinds[i]) });
        PrizeLine = Label(scene, box, "PrizeLine", 10, 140, 380, 46, "", 28, TextAlign.Center, bold: true, color: GoldText);

        Spin = Ui(scene, root, "SpinButton", 860, 424, 320, 96, new Button { Label = "FREE SPIN", LabelSize = 38, SpriteName = "ui-button-gold", LabelColor = new Rgba(60, 30, 4) });
        Retry = Ui(scene, root, "RetryButton", 860, 424, 320, 96, new Button { Label = "SPIN " + WheelScript.SpinPrice, LabelSize = 36, IconName = "pickup-gem" });

        TimerBox = Ui(scene, root, "TimerBox", 860, 536, 320, 86, new Panel()).GameObject;
        Label(scene, TimerBox, "NextFreeSpin", 0, 8, 320, 30, "NEXT FREE SPIN IN", 20, TextAlign.Center, color: Soft);
        Timemone = Label(scene, TimerBox, "Timemone", 0, 36, 320, 44, "", 34, TextAlign.Center, bold: true);
        TimerBox.Hide(); // shown by the daily rule while the free spin is used up
        Label(scene, root, "KeyHint", 800, 652, 440, 30, "Space: spin    Esc: back", 18, TextAlign.Center, color: new Rgba(150, 144, 190));

        // The paid-spin question and the notice, over everything.
        var (ask, askBox) = Dialog(scene, root, "RetryAskPanel", 540, 300);
        Ask = ask;
        Label(scene, askBox, "AskTitle", 0, 24, 540, 50, "SPIN AGAIN?", 40, TextAlign.Center, bold: true, color: GoldText);
        Label(scene, askBox, "AskBody", 30, 88, 480, 36, "Another spin costs " + WheelScript.SpinPrice + " gems.", 26, TextAlign.Center);
        Ui(scene, askBox, "AskGem", 242, 130, 56, 56, new Image { SpriteName = "pickup-gem" });
        Confirm = Ui(scene, askBox, "ConfirmButton", 40, 204, 220, 72, new Button { Label = "SPIN", SpriteName = "ui-button-gold", LabelColor = new Rgba(60, 30, 4), LabelSize = 30 });
        Cancel = Ui(scene, askBox, "CancelButton", 280, 204, 220, 72, new Button { Label = "NOT NOW", LabelSize = 28 });

        var (notEnough, notEnoughBox) = Dialog(scene, root, "NotEnouphPanel", 560, 280);
        NotEnough = notEnough;
        Label(scene, notEnoughBox, "NotEnoughTitle", 0, 24, 560, 50, "NOT ENOUGH GEMS", 38, TextAlign.Center, bold: true, color: new Rgba(255, 120, 130));
        Label(scene, notEnoughBox, "NotEnoughBody", 30, 88, 500, 36, "A spin costs " + WheelScript.SpinPrice + " gems.", 26, TextAlign.Center);
        Label(scene, notEnoughBox, "NotEnoughHint", 30, 126, 500, 34, "Collect more on your runs or come back tomorrow.", 21, TextAlign.Center, color: Soft);
        NotEnoughOk = Ui(scene, notEnoughBox, "NotEnoughOk", 170, 188, 220, 70, new Button { Label = "OK", LabelSize = 30 });
    }

    /// <summary>Binds the controls to the wheel's components once they exist.</summary>
    public WheelProfileInfo Wire(WheelScript wheel, RandomSetItem prizes)
    {
        var scene = wheel.Scene;
        var flow = root;
        prizes.Texts = Numbers;
        numberAnchors = new Transform[Numbers.Count];
        for (int k = 0; k < Numbers.Count; k++)
        {
            var at = WheelScene.Polar(90f - 30f * k, WheelScene.NumberRadius);
            var anchor = Child(wheel.GameObject, "NumberAnchor" + k, at.X, at.Y);
            numberAnchors[k] = anchor.Transform;
            Numbers[k].GameObject.AddComponent(new FollowOnCanvas { Anchor = anchor.Transform, Camera = camera });
        }

        var back = flow.AddComponent(new WheelBackToMenu { ButtonSound = buttonSound });
        Back.Clicked.Bind(back, nameof(WheelBackToMenu.LoadMenu));
        Spin.Clicked.Bind(wheel, nameof(WheelScript.RotateTheWheel));
        Retry.Clicked.Bind(wheel, nameof(WheelScript.RetryAsk));
        Confirm.Clicked.Add(Ask.Hide).Bind(wheel, nameof(WheelScript.BuyRotateChance));
        Cancel.Clicked.Add(Ask.Hide);
        NotEnoughOk.Clicked.Add(NotEnough.Hide);
        foreach (var b in new[] { Retry, Confirm, Cancel, NotEnoughOk }) b.Clicked.Add(() => buttonSound.Play());

        flow.AddComponent(new SpinButtonsLook { Wheel = wheel, Spin = Spin, Retry = Retry });
        flow.AddComponent(new PrizeShow
        {
            Wheel = wheel, Prizes = prizes, Heading = PrizeHeading, Line = PrizeLine, Picture = PrizePicture, Rays = PrizeRays, Kinds = PrizeKinds,
        });
        flow.AddComponent(new WheelKeys { Spin = Spin, Retry = Retry, Back = Back, Confirm = Confirm, Cancel = Cancel, NotEnoughOk = NotEnoughOk, AskPanel = Ask, NotEnoughPanel = NotEnough });
        var profile = flow.AddComponent(new WheelProfileInfo
        {
            ProfPicture = Avatar, ProfNiknameText = Name, ProfHighScoreText = Best, ProfCassetteText = Cassettes, ProfGemText = Gems,
        });
        AvatarPictures(scene.Session, profile.Avatars);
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
