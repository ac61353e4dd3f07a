using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>Map 2's card is usable only once the map is bought.</summary>
public sealed class Map2Lock : GameComponent
{
    public Button Button = null!;
    public Text Note = null!;

    protected override void Update()
    {
        bool owned = State.SaveScores.Map2 == 1;
        Button.Interactable = owned;
        Note.GameObject.SetActive(!owned);
    }
}
