using System.Numerics;
using Moonrun.Engine;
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

/// <summary>The pause panel: RESUME (focused) and MENU; Escape resumes too.</summary>
public sealed class PausePanel : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Title, Reason, Hint;
    public readonly Button Resume, Menu;

    private PausePanel((Dialog Dialog, Stack Box) d, PauseMenu pause) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Title = Ui.Label(box, "PauseTitle", "PAUSED", 64, TextAlign.Center, bold: true);
        // Why the run stopped when the game did it (the window lost the focus); empty otherwise.
        Reason = Ui.Label(box, "PauseReason", "", 24, TextAlign.Center, wrap: true);
        Hint = Ui.Label(box, "PauseHint", "The run waits for you. Escape or P goes on.", 24, TextAlign.Center, wrap: true, color: RunLook.Muted);
        var row = Ui.Row(box, "PauseButtons", spacing: 24);
        row.MainAlign = Align.Center;
        Resume = Ui.Button(row.GameObject, "ResumeButton", "RESUME", pause, nameof(PauseMenu.ResumeGame));
        Menu = Ui.Button(row.GameObject, "MenuButton", "MENU", () => { });
        Resume.MinSize = Menu.MinSize = new Vector2(200, 72);
        Dialog.DefaultButton = Resume;
        Dialog.OnCancel.Bind(pause, nameof(PauseMenu.ResumeGame));
    }

    public PausePanel(GameObject canvas, PauseMenu pause) : this(Ui.Dialog(canvas, "PauseMenuPanel", 560), pause) { }
}

/// <summary>
/// The score screen: this run's score beside the best, cassettes, magnets and boosts, the
/// new-record badge, REVIVE (or the note that none is left) and RESTART (focused).
/// </summary>
public sealed class ScoreScreen : Screen
{
    public readonly Dialog Dialog;
    public readonly Text YourScore, BestScore, YourCassettes, YourMagnets, YourBoosts, NoRevive;
    public readonly Stack NewRecord;
    public readonly Button Revive, Restart, Menu;

    private ScoreScreen((Dialog Dialog, Stack Box) d, GameOver gameOver) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, "GameOverTitle", "RUN OVER", 56, TextAlign.Center, bold: true, color: new Rgba(255, 200, 210));
        var badgeRow = Ui.Row(box, "NewRecordRow");
        badgeRow.MainAlign = Align.Center;
        NewRecord = Ui.Add(badgeRow.GameObject, "NewRecord", new Stack
        {
            SpriteName = "ui-badge", Color = new Rgba(255, 210, 90), Padding = new Thickness(22, 8), Width = Length.Fit, Height = Length.Fit,
        });
        Ui.Add(NewRecord.GameObject, "NewRecordText", new Text { Value = "NEW RECORD!", FontSize = 26, Bold = true, Color = new Rgba(60, 30, 0), Width = Length.Fit, Height = Length.Fit });
        NewRecord.GameObject.Hide();

        var scoreRow = Ui.Row(box, "ScoreRow", spacing: 16);
        YourScore = Line(scoreRow.GameObject, "YourScoreText", RunArt.IconScore, "THIS RUN");
        var best = Ui.Add(scoreRow.GameObject, "BestColumn", new Stack { Spacing = 0, Width = Length.Fill(), Height = Length.Fit });
        RunLook.Caption(best.GameObject, "BestCaption", "BEST", TextAlign.Right);
        BestScore = Ui.Label(best.GameObject, "BestScoreText", "0", 34, TextAlign.Right, bold: true, color: RunLook.Gold);
        YourCassettes = Line(Ui.Row(box, "CassetteRow", spacing: 16).GameObject, "YourCassetteText", RunArt.IconCassette, "CASSETTES");
        YourMagnets = Line(Ui.Row(box, "MagnetRow", spacing: 16).GameObject, "YourMagnetText", RunArt.IconMagnet, "MAGNETS");
        YourBoosts = Line(Ui.Row(box, "BoostRow", spacing: 16).GameObject, "YourBoostText", RunArt.IconBoost, "BOOSTS");

        var buttons = Ui.Row(box, "GameOverButtons", spacing: 24);
        buttons.MainAlign = Align.Center;
        Revive = Ui.Button(buttons.GameObject, "ReviveButton", "REVIVE", gameOver, nameof(GameOver.ReviveBTN), RunArt.IconHeart);
        NoRevive = Ui.Add(buttons.GameObject, "NoReviveText", new Text { Value = "No revive left", FontSize = 26, Align = TextAlign.Center, Color = RunLook.Muted, Size = new Vector2(220, 72) });
        NoRevive.GameObject.Hide();
        Restart = Ui.Button(buttons.GameObject, "RestartButton", "RESTART", gameOver, nameof(GameOver.Restart));
        Revive.MinSize = Restart.MinSize = new Vector2(220, 80);
        // The way back to the menu after a run, under the two choices of the run itself.
        var menuRow = Ui.Row(box, "GameOverMenuRow", spacing: 0);
        menuRow.MainAlign = Align.Center;
        Menu = Ui.Button(menuRow.GameObject, "GameOverMenuButton", "MENU", () => { });
        Menu.MinSize = new Vector2(220, 64);
        Dialog.DefaultButton = Restart;
        Dialog.IgnoreEscape = true; // the run is over: the player picks revive or restart
    }

    public ScoreScreen(GameObject canvas, GameOver gameOver) : this(Ui.Dialog(canvas, "GameOverPanel", 640), gameOver) { }

    /// <summary>An icon, a caption and the figure to its right.</summary>
    private static Text Line(GameObject row, string name, string icon, string caption)
    {
        Ui.Add(row, name + "Icon", new Image { SpriteName = icon, Size = new Vector2(44, 44) });
        var c = RunLook.Caption(row, name + "Caption", caption);
        c.Width = Length.Fixed;
        c.Size = new Vector2(130, 24);
        var t = Ui.Label(row, name, "x 0", 32);
        t.Width = Length.Fit;
        t.Overflow = TextOverflow.Clip;
        return t;
    }
}

/// <summary>The revive question: spend a heart (YES, focused) or not; Escape says no.</summary>
public sealed class ReviveQuestion : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Hearts;
    public readonly Button Yes, No;

    private ReviveQuestion((Dialog Dialog, Stack Box) d, GameOver gameOver) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, "ReviveQuestion", "Spend a heart to run on?", 36, TextAlign.Center, bold: true, wrap: true);
        var row = Ui.Row(box, "HeartRow", spacing: 12);
        row.MainAlign = Align.Center;
        Ui.Add(row.GameObject, "HeartIcon", new Image { SpriteName = RunArt.IconHeart, Size = new Vector2(56, 56) });
        RunLook.Caption(row.GameObject, "HeartCaption", "HEARTS").Width = Length.Fit;
        Hearts = Ui.Label(row.GameObject, "YourHeartText", "x 0", 36);
        Hearts.Width = Length.Fit;
        var buttons = Ui.Row(box, "ReviveButtons", spacing: 24);
        buttons.MainAlign = Align.Center;
        Yes = Ui.Button(buttons.GameObject, "ReviveYes", "YES", gameOver, nameof(GameOver.Revive));
        No = Ui.Button(buttons.GameObject, "ReviveNo", "NO", gameOver, nameof(GameOver.CloseReviveAsk));
        Yes.MinSize = No.MinSize = new Vector2(200, 72);
        Dialog.DefaultButton = Yes;
        Dialog.OnCancel.Bind(gameOver, nameof(GameOver.CloseReviveAsk));
    }

    public ReviveQuestion(GameObject canvas, GameOver gameOver) : this(Ui.Dialog(canvas, "ReviveASK", 560, dim: 90), gameOver) { }
}

/// <summary>The notice that no heart is left: OK (focused) or Escape closes it.</summary>
public sealed class NoHeartNotice : Screen
{
    public readonly Dialog Dialog;
    public readonly Button Ok;

    private NoHeartNotice((Dialog Dialog, Stack Box) d, GameOver gameOver) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, "NoHeartText", "You have no hearts left.", 34, TextAlign.Center, bold: true, wrap: true);
        Ui.Label(box, "NoHeartHint", "Hearts come from the store and the wheel of luck.", 24, TextAlign.Center, wrap: true, color: RunLook.Muted);
        var row = Ui.Row(box, "NoHeartButtons");
        row.MainAlign = Align.Center;
        Ok = Ui.Button(row.GameObject, "NoHeartOk", "OK", gameOver, nameof(GameOver.CloseNotEnough));
        Ok.MinSize = new Vector2(200, 72);
        Dialog.DefaultButton = Ok;
        Dialog.OnCancel.Bind(gameOver, nameof(GameOver.CloseNotEnough));
    }

    public NoHeartNotice(GameObject canvas, GameOver gameOver) : this(Ui.Dialog(canvas, "NotEnoughShow", 560, dim: 90), gameOver) { }
}

/// <summary>One tutorial page: title, the lesson (wrapped), its button (focused) and SKIP.</summary>
public sealed class TutorialPage : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Title, Body;
    public readonly Button Action, Skip;

    private TutorialPage((Dialog Dialog, Stack Box) d, string name, string title, string body, string button, TutorialScript script, string operation)
        : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Title = Ui.Label(box, name + "Title", title, 44, TextAlign.Center, bold: true, color: RunLook.Title);
        Body = Ui.Label(box, name + "Body", body, 28, TextAlign.Center, wrap: true);
        var row = Ui.Row(box, name + "Buttons", spacing: 24);
        row.MainAlign = Align.Center;
        Action = Ui.Button(row.GameObject, name + "Button", button, script, operation);
        Action.MinSize = new Vector2(240, 76);
        Skip = Ui.Button(row.GameObject, name + "Skip", "SKIP (ESC)", script, nameof(TutorialScript.Skip));
        Skip.MinSize = new Vector2(200, 76);
        Skip.Color = new Rgba(200, 196, 220);
        Dialog.DefaultButton = Action;
        Dialog.OnCancel.Bind(script, nameof(TutorialScript.Skip));
        // The arrows are lessons here (Right fires), not focus moves.
        Dialog.ArrowKeys = false;
    }

    public TutorialPage(GameObject canvas, string name, string title, string body, string button, TutorialScript script, string operation)
        : this(Ui.Dialog(canvas, name, 720, dim: 60), name, title, body, button, script, operation) { }
}

/// <summary>Writes the best score on the score screen whenever it changes.</summary>
public sealed class BestScoreDisplay : GameComponent
{
    public Text Text = null!;
    private int shown = -1;

    protected override void LateUpdate()
    {
        int best = State.SaveScores.HighScore;
        if (best == shown) return;
        shown = best;
        Text.Value = NumberText.Of(best);
    }
}
