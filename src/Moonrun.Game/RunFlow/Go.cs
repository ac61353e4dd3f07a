using Moonrun.Engine.Audio;
using Moonrun.Engine.UI;

namespace Moonrun.Game.RunFlow;

/// <summary>Resets the run, holds it in its start sequence and lets it go when the sequence ends.</summary>
public class Go : GameComponent
{
    public AIGame? AIGame;
    public GameOver? GameOver;
    public Button? PauseBTN, WolfBTN, MagnetBTN, BoostBTN;
    public HUDScores? HUDScores;
    public CharacterMoves? CharacterMoves;
    public TutorialScript? TutorialScript;
    public AudioSource? RunSound;
    public ParticleEffect? StartGameParticle;
    public AudioSource? GoSound;

    protected override void Awake()
    {
        CharacterMoves ??= Require<CharacterMoves>();
        TutorialScript ??= Scene.FindObjectOfType<TutorialScript>(); // only the tutorial has one
        HUDScores ??= Require<HUDScores>();
        GameOver ??= Require<GameOver>();
        AIGame ??= Require<AIGame>();
        ActiveItemBTN(false);
        _ = State; // kept for the end of the scene, when the loan is settled
    }

    protected override void Start() => ResetRun();

    public void ResetRun()
    {
        var s = State;
        Session.Application.ReleaseUnusedAssets();
        if (PauseBTN != null) PauseBTN.Interactable = false;
        s.HUDScores.Xtimer = Session.ActiveSceneName == SceneNames.Map2 ? 2 : 1;
        HUDScores?.StartNewCompute();
        s.AIGame.Level2 = false;
        StartGameParticle?.Play();
        TransferSound();
        s.CharacterMoves.IsDead = false;
        s.PauseMenu.IsPuase = true;
        s.GunJob.NumberOfEnemyKilled = 0;
        s.GameOver.ThisGameBoostNum = 0;
        s.GameOver.ThisGameCassetteNum = 0;
        s.GameOver.ThisGameMedalNum = 0;
        s.GameOver.ThisGameMagnetNum = 0;
        s.GameOver.ItWasShown = false;
        ClearFlagsOfTheLastRun(s);
        s.Go.IsStarting = true;
    }

    /// <summary>
    /// Flags that the last run's timers or end steps would have cleared: a scene load drops those
    /// timers with their components, so a restart in the middle of a shot or a wolf would
    /// otherwise leave the gun dead or the wolf on for good.
    /// </summary>
    private void ClearFlagsOfTheLastRun(GameState s)
    {
        bool wolfWasOn = s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer;
        s.GunJob.Shooting = false;
        s.WolfItem.WolfIsActive = false;
        s.WolfItem.WolfIsTransfer = false;
        // A new scene's items would end a stale one on their first frame, taking its speed and score
        // interval off a run that never had them.
        s.MagnetItem.MagnetIsActive = false;
        s.BoostItem.BoostIsActive = false;
        // Left set, it would end the next wolf the moment that wolf began.
        s.MakeMedal.MedalIsMakingDone = false;
        s.HUDScores.DontRepeatCancel = false;
        // A skipped tutorial never reaches its own end step; the tutorial scene sets it again when it lets the run go.
        s.Go.Tutorial = false;
        if (wolfWasOn && Session.TryGetService<AudioMixer>() is { } mixer)
        {
            mixer.SetFloat("WolfVolume", AudioMixer.SilentDb);
            mixer.SetFloat("MusicVolume", WolfItem.StoredMusicDb(Session));
        }
    }

    /// <summary>Called by the scene when its start sequence is over.</summary>
    public void PlayerGo()
    {
        var s = State;
        if (PauseBTN != null) PauseBTN.Interactable = true;
        CharacterMoves?.DazevaAnimator?.SetInteger(Moonrun.Game.Run.CharacterMoves.AP, -1);
        RunSound?.Play();
        if (Session.ActiveSceneName == SceneNames.Tutorial)
        {
            s.Go.Tutorial = true;
            GiveTutorialPowerUps(s);
            ActiveItemBTN(false);
        }
        else
        {
            AIGame?.AI();
            ActiveItemBTN(true);
        }
        HUDScores?.ResetHud();
        s.PauseMenu.IsPuase = false;
        s.Go.IsStarting = false;
    }

    /// <summary>
    /// One wolf, magnet and boost to learn with. Given once on this computer and once to an account:
    /// the first tutorial's are a gift the player keeps even when skipping; later ones are lent and
    /// taken back when the tutorial is left, so replaying it, logging out and in, or logging in on
    /// another computer is no source of free power-ups. The account's mark travels with its
    /// achievement progress (the server keeps the larger value, and the log-in reads it back).
    /// </summary>
    private void GiveTutorialPowerUps(GameState s)
    {
        var p = s.SaveScores;
        if (DeviceSettings.GiftGiven(Session) || s.Achievements.Of(Session)[Stat.TutorialGift] > 0)
        {
            (s.Go.LoanWolf, s.Go.LoanMagnet, s.Go.LoanBoost) = (p.WolfNum, p.MagnetNum, p.BoostNum);
            s.Go.TutorialLoan = true;
        }
        else
        {
            DeviceSettings.MarkGiftGiven(Session);
            s.Achievements.Mark(Session, Stat.TutorialGift);
        }
        p.WolfNum += 1;
        p.MagnetNum += 1;
        p.BoostNum += 1;
    }

    /// <summary>What the lessons did not use of a loan goes back; what they used was the loan's.</summary>
    private void SettleTutorialLoan()
    {
        var s = State;
        if (!s.Go.TutorialLoan) return;
        s.Go.TutorialLoan = false;
        var p = s.SaveScores;
        p.WolfNum = Math.Min(p.WolfNum, s.Go.LoanWolf);
        p.MagnetNum = Math.Min(p.MagnetNum, s.Go.LoanMagnet);
        p.BoostNum = Math.Min(p.BoostNum, s.Go.LoanBoost);
    }

    protected override void OnDestroy() => SettleTutorialLoanAndSave();

    protected override void OnApplicationQuit() => SettleTutorialLoanAndSave();

    /// <summary>
    /// A save during the lessons wrote the loan to disk (and may have sent it): what is taken back is
    /// saved at once, or a crash would keep it, and marked for the server's copy too.
    /// </summary>
    private void SettleTutorialLoanAndSave()
    {
        if (!State.Go.TutorialLoan) return;
        SettleTutorialLoan();
        Moonrun.Game.Profile.SaveScores.SavedScore(Session, Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.Data);
    }

    public void OffParticleGo() => StartGameParticle?.Stop();

    public void TransferSound() => GoSound?.Play();

    public void ActiveItemBTN(bool Value)
    {
        if (WolfBTN != null) WolfBTN.Enabled = Value;
        if (MagnetBTN != null) MagnetBTN.Enabled = Value;
        if (BoostBTN != null) BoostBTN.Enabled = Value;
    }
}
