namespace Moonrun.Engine.UI;

/// <summary>
/// Makes the object it sits on a modal dialog of its canvas. Dialogs stack in the order they are
/// shown (however they are shown: <see cref="Open"/>, <c>SetActive</c>, a panel's Show); only the
/// topmost takes clicks and keys, opening it focuses <see cref="DefaultButton"/>, and Escape
/// calls <see cref="OnCancel"/> (or closes it when nothing is bound). Put the dialog on a full
/// canvas dim panel so what lies under it is dimmed and cannot be clicked.
/// </summary>
public sealed class Dialog : Component
{
    /// <summary>Focused when the dialog opens; Enter in a field of the dialog presses it.</summary>
    public Button? DefaultButton { get; set; }
    /// <summary>Escape on the dialog.</summary>
    public UIEvent OnCancel { get; private set; } = new();
    /// <summary>Escape is ignored (a question that must be answered).</summary>
    public bool IgnoreEscape { get; set; }
    /// <summary>The arrow keys move the focus in the dialog; off where they belong to the game (a lesson that teaches them). Tab still works.</summary>
    public bool ArrowKeys { get; set; } = true;
    /// <summary>Space presses the focused control; off in a panel that opens during play, where Space is a game key (jump).</summary>
    public bool SpacePresses { get; set; } = true;
    /// <summary>
    /// Seconds after the dialog opens in which it takes no press at all (keys or clicks): a panel
    /// that opens during play is not answered by a key the player was still pressing for the game.
    /// </summary>
    public float PressDelay { get; set; }

    /// <summary>Engine time at which the canvas saw the dialog open.</summary>
    internal double OpenedAt { get; set; } = double.NegativeInfinity;

    internal bool TakesPresses(double now) => now - OpenedAt >= PressDelay - 1e-6;

    public bool IsOpen => IsAlive && GameObject.ActiveInHierarchy && Enabled;

    public void Open() => GameObject.SetActive(true);
    public void Close() => GameObject.SetActive(false);

    internal void Cancel()
    {
        if (IgnoreEscape) return;
        if (OnCancel.Count > 0) OnCancel.Invoke(GameObject.Scene?.Session);
        else Close();
    }

    protected override void OnCloned() => OnCancel = new UIEvent();
}
