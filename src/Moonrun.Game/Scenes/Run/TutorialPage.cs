using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>One tutorial page: title, the lesson (wrapped), its button (focused) and SKIP.</summary>
public sealed class TutorialPage : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Title, Body;
    public readonly Button Action, Skip;

    private TutorialPage((Dialog Dialog, Stack Box) d, string name, string title, string body, string button, TutorialScript script, string operation)
        : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Title = Ui.Label(box, name + "Title", title, 44, TextAlign.Center, bold: true, color: RunLook.Title);
        Body = Ui.Label(box, name + "Body", body, 28, TextAlign.Center, wrap: true);
        var row = Ui.Row(box, name + "Buttons", spacing: 24);
        row.MainAlign = Align.Center;
        Action = Ui.Button(row.GameObject, name + "Button", button, script, operation);
        Action.MinSize = new Vector2(240, 76);
        Skip = Ui.Button(row.GameObject, name + "Skip", "SKIP (ESC)", script, nameof(TutorialScript.Skip));
        Skip.MinSize = new Vector2(200, 76);
        Skip.Color = new Rgba(200, 196, 220);
        Dialog.DefaultButton = Action;
        Dialog.OnCancel.Bind(script, nameof(TutorialScript.Skip));
        // The arrows are lessons here (Right fires), not focus moves.
        Dialog.ArrowKeys = false;
    }

    public TutorialPage(GameObject canvas, string name, string title, string body, string button, TutorialScript script, string operation)
        : this(Ui.Dialog(canvas, name, 720, dim: 60), name, title, body, button, script, operation) { }
}
