using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>
/// A power-up button: its icon, a count badge in the top corner that widens with its text, the
/// glow shown while it is active, and its name and key written to its left.
/// </summary>
public sealed class PowerUpButton
{
    public readonly Button Button;
    public readonly Stack Badge;
    public readonly Text Count;
    public readonly Panel Active;
    public readonly Text Caption;

    public PowerUpButton(GameObject parent, string name, float y, string icon, string caption)
    {
        Button = Ui.Add(parent, name + "Button", new Button { IconName = icon });
        Button.At(1130, y, 120, 92);
        Badge = Ui.Add(Button.GameObject, name + "Badge", new Stack
        {
            SpriteName = "ui-badge", Padding = new Thickness(13, 5), Width = Length.Fit, Height = Length.Fit, MinSize = new Vector2(48, 0),
            CrossAlign = Align.Center,
        });
        // Anchored by its right edge, so a longer count grows to the left, over the button.
        Badge.Anchor = new Vector2(1, 0);
        Badge.Pivot = new Vector2(1, 0);
        Badge.Position = new Vector2(10, -10);
        Count = Ui.Add(Badge.GameObject, name + "Count", new Text { Value = "0", FontSize = 22, Align = TextAlign.Center, Bold = true, Width = Length.Fit, Height = Length.Fit });
        Active = Ui.Add(Button.GameObject, name + "Active", new Panel { SpriteName = "ui-glow", Color = new Rgba(255, 255, 255, 160) });
        Active.At(0, 0, 120, 92);
        Active.GameObject.Hide();
        Caption = Ui.Add(parent, name + "Caption", new Text { Value = caption, FontSize = RunLook.CaptionSize, Bold = true, Color = RunLook.CaptionColor, Align = TextAlign.Right });
        Caption.At(930, y + 18, 186, 26);
    }
}
