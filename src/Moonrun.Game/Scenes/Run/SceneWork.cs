using Moonrun.Engine;
using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes;

/// <summary>
/// The start banner of a run: "READY", then "GO!"; when it ends it lets the run go and stops the
/// start particles. Timing: 1.2 s of READY, 0.8 s of GO, particles off 0.6 s later.
/// </summary>
public sealed class StartSequence : GameComponent
{
    public Go Go = null!;
    public Text? Banner;
    public float ReadyFor = 1.2f, GoFor = 0.8f;

    protected override void Start()
    {
        if (Banner != null) { Banner.Value = "READY"; Banner.GameObject.Show(); }
        Invoke(nameof(ShowGo), ReadyFor);
        Invoke(nameof(LetGo), ReadyFor + GoFor);
        Invoke(nameof(ParticlesOff), ReadyFor + GoFor + 0.6f);
    }

    public void ShowGo() { if (Banner != null) Banner.Value = "GO!"; }

    public void LetGo()
    {
        Banner?.GameObject.Hide();
        Go.PlayerGo();
    }

    public void ParticlesOff() => Go.OffParticleGo();
}

/// <summary>
/// The character's revive: once a heart has been spent (the selector back at "run" after a death
/// pose, while still dead) the revive clip plays; its end calls back into the run.
/// </summary>
public sealed class ReviveAnimation : GameComponent
{
    public CharacterMoves Character = null!;
    public Engine.Rendering.SpriteRenderer? Look;
    private bool sawDeathPose, reviving;

    protected override void Update()
    {
        var anim = Character.DazevaAnimator;
        if (anim == null) return;
        bool dead = State.CharacterMoves.IsDead;
        int ap = anim.GetInteger(CharacterMoves.AP);
        if (!dead)
        {
            sawDeathPose = false;
            if (reviving) { reviving = false; anim.SetBool("Revive", false); }
            return;
        }
        if (ap >= 99) sawDeathPose = true;
        else if (ap == -1 && sawDeathPose && !reviving)
        {
            reviving = true;
            anim.SetBool("Revive", true);
        }
    }
}

/// <summary>Relays the character clips' events from the picture's object to the character.</summary>
public sealed class CharacterAnimationEvents : Component
{
    public CharacterMoves Character = null!;

    public void RunForEventTWolfAnimation() => Character.RunForEventTWolfAnimation();
    public void RunForEventTDazevaAnimation() => Character.RunForEventTDazevaAnimation();
    public void ReviveDone() => Character.ReviveDone();
    public void PauseParticle() => Character.PauseParticle();
}

/// <summary>Tells the character's animator whether the wolf clips apply.</summary>
public sealed class CharacterLook : GameComponent
{
    public Animator Animator = null!;

    protected override void Update() => Animator.SetBool("Wolf", State.WolfItem.WolfIsActive);
}

/// <summary>Greys a button out while its animator's bool says the item is not available.</summary>
public sealed class AvailabilityLook : Component
{
    public Animator Animator = null!;
    public string Parameter = "";
    public Button Button = null!;

    protected override void Update()
    {
        bool unavailable = Animator.GetBool(Parameter) || !Button.Enabled;
        Button.Color = unavailable ? new Rgba(110, 104, 130, 200) : Rgba.White;
    }
}

/// <summary>The resume count-down display: 3, 2, 1 while it runs; at its end the pause button works again.</summary>
public sealed class CountDownDisplay : GameComponent
{
    public PauseMenu PauseMenu = null!;
    public ActivePauseBTN ActivePause = null!;
    public Text Number = null!;
    private bool wasRunning;

    protected override void Update()
    {
        bool running = PauseMenu.CountDownAnimator?.GetBool("Resuame") == true && PauseMenu.CountDownIsActive;
        if (running)
        {
            int n = (int)Math.Ceiling(PauseMenu.CountDownLeft);
            Number.Value = n switch { >= 3 => "3", 2 => "2", _ => "1" };
            Number.GameObject.Show();
        }
        else if (wasRunning)
        {
            Number.GameObject.Hide();
            if (!State.PauseMenu.IsPuase) ActivePause.OnButtonPause();
        }
        wasRunning = running;
    }
}

/// <summary>Hides its object a while after it was shown (pick-up feedback).</summary>
public sealed class HideAfter : Component
{
    public float Seconds = 0.8f;
    private float shownFor;

    protected override void Update()
    {
        shownFor += Session.DeltaTime;
        if (shownFor >= Seconds) { shownFor = 0; GameObject.Hide(); }
    }
}

