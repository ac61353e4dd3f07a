using Moonrun.Engine.Rendering;
using Moonrun.Engine.Storage;
using Moonrun.Engine.UI;
using Moonrun.Game.Tests.Menus;

namespace Moonrun.Game.Tests.Replays;

public class ReplaySceneTests
{
    private static readonly RunRecording Guard = RecordingFile.Read(File.ReadAllBytes(GuardPath()));

    private static string GuardPath([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Guard", SceneNames.Map1 + RecordingFile.Extension);

    private static (MenuFixture F, ReplayViewer Viewer) Watching(RunRecording r)
    {
        var f = new MenuFixture();
        f.State.Replays.Watch = new WatchRequest(r, SceneNames.MainMenu);
        f.Load(ReplayScene.Name);
        return (f, f.Session.ActiveScene!.FindObjectOfType<ReplayViewer>()!);
    }

    [Fact]
    public void The_controls_pause_speed_up_jump_to_the_death_start_again_and_leave()
    {
        var (f, v) = Watching(Guard);
        Assert.Equal(1, v.Frame);
        f.Frames(9);
        Assert.Equal(10, v.Frame);
        f.Press(Key.D2);                                  // this step still plays at 1×
        f.Frames(10);
        Assert.Equal(10 + 1 + 2 * 10, v.Frame);
        f.Press(Key.P);
        int held = v.Frame;
        f.Frames(30);
        Assert.Equal(held, v.Frame);
        Assert.Equal("PLAY", f.Session.ActiveScene!.FindObjectOfType<ReplayKeys>()!.Bar.Pause.Label);

        f.Press(Key.D);
        for (int i = 0; i < 60 && v.Seeking; i++) f.Frames(1);
        int death = Guard.Outcome.DeathFrames[0];
        Assert.Equal(death - ReplayViewer.LeadBeforeDeath, v.Frame);
        f.Press(Key.D);                                   // the next death
        for (int i = 0; i < 60 && v.Seeking; i++) f.Frames(1);
        Assert.Equal(Guard.Outcome.DeathFrames[1] - ReplayViewer.LeadBeforeDeath, v.Frame);
        Assert.True(v.Replay!.State.Replays.ReplayedOutcome != null, "the score screen of the first death was played on the way");

        f.Press(Key.R);                                   // back to the start: played again from nothing
        Assert.True(v.Frame < 5, $"frame {v.Frame}");

        f.Press(Key.Escape);
        f.Frames(1);
        Assert.Equal(SceneNames.MainMenu, f.SceneName);
    }

    [Fact]
    public void The_bar_opens_on_pause_space_pauses_wherever_the_focus_is_and_enter_presses_the_focused_control()
    {
        var (f, v) = Watching(Guard);
        var bar = f.Session.ActiveScene!.FindObjectOfType<ReplayKeys>()!.Bar;
        var canvas = Canvas.Of(bar.Pause)!;
        Assert.Same(bar.Pause, canvas.Focused);
        f.Press(Key.Enter);
        Assert.True(v.Paused);
        f.Press(Key.Enter);
        f.Frames(60);
        canvas.Focus(bar.Restart);
        f.Press(Key.Space);                               // the pause key, not a press of RESTART
        Assert.True(v.Paused);
        Assert.True(v.Frame > 60, $"frame {v.Frame}");
        f.Press(Key.Enter);                               // RESTART
        Assert.True(v.Frame < 5, $"frame {v.Frame}");
    }

    /// <summary>The panel of each open dialog of the replayed run (the dim layer under it covers the whole picture on purpose).</summary>
    private static List<(string Name, RectF Box)> ReplayedPanels(ReplayViewer v) =>
        v.Replay!.Session.ActiveScene!.Objects
            .Where(o => o.GetComponent<Dialog>() is { IsOpen: true })
            .SelectMany(o => o.Transform.Children.Select(c => (o.Name, c.GameObject.GetComponent<UIElement>()!.ScreenRect)))
            .ToList();

    private static void AssertClear(RectF bar, List<(string Name, RectF Box)> panels)
    {
        foreach (var (name, box) in panels)
        {
            var both = bar.Intersect(box);
            Assert.True(both.Width <= 0 || both.Height <= 0, $"the bar {bar} covers {name} {box}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bar_stands_beside_every_panel_of_the_replayed_run_and_goes_back_to_the_top_when_none_is_up(bool largeText)
    {
        var f = new MenuFixture();
        f.State.Display.SetLargeText(largeText);
        f.State.Replays.Watch = new WatchRequest(Guard, SceneNames.MainMenu);
        f.Load(ReplayScene.Name);
        var v = f.Session.ActiveScene!.FindObjectOfType<ReplayViewer>()!;
        var bar = f.Session.ActiveScene!.FindObjectOfType<ReplayKeys>()!.Bar;
        var top = bar.Root.GetComponent<UIElement>()!;
        Assert.False(bar.AtSide);

        // Played on to the first death: the replayed run's score screen comes up.
        f.Press(Key.D);
        for (int i = 0; i < 60 && v.Seeking; i++) f.Frames(1);
        for (int i = 0; i < 600 && ReplayedPanels(v).Count == 0; i++) f.Frames(1);
        v.Replay!.State.Display.SetLargeText(largeText);
        f.Frames(3);
        Assert.Contains(ReplayedPanels(v), p => p.Name == "GameOverPanel");
        Assert.True(bar.AtSide);
        AssertClear(top.ScreenRect, ReplayedPanels(v));
        Assert.Empty(LayoutCheck.Run(f.Session, f.Input));
        // One gold ring on the screen, the bar's: the replayed panel's focused RESTART was the player's then.
        var drawn = new RenderList();
        drawn.Build(f.Session);
        var rings = drawn.Commands.ToArray().Where(c => c.Kind == DrawKind.Sprite && c.Color == UiLook.FocusRing).Select(c => c.Position).ToList();
        var score = ReplayedPanels(v).First(p => p.Name == "GameOverPanel").Box;
        var pause = bar.Pause.ScreenRect;
        Assert.Contains(rings, at => at.X >= pause.X - 12 && at.X <= pause.Right + 12 && at.Y >= pause.Y - 12 && at.Y <= pause.Bottom + 12);
        Assert.DoesNotContain(rings, at => score.Contains(at));

        // Every other panel the run may show, each on its own, paused where it stands.
        f.Press(Key.P);
        var dialogs = v.Replay.Session.ActiveScene!.Objects.Select(o => o.GetComponent<Dialog>()).OfType<Dialog>().ToList();
        foreach (var d in dialogs) d.Close();
        foreach (var d in dialogs)
        {
            d.Open();
            foreach (var c in v.Replay.Session.ActiveScene!.Objects.Select(o => o.GetComponent<Canvas>()).OfType<Canvas>()) c.LayoutIfChanged();
            f.Frames(2);
            Assert.True(bar.AtSide, d.GameObject.Name);
            AssertClear(top.ScreenRect, ReplayedPanels(v));
            Assert.Empty(LayoutCheck.Run(f.Session, f.Input));
            d.Close();
        }
        f.Frames(2);
        Assert.False(bar.AtSide);
        Assert.Equal(10, top.ScreenRect.Y);
    }

    [Fact]
    public void The_replayed_run_is_drawn_with_its_head_up_display_under_the_bar_and_ends_on_its_score()
    {
        var (f, v) = Watching(Guard);
        f.Press(Key.D4);
        f.Frames(200);
        var list = new RenderList();
        list.Build(f.Session);
        var texts = new List<string>();
        foreach (var c in list.Commands) if (c.Kind == DrawKind.Text && c.Text != null) texts.Add(c.Text);
        Assert.Contains("SCORE", texts);                                           // the run's own display
        Assert.Contains("LEAVE", texts);                                           // the replay's bar, drawn after it
        Assert.True(texts.IndexOf("LEAVE") > texts.IndexOf("SCORE"));
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == DrawKind.Sprite && c.Sprite?.Name is { } n && (n.StartsWith("hero") || n.StartsWith("wolf")));

        for (int i = 0; i < 4000 && !v.Ended; i++) f.Frames(1);
        Assert.True(v.Ended);
        Assert.True(v.Replay!.Result().Reproduced);
        Assert.Contains($"SCORE {Guard.Outcome.Score} ✓", f.Session.ActiveScene!.FindObjectOfType<ReplayKeys>()!.Bar.Status.Value);
    }

    [Fact]
    public void A_recording_this_build_cannot_play_says_so_and_leaving_still_works()
    {
        var (f, v) = Watching(Guard with { Build = "0.9", StartValues = [new StartValue("Gone.Field", StartValueKind.Int, 3)] });
        Assert.Null(v.Replay);
        Assert.Contains("cannot be played", v.Message);
        var bar = f.Session.ActiveScene!.FindObjectOfType<ReplayKeys>()!.Bar;
        Assert.True(bar.Message.IsShown);
        f.Click(bar.Leave);
        f.Frames(1);
        Assert.Equal(SceneNames.MainMenu, f.SceneName);
    }

    [Fact]
    public void Leaving_a_replay_watched_from_the_menu_comes_back_to_the_main_menu_not_its_title()
    {
        var f = new MenuFixture().InMenu();
        WatchReplay.Open(f.Session, Guard);
        f.Frames(1);
        Assert.Equal(ReplayScene.Name, f.SceneName);
        f.Press(Key.Escape);
        f.Frames(1);
        Assert.Equal(SceneNames.MainMenu, f.SceneName);
        Assert.Equal(MenuController.MainMenu, f.MenuHandler);
    }

    [Fact]
    public void The_history_charts_bars_and_the_profiles_best_open_their_runs()
    {
        var files = new MemoryDataFiles();
        var a = Recordings.ShortRun();
        var b = RecordingFile.Write(Guard);
        files.Replace("/memory/moonrun/replays/" + ReplaysState.RunFile("a"), a);
        files.Replace("/memory/moonrun/replays/" + ReplaysState.RunFile("b"), b);
        files.Replace("/memory/moonrun/replays/" + ReplaysState.BestFile(SceneNames.Map1), b);
        var t = new DateTime(2026, 1, 1);
        files.Replace("/memory/moonrun/" + RunHistoryState.FileName, RunHistoryState.Write(
        [
            new RunRecord(t, SceneNames.Map1, 3, 0, "an enemy"),
            new RunRecord(t.AddMinutes(1), SceneNames.Map1, RecordingFile.Read(a).Outcome.Score, 0, "an enemy") { Replay = "a" },
            new RunRecord(t.AddMinutes(2), SceneNames.Map1, Guard.Outcome.Score, 0, "a barrier") { Replay = "b" },
            new RunRecord(t.AddMinutes(3), SceneNames.Map1, 4, 0, "an enemy"),
        ]));
        var f = new MenuFixture(s => s.SetService<IDataFiles>(files)).InMenu();
        var page = f.Menu.History;
        page.Show();
        f.Frames(1);
        var chart = page.Chart;
        Assert.Equal(2, chart.Selected);                  // the last run that has a recording
        Canvas.Of(chart)!.Focus(chart);
        f.Press(Key.Left);
        Assert.Equal(1, chart.Selected);
        f.Press(Key.Left);
        Assert.Equal(1, chart.Selected);                  // the first run has none
        Assert.Contains("choose a run", page.Chosen.Value);
        f.Press(Key.Enter);
        f.Frames(1);
        Assert.Equal(ReplayScene.Name, f.SceneName);
        Assert.Equal(RecordingFile.Read(a).Outcome.Course, f.Session.ActiveScene!.FindObjectOfType<ReplayViewer>()!.Request!.Recording.Outcome.Course);

        f.Press(Key.Escape);
        f.Frames(1);
        f.Menu.History.Show();
        f.Frames(1);
        var bar = f.Menu.History.Chart.BarRect(2);
        f.Input.Click(bar.X + bar.Width / 2, bar.Bottom - 1);   // a click on a bar watches it
        f.Frames(2);
        Assert.Equal(ReplayScene.Name, f.SceneName);
        Assert.Equal(Guard.Outcome.Course, f.Session.ActiveScene!.FindObjectOfType<ReplayViewer>()!.Request!.Recording.Outcome.Course);

        f.Press(Key.Escape);
        f.Frames(1);
        var watchBest = f.Menu.GuestPanel.WatchBest;
        f.Menu.GuestPanel.Show();
        f.Frames(1);
        Assert.True(watchBest.IsShown);
        f.Click(watchBest);
        f.Frames(1);
        Assert.Equal(ReplayScene.Name, f.SceneName);
    }
}
