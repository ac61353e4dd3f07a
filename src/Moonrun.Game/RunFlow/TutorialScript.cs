using Moonrun.Engine.UI;

namespace Moonrun.Game.RunFlow;

/// <summary>The guided run: seven pages, each freezing the run until its button performs the taught action.</summary>
public class TutorialScript : GameComponent
{
    public GameObject? GameBTN;
    public Animator? DazevaAnim;
    public GameObject? JumpPanel, DoubleJumpPanel, FirePanel;
    public GameObject? JumpFirePanel;
    public GameObject? ItemsPanel;
    public GameObject? LoadingClock;
    public bool TMP = true;
    public GameObject? WolfPanel, MagnetPanel, BoostPanel;
    public CharacterMoves? CharacterMoves;
    public MagnetItem? MagnetItem;
    public BoostItem? BoostItem;
    public WolfItem? WolfItem;
    public GunJob? GunJob;
    public Go? Go;
    public HUDScores? HUDScores;
    public bool TMP2 = true, TMP3 = true, TMP4 = true;
    public int DJCounter;

    protected override void Start()
    {
        State.TutorialScript.PageCounter = 1;
        CharacterMoves ??= Require<CharacterMoves>();
        MagnetItem ??= Require<MagnetItem>();
        BoostItem ??= Require<BoostItem>();
        WolfItem ??= Require<WolfItem>();
        GunJob ??= Require<GunJob>();
        Go ??= Require<Go>();
        HUDScores ??= Require<HUDScores>();
        DazevaAnim ??= CharacterMoves?.DazevaAnimator;
    }

    private int Page { get => State.TutorialScript.PageCounter; set => State.TutorialScript.PageCounter = value; }

    protected override void Update()
    {
        if (!State.Go.Tutorial) return;
        if (TMP) { Teach(); TMP = false; }
        if (Page == 5 && TMP2) { TMP2 = false; GoNextStep(); }
        if (Page == 6 && TMP3) { TMP3 = false; GoNextStep(); }
        if (Page == 7 && TMP4) { TMP4 = false; GoNextStep(); }
    }

    public void Teach()
    {
        State.SaveScores.TutorialIsShown = 0; // in memory only: a replay starts over
        Invoke(nameof(Jump), 1.5f);
    }

    private void ShowPage(GameObject? panel)
    {
        GameBTN?.Show();
        panel?.Show();
        State.PauseMenu.IsPuase = true;
        if (DazevaAnim != null) DazevaAnim.Speed = 0f;
    }

    private void Resume()
    {
        State.PauseMenu.IsPuase = false;
        if (DazevaAnim != null) DazevaAnim.Speed = 1f;
    }

    private void Jump() { ShowPage(JumpPanel); Page = 2; }
    private void DoubleJump() => ShowPage(DoubleJumpPanel);
    private void Fire() => ShowPage(FirePanel);
    private void Wolf() => ShowPage(WolfPanel);
    private void Magnet() => ShowPage(MagnetPanel);
    private void Boost() => ShowPage(BoostPanel);

    private void Items()
    {
        ShowPage(ItemsPanel);
        State.SaveScores.TutorialIsShown = 1;
        Session.Settings.SetInt("TutorialIsShown", 1);
    }

    public void GoNextStep()
    {
        GameBTN?.Hide();
        Resume();
        Invoke(nameof(Works), 1.5f);
    }

    private void Works()
    {
        var s = State;
        if (s.SaveScores.TutorialIsShown == 1 || Page == 8)
        {
            s.Go.Tutorial = false;
            LoadingClock?.Show();
            s.HUDScores.ScoreCounter = 1;
            Go?.ResetRun();
            LeaveForChosenScene();
        }
        switch (Page)
        {
            case 2: Invoke(nameof(DoubleJump), 0.1f); break;
            case 3: Invoke(nameof(Fire), 1.5f); break;
            case 4: Invoke(nameof(Wolf), 1.5f); break;
            case 5: Invoke(nameof(Magnet), 1.5f); break;
            case 6: Invoke(nameof(Boost), 1.5f); break;
            case 7: Invoke(nameof(Items), 1.5f); Page = 8; break;
        }
    }

    public void TutorialJump()
    {
        JumpPanel?.Hide();
        GoNextStep();
        CharacterMoves?.JumpCharacter();
    }

    public void TutorialDoubleJump()
    {
        DJCounter++;
        if (DJCounter < 2) return; // only the second press acts
        DoubleJumpPanel?.Hide();
        GoNextStep();
        CharacterMoves?.TutorialDJ();
        DJCounter = 0;
    }

    public void TutorialShot()
    {
        FirePanel?.Hide();
        GoNextStep();
        GunJob?.Fire();
    }

    public void TutorialWolf() => StartPowerUp(WolfPanel, () => WolfItem?.ActiveTheWolfNew());
    public void TutorialMagnet() => StartPowerUp(MagnetPanel, () => MagnetItem?.ActiveTheMagnet());
    public void TutorialBoost() => StartPowerUp(BoostPanel, () => BoostItem?.ActiveTheBoost());

    private void StartPowerUp(GameObject? panel, Action start)
    {
        panel?.Hide();
        GameBTN?.Show();
        Resume();
        start();
    }

    /// <summary>
    /// The keys each page names do what its button does, and Escape is the skip button. True when
    /// the press belonged to the tutorial (a page is up, or it was a skip), so the run's own keys
    /// leave it alone: the jump that answers the JUMP page must not become a double jump.
    /// </summary>
    public bool HandleKeys(IInput input)
    {
        var c = State.Controls;
        if (NavigationKeys.Pressed(input, NavigationKeys.Of(Session).Back)) { Skip(); return true; }
        bool jump = c.Pressed(input, GameAction.Jump);
        if (Showing(JumpPanel)) { if (jump) TutorialJump(); return true; }
        if (Showing(DoubleJumpPanel)) { if (jump) TutorialDoubleJump(); return true; }
        if (Showing(FirePanel)) { if (c.Pressed(input, GameAction.Fire)) TutorialShot(); return true; }
        if (Showing(WolfPanel)) { if (c.Pressed(input, GameAction.Wolf)) TutorialWolf(); return true; }
        if (Showing(MagnetPanel)) { if (c.Pressed(input, GameAction.Magnet)) TutorialMagnet(); return true; }
        if (Showing(BoostPanel)) { if (c.Pressed(input, GameAction.Boost)) TutorialBoost(); return true; }
        if (Showing(ItemsPanel))
        {
            if (NavigationKeys.Pressed(input, NavigationKeys.Of(Session).Accept) || jump) { ItemsPanel!.Hide(); GoNextStep(); }
            return true;
        }
        return false;
    }

    private static bool Showing(GameObject? panel) => panel != null && panel.ActiveSelf;

    public void Skip()
    {
        var s = State;
        LoadingClock?.Show();
        s.SaveScores.TutorialIsShown = 1;
        Session.Settings.SetInt("TutorialIsShown", 1);
        LeaveForChosenScene();
    }

    /// <summary>Back to the menu after a replay from the settings, else on to the map that was chosen.</summary>
    private void LeaveForChosenScene()
    {
        var p = State.SaveScores;
        switch (p.SettingTutorial)
        {
            case 1:
                p.SettingTutorial = 0;
                Session.Settings.SetInt("SettingTutorial", 0);
                Session.LoadScene(SceneNames.MainMenu);
                break;
            case 2: Session.LoadScene(SceneNames.Map2); break;
            default: Session.LoadScene(SceneNames.Map1); break;
        }
    }
}
