/*
 * Holds the kill count towards the bonus and the flag that blocks a second burst.
 */
namespace Moonrun.Game.Run;

public sealed class GunJobState
{
    public int EnemyCountForBonus = 15;
    public int NumberOfEnemyKilled;
    public bool Shooting;
}
