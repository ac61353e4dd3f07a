/*
 * Holds the movement and death flags that the character, ground, gun and hazard scripts share.
 */
namespace Moonrun.Game.Run;

public sealed class CharacterMovesState
{
    public bool IsDead;
    public bool OnGround;
    public bool IsJumping;
    public bool IsDoubleJumping;
}
