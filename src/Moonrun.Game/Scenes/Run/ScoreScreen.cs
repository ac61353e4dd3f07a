using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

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
        Dialog = RunLook.DuringPlay(d.Dialog);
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
        // Picked up in this run minus used in it: the captions say so, or a 0 reads as "none used".
        YourMagnets = Line(Ui.Row(box, "MagnetRow", spacing: 16).GameObject, "YourMagnetText", RunArt.IconMagnet, "MAGNETS GAINED");
        YourBoosts = Line(Ui.Row(box, "BoostRow", spacing: 16).GameObject, "YourBoostText", RunArt.IconBoost, "BOOSTS GAINED");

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
        Dialog.OnCancel.Add(() => Menu.Press()); // Escape leaves as MENU does
    }

    public ScoreScreen(GameObject canvas, GameOver gameOver) : this(Ui.Dialog(canvas, "GameOverPanel", 640), gameOver) { }

    /// <summary>An icon, a caption and the figure to its right.</summary>
    private static Text Line(GameObject row, string name, string icon, string caption)
    {
        Ui.Add(row, name + "Icon", new Image { SpriteName = icon, Size = new Vector2(44, 44) });
        var c = RunLook.Caption(row, name + "Caption", caption);
        c.Width = Length.Fixed;
        c.Size = new Vector2(200, 24); // room for "MAGNETS GAINED" at the captions' one size
        var t = Ui.Label(row, name, "x 0", 32);
        t.Width = Length.Fit;
        t.Overflow = TextOverflow.Clip;
        return t;
    }
}
