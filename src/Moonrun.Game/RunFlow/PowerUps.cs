using System.Numerics;
using Moonrun.Engine;
using Moonrun.Engine.Audio;
using Moonrun.Engine.UI;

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

/// <summary>The magnet: pulls nearby cassettes for <see cref="MagnetTime"/> seconds of wall-clock time.</summary>
public class MagnetItem : TimedPowerUp
{
    public Text? MagnetText;
    /// <summary>Eight seconds: long enough to sweep a couple of cassette lines.</summary>
    public float MagnetTime = 8f;
    public Animator? MagnetAnimator;
    public GameObject? ShowNumberOfMagnet, ShowMagnetImage;
    public AudioSource? BTNSound;
    public ParticleEffect? MagnetParticle, MagnetParticleUI;
    public Animator? MagnetButtonAnimator;

    protected override void Start()
    {
        if (Session.ActiveSceneName == SceneNames.Tutorial) MagnetTime = 5f;
    }

    public void ActiveTheMagnet()
    {
        var s = State;
        if (s.CharacterMoves.IsDead || s.MagnetItem.MagnetIsActive || s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer) return;
        if (s.SaveScores.MagnetNum <= 0) { DenyWhenRunning(); return; }
        BTNSound?.Play();
        s.MagnetItem.MagnetIsActive = true;
        MagnetParticle?.Play();
        MagnetParticleUI?.Play();
        ShowMagnetImage?.Show();
        ShowNumberOfMagnet?.Hide();
        MagnetAnimator?.SetBool("MagnetIsActive", true);
        s.SaveScores.MagnetNum -= 1;
        s.GameOver.ThisGameMagnetNum -= 1;
        if (MagnetText != null) MagnetText.Value = NumberText.Of(s.SaveScores.MagnetNum);
        timer = Session.Clock.Now.AddSeconds(MagnetTime);
    }

    public void MagnetDone()
    {
        var s = State;
        s.MagnetItem.MagnetIsActive = false;
        MagnetParticle?.Stop();
        MagnetParticleUI?.Stop();
        ShowMagnetImage?.Hide();
        MagnetAnimator?.SetBool("MagnetIsActive", false);
        ShowNumberOfMagnet?.Show();
        if (s.Go.Tutorial && s.SaveScores.TutorialIsShown == 0 && s.TutorialScript.PageCounter == 5) s.TutorialScript.PageCounter = 6;
    }

    protected override void Update()
    {
        bool active = State.MagnetItem.MagnetIsActive;
        ButtonLook(MagnetButtonAnimator, "MagnetIsActive", State.SaveScores.MagnetNum, active);
        if (Due(active)) MagnetDone();
    }
}

/// <summary>The boost: a faster world and score for <see cref="BoostTime"/> seconds of wall-clock time.</summary>
public class BoostItem : TimedPowerUp
{
    public Text? BoostText;
    public float BoostTime = 10f;
    public GameObject? ShowNumberOfBoost, ShowBoostImage;
    public Animator? BoostAnimator;
    public AudioSource? BTNSound;
    public CharacterMoves? CharacterMoves;
    public HUDScores? HUDScores;
    public Animator? BoostButtonAnimator;
    public ParticleEffect? BoostParticle, BoostParticleUI;

    protected override void Start()
    {
        CharacterMoves = Scene.FindObjectOfType<CharacterMoves>();
        HUDScores = Scene.FindObjectOfType<HUDScores>();
        if (Session.ActiveSceneName == SceneNames.Tutorial) BoostTime = 5f;
    }

    public void ActiveTheBoost()
    {
        var s = State;
        if (s.CharacterMoves.IsDead || s.BoostItem.BoostIsActive || s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer) return;
        if (s.SaveScores.BoostNum <= 0) { DenyWhenRunning(); return; }
        BTNSound?.Play();
        s.BoostItem.BoostIsActive = true;
        BoostParticle?.Play();
        BoostParticleUI?.Play();
        ShowBoostImage?.Show();
        ShowNumberOfBoost?.Hide();
        BoostAnimator?.SetBool("BoostIsActive", true);
        s.SaveScores.BoostNum -= 1;
        s.GameOver.ThisGameBoostNum -= 1;
        if (BoostText != null) BoostText.Value = NumberText.Of(s.SaveScores.BoostNum);
        timer = Session.Clock.Now.AddSeconds(BoostTime);
        s.HUDScores.Xtimer += 1;
        HUDScores?.StartNewCompute();
        s.MoveObject.SpeedMove += 0.5f;
        if (CharacterMoves?.DazevaAnimator is { } a) a.Speed += 0.35f;
    }

    public void BoostDone()
    {
        var s = State;
        s.BoostItem.BoostIsActive = false;
        BoostParticle?.Stop();
        BoostParticleUI?.Stop();
        ShowBoostImage?.Hide();
        ShowNumberOfBoost?.Show();
        BoostAnimator?.SetBool("BoostIsActive", false);
        s.HUDScores.Xtimer -= 1;
        HUDScores?.StartNewCompute();
        s.MoveObject.SpeedMove -= 0.5f;
        if (CharacterMoves?.DazevaAnimator is { } a) a.Speed -= 0.35f;
        if (s.Go.Tutorial && s.SaveScores.TutorialIsShown == 0 && s.TutorialScript.PageCounter == 6) s.TutorialScript.PageCounter = 7;
    }

    protected override void Update()
    {
        bool active = State.BoostItem.BoostIsActive;
        ButtonLook(BoostButtonAnimator, "BoostIsActive", State.SaveScores.BoostNum, active);
        if (Due(active)) BoostDone();
    }
}

/// <summary>On every cassette: pulled towards the character while the magnet runs (and after, once caught).</summary>
public class GetCassetteMagnet : GameComponent
{
    public const float Reach = 14f;

    public Transform? PlayerPos;
    public float Zarib = 1f;
    public bool Flag;
    public CharacterMoves? CharacterMoves;

    protected override void Start()
    {
        PlayerPos = Scene.FindWithTag("Player")?.Transform;
        CharacterMoves = Scene.FindObjectOfType<CharacterMoves>();
    }

    protected override void Update()
    {
        var s = State;
        Zarib = s.AIGame.Level2 || s.BoostItem.BoostIsActive ? 1.3f : 1f;
        if ((!s.MagnetItem.MagnetIsActive && !Flag) || s.PauseMenu.IsPuase || PlayerPos == null) return;
        var me = Transform.Position;
        var target = PlayerPos.Position + new Vector3(0f, 1.3f, 0f);
        float d = Vector3.Distance(PlayerPos.Position, me);
        if (d < Reach)
        {
            Flag = true;
            Transform.Position = MoveTowards(me, target, Zarib * (30f - d) * Session.DeltaTime * 0.5f);
        }
        if (s.CharacterMoves.IsDead && Vector3.DistanceSquared(Transform.Position, target) < 1e-10f)
            CharacterMoves?.CassetteGetAction(GameObject);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float len = delta.Length();
        return len <= maxStep || len == 0f ? to : from + delta / len * maxStep;
    }
}
