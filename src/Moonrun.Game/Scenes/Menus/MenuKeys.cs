namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// Escape when no dialog is open (the canvas's back): from a panel back to the main menu, from
/// the main menu to the title screen, and on the title screen the question whether to quit.
/// Open dialogs answer Escape themselves (they close; the rating prompt counts it as "later";
/// the credits end); Tab, the arrows and Enter move and press through the canvas.
/// </summary>
public sealed class MenuKeys : GameComponent
{
    public MainMenuScene.Parts Parts = null!;

    public void Escape()
    {
        switch (Parts.View.ShownState)
        {
            case MenuController.TitleScreen: Parts.Quit.Show(); break;
            case MenuController.MainMenu: Parts.Menu.MenuAnimator?.SetInteger(MenuController.MenuHandler, MenuController.TitleScreen); break;
            default: Parts.Menu.OnClickBack(); break;
        }
    }
}
