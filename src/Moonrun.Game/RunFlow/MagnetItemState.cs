using Moonrun.Engine;

namespace Moonrun.Game;

public sealed class MagnetItemState
{
    public bool MagnetIsActive;
}
