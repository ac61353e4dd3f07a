using Moonrun.Engine;

namespace Moonrun.Game;

/// <summary>Keyboard control of a run: the same operations the on-screen buttons call.</summary>
public class ControllWithKeyboard : GameComponent
{
    public CharacterMoves? CharacterMoves;
    public MagnetItem? MagnetItem;
    public BoostItem? BoostItem;
    public PauseMenu? PauseMenu;
    public WolfItem? WolfItem;
    public GameOver? GameOver;
    public GunJob? GunJob;
    public TutorialScript? TutorialScript;

    protected override void Start()
    {
        CharacterMoves = Scene.FindObjectOfType<CharacterMoves>();
        MagnetItem = Scene.FindObjectOfType<MagnetItem>();
        BoostItem = Scene.FindObjectOfType<BoostItem>();
        PauseMenu = Scene.FindObjectOfType<PauseMenu>();
        WolfItem = Scene.FindObjectOfType<WolfItem>();
        GameOver = Scene.FindObjectOfType<GameOver>();
        GunJob = Scene.FindObjectOfType<GunJob>();
        TutorialScript = Scene.FindObjectOfType<TutorialScript>();
    }

    protected override void Update()
    {
        var input = Session.Input;
        if (TutorialScript != null && TutorialScript.HandleKeys(input)) return;
        if (input.GetKeyDown(Key.Right)) GunJob?.Fire();
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Space)) CharacterMoves?.JumpCharacter();
        if (input.GetKeyDown(Key.Z)) WolfItem?.ActiveTheWolfNew();
        if (input.GetKeyDown(Key.X)) MagnetItem?.ActiveTheMagnet();
        if (input.GetKeyDown(Key.C)) BoostItem?.ActiveTheBoost();
        if (input.GetKeyDown(Key.P)) PauseMenu?.PauseGame();
        if (input.GetKeyDown(Key.O) && State.PauseMenu.IsPuase) PauseMenu?.ResumeGame();
        if (input.GetKeyDown(Key.R) && State.CharacterMoves.IsDead) GameOver?.Restart();
        if (input.GetKeyDown(Key.E) && State.CharacterMoves.IsDead) GameOver?.Revive();
    }
}
