using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// The rating prompt: RATE opens the store page, LATER starts the count over. When the store page
/// cannot be opened the prompt comes back saying why, over its buttons, until LATER (or Escape).
/// </summary>
public sealed class RatePrompt : DialogScreen
{
    public readonly Button Rate, Later;
    public readonly Text Message;

    public RatePrompt(GameObject canvas) : base(canvas, "RatePanel", 680)
    {
        Heading("RateTitle", "ENJOYING MOONRUN?", 42, Gold);
        Ui.Label(Body, "RateBody", "A rating on the game's store page helps other runners find the castle.", 26, TextAlign.Center, wrap: true);
        Message = Ui.Label(Body, "RateMessage", "", 22, TextAlign.Center, wrap: true, color: new Rgba(255, 170, 170));
        Message.GameObject.Hide();
        var row = ButtonRow("RateButtons");
        // Both bound to the rating component.
        Rate = Ui.Button(row.GameObject, "RateButton", "RATE");
        Later = Ui.Button(row.GameObject, "LaterButton", "LATER");
        DefaultButton = Rate;
    }

    // The line takes room only when it has something to say.
    protected override void Refresh() => Message.GameObject.SetActive(Message.Value.Length > 0);
}
