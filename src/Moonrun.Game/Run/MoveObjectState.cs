using Moonrun.Engine;

namespace Moonrun.Game;

public sealed class MoveObjectState
{
    public float SpeedMove;
}
