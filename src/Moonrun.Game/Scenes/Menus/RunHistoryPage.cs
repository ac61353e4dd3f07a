using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// The run history page, opened from the profile panels: the chart of the last 50 scores with
/// the best and the average written beside it, the number of runs kept and the last run's line.
/// Layout: a 1000-wide dialog, the chart 920 × 300.
/// </summary>
public sealed class RunHistoryPage : Screen
{
    public readonly Dialog Dialog;
    public readonly ScoreChart Chart;
    public readonly Text Best, Average, Count, Last, Chosen, Problem;
    public readonly Button Close;

    private RunHistoryPage((Dialog Dialog, Stack Box) d) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, "HistoryTitle", "YOUR LAST RUNS", 44, TextAlign.Center, bold: true, color: Ui.TitleColor);
        var figures = Ui.Row(box, "HistoryFigures", spacing: 24);
        Best = Figure(figures.GameObject, "HistoryBest", ScoreChart.Best);
        Average = Figure(figures.GameObject, "HistoryAverage", ScoreChart.AverageLine);
        Count = Figure(figures.GameObject, "HistoryCount", new Rgba(200, 190, 220));
        Chart = Ui.Add(box, "HistoryChart", new ScoreChart { Size = new Vector2(920, 300) });
        Last = Ui.Label(box, "HistoryLast", "", 22, TextAlign.Center, wrap: true, color: new Rgba(200, 190, 220));
        Chosen = Ui.Label(box, "HistoryChosen", "", 22, TextAlign.Center, wrap: true, color: new Rgba(150, 230, 255));
        Problem = Ui.Label(box, "HistoryProblem", "", 20, TextAlign.Center, wrap: true, color: new Rgba(255, 170, 170));
        var row = Ui.Row(box, "HistoryButtons");
        row.MainAlign = Align.Center;
        Close = Ui.Button(row.GameObject, "HistoryClose", "CLOSE", Hide);
        Close.MinSize = new Vector2(240, 64);
        Dialog.DefaultButton = Close;
        Dialog.OnCancel.Add(Hide);
    }

    public RunHistoryPage(GameObject canvas) : this(Ui.Dialog(canvas, "RunHistoryPanel", 1000, dim: 190)) { }

    private static Text Figure(GameObject row, string name, Rgba color)
    {
        var t = Ui.Label(row, name, "", 26, TextAlign.Center, bold: true, color: color);
        t.Width = Length.Fill();
        return t;
    }

    /// <summary>Writes the figures from the history (when the page opens and after each change).</summary>
    public void Fill(Session session, RunHistoryState history)
    {
        var data = history.Chart(session);
        Chart.Data = data;
        var runs = history.Runs(session);
        Best.Value = data.BestIndex >= 0 ? "◆ BEST " + NumberText.Of(data.Scores[data.BestIndex]) : "◆ BEST —";
        Average.Value = data.Scores.Length > 0 ? "- - AVERAGE " + NumberText.Of((int)Math.Round(data.Average)) : "- - AVERAGE —";
        Count.Value = data.Scores.Length == 1 ? "1 RUN" : data.Scores.Length + " RUNS";
        if (runs.Count == 0) Last.Value = "No runs yet: your scores appear here after each run.";
        else
        {
            var r = runs[^1];
            string map = r.Map == SceneNames.Map2 ? "map 2" : "map 1";
            Last.Value = $"Last run: {NumberText.Of(r.Score)} on {map}, {r.Cassettes} cassettes, ended by {r.Cause}, {r.When.ToLocalTime():d MMM HH:mm}.";
        }
        var watchable = new bool[data.Scores.Length];
        for (int i = 0; i < watchable.Length; i++) watchable[i] = runs[runs.Count - watchable.Length + i].Replay != null;
        Chart.Watchable = watchable;
        if (!Chart.CanWatch(Chart.Selected)) { Chart.Selected = watchable.Length; Chart.MoveSelection(-1); }
        ShowChoice(session, history);
        Problem.Value = history.Problem ?? "";
        Problem.GameObject.SetActive(history.Problem != null);
    }

    /// <summary>The run under the chart's choice, or null.</summary>
    public RunRecord? ChosenRun(Session session, RunHistoryState history)
    {
        var runs = history.Runs(session);
        int n = Chart.Data.Scores.Length;
        return Chart.CanWatch(Chart.Selected) && runs.Count >= n ? runs[runs.Count - n + Chart.Selected] : null;
    }

    /// <summary>Says which run the chart has chosen and how to watch it.</summary>
    public void ShowChoice(Session session, RunHistoryState history)
    {
        var r = ChosenRun(session, history);
        Chosen.Value = r == null ? "" : $"◀ ▶ choose a run, Enter or a click watches it: {NumberText.Of(r.Score)} on {(r.Map == SceneNames.Map2 ? "map 2" : "map 1")}, {r.When.ToLocalTime():d MMM HH:mm}.";
        Chosen.GameObject.SetActive(r != null);
    }
}

/// <summary>Keeps the history page's figures up to date while it is open, moves the chart's choice, and opens the chosen run's replay.</summary>
public sealed class RunHistoryPageFiller : GameComponent
{
    public RunHistoryPage Page = null!;
    private int shown = -1;

    protected override void Awake() => Page.Chart.Watch = WatchRun;

    protected override void Update()
    {
        if (!Page.IsShown) { shown = -1; return; }
        var h = State.RunHistory;
        h.Runs(Session);
        if (h.Version != shown)
        {
            shown = h.Version;
            Page.Fill(Session, h);
        }
        if (!Page.Chart.IsFocused) return;
        int was = Page.Chart.Selected;
        var input = Session.Input;
        if (input.GetKeyDown(Key.Left)) Page.Chart.MoveSelection(-1);
        if (input.GetKeyDown(Key.Right)) Page.Chart.MoveSelection(+1);
        if (input.GetKeyDown(Key.Home)) Page.Chart.MoveSelection(-1, toEnd: true);
        if (input.GetKeyDown(Key.End)) Page.Chart.MoveSelection(+1, toEnd: true);
        if (Page.Chart.Selected != was) Page.ShowChoice(Session, h);
    }

    private void WatchRun(int bar)
    {
        var h = State.RunHistory;
        if (Page.ChosenRun(Session, h) is not { Replay: { } id }) return;
        var recording = State.Replays.Run(Session, id);
        if (recording == null)
        {
            Page.Problem.Value = State.Replays.Problem ?? "";
            Page.Problem.GameObject.SetActive(true);
            return;
        }
        WatchReplay.Open(Session, recording);
    }
}

/// <summary>Opening a recording in the "Replay" scene from a menu; leaving it comes back to the menu.</summary>
public static class WatchReplay
{
    public static void Open(Session session, RunRecording recording)
    {
        var state = GameState.Of(session);
        state.Replays.Watch = new WatchRequest(recording, SceneNames.MainMenu);
        // Back to the main menu itself, as from a run or the wheel, not to its title's START.
        state.SaveScores.isSecond = 1;
        session.Settings.SetInt("isSecond", 1);
        session.LoadScene(ReplayScene.Name);
    }
}
