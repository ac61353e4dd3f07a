namespace Moonrun.Game.Run;

/// <summary>The ground under the character: landing, take-off and the running sound.</summary>
public class GroundJob : GameComponent
{
    public Animator? DazevaAnimator;
    public AudioSource? RunSound, RunLevel2Sound, WolfRunSound;

    /// <summary>Landing.</summary>
    public void EnterToGroundActions()
    {
        var s = State;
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
        if (s.CharacterMoves.IsDead || s.PauseMenu.IsPuase || s.WolfItem.WolfIsTransfer)
        {
            Silence(RunSound);
            Silence(RunLevel2Sound);
            Silence(WolfRunSound);
        }
    }

    private static void Silence(AudioSource? sound)
    {
        if (sound is { IsPlaying: true } or { IsPaused: true }) sound.Stop();
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.CompareTag(Tags.Player)) EnterToGroundActions();
    }

    protected override void OnTriggerExit(GameObject other)
    {
        if (other.CompareTag(Tags.Player)) ExitFromGroundActions();
    }
}
