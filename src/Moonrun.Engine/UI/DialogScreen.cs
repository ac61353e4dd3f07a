using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// A screen of the common shape: a centred panel (a column as tall as its content) with a
/// heading, brought up to date each time it is shown. Derive from it, fill <see cref="Body"/> in
/// the constructor, and put what depends on the game's state in <see cref="Refresh"/>: labels set
/// once in the constructor do not follow the profile by themselves.
/// </summary>
public abstract class PanelScreen : Screen
{
    /// <summary>The panel's column: add the screen's controls to it.</summary>
    protected Stack Box { get; }
    protected GameObject Body => Box.GameObject;

    protected PanelScreen(GameObject root, Stack box) : base(root) => Box = box;

    /// <summary>A bold centred line across the panel.</summary>
    protected Text Heading(string name, string text, float size = 42f, Rgba? color = null) =>
        Ui.Label(Body, name, text, size, TextAlign.Center, bold: true, color: color ?? Ui.TitleColor);

    /// <summary>Brings what the screen shows up to date; called by <see cref="Show"/> before it shows.</summary>
    protected virtual void Refresh() { }

    public override void Show()
    {
        Refresh();
        base.Show();
    }

    /// <summary>A row of buttons, centred in the panel.</summary>
    protected Stack ButtonRow(string name, float spacing = 24f)
    {
        var row = Ui.Row(Body, name, spacing);
        row.MainAlign = Align.Center;
        return row;
    }
}

/// <summary>
/// A modal dialog of the common shape (see <see cref="Ui.Dialog"/>): dim layer and centred
/// panel; Enter presses <see cref="DefaultButton"/>, Escape closes it unless told otherwise
/// (<see cref="EscapeCalls"/>, <see cref="EscapeIgnored"/>). Opened by its <c>Show</c> (which
/// refreshes it first); it lays out and takes the focus in the frame after it opens.
/// </summary>
public abstract class DialogScreen : PanelScreen
{
    public Dialog Dialog { get; }

    protected DialogScreen(GameObject canvas, string name, float width, byte dim = 150) : this(Ui.Dialog(canvas, name, width, dim)) { }

    private DialogScreen((Dialog Dialog, Stack Box) d) : base(d.Dialog.GameObject, d.Box) => Dialog = d.Dialog;

    /// <summary>Pressed by Enter, and focused when the dialog opens.</summary>
    public Button? DefaultButton
    {
        get => Dialog.DefaultButton;
        protected set => Dialog.DefaultButton = value;
    }

    /// <summary>Escape calls <paramref name="operation"/> of <paramref name="target"/> instead of closing.</summary>
    protected void EscapeCalls(Component target, string operation) => Dialog.OnCancel.Bind(target, operation);

    /// <summary>Escape does nothing (a wait that cannot be stopped, a question that must be answered).</summary>
    protected void EscapeIgnored() => Dialog.IgnoreEscape = true;
}
