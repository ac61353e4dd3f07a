using Moonrun.Engine.UI;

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
