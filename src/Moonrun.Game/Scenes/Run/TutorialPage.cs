using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>
/// One tutorial page: title, the lesson (wrapped), its button (focused) and SKIP (the closing page
/// has its one button only). Narrow and left of centre, so the HUD's power-up column beside it,
/// with its "LEFT THIS RUN", stays in sight.
/// </summary>
public sealed class TutorialPage : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Title, Body;
    public readonly Button Action;
    /// <summary>Null on the closing page, where its one button leaves the tutorial anyway.</summary>
    public readonly Button? Skip;

    public const float Width = 600, OffsetX = -50;

    private TutorialPage((Dialog Dialog, Stack Box) d, string name, string title, string body, string button, TutorialScript script, string operation, bool skip)
        : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        d.Box.Centered(OffsetX, 0, Width, 100);
        var box = d.Box.GameObject;
        Title = Ui.Label(box, name + "Title", title, 44, TextAlign.Center, bold: true, color: RunLook.Title);
        Body = Ui.Label(box, name + "Body", body, 28, TextAlign.Center, wrap: true);
        var row = Ui.Row(box, name + "Buttons", spacing: 24);
        row.MainAlign = Align.Center;
        Action = Ui.Button(row.GameObject, name + "Button", button, script, operation);
        Action.MinSize = new Vector2(240, 76);
        if (skip)
        {
            Skip = Ui.Button(row.GameObject, name + "Skip", "SKIP (ESC)", script, nameof(TutorialScript.Skip));
            Skip.MinSize = new Vector2(200, 76);
            Skip.Color = new Rgba(200, 196, 220);
        }
        Dialog.DefaultButton = Action;
        Dialog.OnCancel.Bind(script, nameof(TutorialScript.Skip));
        // The arrows are lessons here (Right fires), not focus moves.
        Dialog.ArrowKeys = false;
    }

    public TutorialPage(GameObject canvas, string name, string title, string body, string button, TutorialScript script, string operation, bool skip = true)
        : this(Ui.Dialog(canvas, name, Width, dim: 60), name, title, body, button, script, operation, skip) { }
}
