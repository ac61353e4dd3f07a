namespace Moonrun.Game.Menus;

/// <summary>
/// The main menu's pages by their "MenuHandler" values (0 is "back": the main menu). A page of
/// the game's own beyond these gets its number when it is added to the menu's view.
/// </summary>
public enum MenuPage
{
    Back = 0,
    TitleScreen = 10,
    MainMenu = 11,
    PlayMenu = 12,
    Store = 13,
    Rank = 14,
    Settings = 15,
}
