using Moonrun.Engine.UI;

namespace Moonrun.Game.RunFlow;

/// <summary>Notices the death, shows the score screen, records the high score, revives or restarts.</summary>
public class GameOver : GameComponent
{
    /// <summary>Revives allowed per run: two hearts' worth keeps a good run alive without making it endless.</summary>
    public int LimitOfHeart = 2;
    public int counterHeart;
    public GameObject? ReviveBtn, ReviveText;
    public GameObject? GameOverPanel;
    public AudioSource? GameOverPanelSound;
    public GameObject? GameButtons;
    public GameObject? NotEnoughShow;
    public Text? YourScoreText, YourCassetteText, YourBoostText, YourMagnetText, YourHeartText;
    public GameObject? NewRecordOBJ;
    public GameObject? ReviveASK;
    public float DelayShowPanel = 1.5f;
    public Animator? DazevaAnimator;
    public HUDScores? HUDScores;
    public PauseMenu? PauseMenu;
    public AIGame? AIGame;
    public Go? Go;
    public ParticleEffect? DeadParticle, StartGameParticle, ReviveParticle;
    private bool reviving;
    // E with no heart left before the score screen came: its notice waits for the screen, over which it opens.
    private bool noticeWithScores;

    protected override void Start()
    {
        counterHeart = 1;
        HUDScores ??= Require<HUDScores>();
        PauseMenu ??= Require<PauseMenu>();
        AIGame ??= Require<AIGame>();
        Go ??= Require<Go>();
        if (!State.CharacterMoves.IsDead && !State.PauseMenu.IsPuase)
        {
            NewRecordOBJ?.Hide();
            GameOverPanel?.Hide();
        }
    }

    protected override void Update()
    {
        var s = State;
        if (s.CharacterMoves.IsDead && !s.GameOver.ItWasShown)
        {
            s.GameOver.ItWasShown = true;
            GameButtons?.Hide();
            Invoke(nameof(GameOverShowScores), DelayShowPanel);
        }
    }

    public void GameOverShowScores()
    {
        var s = State;
        GameOverPanel?.Show();
        if (noticeWithScores) { noticeWithScores = false; NotEnoughShow?.Show(); }
        GameOverPanelSound?.Play();
        int score = s.HUDScores.ScoreCounter;
        s.SaveScores.LastScore = score;
        if (score > s.SaveScores.HighScore)
        {
            NewRecordOBJ?.Show();
            s.SaveScores.HighScore = score;
        }
        SaveScores.SavedScore(Session, SaveScores.Upload, SaveStutus.Data);
        SaveScores.LoadScore(Session);
        // The tutorial's guided run is not a run of the player's.
        if (Session.ActiveSceneName != SceneNames.Tutorial)
            s.RunHistory.Finished(Session, Session.ActiveSceneName, score, s.GameOver.ThisGameCassetteNum);
        SetX(YourScoreText, score);
        SetX(YourCassetteText, s.GameOver.ThisGameCassetteNum);
        SetX(YourMagnetText, s.GameOver.ThisGameMagnetNum);
        SetX(YourBoostText, s.GameOver.ThisGameBoostNum);
    }

    private static void SetX(Text? text, int value)
    {
        if (text != null) text.Value = "x " + Math.Max(0, value);
    }

    /// <summary>The score screen's revive button: the question, or the notice that no heart is left.</summary>
    public void ReviveBTN()
    {
        if (LimitOfHeart < counterHeart) return;
        int hearts = State.SaveScores.HeartNum;
        if (hearts <= 0) { NotEnoughShow?.Show(); return; }
        ReviveASK?.Show();
        if (YourHeartText != null) YourHeartText.Value = "x " + hearts;
    }

    /// <summary>Spends one heart and brings the character back; the revive animation ends in <see cref="ReviveGo"/>.</summary>
    public void Revive()
    {
        var s = State;
        // A press that cannot revive takes nothing: no revive left in this run (E reaches here
        // without the button's check), the character alive, or a revive already under way.
        if (LimitOfHeart < counterHeart || !s.CharacterMoves.IsDead || reviving) return;
        if (s.SaveScores.HeartNum <= 0)
        {
            // Opened before the score screen, the notice would lie over it while the screen took the keys.
            if (GameOverPanel is { ActiveSelf: false }) noticeWithScores = true;
            else NotEnoughShow?.Show();
            return;
        }
        reviving = true;
        // E before the score screen came: it must not open over the revived run.
        CancelInvoke(nameof(GameOverShowScores));
        Session.Application.ReleaseUnusedAssets();
        s.SaveScores.HeartNum -= 1;
        counterHeart += 1;
        SaveScores.SavedScore(Session, SaveScores.NoUpload, SaveStutus.Data);
        if (counterHeart == LimitOfHeart + 1)
        {
            ReviveBtn?.Hide();
            ReviveText?.Show();
        }
        DeadParticle?.StopAndClear();
        StartGameParticle?.Play();
        Go?.TransferSound();
        ClearAllObjectOnRevive();
        GameOverPanel?.Hide();
        GameOverPanelSound?.Stop();
        GameButtons?.Hide();
        DazevaAnimator?.SetInteger(CharacterMoves.AP, -1);
        ReviveParticle?.Play();
        NewRecordOBJ?.Hide();
        ReviveASK?.Hide();
    }

    public void ClearAllObjectOnRevive()
    {
        var found = new List<GameObject>();
        foreach (var tag in HazardKinds.ClearedByRevive)
        {
            found.Clear();
            Scene.FindGameObjectsWithTag(tag, found);
            foreach (var o in found) Destroy(o);
        }
    }

    public void ReviveGo()
    {
        reviving = false;
        GameButtons?.Show();
        State.CharacterMoves.IsDead = false;
        AIGame?.AI();
        State.GameOver.ItWasShown = false;
    }

    public void Restart()
    {
        var s = State;
        s.HUDScores.ScoreCounter = 1;
        Go?.ResetRun();
        GameButtons?.Show();
        GameOverPanelSound?.Stop();
        s.AIGame.CanMakeItemSpeaker = false;
        s.AIGame.CanMakeItemShoes = false;
        s.AIGame.CanMakeCassteDazeva = false;
        Session.LoadScene(Session.ActiveSceneName);
        s.GameOver.ItWasShown = false;
        NewRecordOBJ?.Hide();
    }

    // The revive question and the no-heart notice close with their own buttons.
    public void CloseReviveAsk() => ReviveASK?.Hide();
    public void CloseNotEnough() => NotEnoughShow?.Hide();
}
