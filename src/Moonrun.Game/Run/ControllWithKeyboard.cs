using Moonrun.Engine.UI;

namespace Moonrun.Game.Run;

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
    /// <summary>The run's canvas: keys it used this frame (a dialog's Enter, Space, Escape) are not game keys too.</summary>
    public Canvas? Canvas;
    private UnusedKeys? unused;

    protected override void Start()
    {
        CharacterMoves ??= Require<CharacterMoves>();
        MagnetItem ??= Require<MagnetItem>();
        BoostItem ??= Require<BoostItem>();
        PauseMenu ??= Require<PauseMenu>();
        WolfItem ??= Require<WolfItem>();
        GameOver ??= Require<GameOver>();
        GunJob ??= Require<GunJob>();
        TutorialScript ??= Scene.FindObjectOfType<TutorialScript>(); // only the tutorial has one
    }

    private bool Down(Key key) => Session.Input.GetKeyDown(key) && Canvas?.Consumed(key) != true;

    private bool Down(GameAction action) => State.Controls.Pressed(Session.Input, action, Canvas);

    protected override void Update()
    {
        unused ??= new UnusedKeys(this);
        if (TutorialScript != null && TutorialScript.HandleKeys(unused)) return;
        // The player's bindings; by default the keys the run has always had (Space or Up jumps, Right fires, …).
        if (Down(GameAction.Fire)) GunJob?.Fire();
        if (Down(GameAction.Jump)) CharacterMoves?.JumpCharacter();
        if (Down(GameAction.Wolf)) WolfItem?.ActiveTheWolfNew();
        if (Down(GameAction.Magnet)) MagnetItem?.ActiveTheMagnet();
        if (Down(GameAction.Boost)) BoostItem?.ActiveTheBoost();
        // The pause key (P, Escape) toggles the pause; the resume key (O) still resumes. While the pause panel is open its Escape is the panel's.
        // During the resume count-down it pauses again, as the pause button would.
        if (Down(GameAction.Pause))
        {
            if (!State.PauseMenu.IsPuase || PauseMenu?.CountDownIsActive == true) PauseMenu?.PauseGame();
            else if (PauseMenu?.PauseMenuPanel?.ActiveSelf == true) PauseMenu.ResumeGame();
        }
        if (Down(GameAction.Resume) && State.PauseMenu.IsPuase) PauseMenu?.ResumeGame();
        if (Down(GameAction.Restart) && State.CharacterMoves.IsDead) GameOver?.Restart();
        if (Down(GameAction.Revive) && State.CharacterMoves.IsDead) GameOver?.Revive();
    }

    /// <summary>The session's input without the keys the canvas used this frame (so a dialog's key is not also a game key).</summary>
    private sealed class UnusedKeys(ControllWithKeyboard owner) : IInput
    {
        private IInput Input => owner.Session.Input;
        public bool GetKeyDown(Key key) => owner.Down(key);
        public bool GetKey(Key key) => Input.GetKey(key);
        public IReadOnlyList<System.Numerics.Vector2> Clicks => Input.Clicks;
        public string TypedText => Input.TypedText;
        public void BeginFrame() { }
    }
}
