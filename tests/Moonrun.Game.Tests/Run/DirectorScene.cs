using System.Numerics;

namespace Moonrun.Game.Tests.Run;

/// <summary>Removes a placed object after a while, so long runs of the fixture stay small.</summary>
public sealed class Expire : Component
{
    public float After = 12f;
    private float age;
    protected override void Update()
    {
        age += Session.DeltaTime;
        if (age >= After) Destroy(GameObject);
    }
}

/// <summary>
/// A minimal run scene: named spawn points, template lists of the minimum sizes as plain tagged
/// objects, and the director. Every placement is recorded (template name and position).
/// </summary>
public sealed class DirectorScene
{
    public const string Name = "DirectorTest";

    // Spawn points ahead of the character (x, y).
    public static readonly Vector3 PDBarrier = new(12f, -2.6f, 0.5f);
    public static readonly Vector3 PNBarrier = new(14f, -2.6f, 0.5f);
    public static readonly Vector3 PDBarrierOnAir = new(12f, 1.4f, 0.25f);
    public static readonly Vector3 PNBarrierOnAir = new(14f, 0.8f, 0.25f);
    public static readonly Vector3 PEnemy = new(13f, -2.7f, 0f);
    public static readonly Vector3 PEnemyOnAir = new(13f, 0.4f, 0f);
    public static readonly Vector3 PBesides = new(20f, -1f, 0.75f);

    public Session Session { get; }
    public HeadlessHost Host { get; }
    public GameState State { get; }
    public AIGame Director { get; private set; } = null!;
    public ListLog Log { get; }
    public readonly List<(string Template, Vector3 At)> Placed = new();
    public GameObject Level1 { get; private set; } = null!;
    public GameObject Level2 { get; private set; } = null!;
    public Animator CharacterAnimator { get; private set; } = null!;
    public AudioSource LevelUp { get; private set; } = null!;

    public DirectorScene(IRandom random, Action<AIGame>? configure = null, bool tutorialShown = true)
    {
        Log = new ListLog();
        Session = new Session(new ManualClock(), random, Log) { FailFast = true };
        State = GameState.Attach(Session);
        State.SaveScores.TutorialIsShown = tutorialShown ? 1 : 0;
        Session.RegisterScene(Name, scene => Build(scene, configure));
        Session.LoadSceneNow(Name);
        Session.ActiveScene!.Instantiated += (t, copy) => Placed.Add((t.Name, copy.Transform.Position));
        Host = new HeadlessHost(Session);
    }

    public ScriptedRandom Scripted => (ScriptedRandom)Session.Random;

    /// <summary>The run is let go: alive, not paused, not starting.</summary>
    public DirectorScene Running()
    {
        State.Go.IsStarting = false;
        State.PauseMenu.IsPuase = false;
        return this;
    }

    private void Build(Scene scene, Action<AIGame>? configure)
    {
        var character = scene.Create("Character", "Player");
        CharacterAnimator = character.AddComponent<Animator>();
        CharacterAnimator.Speed = 1.12f;
        // The run around the character is not under test: it gets stand-ins that are never live.
        var offStage = Scene.CreateTemplate("OffStage");
        character.AddComponent(new CharacterMoves
        {
            DazevaAnimator = CharacterAnimator,
            HUDScores = offStage.AddComponent<HUDScores>(), WolfItem = offStage.AddComponent<WolfItem>(),
            MakeMedal = offStage.AddComponent<MakeMedal>(), GameOver = offStage.AddComponent<GameOver>(),
        });

        Level1 = scene.Create("Level1Scenery");
        Level2 = scene.Create("Level2Scenery");
        var level2Animator = Level2.AddComponent<Animator>();
        Level2.Hide();
        LevelUp = scene.Create("LevelUp").AddComponent<AudioSource>();

        Transform Point(string name, Vector3 at)
        {
            var p = scene.Create(name);
            p.Transform.Position = at;
            return p.Transform;
        }

        var director = scene.Create("AIGame").AddComponent(new AIGame
        {
            NumberOFScoreForChangeLevel = 300,
            PDBarrier = Point("PDBarrier", PDBarrier),
            PNBarrier = Point("PNBarrier", PNBarrier),
            PDBarrierOnAir = Point("PDBarrierOnAir", PDBarrierOnAir),
            PNBarrierOnAir = Point("PNBarrierOnAir", PNBarrierOnAir),
            PEnemy = Point("PEnemy", PEnemy),
            PEnemyOnAir = Point("PEnemyOnAir", PEnemyOnAir),
            PBesides = Point("PBesides", PBesides),
            BarrierList = Templates("Barrier", "DeadBarrier", 3),
            BarrierOnAirList = Templates("AirBarrier", "DeadBarrierOnAir", 4),
            EnemyList = Templates("Enemy", "Enemy", 3),
            EnemyOnAirList = Templates("AirEnemy", "EnemyOnAir", 1),
            CassteList = Templates("Cassettes", "Cassette", 6),
            CassteLineList = Templates("Line", "Cassette", 3),
            CassteDazevaList = Templates("Group", "CassetteGroup", 3),
            ItemShoes = Template("Shoes", "Magnet"),
            ItemSpeaker = Template("Speaker", "Boost"),
            Level1Object = Level1,
            Level2Object = Level2,
            Level2ObjectAnimator = level2Animator,
            LevelUP = LevelUp,
        });
        configure?.Invoke(director);
        Director = director;
    }

    private static GameObject Template(string name, string tag)
    {
        var t = Scene.CreateTemplate(name, tag);
        t.AddComponent<Expire>();
        return t;
    }

    private static List<GameObject> Templates(string prefix, string tag, int count)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < count; i++) list.Add(Template(prefix + i, tag));
        return list;
    }

    public List<string> PlacedNames() => Placed.Select(p => p.Template).ToList();
}
