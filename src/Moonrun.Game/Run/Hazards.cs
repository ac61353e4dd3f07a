/*
 * Joins the character to what it runs on and what can kill it. Ground contacts, direct or
 * forwarded by EarthBehavior, reach GroundJob, which sets OnGround and the jump flags and switches
 * the running sounds. EnemyJob and KillPlayer record the cause of death, then set IsDead, which
 * GroundJob.Update reads to silence those sounds and PauseEnemyAction reads to leave enemies
 * animated after death. EnemyJob also counts bullet hits and spawns a sound copy that outlives the
 * enemy; OneShotSound plays such a sound and removes it.
 */
using System.Numerics;
using Moonrun.Engine;

namespace Moonrun.Game;

/// <summary>The ground under the character: landing, take-off and the running sound.</summary>
public class GroundJob : GameComponent
{
    public Animator? DazevaAnimator;
    public AudioSource? RunSound, RunLevel2Sound, WolfRunSound;

    /// <summary>Landing.</summary>
    public void EnterToGroundActions()
    {
        var s = State;
        // Updated before the return below, so a landing during a pause or after death still clears
        // the jump flags.
        s.CharacterMoves.OnGround = true;
        s.CharacterMoves.IsJumping = false;
        s.CharacterMoves.IsDoubleJumping = false;
        if (s.CharacterMoves.IsDead || s.PauseMenu.IsPuase || s.WolfItem.WolfIsTransfer) return;
        if (s.WolfItem.WolfIsActive) WolfRunSound?.Play();
        else if (s.AIGame.Level2) { RunSound?.Stop(); RunLevel2Sound?.Play(); }
        else { RunLevel2Sound?.Stop(); RunSound?.Play(); }
        DazevaAnimator?.SetInteger(CharacterMoves.AP, -1);
    }

    /// <summary>Take-off (a jump or running off the edge).</summary>
    public void ExitFromGroundActions()
    {
        var s = State;
        s.CharacterMoves.OnGround = false;
        // Allows one jump in the air after running off an edge, since the second jump asks for
        // IsJumping.
        s.CharacterMoves.IsJumping = true;
        if (s.CharacterMoves.IsDead || s.PauseMenu.IsPuase) return;
        if (s.WolfItem.WolfIsTransfer) return;
        if (s.WolfItem.WolfIsActive) WolfRunSound?.Pause();
        else if (s.AIGame.Level2) RunLevel2Sound?.Pause();
        else RunSound?.Pause();
    }

    protected override void Update()
    {
        var s = State;
        // Checked each frame, because dying or pausing on the ground raises no exit event that
        // would pause the sound.
        if (s.CharacterMoves.IsDead || s.PauseMenu.IsPuase || s.WolfItem.WolfIsTransfer)
        {
            Silence(RunSound);
            Silence(RunLevel2Sound);
            Silence(WolfRunSound);
        }
    }

    private static void Silence(AudioSource? sound)
    {
        // Also stops a sound paused by a take-off; null matches neither pattern.
        if (sound is { IsPlaying: true } or { IsPaused: true }) sound.Stop();
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.CompareTag("Player")) EnterToGroundActions();
    }

    protected override void OnTriggerExit(GameObject other)
    {
        if (other.CompareTag("Player")) ExitFromGroundActions();
    }
}

/// <summary>A further ground piece: forwards the character's contacts to the scene's ground.</summary>
public class EarthBehavior : GameComponent
{
    public Animator? DazevaAnimator;
    public GroundJob? GroundJob;

    protected override void Start()
    {
        // An animator assigned beforehand is kept; otherwise the player's own must already be set
        // when this runs.
        DazevaAnimator ??= Scene.FindWithTag("Player")?.GetComponent<CharacterMoves>()?.DazevaAnimator;
        GroundJob ??= Scene.FindObjectOfType<GroundJob>();
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.CompareTag("Player")) GroundJob?.EnterToGroundActions();
    }

    protected override void OnTriggerExit(GameObject other)
    {
        if (!other.CompareTag("Player")) return;
        GroundJob?.ExitFromGroundActions();
        // Comes after the forward, which has just cleared OnGround. A dead character keeps its
        // death clip.
        if (!State.CharacterMoves.OnGround && !State.CharacterMoves.IsDead) DazevaAnimator?.SetInteger(CharacterMoves.AP, 2);
    }
}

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

    protected override void Awake()
    {
        PLayer = Scene.FindWithTag("Player");
        DazevaAnimator = PLayer?.GetComponent<CharacterMoves>()?.DazevaAnimator;
        GameOver = Scene.FindObjectOfType<GameOver>();
        EnemyCollider ??= GetComponent<BoxCollider2D>();
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        var s = State;
        if (other.CompareTag("Player"))
        {
            // The cause is written only while IsDead is still false, so the order of these two
            // lines keeps the first cause.
            if (!s.CharacterMoves.IsDead) s.RunHistory.Cause = "an enemy";
            s.CharacterMoves.IsDead = true;
            if (EnemyCollider != null) EnemyCollider.Enabled = false;
            DeadAnim();
        }
        if (other.CompareTag("Tir"))
        {
            var p = Transform.Position;
            s.GunJob.NumberOfEnemyKilled += 1;
            // The shared template takes this enemy's sound before it is copied.
            var templateSound = EnemySoundTemplate?.GetComponent<AudioSource>();
            if (templateSound != null && EnemyAudio != null) templateSound.Clip = EnemyAudio.Clip;
            // At the default of 15, kills 1 to 14 only count up; the fifteenth starts again at 0
            // and places item 0 or 1 at the enemy, 0.65 higher.
            if (s.GunJob.NumberOfEnemyKilled >= s.GunJob.EnemyCountForBonus)
            {
                s.GunJob.NumberOfEnemyKilled = 0;
                var items = s.AIGame.Items;
                if (items.Count >= 2)
                    Instantiate(items[Session.Random.Range(0, 2)], new Vector3(p.X, p.Y + 0.65f, 0f), Transform.Rotation);
            }
            // The sound copy follows the enemy only in X; its Y and Z are fixed.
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
        // Repeats every 0.01 s with the falling clip until the player touches ground or drops
        // below -2.8: at -2 in the air it waits, at -2.9 it ends.
        if (!State.CharacterMoves.OnGround && player != null && !(player.Transform.Position.Y < -2.8f))
        {
            DazevaAnimator?.SetInteger(CharacterMoves.AP, 99);
            Invoke(nameof(DeadAnim), 0.01f);
            return;
        }
        Scene.Find("DeadParticle")?.GetComponent<ParticleEffect>()?.Play();
        DazevaAnimator?.SetInteger(CharacterMoves.AP, 100);
    }
}

/// <summary>A deadly zone (a pit, a spike floor): entering it ends the run.</summary>
public class KillPlayer : GameComponent
{
    public Animator? DazevaAnimator;

    protected override void Start() =>
        DazevaAnimator ??= Scene.FindWithTag("Player")?.GetComponent<CharacterMoves>()?.DazevaAnimator;

    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag("Player")) return;
        DazevaAnimator?.SetInteger(CharacterMoves.AP, 99);
        // Unlike an enemy hit, a pit waits for no ground contact: the clip changes from 99 to 100
        // after a fixed 0.1 s.
        Invoke(nameof(DeadAnim), 0.1f);
        Scene.Find("DeadParticle")?.GetComponent<ParticleEffect>()?.Play();
        if (!State.CharacterMoves.IsDead) State.RunHistory.Cause = "a pit";
        State.CharacterMoves.IsDead = true;
    }

    public void DeadAnim() => DazevaAnimator?.SetInteger(CharacterMoves.AP, 100);
}

/// <summary>Freezes an enemy's animation during a pause (not after death).</summary>
public class PauseEnemyAction : GameComponent
{
    public Animator? PauseEnemyAnimator;

    protected override void Update()
    {
        if (PauseEnemyAnimator == null) return;
        // Speed is 0 only when paused and alive; paused after death gives 1, as does a running
        // game.
        PauseEnemyAnimator.Speed = State.PauseMenu.IsPuase && !State.CharacterMoves.IsDead ? 0f : 1f;
    }
}

/// <summary>Plays its clip once and removes itself when done (the enemies' death sounds).</summary>
public class OneShotSound : Component
{
    /// <summary>
    /// Seconds until removal, whatever the clip's length: a longer clip is cut off.
    /// </summary>
    public float Lifetime = 2f;
    private AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        source?.Play();
        Invoke(nameof(Remove), Lifetime);
    }

    public void Remove() => Destroy(GameObject);
}
