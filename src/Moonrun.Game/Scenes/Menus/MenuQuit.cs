using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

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
