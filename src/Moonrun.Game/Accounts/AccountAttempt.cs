using Moonrun.Engine.UI;

namespace Moonrun.Game.Accounts;

/// <summary>
/// What the three account forms share: the <c>Working</c> and <c>Cancel</c> flags, the characters
/// an address must not start or end with, the loading panel's step line, and the attempt counter
/// that makes a step of an earlier press stand down when its reply comes in after a later one.
/// </summary>
public abstract class AccountAttempt : GameComponent
{
    public bool Cancel;
    public string[] Characters = AccountForms.NewCharacters();
    public bool Working;
    /// <summary>The loading panel's line naming the running step.</summary>
    public Text? LoadingStep;

    private int attempt;

    /// <summary>The form's fields, in the order they are typed.</summary>
    protected abstract TextInput?[] Inputs();
    /// <summary>The loading panel shown while an attempt runs.</summary>
    protected abstract GameObject? Loading { get; }
    /// <summary>The form's message line.</summary>
    protected abstract Text? MessageLine { get; }

    protected override void Awake() => Characters = (string[])Characters.Clone();

    public void ActiveInputs(bool Flag)
    {
        if (!Flag) SetMessage("");
        foreach (var input in Inputs()) if (input != null) input.Interactable = Flag;
        Loading?.SetActive(!Flag);
    }

    /// <summary>The cancel button: the attempt stops, the fields are emptied, then what the form itself undoes.</summary>
    public void CancelAction()
    {
        if (!Working) return;
        ActiveInputs(true);
        Working = false;
        Cancel = true;
        SetMessage("");
        foreach (var input in Inputs()) if (input != null) input.Value = "";
        Cancelled();
    }

    /// <summary>What the form undoes on a cancel beyond emptying its fields.</summary>
    protected virtual void Cancelled() { }

    /// <summary>A press starts an attempt: busy, fields off, not cancelled; returns the number its steps check.</summary>
    protected int Begin()
    {
        Working = true;
        ActiveInputs(false);
        Cancel = false;
        return ++attempt;
    }

    /// <summary>The attempt being run now (a step started again by name goes on with it).</summary>
    protected int Current => attempt;

    /// <summary>A step of an attempt that a later press has replaced: it does nothing more.</summary>
    protected bool Stale(int me) => me != attempt;

    /// <summary>A refusal before anything was sent: what was typed stays, the flags as a stopped attempt leaves them.</summary>
    protected void Stop(string message)
    {
        ActiveInputs(true);
        SetMessage(message);
        Working = false;
        Cancel = true;
    }

    /// <summary>The failure of a sent attempt: fields back, the cancel, then the message (last, so it stays).</summary>
    protected void Fail(string message)
    {
        ActiveInputs(true);
        CancelAction();
        SetMessage(message);
    }

    protected void SetMessage(string text) { if (MessageLine != null) MessageLine.Value = text; }

    protected void Step(string text) { if (LoadingStep != null) LoadingStep.Value = text; }
}
