using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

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
        Quit = Ui.Button(column.GameObject, "QuitButton", "QUIT"); // bound to the quit question
        Quit.Width = Length.Fill(); Quit.Height = Length.Fixed; Quit.Size = new Vector2(100, 76); Quit.LabelSize = 30;
        Hint = (Text)Ui.Add(Root, "TitleHint", new Text { Value = "Enter starts · Esc quits", FontSize = 24, Align = TextAlign.Center, Color = Dim }).At(0, 648, 1280, 40);
    }

    public override UIElement First => Start;
}
