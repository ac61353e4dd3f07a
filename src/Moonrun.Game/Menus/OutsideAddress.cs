using Moonrun.Engine.UI;

namespace Moonrun.Game.Menus;

/// <summary>
/// Opens outside addresses for a screen and says in one line on its message text when the
/// desktop could not open one, instead of failing silently.
/// </summary>
public sealed class OutsideAddress : GameComponent
{
    public Text? MessageLine;
    /// <summary>How the screen names what it tried to open ("mail program", "store page").</summary>
    public string What = "address";
    /// <summary>Called once the message line says that an address could not be opened (the screen may show it again).</summary>
    public Action? Failed;

    private AddressOpening? pending;
    private string pendingWhat = "";

    public AddressOpening Open(string address, string? what = null)
    {
        if (MessageLine != null) MessageLine.Value = "";
        pending = Session.Application.OpenUrl(address);
        pendingWhat = what ?? What;
        Report();
        return pending;
    }

    protected override void Update() => Report();

    private void Report()
    {
        if (pending == null || pending.IsPending) return;
        bool failed = pending.IsFailed;
        if (failed && MessageLine != null) MessageLine.Value = "Could not open the " + pendingWhat + ": " + pending.Failure + ".";
        pending = null;
        if (failed) Failed?.Invoke();
    }
}
