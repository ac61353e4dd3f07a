namespace Moonrun.Game.Run;

/// <summary>A deadly zone (a pit, a spike floor): entering it ends the run.</summary>
public class KillPlayer : GameComponent
{
    public Animator? DazevaAnimator;
    private ParticleEffect? deadParticle;

    protected override void Start()
    {
        DazevaAnimator ??= RequireWithTag(Tags.Player).GetComponent<CharacterMoves>()?.DazevaAnimator;
        deadParticle = RequireNamed<ParticleEffect>(DeadParticleName);
    }

    /// <summary>The scene's death burst, which the kill zones and the enemies find by this name.</summary>
    public const string DeadParticleName = "DeadParticle";

    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        DazevaAnimator?.SetInteger(CharacterMoves.AP, 99);
        Invoke(nameof(DeadAnim), 0.1f);
        deadParticle?.Play();
        if (!State.CharacterMoves.IsDead) State.RunHistory.Cause = "a pit";
        State.CharacterMoves.IsDead = true;
    }

    public void DeadAnim() => DazevaAnimator?.SetInteger(CharacterMoves.AP, 100);
}
