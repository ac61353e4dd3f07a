using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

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
        Quitter = Root.AddComponent<MenuQuit>();
        var row = Ui.Row(box, "QuitButtons", 24);
        row.MainAlign = Align.Center;
        QuitButton = Ui.Button(row.GameObject, "QuitYes", "QUIT", Quitter, nameof(MenuQuit.Quit));
        Stay = Ui.Button(row.GameObject, "QuitNo", "STAY", Dialog.Close);
        Dialog.DefaultButton = Stay; // Enter by mistake keeps the game open
    }
}
