namespace Moonrun.Game.Run;

/// <summary>The character's gun: one press fires a burst of three bullets 0.1 s apart.</summary>
public class GunJob : GameComponent
{
    public GameObject? FireTemplate;
    public Animator? DazevaAnimator;
    public AudioSource? ShootingSound;
    public CharacterMoves? CharacterMoves;

    protected override void Start() => CharacterMoves ??= Require<CharacterMoves>();

    public void Fire()
    {
        var s = State;
        if (s.GunJob.Shooting || s.CharacterMoves.IsDead) return;
        if (s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer || s.Go.IsStarting || s.PauseMenu.IsPuase) return;
        s.GunJob.Shooting = true;
        ShootingSound?.Play();
        Shoot();
        if (s.SaveScores.TutorialIsShown == 0)
        {
            // One press moves the lesson one step: 3 to 4 or 4 to 5.
            if (s.TutorialScript.PageCounter == 4) s.TutorialScript.PageCounter = 5;
            else if (s.TutorialScript.PageCounter == 3) s.TutorialScript.PageCounter = 4;
        }
        Invoke(nameof(Shoot), 0.1f);
        Invoke(nameof(Shoot), 0.2f);
        Invoke(nameof(FalseShooting), 0.85f);
        Invoke(nameof(BackToRunAnim), 0.6f);
        CharacterMoves?.AnimatorFunc();
    }

    public void Shoot()
    {
        if (FireTemplate != null) Instantiate(FireTemplate, Transform.Position, Transform.Rotation);
    }

    public void BackToRunAnim()
    {
        var s = State;
        if (s.CharacterMoves.OnGround && s.AliveAndRunning)
            DazevaAnimator?.SetInteger(Moonrun.Game.Run.CharacterMoves.AP, -1);
    }

    public void FalseShooting() => State.GunJob.Shooting = false;
}
