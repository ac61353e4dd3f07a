using Moonrun.Engine.UI;

namespace Moonrun.Game.RunFlow;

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
