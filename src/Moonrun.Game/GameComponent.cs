namespace Moonrun.Game;

/// <summary>Base of the game's components: quick access to the session's class-level state.</summary>
public abstract class GameComponent : Component
{
    private GameState? state;

    protected GameState State => state ??= GameState.Of(Session);
}
