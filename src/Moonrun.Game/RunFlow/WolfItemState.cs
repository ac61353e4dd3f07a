namespace Moonrun.Game.RunFlow;

public sealed class WolfItemState
{
    public bool WolfIsActive;
    public bool WolfIsTransfer;
}
