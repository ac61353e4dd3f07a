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
        CharacterMoves = Scene.FindObjectOfType<CharacterMoves>();
        TutorialScript = Scene.FindObjectOfType<TutorialScript>();
        HUDScores = Scene.FindObjectOfType<HUDScores>();
        GameOver = Scene.FindObjectOfType<GameOver>();
        AIGame = Scene.FindObjectOfType<AIGame>();
        ActiveItemBTN(false);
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
            s.SaveScores.WolfNum += 1;
            s.SaveScores.MagnetNum += 1;
            s.SaveScores.BoostNum += 1;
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

    public void OffParticleGo() => StartGameParticle?.Stop();

    public void TransferSound() => GoSound?.Play();

    public void ActiveItemBTN(bool Value)
    {
        if (WolfBTN != null) WolfBTN.Enabled = Value;
        if (MagnetBTN != null) MagnetBTN.Enabled = Value;
        if (BoostBTN != null) BoostBTN.Enabled = Value;
    }
}
