using System.Numerics;
using Moonrun.Engine;
using Moonrun.Game.Scenes;

namespace Moonrun.Game.Tests.Scenes;

/// <summary>A real run scene, headless: fixed 1/60 s frames, a manual clock, a seeded or scripted random source.</summary>
public sealed class RunFixture
{
    public Session Session { get; }
    public HeadlessHost Host { get; }
    public GameState State { get; }
    public ScriptedInput Input { get; }
    public ManualClock Clock { get; }
    public ListLog Log { get; }
    public RunScene.Parts Parts { get; private set; } = null!;

    public RunFixture(string scene = SceneNames.Map1, IRandom? random = null, Action<GameState>? profile = null)
    {
        Clock = new ManualClock();
        Input = new ScriptedInput();
        Log = new ListLog();
        Session = new Session(Clock, random ?? new SystemRandom(42), Log, input: Input) { FailFast = true };
        State = GameState.Attach(Session);
        Moonrun.Game.Scenes.Art.GameAssets.Install(Session); // the clips' lengths end transformations and the revive
        State.SaveScores.TutorialIsShown = 1;
        profile?.Invoke(State);
        Session.RegisterScene(SceneNames.Map1, s => Parts = RunScene.Compose(s, new RunScene.Options()));
        Session.RegisterScene(SceneNames.Map2, s => Parts = RunScene.Compose(s, new RunScene.Options { SecondMap = true }));
        Session.RegisterScene(SceneNames.Tutorial, s => Parts = RunScene.Compose(s, new RunScene.Options { Tutorial = true }));
        Session.RegisterScene(SceneNames.MainMenu, _ => { });
        Session.LoadSceneNow(scene);
        Host = new HeadlessHost(Session);
    }

    public Scene Scene => Session.ActiveScene!;
    public CharacterMoves Character => Parts.Character;
    public Vector3 CharacterPosition => Character.Transform.Position;
    public int AP => Character.DazevaAnimator!.GetInteger(CharacterMoves.AP);

    /// <summary>Steps until the start sequence has let the run go and the character stands on the ground.</summary>
    public RunFixture Started()
    {
        for (int i = 0; i < 600 && (State.Go.IsStarting || !State.CharacterMoves.OnGround); i++) Host.StepFrames(1);
        if (State.Go.IsStarting) throw new InvalidOperationException("The run never started.");
        return this;
    }

    /// <summary>Stops the director so a test controls what is on the track.</summary>
    public RunFixture QuietTrack()
    {
        Parts.Director.CancelInvoke();
        Parts.Director.Enabled = false;
        return this;
    }

    public void Press(Key key) { Input.Press(key); Host.StepFrames(1); }

    public GameObject Place(GameObject template, float x, float y) => Scene.Instantiate(template, new Vector3(x, y, 0), Quaternion.Identity);

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>Live objects of the active scene with a tag.</summary>
    public List<GameObject> Placed(Session session, string tag)
    {
        var list = new List<GameObject>();
        session.ActiveScene!.FindGameObjectsWithTag(tag, list);
        return list;
    }
    public void Seconds(double s) => Host.StepSeconds(s);
}
