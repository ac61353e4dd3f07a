using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>The profile strip across the top: picture (the profile button), name, high score, cassettes, gems, and the wheel's count-down.</summary>
public sealed class ProfileStrip : Screen
{
    public readonly Panel Strip;
    public readonly Button ProfileButton;
    public readonly Image Picture;
    public readonly Text Name, HighScore, Cassettes, Gems;
    public readonly GameObject TimerBox;
    public readonly Text TimerText;

    public ProfileStrip(GameObject parent, MenuController menu)
        : base(Ui.Add(parent, "ProfileStrip", new Panel { SpriteName = AssetCatalog.WhiteName, Color = new Rgba(10, 8, 30, 170) }).At(0, 0, 1280, 110).GameObject)
    {
        Strip = Root.GetComponent<Panel>()!;
        ProfileButton = (Button)Ui.Add(Root, "ProfileButton", new Button { Label = "" }).At(20, 12, 86, 86);
        ProfileButton.Clicked.Bind(menu, nameof(MenuController.OnClickProfile));
        Picture = (Image)Ui.Add(ProfileButton.GameObject, "ProfPicture", new Image { SpriteName = AvatarSprite(1) }).At(7, 7, 72, 72);
        Text T(string name, float x, float y, float w, float h, string value, float size, bool bold = false, Rgba? color = null) =>
            (Text)Ui.Add(Root, name, new Text { Value = value, FontSize = size, Bold = bold, Color = color ?? Pale, Overflow = TextOverflow.Shrink }).At(x, y, w, h);
        Name = T("ProfNikname", 122, 12, 300, 46, "", 32, bold: true);
        T("ProfHighScoreLabel", 122, 60, 66, 38, "BEST", 22, color: Dim);
        HighScore = T("ProfHighScore", 190, 58, 220, 40, "0", 28, bold: true, color: Gold);
        Ui.Add(Root, "ProfCassetteIcon", new Image { SpriteName = RunArt.IconCassette }).At(440, 31, 48, 48);
        Cassettes = T("ProfCassette", 496, 31, 170, 48, "0", 32, bold: true);
        Ui.Add(Root, "ProfGemIcon", new Image { SpriteName = "icon-gem" }).At(680, 31, 48, 48);
        Gems = T("ProfGem", 736, 31, 170, 48, "0", 32, bold: true, color: new Rgba(150, 230, 255));
        TimerBox = Ui.Add(Root, "TimerBox", new Panel { SpriteName = "ui-badge", Color = new Rgba(120, 100, 190) }).At(930, 14, 330, 82).GameObject;
        Ui.Add(TimerBox, "TimerCaption", new Text { Value = "Next free spin in", FontSize = 20, Align = TextAlign.Center, Color = Pale, Overflow = TextOverflow.Shrink }).At(10, 6, 310, 30);
        TimerText = (Text)Ui.Add(TimerBox, "Timemone", new Text { Value = "", FontSize = 30, Align = TextAlign.Center, Bold = true, Color = Gold, Overflow = TextOverflow.Shrink }).At(10, 36, 310, 40);
        TimerBox.Hide();
        Root.Hide();
    }
}
