using Moonrun.Engine;

namespace Moonrun.Game;

public sealed class CharacterMovesState
{
    public bool IsDead;
    public bool OnGround;
    public bool IsJumping;
    public bool IsDoubleJumping;
}
