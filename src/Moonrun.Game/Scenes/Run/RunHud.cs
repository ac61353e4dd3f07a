using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>The head-up display: score, cassettes, the start banner, the resume count-down, and the in-run buttons' layer.</summary>
public sealed class RunHud : Screen
{
    public readonly Text Score, Cassettes, Banner, CountDown;
    public readonly Panel GameButtons;

    public RunHud(GameObject canvas) : base(canvas)
    {
        var figures = Ui.Add(canvas, "HudFigures", new Stack
        {
            SpriteName = "ui-panel", Color = new Rgba(255, 255, 255, 150), Padding = new Thickness(16, 10), Spacing = 6, Height = Length.Fit,
        });
        figures.At(16, 12, 250, 0);
        Score = RunLook.Figure(figures.GameObject, "ScoreText", RunArt.IconScore, 42, "SCORE", "0", 36, new Rgba(250, 246, 255));
        Cassettes = RunLook.Figure(figures.GameObject, "CassetteText", RunArt.IconCassette, 36, "CASSETTES", "0", 28, RunLook.Gold);
        Score.Overflow = Cassettes.Overflow = TextOverflow.Shrink;

        Banner = Ui.Add(canvas, "StartBanner", new Text { Value = "READY", FontSize = 96, Align = TextAlign.Center, Bold = true, Color = RunLook.Title, Overflow = TextOverflow.Shrink });
        Banner.At(290, 250, 700, 140);
        CountDown = Ui.Add(canvas, "CountDown", new Text { Value = "3", FontSize = 150, Align = TextAlign.Center, Bold = true, Color = new Rgba(255, 244, 210) });
        CountDown.At(440, 230, 400, 200);
        CountDown.GameObject.Hide();

        // In-run controls; hidden together at death and during the wolf's transformations.
        GameButtons = Ui.Add(canvas, "GameButtons", new Panel { SpriteName = null, Color = Rgba.Transparent });
        GameButtons.At(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight);
    }

    /// <summary>A big round control with its name and key written above it.</summary>
    public static Button Control(GameObject parent, string name, float x, float y, float w, float h, string icon, string caption, bool captionBelow = false)
        => Control(parent, name, x, y, w, h, icon, caption, out _, captionBelow);

    public static Button Control(GameObject parent, string name, float x, float y, float w, float h, string icon, string caption, out Text captionText, bool captionBelow = false)
    {
        var b = Ui.Add(parent, name, new Button { IconName = icon });
        b.At(x, y, w, h);
        var c = Ui.Add(parent, name + "Caption", new Text { Value = caption, FontSize = RunLook.CaptionSize, Bold = true, Color = RunLook.CaptionColor, Align = TextAlign.Center, Overflow = TextOverflow.Shrink });
        float cx = Math.Clamp(x - 20, 0, RenderList.CanvasWidth - w - 40);
        c.At(cx, captionBelow ? y + h + 4 : y - 28, w + 40, 24);
        captionText = c;
        return b;
    }
}
