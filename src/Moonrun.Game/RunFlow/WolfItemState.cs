using Moonrun.Engine;

namespace Moonrun.Game;

public sealed class WolfItemState
{
    public bool WolfIsActive;
    public bool WolfIsTransfer;
}
