using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Replays;

/// <summary>The replay's controls and its status line.</summary>
public sealed class ReplayBar : Screen
{
    public static readonly Rgba Chosen = new(255, 214, 120);
    public readonly Button Restart, Pause, X1, X2, X4, Death, Leave;
    public readonly Text Time, Status, Message;

    public ReplayBar(GameObject canvas, ReplayViewer viewer)
        : base(Ui.Add(canvas, "ReplayBar", new Stack
          {
              SpriteName = "ui-panel", Color = new Rgba(255, 255, 255, 215), Padding = new Thickness(16, 10), Spacing = 6, Height = Length.Fit,
          }).At(290, 10, 870, 0).GameObject)
    {
        var row = Ui.Row(Root, "ReplayButtons", spacing: 8);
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
        var line = Ui.Row(Root, "ReplayLine", spacing: 18);
        line.MainAlign = Align.Center;
        Time = Ui.Label(line.GameObject, "ReplayTime", "0:00 / 0:00", 22, TextAlign.Center, bold: true);
        Status = Ui.Label(line.GameObject, "ReplayStatus", "", 22, TextAlign.Center, color: new Rgba(200, 190, 220));
        Message = Ui.Label(Root, "ReplayMessage", "", 20, TextAlign.Center, wrap: true, color: new Rgba(255, 190, 150));
        Message.GameObject.Hide();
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
