using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

// The run's panels, each a screen class holding its controls. Layout, 1280 × 720: score and
// cassettes top left, pause top right, jump bottom left, fire bottom right, the three power-ups
// stacked above fire with their keys written beside them. Dialogs are centred columns.

/// <summary>Colours and sizes the run's panels share.</summary>
internal static class RunLook
{
    public static readonly Rgba CaptionColor = new(196, 188, 232);
    public static readonly Rgba Gold = new(255, 214, 120);
    public static readonly Rgba Title = new(255, 236, 180);
    public static readonly Rgba Muted = new(200, 190, 220);
    public const float CaptionSize = 17f;

    /// <summary>How long a panel that opens during play takes no press: longer than a tap still meant for the run.</summary>
    public const float PanelPressDelay = 0.5f;

    /// <summary>
    /// A panel that opens during play (score screen, revive question, no-heart notice, pause): the
    /// keys of the run (Space jumps) press none of its buttons, only Enter or the pad's A confirm,
    /// and for its first half second it takes no press at all.
    /// </summary>
    public static Dialog DuringPlay(Dialog dialog)
    {
        dialog.SpacePresses = false;
        dialog.PressDelay = PanelPressDelay;
        return dialog;
    }

    public static Text Caption(GameObject parent, string name, string text, TextAlign align = TextAlign.Left)
        => Ui.Label(parent, name, text, CaptionSize, align, bold: true, color: CaptionColor);

    /// <summary>An icon with its caption over its figure, as a row.</summary>
    public static Text Figure(GameObject parent, string name, string icon, float iconSize, string caption, string value, float size, Rgba color)
    {
        var row = Ui.Row(parent, name + "Row", spacing: 12);
        Ui.Add(row.GameObject, name + "Icon", new Image { SpriteName = icon, Size = new Vector2(iconSize, iconSize) });
        var col = Ui.Add(row.GameObject, name + "Column", new Stack { Spacing = 0, Width = Length.Fill(), Height = Length.Fit });
        Caption(col.GameObject, name + "Caption", caption);
        var t = Ui.Label(col.GameObject, name, value, size, bold: true, color: color);
        return t;
    }
}
