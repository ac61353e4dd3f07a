namespace Moonrun.Game.RunFlow;

/// <summary>
/// What the magnet and the boost share: an end time on the wall clock that a pause freezes and
/// a resume gives back with the 3 s count-down added, and the button's availability look.
/// </summary>
public abstract class TimedPowerUp : GameComponent
{
    public DateTime timer;
    public TimeSpan PuaseTime;
    public PressDenied? Denied;

    /// <summary>A press with none of the item left, while the run could use one: answered, not ignored.</summary>
    protected void DenyWhenRunning()
    {
        var s = State;
        if (!s.CharacterMoves.IsDead && !s.PauseMenu.IsPuase && !s.Go.IsStarting) Denied?.Deny();
    }

    protected override void OnApplicationPause(bool pauseStatus) => OnApplicationPauseHook(pauseStatus);

    /// <summary>True keeps the time left; false gives it back plus the 3 s resume count-down.</summary>
    public void OnApplicationPauseHook(bool pauseStatus)
    {
        var now = Session.Clock.Now;
        if (pauseStatus) PuaseTime = timer - now;
        else timer = now + PuaseTime + TimeSpan.FromSeconds(3);
    }

    /// <summary>The button shows unavailable while the item runs, none is held, or the character is dead.</summary>
    protected void ButtonLook(Animator? button, string parameter, int stock, bool active)
    {
        if (button == null) return;
        if (stock > 0) button.SetBool(parameter, active);
        if ((stock <= 0 || State.CharacterMoves.IsDead) && !button.GetBool(parameter)) button.SetBool(parameter, true);
    }

    /// <summary>A running item ends at its time, or when the character dies; not while the run is paused.</summary>
    protected bool Due(bool active) =>
        active && !State.PauseMenu.IsPuase && (State.CharacterMoves.IsDead || Session.Clock.Now >= timer);
}
