using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>"Quit Moonrun?" with QUIT (saves, then ends the game) and STAY.</summary>
public sealed class QuitQuestion : DialogScreen
{
    public readonly Button QuitButton, Stay;
    public readonly MenuQuit Quitter;

    public QuitQuestion(GameObject canvas) : base(canvas, "QuitQuestion", 560)
    {
        Heading("QuitText", "Quit Moonrun?", 48, Gold);
        Quitter = Root.AddComponent<MenuQuit>();
        var row = ButtonRow("QuitButtons");
        QuitButton = Ui.Button(row.GameObject, "QuitYes", "QUIT", Quitter, nameof(MenuQuit.Quit));
        Stay = Ui.Button(row.GameObject, "QuitNo", "STAY", Dialog.Close);
        DefaultButton = Stay; // Enter by mistake keeps the game open
    }
}
