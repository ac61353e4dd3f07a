using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// The display page of the settings: the window's mode (WINDOWED, BORDERLESS, FULL SCREEN, one
/// button that steps through them), vsync, pausing on focus loss, the accessibility choices and the best run's ghost.
/// Every change is stored and applied at once. Layout: a 760-wide dialog, one control a row.
/// </summary>
public sealed class DisplayPage : Screen
{
    public readonly Dialog Dialog;
    public readonly Button Mode, Done;
    public readonly Toggle VSync, PauseOnFocusLoss, ReduceFlashes, LargeText, Ghost;
    private readonly DisplayState display;

    private DisplayPage((Dialog Dialog, Stack Box) d, DisplayState display) : base(d.Dialog.GameObject)
    {
        this.display = display;
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        d.Box.Spacing = 8; // seven rows: closer together, so DONE stays on the screen with larger text too
        Ui.Label(box, "DisplayTitle", "DISPLAY", 48, TextAlign.Center, bold: true, color: Ui.TitleColor);
        var row = Ui.Row(box, "DisplayModeRow", spacing: 24);
        var label = Ui.Label(row.GameObject, "DisplayModeLabel", "WINDOW", 28, bold: true);
        label.Width = Length.Fixed;
        label.Size = new Vector2(200, 40);
        Mode = Ui.Button(row.GameObject, "DisplayMode", "", () => { display.NextMode(); Refresh(); });
        Mode.Width = Length.Fill();
        VSync = Ui.Toggle(box, "DisplayVSync", "Vertical sync (no tearing)");
        VSync.OnValueChanged.Add(() => display.SetVSync(VSync.IsOn));
        PauseOnFocusLoss = Ui.Toggle(box, "DisplayPauseOnFocusLoss", "Pause the run when the window loses focus");
        PauseOnFocusLoss.OnValueChanged.Add(() => display.SetPauseOnFocusLoss(PauseOnFocusLoss.IsOn));
        ReduceFlashes = Ui.Toggle(box, "DisplayReduceFlashes", "Reduce flashes and screen shake");
        ReduceFlashes.OnValueChanged.Add(() => display.SetReduceFlashes(ReduceFlashes.IsOn));
        LargeText = Ui.Toggle(box, "DisplayLargeText", "Larger interface text");
        LargeText.OnValueChanged.Add(() => display.SetLargeText(LargeText.IsOn));
        Ghost = Ui.Toggle(box, "DisplayGhost", "Race the ghost of your best run on the map");
        Ghost.OnValueChanged.Add(() => display.SetGhost(Ghost.IsOn));
        Ui.Label(box, "DisplayHint", "F11 or Alt+Enter switches between the window and full screen.", 22, TextAlign.Center, wrap: true, color: new Rgba(200, 190, 220));
        var buttons = Ui.Row(box, "DisplayButtons");
        buttons.MainAlign = Align.Center;
        Done = Ui.Button(buttons.GameObject, "DisplayDone", "DONE", Hide);
        Done.MinSize = new Vector2(240, 64);
        Dialog.DefaultButton = Done;
        Dialog.OnCancel.Add(Hide);
        Refresh();
    }

    public DisplayPage(GameObject canvas, DisplayState display) : this(Ui.Dialog(canvas, "DisplayPanel", 760, dim: 190), display) { }

    public override void Show()
    {
        Refresh();
        base.Show();
    }

    /// <summary>The controls say what is stored (F11 may have changed the mode since).</summary>
    public void Refresh()
    {
        Mode.Label = DisplayState.Caption(display.Mode);
        VSync.SetIsOnWithoutNotify(display.VSync);
        PauseOnFocusLoss.SetIsOnWithoutNotify(display.PauseOnFocusLoss);
        ReduceFlashes.SetIsOnWithoutNotify(display.ReduceFlashes);
        LargeText.SetIsOnWithoutNotify(display.LargeText);
        Ghost.SetIsOnWithoutNotify(display.Ghost);
    }
}
