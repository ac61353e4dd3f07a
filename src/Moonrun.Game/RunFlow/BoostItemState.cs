namespace Moonrun.Game.RunFlow;

public sealed class BoostItemState
{
    public bool BoostIsActive;
}
