using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Accounts;

/// <summary>
/// The busy panel of an attempt: a moon that waxes and wanes, what the attempt is doing now, and
/// CANCEL (Escape) while it may be stopped.
/// </summary>
public sealed class BusyDialog : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Title, StepLine;
    public readonly Image Moon;
    public readonly Button? Cancel;

    public BusyDialog(GameObject canvas, string name, string title, Component? cancelTarget, string? cancelOperation)
        : this(Ui.Dialog(canvas, name, 600, dim: 190), title, cancelTarget, cancelOperation) { }

    private BusyDialog((Dialog Dialog, Stack Box) d, string title, Component? target, string? operation) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box;
        box.CrossAlign = Align.Center;
        string name = Root.Name;
        Moon = Ui.Add(box.GameObject, name + "Moon", new Image { SpriteName = RunArt.IconScore, Size = new Vector2(96, 96) });
        Title = Ui.Label(box.GameObject, name + "Title", title, 36, TextAlign.Center, bold: true, color: Pale);
        StepLine = Ui.Label(box.GameObject, name + "Step", "", 26, TextAlign.Center, wrap: true, color: Gold);
        StepLine.MinSize = new Vector2(0, 32);
        if (target != null && operation != null)
        {
            Cancel = Ui.Button(box.GameObject, name + "Cancel", "CANCEL", target, operation);
            Cancel.Width = Length.Fixed;
            Cancel.Size = new Vector2(240, 66);
            Dialog.DefaultButton = Cancel;
            Dialog.OnCancel.Bind(target, operation);
        }
        else Dialog.IgnoreEscape = true;
        Root.AddComponent(new BusyMoon { Moon = Moon });
    }
}
