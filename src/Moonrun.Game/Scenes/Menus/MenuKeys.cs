using Moonrun.Engine;
using Moonrun.Engine.Rendering;

namespace Moonrun.Game.Scenes;

/// <summary>
/// The menu's keys: Escape closes the open dialog, else goes back (from a panel to the main menu,
/// from the main menu to the title screen, and on the title screen asks whether to quit); Enter
/// on the title screen starts. Focus moves between controls with Tab and the arrows (the canvas).
/// </summary>
public sealed class MenuKeys : GameComponent
{
    public MainMenuScene.Parts Parts = null!;

    protected override void Update()
    {
        var input = Session.Input;
        // An Escape the canvas used (closing one of its dialogs) is not a second step back.
        if (input.GetKeyDown(Key.Escape) && !Parts.Canvas.Consumed(Key.Escape)) Escape();
        else if (input.GetKeyDown(Key.Enter) && Parts.View.ShownState == MenuController.TitleScreen && !AnyDialog() && !Parts.Loading.Root.ActiveSelf)
            Parts.Menu.OnclickStartGame();
    }

    private bool AnyDialog() =>
        Parts.Quit.Root.ActiveSelf || Parts.GuestPanel.Root.ActiveSelf || Parts.AccountPanel.Root.ActiveSelf ||
        Parts.RatePrompt.Root.ActiveSelf || Parts.Banner.Root.ActiveSelf;

    public void Escape()
    {
        if (Parts.Loading.Root.ActiveSelf) return; // a scene is on its way
        if (Parts.Cast.CastIsActive) { Parts.Cast.DoneCast(); return; }
        foreach (var dialog in new[] { Parts.Quit.Root, Parts.GuestPanel.Root, Parts.AccountPanel.Root, Parts.Banner.Root })
            if (dialog.ActiveSelf) { dialog.Hide(); return; }
        if (Parts.RatePrompt.Root.ActiveSelf) { Parts.Rate.RemindMeLater(); return; }
        switch (Parts.View.ShownState)
        {
            case MenuController.TitleScreen: Parts.Quit.Root.Show(); break;
            case MenuController.MainMenu: Parts.Menu.MenuAnimator?.SetInteger(MenuController.MenuHandler, MenuController.TitleScreen); break;
            default: Parts.Menu.OnClickBack(); break;
        }
    }
}
