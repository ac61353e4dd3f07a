using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// The controls page of the settings: one row per action with its two keys and its gamepad
/// button. Pressing a key's button waits for the next key; RESET TO DEFAULTS puts every key
/// back; DONE (or Escape) closes. Layout: a 1040-wide dialog, a 360-high scrolling list of rows
/// of 58 pixels, the status line under it.
/// </summary>
public sealed class ControlsPage : Screen
{
    public readonly Dialog Dialog;
    public readonly ScrollView List;
    public readonly Text Status;
    public readonly Button Reset, Done;
    public readonly Rebinder Rebinder;
    /// <summary>The slot buttons, by action and slot.</summary>
    public readonly Button[,] Slots = new Button[GameActions.All.Length, ControlsState.Slots];

    public const string IdleText = "Choose a key to change it. Delete clears it.";

    private ControlsPage((Dialog Dialog, Stack Box) d, Canvas canvas) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, "ControlsTitle", "CONTROLS", 48, TextAlign.Center, bold: true, color: Ui.TitleColor);
        var head = Ui.Row(box, "ControlsHead", spacing: 16);
        Column(head.GameObject, "HeadAction", "ACTION", 280);
        Column(head.GameObject, "HeadKey", "KEY", 200);
        Column(head.GameObject, "HeadSecond", "SECOND KEY", 200);
        Column(head.GameObject, "HeadPad", "GAMEPAD", 200);

        // On the canvas, not the page: it must see the page hidden by anyone and give the keys back.
        Rebinder = canvas.GameObject.AddComponent(new Rebinder { Page = this, Canvas = canvas });
        var (list, content) = Ui.List(box, "ControlsList", 960, 360, spacing: 6);
        List = list;
        foreach (var action in GameActions.All)
        {
            var row = Ui.Row(content.GameObject, "Row" + action, spacing: 16);
            var name = Column(row.GameObject, "Name" + action, action.Title(), 268);
            name.FontSize = 24;
            name.Color = Ui.TextColor;
            for (int slot = 0; slot < ControlsState.Slots; slot++)
            {
                var a = action; int s = slot;
                var b = Ui.Button(row.GameObject, "Bind" + action + slot, "", () => Rebinder.Begin(a, s));
                b.Width = Length.Fixed;
                b.Size = new Vector2(200, 48);
                b.MinSize = new Vector2(200, 48);
                b.LabelSize = 22;
                Slots[(int)action, slot] = b;
            }
        }
        Status = Ui.Label(box, "ControlsStatus", IdleText, 22, TextAlign.Center, wrap: true, color: new Rgba(200, 190, 220));
        var buttons = Ui.Row(box, "ControlsButtons", spacing: 24);
        buttons.MainAlign = Align.Center;
        Reset = Ui.Button(buttons.GameObject, "ControlsReset", "RESET TO DEFAULTS", () => Rebinder.ResetAll());
        Done = Ui.Button(buttons.GameObject, "ControlsDone", "DONE", Close);
        Reset.MinSize = Done.MinSize = new Vector2(240, 64);
        Dialog.DefaultButton = Done;
        Dialog.OnCancel.Add(Close);
    }

    public ControlsPage(GameObject canvas) : this(Ui.Dialog(canvas, "ControlsPanel", 1040, dim: 190), canvas.GetComponent<Canvas>()!) { }

    private static Text Column(GameObject row, string name, string text, float width)
    {
        var t = Ui.Label(row, name, text, 20, TextAlign.Center, bold: true, color: new Rgba(190, 184, 220));
        t.Width = Length.Fixed;
        t.Size = new Vector2(width, 30);
        return t;
    }

    public override void Show()
    {
        base.Show();
        Rebinder.Refresh();
    }

    public void Close()
    {
        Rebinder.Cancel();
        Hide();
    }
}

/// <summary>
/// Press-to-bind: after a slot's button is pressed the next key (a pad button for the pad
/// column) becomes its binding. A key another action holds is refused the first time and the
/// status says whose it is; pressing it again swaps the two. Escape cancels, Delete clears.
/// Every change is stored at once.
/// </summary>
public sealed class Rebinder : GameComponent
{
    public ControlsPage Page = null!;
    public Canvas Canvas = null!;

    public GameAction? Action { get; private set; }
    public int Slot { get; private set; }
    private Key offeredSwap = Key.None;
    private long startedFrame;

    public bool Waiting => Action != null;

    // The slot waiting for its key glows gold, so it is plain which one the next press goes to.
    private static readonly Moonrun.Engine.Assets.Rgba WaitingColor = new(255, 214, 120);

    public void Begin(GameAction action, int slot)
    {
        Action = action;
        Slot = slot;
        offeredSwap = Key.None;
        // The Enter or pad A that pressed the button must not be taken as the new key.
        startedFrame = Session.FrameCount;
        Canvas.KeysSuspended = true;
        var waiting = Page.Slots[(int)action, slot];
        waiting.Label = "PRESS…";
        waiting.Color = WaitingColor;
        Page.Status.Value = slot == ControlsState.PadSlot
            ? $"Press a gamepad button for {action.Title()}. Esc cancels, Delete clears."
            : $"Press a key for {action.Title()}. Esc cancels, Delete clears.";
    }

    public void Cancel()
    {
        if (Action == null) return;
        End(ControlsPage.IdleText);
    }

    private void End(string status)
    {
        Action = null;
        offeredSwap = Key.None;
        Canvas.KeysSuspended = false;
        // Nothing else in this frame may act on the key that ended the wait (Escape must not close the page too).
        Canvas.ConsumeAllKeys();
        Page.Status.Value = status;
        Refresh();
    }

    public void ResetAll()
    {
        Cancel();
        State.Controls.ResetToDefaults(Session.Settings);
        Page.Status.Value = "Every control is back to its default.";
        Refresh();
    }

    public void Refresh()
    {
        var c = State.Controls;
        foreach (var a in GameActions.All)
            for (int s = 0; s < ControlsState.Slots; s++)
                if (!(Action == a && Slot == s)) { Page.Slots[(int)a, s].Label = KeyNames.Of(c[a, s]); Page.Slots[(int)a, s].Color = Moonrun.Engine.Assets.Rgba.White; }
    }

    protected override void Update()
    {
        if (Action is not { } action) return;
        if (!Page.IsShown) { Cancel(); return; }
        if (Session.FrameCount == startedFrame) return;
        var input = Session.Input;
        if (input.Clicks.Count > 0) { Cancel(); return; }
        Key pressed = Key.None;
        foreach (var k in KeyKinds.All)
            if (k != Key.None && input.GetKeyDown(k)) { pressed = k; break; }
        if (pressed == Key.None) return;
        if (pressed == Key.Escape) { Cancel(); return; }
        var controls = State.Controls;
        var result = pressed == Key.Delete ? controls.Bind(action, Slot, Key.None) : controls.Bind(action, Slot, pressed, swap: pressed == offeredSwap);
        switch (result)
        {
            case BindResult.Bound:
                controls.Save(Session.Settings);
                End($"{action.Title()}: {KeyNames.Of(pressed)}.");
                break;
            case BindResult.Cleared:
                controls.Save(Session.Settings);
                End($"{action.Title()} has no {(Slot == ControlsState.PadSlot ? "gamepad button" : "key")} here now.");
                break;
            case BindResult.Clash:
                var holder = controls.Holder(pressed, action.IsMenu())!.Value;
                offeredSwap = pressed;
                Page.Status.Value = $"{KeyNames.Of(pressed)} is already {holder.Action.Title()}. Press it again to swap, or choose another.";
                break;
            case BindResult.WrongDevice:
                Page.Status.Value = Slot == ControlsState.PadSlot ? "This column takes a gamepad button." : "This column takes a key; the gamepad column is on the right.";
                break;
            case BindResult.Reserved:
                Page.Status.Value = $"{KeyNames.Of(pressed)} belongs to the window (full screen, figures, focus). Choose another.";
                break;
        }
    }
}
