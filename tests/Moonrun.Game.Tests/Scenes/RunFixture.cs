using System.Numerics;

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
    /// <summary>The parts of the run scene composed last (a restart composes new ones).</summary>
    public RunScene.Parts Parts => Session.GetService<RunScene.Parts>();

    public RunFixture(string scene = SceneNames.Map1, IRandom? random = null, Action<GameState>? profile = null)
    {
        Clock = new ManualClock();
        Input = new ScriptedInput();
        Log = new ListLog();
        Session = GameBoot.Start(new BootOptions
        {
            Clock = Clock, Random = random ?? new SystemRandom(42), Log = Log, Input = Input, FailFast = true,
            Profile = p => { p.SaveScores.TutorialIsShown = 1; profile?.Invoke(p); },
        });
        State = GameState.Of(Session);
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
