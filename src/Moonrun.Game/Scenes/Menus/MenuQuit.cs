namespace Moonrun.Game.Scenes.Menus;

/// <summary>Quitting from the menu saves the profile first, as quitting the application does.</summary>
public sealed class MenuQuit : GameComponent
{
    public void Quit()
    {
        SaveScores.SavedScore(Session, SaveScores.NoUpload, SaveStutus.None);
        Session.Application.Quit();
    }
}
