using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Accounts;

/// <summary>
/// The busy panel of an attempt: a moon that waxes and wanes, what the attempt is doing now, and
/// CANCEL (Escape) while it may be stopped.
/// </summary>
public sealed class BusyDialog : DialogScreen
{
    public readonly Text Title, StepLine;
    public readonly Image Moon;
    public readonly Button? Cancel;

    public BusyDialog(GameObject canvas, string name, string title, Component? cancelTarget, string? cancelOperation)
        : base(canvas, name, 600, dim: 190)
    {
        Box.CrossAlign = Align.Center;
        Moon = Ui.Add(Body, name + "Moon", new Image { SpriteName = RunArt.IconScore, Size = new Vector2(96, 96) });
        Title = Heading(name + "Title", title, 36, Pale);
        StepLine = Ui.Label(Body, name + "Step", "", 26, TextAlign.Center, wrap: true, color: Gold);
        StepLine.MinSize = new Vector2(0, 32);
        if (cancelTarget != null && cancelOperation != null)
        {
            Cancel = Ui.Button(Body, name + "Cancel", "CANCEL", cancelTarget, cancelOperation);
            Cancel.Width = Length.Fixed;
            Cancel.Size = new Vector2(240, 66);
            DefaultButton = Cancel;
            EscapeCalls(cancelTarget, cancelOperation);
        }
        else EscapeIgnored();
        Root.AddComponent(new BusyMoon { Moon = Moon });
    }
}
