using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Menus;

/// <summary>
/// The game's real scenes, headless: every scene registered as the game registers them, with
/// the parts of the last menu, teaser and run scene kept for the test; fixed 1/60 s frames and a
/// manual clock.
/// </summary>
public sealed class MenuFixture
{
    public Session Session { get; }
    public HeadlessHost Host { get; }
    public GameState State { get; }
    public ScriptedInput Input { get; } = new();
    public ManualClock Clock { get; } = new();
    public MemorySettings Settings { get; } = new();
    public MainMenuScene.Parts Menu { get; private set; } = null!;
    public TeaserScene.Parts Teaser { get; private set; } = null!;
    public RunScene.Parts Run { get; private set; } = null!;
    public int MenuEntries { get; private set; }

    public MenuFixture(Action<Session>? configure = null)
    {
        Session = GameBoot.Start(new BootOptions { Clock = Clock, Random = new SystemRandom(7), Log = new ListLog(), Settings = Settings, Input = Input, FailFast = true });
        State = GameState.Of(Session);
        Session.RegisterScene(SceneNames.MainMenu, s => { Menu = MainMenuScene.Compose(s); MenuEntries++; });
        Session.RegisterScene(SceneNames.Teaser, s => Teaser = TeaserScene.Compose(s));
        Session.RegisterScene(SceneNames.Map1, s => Run = RunScene.Compose(s, new RunScene.Options()));
        Session.RegisterScene(SceneNames.Map2, s => Run = RunScene.Compose(s, new RunScene.Options { SecondMap = true }));
        Session.RegisterScene(SceneNames.Tutorial, s => Run = RunScene.Compose(s, new RunScene.Options { Tutorial = true }));
        configure?.Invoke(Session);
        Host = new HeadlessHost(Session);
    }

    public SaveScoresState Profile => State.SaveScores;
    public string SceneName => Session.ActiveSceneName;
    public int MenuHandler => Menu.Menu.Current;

    public MenuFixture Load(string scene) { Session.LoadSceneNow(scene); Frames(1); return this; }

    /// <summary>"MainMenu" straight away (as a logged-in player or a guest, without the intro).</summary>
    public MenuFixture InMenu() => Load(SceneNames.MainMenu);

    public void Frames(int n) => Host.StepFrames(n);
    public void Seconds(double s) => Host.StepSeconds(s);

    public void Press(Key key) { Input.Press(key); Frames(1); }

    /// <summary>Clicks the middle of a control, as the mouse would.</summary>
    public void Click(UIElement control)
    {
        var r = control.ScreenRect;
        Input.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
        Frames(1);
    }

    /// <summary>Steps until the named scene is active (or fails after the given time).</summary>
    public void Until(string scene, double seconds = 15)
    {
        for (int i = 0; i < seconds * 60 && SceneName != scene; i++) Frames(1);
        Assert.Equal(scene, SceneName);
    }

    /// <summary>Steps until the panel slide has finished.</summary>
    public void Settle() => Seconds(MenuView.SlideSeconds + 0.05);
}
