using Moonrun.Engine;

namespace Moonrun.Game;

public sealed class GunJobState
{
    public int EnemyCountForBonus = 15;
    public int NumberOfEnemyKilled;
    public bool Shooting;
}
