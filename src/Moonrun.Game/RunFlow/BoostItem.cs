using Moonrun.Engine.UI;

namespace Moonrun.Game.RunFlow;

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
        CharacterMoves ??= Require<CharacterMoves>();
        HUDScores ??= Require<HUDScores>();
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
