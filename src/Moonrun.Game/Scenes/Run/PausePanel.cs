using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>The pause panel: RESUME (focused) and MENU; Escape resumes too.</summary>
public sealed class PausePanel : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Title, Reason, Hint;
    public readonly Button Resume, Menu;

    private PausePanel((Dialog Dialog, Stack Box) d, PauseMenu pause) : base(d.Dialog.GameObject)
    {
        Dialog = RunLook.DuringPlay(d.Dialog);
        var box = d.Box.GameObject;
        Title = Ui.Label(box, "PauseTitle", "PAUSED", 64, TextAlign.Center, bold: true);
        // Why the run stopped when the game did it (the window lost the focus); empty otherwise.
        Reason = Ui.Label(box, "PauseReason", "", 24, TextAlign.Center, wrap: true);
        Hint = Ui.Label(box, "PauseHint", "The run waits for you. Escape or P goes on.", 24, TextAlign.Center, wrap: true, color: RunLook.Muted);
        var row = Ui.Row(box, "PauseButtons", spacing: 24);
        row.MainAlign = Align.Center;
        Resume = Ui.Button(row.GameObject, "ResumeButton", "RESUME", pause, nameof(PauseMenu.ResumeGame));
        Menu = Ui.Button(row.GameObject, "MenuButton", "MENU", () => { });
        Resume.MinSize = Menu.MinSize = new Vector2(200, 72);
        Dialog.DefaultButton = Resume;
        Dialog.OnCancel.Bind(pause, nameof(PauseMenu.ResumeGame));
    }

    public PausePanel(GameObject canvas, PauseMenu pause) : this(Ui.Dialog(canvas, "PauseMenuPanel", 560), pause) { }
}
