namespace Moonrun.Game;

/// <summary>
/// Everything the game keeps at class level, for one session. Each member is named after the
/// class that owns the fields, so <c>State.CharacterMoves.IsDead</c> reads like the field it is.
/// </summary>
public sealed class GameState
{
    public GameState(DateTime programStart) => SaveScores = new SaveScoresState(programStart);

    public readonly CharacterMovesState CharacterMoves = new();
    public readonly AIGameState AIGame = new();
    public readonly GunJobState GunJob = new();
    public readonly MoveObjectState MoveObject = new();
    public readonly GoState Go = new();
    public readonly PauseMenuState PauseMenu = new();
    public readonly HUDScoresState HUDScores = new();
    public readonly GameOverState GameOver = new();
    public readonly WolfItemState WolfItem = new();
    public readonly MagnetItemState MagnetItem = new();
    public readonly BoostItemState BoostItem = new();
    public readonly MakeMedalState MakeMedal = new();
    public readonly TutorialScriptState TutorialScript = new();
    public readonly RandomSetItemState RandomSetItem = new();
    public readonly SaveScoresState SaveScores;
    public readonly BuyItemState BuyItem = new();
    public readonly ControlsState Controls = new();
    public readonly DisplayState Display = new();
    public readonly RunHistoryState RunHistory = new();
    public readonly ReplaysState Replays = new();
    public readonly AccountScreensState AccountScreens = new();
    public readonly AchievementsState Achievements = new();

    /// <summary>True when a run component may act: alive, not paused, not starting, no wolf transformation.</summary>
    public bool AliveAndRunning =>
        !CharacterMoves.IsDead && !PauseMenu.IsPuase && !Go.IsStarting && !WolfItem.WolfIsTransfer;

    public static GameState Of(Session session) =>
        session.State as GameState ?? throw new InvalidOperationException("The session holds no game state.");

    /// <summary>Gives a session its game state (once).</summary>
    public static GameState Attach(Session session)
    {
        if (session.State is GameState existing) return existing;
        var state = new GameState(session.Clock.Now);
        session.State = state;
        return state;
    }
}
