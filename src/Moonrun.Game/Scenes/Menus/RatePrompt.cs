using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>The rating prompt: RATE opens the store page, LATER starts the count over.</summary>
public sealed class RatePrompt : DialogScreen
{
    public readonly Button Rate, Later;
    public readonly Text Message;

    public RatePrompt(GameObject canvas) : base(canvas, "RatePanel", 680)
    {
        Heading("RateTitle", "ENJOYING MOONRUN?", 42, Gold);
        Ui.Label(Body, "RateBody", "A rating on the game's store page helps other runners find the castle.", 26, TextAlign.Center, wrap: true);
        var row = ButtonRow("RateButtons");
        // Both bound to the rating component.
        Rate = Ui.Button(row.GameObject, "RateButton", "RATE");
        Later = Ui.Button(row.GameObject, "LaterButton", "LATER");
        DefaultButton = Rate;
        // Says when the store page could not be opened; it stays after the prompt closes.
        Message = (Text)Ui.Add(canvas, "RateMessage", new Text { Value = "", FontSize = 22, Align = TextAlign.Center, Color = new Rgba(255, 170, 170), Overflow = TextOverflow.Shrink }).At(200, 672, 880, 36);
    }
}
