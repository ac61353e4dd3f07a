namespace Moonrun.Game.RunFlow;

public sealed class MagnetItemState
{
    public bool MagnetIsActive;
}
