using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>The revive question: spend a heart (YES, focused) or not; Escape says no.</summary>
public sealed class ReviveQuestion : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Hearts;
    public readonly Button Yes, No;

    private ReviveQuestion((Dialog Dialog, Stack Box) d, GameOver gameOver) : base(d.Dialog.GameObject)
    {
        Dialog = RunLook.DuringPlay(d.Dialog);
        var box = d.Box.GameObject;
        Ui.Label(box, "ReviveQuestion", "Spend a heart to run on?", 36, TextAlign.Center, bold: true, wrap: true);
        var row = Ui.Row(box, "HeartRow", spacing: 12);
        row.MainAlign = Align.Center;
        Ui.Add(row.GameObject, "HeartIcon", new Image { SpriteName = RunArt.IconHeart, Size = new Vector2(56, 56) });
        RunLook.Caption(row.GameObject, "HeartCaption", "HEARTS").Width = Length.Fit;
        Hearts = Ui.Label(row.GameObject, "YourHeartText", "x 0", 36);
        Hearts.Width = Length.Fit;
        var buttons = Ui.Row(box, "ReviveButtons", spacing: 24);
        buttons.MainAlign = Align.Center;
        Yes = Ui.Button(buttons.GameObject, "ReviveYes", "YES", gameOver, nameof(GameOver.Revive));
        No = Ui.Button(buttons.GameObject, "ReviveNo", "NO", gameOver, nameof(GameOver.CloseReviveAsk));
        Yes.MinSize = No.MinSize = new Vector2(200, 72);
        Dialog.DefaultButton = Yes;
        Dialog.OnCancel.Bind(gameOver, nameof(GameOver.CloseReviveAsk));
    }

    public ReviveQuestion(GameObject canvas, GameOver gameOver) : this(Ui.Dialog(canvas, "ReviveASK", 560, dim: 90), gameOver) { }
}
