using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>The notice that no heart is left: OK (focused) or Escape closes it.</summary>
public sealed class NoHeartNotice : Screen
{
    public readonly Dialog Dialog;
    public readonly Button Ok;

    private NoHeartNotice((Dialog Dialog, Stack Box) d, GameOver gameOver) : base(d.Dialog.GameObject)
    {
        Dialog = RunLook.DuringPlay(d.Dialog);
        var box = d.Box.GameObject;
        Ui.Label(box, "NoHeartText", "You have no hearts left.", 34, TextAlign.Center, bold: true, wrap: true);
        Ui.Label(box, "NoHeartHint", "Hearts come from the store and the wheel of luck.", 24, TextAlign.Center, wrap: true, color: RunLook.Muted);
        var row = Ui.Row(box, "NoHeartButtons");
        row.MainAlign = Align.Center;
        Ok = Ui.Button(row.GameObject, "NoHeartOk", "OK", gameOver, nameof(GameOver.CloseNotEnough));
        Ok.MinSize = new Vector2(200, 72);
        Dialog.DefaultButton = Ok;
        Dialog.OnCancel.Bind(gameOver, nameof(GameOver.CloseNotEnough));
    }

    public NoHeartNotice(GameObject canvas, GameOver gameOver) : this(Ui.Dialog(canvas, "NotEnoughShow", 560, dim: 90), gameOver) { }
}
