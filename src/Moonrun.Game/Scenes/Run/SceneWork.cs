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
/// The character's revive: once a heart has been spent (the run selector back at "run" while
/// still dead) the character blinks for <see cref="Duration"/> seconds, then runs again.
/// </summary>
public sealed class ReviveAnimation : GameComponent
{
    public float Duration = 1.2f;
    public CharacterMoves Character = null!;
    public Engine.Rendering.SpriteRenderer? Look;
    private bool reviving;
    private float elapsed;

    protected override void Update()
    {
        var anim = Character.DazevaAnimator;
        if (!reviving)
        {
            if (State.CharacterMoves.IsDead && anim != null && anim.GetInteger(CharacterMoves.AP) == -1)
            {
                reviving = true;
                elapsed = 0;
            }
            return;
        }
        elapsed += Session.DeltaTime;
        if (Look != null) Look.Color = ((int)(elapsed * 12) & 1) == 0 ? Rgba.White : Rgba.White.WithAlpha((byte)70);
        if (elapsed < Duration) return;
        reviving = false;
        if (Look != null) Look.Color = Rgba.White;
        Character.ReviveDone();
    }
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
