using System.Numerics;

namespace Moonrun.Game.Run;

/// <summary>An enemy: kills the character on contact and dies to a bullet, counting towards the bonus.</summary>
public class EnemyJob : GameComponent
{
    public Animator? DazevaAnimator;
    public GameObject? EnemyDeadParticle;
    public GameObject? EnemySoundTemplate;
    public GameOver? GameOver;
    public AudioSource? EnemyAudio;
    public BoxCollider2D? EnemyCollider;
    public GameObject? PLayer;
    private ParticleEffect? deadParticle;

    protected override void Awake()
    {
        PLayer ??= RequireWithTag(Tags.Player);
        DazevaAnimator ??= PLayer.GetComponent<CharacterMoves>()?.DazevaAnimator;
        GameOver ??= Require<GameOver>();
        deadParticle = RequireNamed<ParticleEffect>(KillPlayer.DeadParticleName);
        EnemyCollider ??= GetComponent<BoxCollider2D>();
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        var s = State;
        if (other.CompareTag(Tags.Player))
        {
            if (!s.CharacterMoves.IsDead) s.RunHistory.Cause = (HazardKinds.Of(GameObject.Tag) ?? HazardKinds.Enemy).Cause ?? "";
            s.CharacterMoves.IsDead = true;
            if (EnemyCollider != null) EnemyCollider.Enabled = false;
            DeadAnim();
        }
        if (other.CompareTag(Tags.Tir))
        {
            var p = Transform.Position;
            s.GunJob.NumberOfEnemyKilled += 1;
            // The shared template takes this enemy's sound before it is copied.
            var templateSound = EnemySoundTemplate?.GetComponent<AudioSource>();
            if (templateSound != null && EnemyAudio != null) templateSound.Clip = EnemyAudio.Clip;
            if (s.GunJob.NumberOfEnemyKilled >= s.GunJob.EnemyCountForBonus)
            {
                s.GunJob.NumberOfEnemyKilled = 0;
                var items = s.AIGame.Items;
                if (items.Count >= 2)
                    Instantiate(items[Session.Random.Range(0, 2)], new Vector3(p.X, p.Y + 0.65f, 0f), Transform.Rotation);
            }
            if (EnemySoundTemplate != null)
                Instantiate(EnemySoundTemplate, new Vector3(p.X, 1f, -8.5f),
                    EnemyDeadParticle?.Transform.Rotation ?? Quaternion.Identity);
            if (EnemyDeadParticle != null)
                Instantiate(EnemyDeadParticle, new Vector3(p.X, p.Y + 0.65f, 0f), EnemyDeadParticle.Transform.Rotation);
            Destroy(GameObject);
            Destroy(other);
        }
    }

    public void DeadAnim()
    {
        var player = PLayer;
        if (!State.CharacterMoves.OnGround && player != null && !(player.Transform.Position.Y < -2.8f))
        {
            DazevaAnimator?.SetInteger(CharacterMoves.AP, 99);
            Invoke(nameof(DeadAnim), 0.01f);
            return;
        }
        deadParticle?.Play();
        DazevaAnimator?.SetInteger(CharacterMoves.AP, 100);
    }
}
