namespace Moonrun.Game.Run;

/// <summary>Freezes an enemy's animation during a pause (not after death).</summary>
public class PauseEnemyAction : GameComponent
{
    public Animator? PauseEnemyAnimator;

    protected override void Update()
    {
        if (PauseEnemyAnimator == null) return;
        PauseEnemyAnimator.Speed = State.PauseMenu.IsPuase && !State.CharacterMoves.IsDead ? 0f : 1f;
    }
}
