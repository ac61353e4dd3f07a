using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Scenes;

public class ShowcaseTests
{
    private sealed class World
    {
        public readonly ScriptedInput Input = new();
        public readonly Session Session;
        public readonly HeadlessHost Host;
        public Canvas Canvas => Session.ActiveScene!.FindObjectOfType<Canvas>()!;
        public ShowcaseLayerPage Page => Session.ActiveScene!.FindObjectOfType<ShowcaseRunner>()!.LayerPage!;

        public World()
        {
            Session = GameBoot.Start(new BootOptions { Clock = new ManualClock(), Input = Input, Log = new ListLog(), FailFast = true });
            Session.LoadSceneNow(Showcase.Name);
            Host = new HeadlessHost(Session);
            Host.StepFrames(2);
        }

        public void Press(Key k) { Input.Press(k); Host.StepFrames(1); }
        public void Type(string t) { Input.Type(t); Host.StepFrames(1); }
    }

    [Fact]
    public void The_interface_page_opens_from_its_tab_by_keyboard_and_lays_out_cleanly()
    {
        var w = new World();
        for (int i = 0; i < 40 && w.Canvas.Focused?.GameObject.Name != "LayerTab"; i++) w.Press(Key.Tab);
        Assert.Equal("LayerTab", w.Canvas.Focused?.GameObject.Name);
        w.Press(Key.Enter);
        Assert.True(w.Page.IsShown);
        Assert.False(w.Session.ActiveScene!.Find("ScenePage", includeHidden: true)!.ActiveSelf);
        w.Host.StepFrames(1);

        Assert.Equal(ShowcaseLayerPage.Runners, w.Page.Rows.Count);
        Assert.True(w.Page.List.ScrollRangeY > 2000);                    // 70 rows in a 400-pixel view
        var problems = LayoutCheck.Run(w.Session, w.Input);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        w.Canvas.Focus(w.Page.Rows[^1]);                                   // the last runner scrolls into view
        var row = w.Page.Rows[^1].ScreenRect;
        var view = w.Page.List.ScreenRect;
        Assert.True(row.Y >= view.Y && row.Bottom <= view.Bottom, $"{row} in {view}");
        Assert.True(w.Page.List.ScrollOffset.Y > w.Page.List.ScrollRangeY - 20);
    }

    [Fact]
    public void The_form_submits_with_enter_into_a_modal_dialog_that_escape_closes_and_the_password_is_never_drawn()
    {
        var w = new World();
        w.Session.ActiveScene!.Find("LayerTab")!.GetComponent<Button>()!.Press();
        w.Host.StepFrames(1);
        w.Canvas.Focus(w.Page.Name);
        w.Type("Luna");
        w.Press(Key.Tab);
        Assert.Same(w.Page.Password, w.Canvas.Focused);
        w.Type("moonlight");
        w.Type("\r");
        w.Host.StepFrames(1);
        Assert.True(w.Page.Welcome.IsOpen);
        Assert.Contains("Luna", w.Page.WelcomeText.Value);
        Assert.Same(w.Page.WelcomeOk, w.Canvas.Focused);

        var list = new RenderList();
        list.Build(w.Session);
        Assert.DoesNotContain(list.Commands.ToArray(), c => c.Text != null && c.Text.Contains("moonlight"));

        w.Press(Key.Escape);
        Assert.False(w.Page.Welcome.IsOpen);
        w.Host.StepFrames(1);
        Assert.Same(w.Page.Password, w.Canvas.Focused);                    // back to the field it came from
    }
}
