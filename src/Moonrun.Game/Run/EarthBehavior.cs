namespace Moonrun.Game.Run;

/// <summary>A further ground piece: forwards the character's contacts to the scene's ground.</summary>
public class EarthBehavior : GameComponent
{
    public Animator? DazevaAnimator;
    public GroundJob? GroundJob;

    protected override void Start()
    {
        DazevaAnimator ??= RequireWithTag(Tags.Player).GetComponent<CharacterMoves>()?.DazevaAnimator;
        GroundJob ??= Require<GroundJob>();
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.CompareTag(Tags.Player)) GroundJob?.EnterToGroundActions();
    }

    protected override void OnTriggerExit(GameObject other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        GroundJob?.ExitFromGroundActions();
        if (!State.CharacterMoves.OnGround && !State.CharacterMoves.IsDead) DazevaAnimator?.SetInteger(CharacterMoves.AP, 2);
    }
}
