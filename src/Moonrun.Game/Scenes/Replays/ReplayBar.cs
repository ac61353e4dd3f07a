using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Replays;

/// <summary>
/// The replay's controls and its status line: along the top (between the run's figures and its
/// pause button), or, while a panel of the replayed run is up (its score screen, its pause panel,
/// a question), as a column in the wider margin beside the panel, so neither covers the other.
/// </summary>
public sealed class ReplayBar : Screen
{
    public static readonly Rgba Chosen = new(255, 214, 120);
    /// <summary>The column's top: under the run's figures and its pause button.</summary>
    public const float SideTop = 140;
    public const float SideMargin = 14, SideWidth = 280;
    public readonly Button Restart, Pause, X1, X2, X4, Death, Leave;
    public readonly Text Time, Status, Message;
    private readonly Stack bar, buttons, line;
    private float sideX = -1;

    /// <summary>True while the bar stands as a column beside the replayed run's panel.</summary>
    public bool AtSide => sideX >= 0;

    public ReplayBar(GameObject canvas, ReplayViewer viewer)
        : base(Ui.Add(canvas, "ReplayBar", new Stack
          {
              SpriteName = "ui-panel", Color = new Rgba(255, 255, 255, 215), Padding = new Thickness(16, 10), Spacing = 6, Height = Length.Fit,
          }).At(290, 10, 870, 0).GameObject)
    {
        bar = Root.GetComponent<Stack>()!;
        var row = buttons = Ui.Row(Root, "ReplayButtons", spacing: 8);
        row.Width = Length.Fill();
        // Shares of the row's width: a button's label shrinks rather than leave the bar.
        Button B(string name, string label, string op, float share)
        {
            var b = Ui.Button(row.GameObject, name, label, viewer, op);
            b.LabelSize = 22;
            b.Width = Length.Fill(share);
            b.MinSize = new Vector2(0, 52);
            return b;
        }
        Restart = B("ReplayRestart", "RESTART", nameof(ReplayViewer.Restart), 1.3f);
        Pause = B("ReplayPause", "PAUSE", nameof(ReplayViewer.TogglePause), 1.1f);
        X1 = B("ReplaySpeed1", "1×", nameof(ReplayViewer.Speed1), 0.6f);
        X2 = B("ReplaySpeed2", "2×", nameof(ReplayViewer.Speed2), 0.6f);
        X4 = B("ReplaySpeed4", "4×", nameof(ReplayViewer.Speed4), 0.6f);
        Death = B("ReplayDeath", "JUMP TO DEATH", nameof(ReplayViewer.JumpToDeath), 1.9f);
        Leave = B("ReplayLeave", "LEAVE", nameof(ReplayViewer.Leave), 1f);
        line = Ui.Row(Root, "ReplayLine", spacing: 18);
        line.MainAlign = Align.Center;
        Time = Ui.Label(line.GameObject, "ReplayTime", "0:00 / 0:00", 22, TextAlign.Center, bold: true);
        Status = Ui.Label(line.GameObject, "ReplayStatus", "", 22, TextAlign.Center, color: new Rgba(200, 190, 220));
        Message = Ui.Label(Root, "ReplayMessage", "", 20, TextAlign.Center, wrap: true, color: new Rgba(255, 190, 150));
        Message.GameObject.Hide();
    }

    /// <summary>
    /// Along the top when <paramref name="panelLeft"/> is null; otherwise a column in the wider of
    /// the margins left and right of the panels spanning <paramref name="panelLeft"/> to
    /// <paramref name="panelRight"/>. Changes the layout only when the place changes.
    /// </summary>
    public void Dock(float? panelLeft, float panelRight = 0)
    {
        float x = -1, width = 0;
        if (panelLeft is { } left)
        {
            float rightRoom = RenderList.CanvasWidth - panelRight;
            width = Math.Min(SideWidth, Math.Max(left, rightRoom) - 2 * SideMargin);
            x = MathF.Round(left >= rightRoom ? (left - width) / 2 : panelRight + (rightRoom - width) / 2);
        }
        if (x == sideX) return;
        bool side = x >= 0;
        sideX = x;
        if (side) bar.At(x, SideTop, width, 0);
        else bar.At(290, 10, 870, 0);
        var direction = side ? Axis.Vertical : Axis.Horizontal;
        buttons.Direction = line.Direction = direction;
        buttons.Spacing = side ? 6 : 8;
        line.Spacing = side ? 2 : 18; // in the narrow column the status line shrinks to fit, as labels do
    }
}

/// <summary>The replay's keys, and the bar kept in step with the viewer (texts made once, so watching allocates nothing).</summary>
public sealed class ReplayKeys : GameComponent
{
    public ReplayViewer Viewer = null!;
    public Canvas Canvas = null!;
    public ReplayBar Bar = null!;
    private string[] clock = [];
    private int shownVersion = -1, shownSecond = -1;
    // The replayed scene's dialogs, found again only when that scene changes (a restart in the run).
    private readonly List<Dialog> replayedDialogs = new();
    private Scene? replayedScene;

    private bool Down(Key key) => Session.Input.GetKeyDown(key) && !Canvas.Consumed(key);

    protected override void Update()
    {
        if (Down(Key.P) || Down(Key.Space)) Viewer.TogglePause();
        if (Down(Key.D1)) Viewer.SetSpeed(1);
        if (Down(Key.D2)) Viewer.SetSpeed(2);
        if (Down(Key.D4)) Viewer.SetSpeed(4);
        if (Down(Key.D)) Viewer.JumpToDeath();
        if (Down(Key.R)) Viewer.Restart();
        Show();
        Dock();
    }

    /// <summary>Beside the replayed run's panels while one is up, along the top otherwise.</summary>
    private void Dock()
    {
        var scene = Viewer.Replay?.Session.ActiveScene;
        if (scene != replayedScene)
        {
            replayedScene = scene;
            replayedDialogs.Clear();
            if (scene != null)
                foreach (var o in scene.Objects)
                    if (o.GetComponent<Dialog>() is { } d) replayedDialogs.Add(d);
        }
        float left = float.MaxValue, right = float.MinValue;
        foreach (var d in replayedDialogs)
        {
            if (!d.IsOpen) continue;
            // The dialog's own object is the dim layer over the whole picture; its panels are its children.
            var kids = d.GameObject.Transform.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                if (!kids[i].GameObject.ActiveSelf || kids[i].GameObject.GetComponent<UIElement>() is not { Enabled: true } e) continue;
                var r = e.ScreenRect;
                left = Math.Min(left, r.X);
                right = Math.Max(right, r.Right);
            }
        }
        if (left <= right) Bar.Dock(left, right);
        else Bar.Dock(null);
    }

    private void Show()
    {
        int total = Viewer.Total / 60;
        if (clock.Length != total + 1)
        {
            clock = new string[total + 1];
            string end = " / " + Clock(total);
            for (int s = 0; s <= total; s++) clock[s] = Clock(s) + end;
            shownSecond = -1;
        }
        int second = Math.Min(total, Viewer.Frame / 60);
        if (second != shownSecond) { shownSecond = second; Bar.Time.Value = clock[second]; }
        if (Viewer.Version == shownVersion) return;
        shownVersion = Viewer.Version;
        Bar.Pause.Label = Viewer.Paused ? "PLAY" : "PAUSE";
        Bar.X1.Color = Viewer.Speed == 1 ? ReplayBar.Chosen : Rgba.White;
        Bar.X2.Color = Viewer.Speed == 2 ? ReplayBar.Chosen : Rgba.White;
        Bar.X4.Color = Viewer.Speed == 4 ? ReplayBar.Chosen : Rgba.White;
        var r = Viewer.Request?.Recording;
        Bar.Death.Interactable = r is { Outcome.DeathFrames.Length: > 0 };
        string map = r?.Map == SceneNames.Map2 ? "MAP 2" : "MAP 1";
        Bar.Status.Value = Viewer.Seeking ? "SEEKING…"
            : Viewer.Ended ? (Viewer.Replay!.Result() is { Reproduced: true } ? $"END · {map} · SCORE {r!.Outcome.Score} ✓" : "END · it played differently")
            : $"{Viewer.Speed}× · {map} · SCORE {r?.Outcome.Score ?? 0}{(Viewer.Paused ? " · PAUSED" : "")}";
        Bar.Message.Value = Viewer.Message ?? "";
        Bar.Message.GameObject.SetActive(Viewer.Message != null);
    }

    private static string Clock(int seconds) => $"{seconds / 60}:{seconds % 60:00}";
}
