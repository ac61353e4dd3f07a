using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>The rating prompt: RATE opens the store page, LATER starts the count over.</summary>
public sealed class RatePrompt : Screen
{
    public readonly Dialog Dialog;
    public readonly Button Rate, Later;
    public readonly Text Message;

    public RatePrompt(GameObject canvas) : this(Ui.Dialog(canvas, "RatePanel", 680), canvas) { }

    private RatePrompt((Dialog Dialog, Stack Box) d, GameObject canvas) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, "RateTitle", "ENJOYING MOONRUN?", 42, TextAlign.Center, bold: true, color: Gold);
        Ui.Label(box, "RateBody", "A rating on the game's store page helps other runners find the castle.", 26, TextAlign.Center, wrap: true);
        var row = Ui.Row(box, "RateButtons", 24);
        row.MainAlign = Align.Center;
        // Both bound to the rating component.
        Rate = Ui.Button(row.GameObject, "RateButton", "RATE");
        Later = Ui.Button(row.GameObject, "LaterButton", "LATER");
        Dialog.DefaultButton = Rate;
        // Says when the store page could not be opened; it stays after the prompt closes.
        Message = (Text)Ui.Add(canvas, "RateMessage", new Text { Value = "", FontSize = 22, Align = TextAlign.Center, Color = new Rgba(255, 170, 170), Overflow = TextOverflow.Shrink }).At(200, 672, 880, 36);
    }
}
