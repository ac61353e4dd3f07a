namespace Moonrun.Game.Controls;

/// <summary>Everything a player can bind: the run's actions, then the keys that work every menu.</summary>
public enum GameAction
{
    Jump, Fire, Wolf, Magnet, Boost, Pause, Resume, Restart, Revive,
    MenuUp, MenuDown, MenuLeft, MenuRight, MenuAccept, MenuBack,
}

public static class GameActions
{
    public static readonly GameAction[] All = Enum.GetValues<GameAction>();

    /// <summary>Run actions and menu keys are checked for clashes separately: Up may jump and move the focus.</summary>
    public static bool IsMenu(this GameAction a) => a >= GameAction.MenuUp;

    public static string Title(this GameAction a) => a switch
    {
        GameAction.Jump => "JUMP", GameAction.Fire => "FIRE", GameAction.Wolf => "WOLF", GameAction.Magnet => "MAGNET",
        GameAction.Boost => "BOOST", GameAction.Pause => "PAUSE", GameAction.Resume => "RESUME", GameAction.Restart => "RESTART",
        GameAction.Revive => "REVIVE", GameAction.MenuUp => "MENU UP", GameAction.MenuDown => "MENU DOWN",
        GameAction.MenuLeft => "MENU LEFT", GameAction.MenuRight => "MENU RIGHT", GameAction.MenuAccept => "MENU SELECT",
        GameAction.MenuBack => "MENU BACK", _ => a.ToString().ToUpperInvariant(),
    };
}
