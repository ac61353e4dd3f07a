namespace Moonrun.Game.Run;

/// <summary>A deadly zone (a pit, a spike floor): entering it ends the run.</summary>
public class KillPlayer : GameComponent
{
    public Animator? DazevaAnimator;

    protected override void Start() =>
        DazevaAnimator ??= Scene.FindWithTag(Tags.Player)?.GetComponent<CharacterMoves>()?.DazevaAnimator;

    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        DazevaAnimator?.SetInteger(CharacterMoves.AP, 99);
        Invoke(nameof(DeadAnim), 0.1f);
        Scene.Find("DeadParticle")?.GetComponent<ParticleEffect>()?.Play();
        if (!State.CharacterMoves.IsDead) State.RunHistory.Cause = "a pit";
        State.CharacterMoves.IsDead = true;
    }

    public void DeadAnim() => DazevaAnimator?.SetInteger(CharacterMoves.AP, 100);
}
