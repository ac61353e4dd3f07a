namespace Moonrun.Game.Run;

public sealed class MoveObjectState
{
    public float SpeedMove;
}
