using Moonrun.Engine;

namespace Moonrun.Game;

public sealed class BoostItemState
{
    public bool BoostIsActive;
}
