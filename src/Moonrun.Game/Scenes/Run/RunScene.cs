using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Run;

/// <summary>
/// Composition of the run scenes ("Map1-DarkCastle", "Map2-OutOfDarkCastle", "Tutorial").
///
/// Physics values: gravity −30 units/s², the character a 2-unit mass with a 0.8 × 1.5 box. A
/// force applied for one 1/60 s step changes the speed by F / (m · 60): the first jump (1500)
/// gives 12.5 units/s and rises 2.6 units, clearing the 1.2-unit ground barriers; the second
/// (1650) adds 13.75 units/s and 3.15 units, enough to pass over the air barriers (−0.8 … 0.2),
/// which a single jump runs into. The character's position is its feet: it stands on the floor's
/// top at −2.97, and the feet's ground trigger is a 0.3-unit band there. Running, its head
/// (−1.47) stays under the air barriers.
/// </summary>
public static partial class RunScene
{
    public const float Gravity = -30f;
    public const float CharacterMass = 2f;
    public const float FloorTop = -2.97f;
    public static readonly Vector2 CharacterBox = new(0.8f, 1.5f);

    // Spawn points, well ahead of the character (x −5.82; the view ends at x 8.9): a placement
    // takes about 3 s to arrive, which is what lets the tutorial's lesson enemy still be ahead
    // when its page comes up 2.5 s after it was placed.
    public static readonly Vector3 PDBarrier = new(27f, -2.37f, 0f);
    public static readonly Vector3 PNBarrier = new(29.5f, -2.37f, 0f);
    public static readonly Vector3 PDBarrierOnAir = new(27f, 0.45f, 0f);
    public static readonly Vector3 PNBarrierOnAir = new(29.5f, 1.25f, 0f);
    public static readonly Vector3 PEnemy = new(30f, -2.42f, 0f);
    public static readonly Vector3 PEnemyOnAir = new(28f, -0.25f, 0f);
    public static readonly Vector3 PBesides = new(34f, -2.37f, 0f);

    /// <summary>Score after which level 2 begins.</summary>
    public const int LevelTwoScore = 150;

    public sealed class Options
    {
        public bool Tutorial;
        public bool SecondMap;
    }

    /// <summary>Everything a test or tool needs to reach inside a built run scene.</summary>
    public sealed class Parts
    {
        public CharacterMoves Character = null!;
        public Rigidbody2D Body = null!;
        public AIGame Director = null!;
        public Go Go = null!;
        public HUDScores Hud = null!;
        public GameOver GameOver = null!;
        public PauseMenu Pause = null!;
        public WolfItem Wolf = null!;
        public MagnetItem Magnet = null!;
        public BoostItem Boost = null!;
        public MakeMedal Medals = null!;
        public GunJob Gun = null!;
        public GroundJob Ground = null!;
        public TutorialScript? Tutorial;
        public ControllWithKeyboard Keyboard = null!;
        public List<KillPlayer> KillZones = new();
        public BindingCaptions Captions = null!;
        public Canvas Canvas = null!;
        public Dictionary<string, Button> Buttons = new();
    }

    public static Parts Compose(Scene scene, Options options)
    {
        var session = scene.Session;
        session.Physics = new PhysicsWorld2D(Gravity);
        var mixer = GameMixer.For(session);
        var parts = new Parts();

        var camera = Obj(scene, "Main Camera", 0, 0, -10);
        camera.AddComponent(new Camera { Background = options.SecondMap ? new Rgba(24, 6, 14) : new Rgba(8, 10, 26) });
        camera.AddComponent<CameraSet>();

        var (level1, level2, level2Animator) = Scenery(scene, options);
        Character(scene, parts);
        Ground(scene, parts);
        KillZones(scene, parts);
        Director(scene, parts, level1, level2, level2Animator);
        var canvas = Interface(scene, parts);
        RunFlow(scene, parts, canvas, mixer, options);
        Link(parts);
        return parts;
    }

    /// <summary>
    /// Hands every run component the others it works with, once all exist, so none looks them up
    /// (and a missing one fails at the scene's start instead of leaving a null).
    /// </summary>
    private static void Link(Parts p)
    {
        var c = p.Character;
        (c.HUDScores, c.WolfItem, c.MakeMedal, c.GameOver) = (p.Hud, p.Wolf, p.Medals, p.GameOver);
        p.Gun.CharacterMoves = c;
        p.Director.CharacterMoves = c;
        (p.Pause.CharacterMoves, p.Pause.MagnetItem, p.Pause.GroundJob, p.Pause.BoostItem) = (c, p.Magnet, p.Ground, p.Boost);
        (p.GameOver.HUDScores, p.GameOver.PauseMenu, p.GameOver.AIGame, p.GameOver.Go) = (p.Hud, p.Pause, p.Director, p.Go);
        (p.Go.CharacterMoves, p.Go.TutorialScript, p.Go.HUDScores, p.Go.GameOver, p.Go.AIGame) = (c, p.Tutorial, p.Hud, p.GameOver, p.Director);
        (p.Boost.CharacterMoves, p.Boost.HUDScores) = (c, p.Hud);
        (p.Wolf.MakeMedal, p.Wolf.CharacterMoves, p.Wolf.MagnetItem, p.Wolf.HUDScores, p.Wolf.BoostItem) = (p.Medals, c, p.Magnet, p.Hud, p.Boost);
        var k = p.Keyboard;
        (k.CharacterMoves, k.MagnetItem, k.BoostItem, k.PauseMenu, k.WolfItem, k.GameOver, k.GunJob, k.TutorialScript) =
            (c, p.Magnet, p.Boost, p.Pause, p.Wolf, p.GameOver, p.Gun, p.Tutorial);
        if (p.Tutorial is { } t)
            (t.CharacterMoves, t.MagnetItem, t.BoostItem, t.WolfItem, t.GunJob, t.Go, t.HUDScores) = (c, p.Magnet, p.Boost, p.Wolf, p.Gun, p.Go, p.Hud);
        foreach (var zone in p.KillZones) zone.DazevaAnimator = c.DazevaAnimator;

        // What the director places is copied from templates: references handed to a template go with every copy.
        var d = p.Director;
        foreach (var list in new[] { d.BarrierList, d.BarrierOnAirList, d.EnemyList, d.EnemyOnAirList, d.CassteList, d.CassteLineList, d.CassteDazevaList })
            foreach (var template in list) LinkTemplate(template, p);
    }

    private static void LinkTemplate(GameObject template, Parts p)
    {
        foreach (var component in template.Components)
            switch (component)
            {
                case EnemyJob e:
                    (e.PLayer, e.DazevaAnimator, e.GameOver) = (p.Character.GameObject, p.Character.DazevaAnimator, p.GameOver);
                    break;
                case GetCassetteMagnet m:
                    (m.PlayerPos, m.CharacterMoves) = (p.Character.Transform, p.Character);
                    break;
                case EarthBehavior g:
                    (g.DazevaAnimator, g.GroundJob) = (p.Character.DazevaAnimator, p.Ground);
                    break;
            }
        foreach (var child in template.Transform.Children) LinkTemplate(child.GameObject, p);
    }

    // ---- scenery ------------------------------------------------------------------------------------
    private static (GameObject Level1, GameObject Level2, Animator Level2Animator) Scenery(Scene scene, Options o)
    {
        var sky = Obj(scene, "Sky", 0, 0, 50);
        Sprite(sky, o.SecondMap ? RunArt.SkyLevel2 : RunArt.Sky, 17.8f, 10f, -100);

        // Far castle strip: tiles of 37.56 / 2 units, so jumping back by one period (−20.07 → −57.63) is invisible.
        var far = Obj(scene, "FarBackground", -20.07f, 0.4f, 40);
        const float farTile = 18.78f;
        for (int i = 0; i < 4; i++)
        {
            var tile = Child(far, "FarTile" + i, farTile / 2 + i * farTile, 0);
            Sprite(tile, o.SecondMap ? RunArt.FarRidge : RunArt.FarCastle, farTile + 0.02f, 6.5f, -90);
        }
        far.AddComponent(new BackGroundEndLEss { speed = o.SecondMap ? -0.008f : -0.005f, startPos = new Vector2(-20.07f, 0), FinalX = -57.63f });

        var level1 = Obj(scene, "Level1Scenery", 0, -0.6f, 30);
        Sprite(level1, o.SecondMap ? RunArt.Deadwood : RunArt.Level1Towers, 17.8f, 6f, -80);
        var level2 = Obj(scene, "Level2Scenery", 0, -0.6f, 30);
        Sprite(level2, o.SecondMap ? RunArt.DeadwoodBurning : RunArt.Level2Towers, 17.8f, 6f, -79);
        var level2Animator = level2.AddComponent<Animator>();
        level2.Hide();

        // The stone walk the character runs on: 3.2-unit tiles hung from their top edge at the floor's
        // top; twelve tiles make the 38.4-unit period (start −19.23, end −57.63), and twenty-two
        // reach past the right edge of the view even at the end of the period.
        var wall = Obj(scene, "StoneWall", -19.23f, FloorTop, 10);
        const float wallTile = 3.2f;
        for (int i = 0; i < 22; i++)
        {
            var tile = Child(wall, "WallTile" + i, i * wallTile, 0);
            Sprite(tile, o.SecondMap ? RunArt.EarthRoad : RunArt.StoneWall, wallTile + 0.01f, 2.1f, -10);
        }
        wall.AddComponent(new MoveBackgroundSrone { startPos = new Vector3(-19.23f, 0, 0), FinalX = -57.63f });
        return (level1, level2, level2Animator);
    }

    // ---- the character ------------------------------------------------------------------------------
    private static void Character(Scene scene, Parts parts)
    {
        var hero = Obj(scene, "Character", CharacterMoves.GroundLine.X, CharacterMoves.GroundLine.Y, 0, Tags.Player);
        var body = hero.AddComponent(new Rigidbody2D { Kind = BodyKind.Dynamic, Mass = CharacterMass });
        Box(hero, CharacterBox.X, CharacterBox.Y, trigger: false, oy: CharacterBox.Y / 2);
        // The picture and its clips sit on a child, centred on the body.
        var lookObject = Obj(scene, "CharacterLook", 0, 0.8f, 0, parent: hero);
        var look = Sprite(lookObject, RunArt.HeroRun, 1.9f, 1.9f, 20);
        var animator = lookObject.AddComponent(new Animator { Controller = Art.CharacterAnimations.Create() });
        hero.AddComponent(new CharacterLook { Animator = animator });

        var sounds = Obj(scene, "CharacterSounds", 0, 0, 0, parent: hero);
        AudioSource S(string name, string clip) => Sound(scene, sounds, name, clip);
        var moves = new CharacterMoves
        {
            PlayerRB = body,
            DazevaAnimator = animator,
            JumpSound = { S("Jump", RunArt.SndJump) },
            DoubleJumpSound = { S("DoubleJump", RunArt.SndDoubleJump) },
            WolfJumpSound = { S("WolfJump", RunArt.SndJump) },
            WolfDoubleJumpSound = { S("WolfDoubleJump", RunArt.SndDoubleJump) },
            GetCassette = S("GetCassette", RunArt.SndCassette),
            GetBoost = S("GetBoost", RunArt.SndPickUp),
            GetMagnet = S("GetMagnet", RunArt.SndPickUp),
            GetMedal = S("GetMedal", RunArt.SndCassette),
            RockImpact = S("RockImpact", RunArt.SndHit),
            DeadSound = S("DeadSound", RunArt.SndDeath),
            WithWolfParticle = Particles(scene, hero, "WithWolfParticle", new Rgba(150, 200, 255), rate: 40, burst: 20),
            ToWallParticle = Particles(scene, hero, "ToWallParticle", new Rgba(200, 190, 170), rate: 0, burst: 24),
        };
        moves.OnGetBoost = Feedback(scene, hero, "OnGetBoost", RunArt.IconBoost);
        moves.OnGetMagnet = Feedback(scene, hero, "OnGetMagnet", RunArt.IconMagnet);
        hero.AddComponent(moves);
        lookObject.AddComponent(new CharacterAnimationEvents { Character = moves });
        hero.AddComponent(new ReviveAnimation { Character = moves, Look = look });

        // The scene's death burst, found by name.
        var dead = Obj(scene, KillPlayer.DeadParticleName, 0, 0.75f, 0, parent: hero);
        dead.AddComponent(new ParticleEffect { Burst = 40, Rate = 0, StartColor = new Rgba(255, 90, 110), SpeedMin = 2, SpeedMax = 6, Gravity = new Vector2(0, -6), Additive = true });
        moves.DeadParticle = dead.GetComponent<ParticleEffect>();

        var gun = Obj(scene, "Gun", 0.55f, 0.9f, 0, parent: hero);
        parts.Gun = gun.AddComponent(new GunJob { FireTemplate = BulletTemplate(), DazevaAnimator = animator, ShootingSound = Sound(scene, gun, "Shot", RunArt.SndShot) });

        parts.Character = moves;
        parts.Body = body;
    }

    private static GameObject Feedback(Scene scene, GameObject parent, string name, string icon)
    {
        var o = Obj(scene, name, 0, 2.1f, 0, parent: parent);
        Sprite(o, icon, 0.7f, 0.7f, 30);
        o.AddComponent(new HideAfter { Seconds = 0.8f });
        o.Hide();
        return o;
    }

    private static ParticleEffect Particles(Scene scene, GameObject parent, string name, Rgba color, float rate, int burst)
    {
        var o = Obj(scene, name, 0, 0, 0, parent: parent);
        return o.AddComponent(new ParticleEffect { Rate = rate, Burst = burst, StartColor = color, EndColor = color.WithAlpha((byte)0), ShapeRadius = 0.4f });
    }

    // ---- ground and kill zones -------------------------------------------------------------------
    private static void Ground(Scene scene, Parts parts)
    {
        var floor = Obj(scene, "Floor", 0, FloorTop - 0.69f, 0);
        Box(floor, 60f, 1.38f, trigger: false);
        var ground = Obj(scene, "Ground", 0, FloorTop, 0, Tags.Ground);
        Box(ground, 60f, 0.3f, trigger: true);
        var run = Obj(scene, "RunSounds", 0, 0, 0, parent: ground);
        parts.Ground = ground.AddComponent(new GroundJob
        {
            DazevaAnimator = parts.Character.DazevaAnimator,
            RunSound = Sound(scene, run, "RunSound", RunArt.SndRun, loop: true, volume: 0.5f),
            RunLevel2Sound = Sound(scene, run, "RunLevel2Sound", RunArt.SndRunFast, loop: true, volume: 0.5f),
            WolfRunSound = Sound(scene, run, "WolfRunSound", RunArt.SndRunWolf, loop: true, volume: 0.6f),
        });
    }

    private static void KillZones(Scene scene, Parts parts)
    {
        // Pushed off the left edge of the screen or fallen out of the world: the run ends.
        var left = Obj(scene, "KillZoneLeft", -9.9f, 0, 0);
        Box(left, 1f, 14f, trigger: true);
        parts.KillZones.Add(left.AddComponent<KillPlayer>());
        var pit = Obj(scene, "KillZoneBelow", 0, -6.8f, 0);
        Box(pit, 40f, 1f, trigger: true);
        parts.KillZones.Add(pit.AddComponent<KillPlayer>());
    }

    // ---- templates ----------------------------------------------------------------------------------
    private static GameObject Moving(string name, string tag)
    {
        var t = Template(name, tag);
        t.AddComponent<MoveObject>();
        return t;
    }

    /// <summary>A hazard: the root carries the clearing tag, the hit box the deadly one.</summary>
    private static GameObject Hazard(string name, string rootTag, string hitTag, string sprite, float w, float h, float hitW, float hitH)
    {
        var t = Moving(name, rootTag);
        Sprite(t, sprite, w, h, 10);
        var hit = Child(t, name + "Hit", 0, 0, hitTag);
        Box(hit, hitW, hitH, trigger: false);
        return t;
    }

    private static GameObject Platform()
    {
        var t = Moving("StonePlatform", Tags.BarrierOnAir);
        Sprite(t, RunArt.Platform, 3.2f, 0.7f, 10);
        var top = Child(t, "PlatformTop", 0, 0.2f);
        Box(top, 3.0f, 0.4f, trigger: false).OneWay = true;
        var feet = Child(t, "PlatformGround", 0, 0.4f, Tags.Ground);
        Box(feet, 3.0f, 0.3f, trigger: true);
        feet.AddComponent<EarthBehavior>();
        // What a bullet meets: the whole slab, carrying the platform's own tag (the boxes above are
        // for standing on).
        var body = Child(t, "PlatformBody", 0, 0, Tags.BarrierOnAir);
        Box(body, 3.2f, 0.7f, trigger: true);
        return t;
    }

    private static GameObject Enemy(string name, string tag, string sprite, float w, float h, GameObject soundTemplate, GameObject deathParticle)
    {
        var t = Moving(name, tag);
        Sprite(t, sprite, w, h, 12);
        var box = Box(t, w * 0.7f, h * 0.8f, trigger: true);
        var anim = t.AddComponent<Animator>();
        t.AddComponent(new PauseEnemyAction { PauseEnemyAnimator = anim });
        var audio = t.AddComponent(new AudioSource { Clip = RunArt.SndHit });
        t.AddComponent(new EnemyJob { EnemySoundTemplate = soundTemplate, EnemyDeadParticle = deathParticle, EnemyAudio = audio, EnemyCollider = box });
        return t;
    }

    private static GameObject CassetteShape(string name, params (float X, float Y)[] cells)
    {
        var t = Moving(name, Tags.Untagged);
        for (int i = 0; i < cells.Length; i++) Cassette(t, name + "Cassette" + i, cells[i].X, cells[i].Y);
        return t;
    }

    private static void Cassette(GameObject parent, string name, float x, float y)
    {
        var c = Child(parent, name, x, y, Tags.Cassette);
        Sprite(c, RunArt.Cassette, 0.5f, 0.5f, 14);
        Box(c, 0.5f, 0.5f, trigger: true);
        c.AddComponent<GetCassetteMagnet>();
    }

    private static (float, float)[] Row(int count, float step = 0.7f, float y = 0)
    {
        var cells = new (float, float)[count];
        for (int i = 0; i < count; i++) cells[i] = (i * step - (count - 1) * step / 2, y);
        return cells;
    }

    private static (float, float)[] Arc(int count, float width, float height)
    {
        var cells = new (float, float)[count];
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0.5f : i / (float)(count - 1);
            cells[i] = ((t - 0.5f) * width, 4 * height * t * (1 - t));
        }
        return cells;
    }

    private static GameObject BulletTemplate()
    {
        var t = Template("Bullet", Tags.Tir);
        Sprite(t, RunArt.Bullet, 0.5f, 0.2f, 25);
        t.AddComponent(new Rigidbody2D { Kind = BodyKind.Kinematic });
        Box(t, 0.45f, 0.2f, trigger: true);
        t.AddComponent<TirJob>();
        return t;
    }

    private static GameObject PickUp(string name, string tag, string sprite)
    {
        var t = Moving(name, tag);
        Sprite(t, sprite, 0.8f, 0.8f, 15);
        Box(t, 0.8f, 0.8f, trigger: true);
        return t;
    }

    private static void Director(Scene scene, Parts parts, GameObject level1, GameObject level2, Animator level2Animator)
    {
        var root = Obj(scene, "AIGame", 0, 0, 0);
        Transform Point(string name, Vector3 at) => Obj(scene, name, at.X, at.Y, at.Z, parent: root).Transform;

        var enemySound = Template("EnemySound");
        enemySound.AddComponent(new AudioSource { Clip = RunArt.SndHit });
        enemySound.AddComponent<OneShotSound>();
        var enemyDeath = Template("EnemyDeathParticle");
        enemyDeath.AddComponent(new ParticleEffect { Burst = 30, Rate = 0, PlayOnAwake = true, StartColor = new Rgba(170, 255, 170), SpeedMin = 1.5f, SpeedMax = 4 });
        enemyDeath.AddComponent<MoveObject>();

        var director = new AIGame
        {
            NumberOFScoreForChangeLevel = LevelTwoScore,
            PDBarrier = Point("PDBarrier", PDBarrier),
            PNBarrier = Point("PNBarrier", PNBarrier),
            PDBarrierOnAir = Point("PDBarrierOnAir", PDBarrierOnAir),
            PNBarrierOnAir = Point("PNBarrierOnAir", PNBarrierOnAir),
            PEnemy = Point("PEnemy", PEnemy),
            PEnemyOnAir = Point("PEnemyOnAir", PEnemyOnAir),
            PBesides = Point("PBesides", PBesides),
            BarrierList =
            {
                Hazard("Spikes", Tags.Barrier, Tags.DeadBarrier, RunArt.Spikes, 1.3f, 1.2f, 1.0f, 1.1f),
                Hazard("Tombstone", Tags.Barrier, Tags.DeadBarrier, RunArt.Tombstone, 1.1f, 1.3f, 0.9f, 1.2f),
                Hazard("IronMaiden", Tags.Barrier, Tags.DeadBarrier, RunArt.IronMaiden, 1.0f, 1.3f, 0.8f, 1.2f),
            },
            BarrierOnAirList =
            {
                Hazard("Chandelier", Tags.BarrierOnAir, Tags.DeadBarrierOnAir, RunArt.Chandelier, 1.8f, 1.1f, 1.5f, 0.9f),
                Platform(), // entry 1: the one the director treats apart (no cassette of its own, pick-ups above it)
                Hazard("Cage", Tags.BarrierOnAir, Tags.DeadBarrierOnAir, RunArt.Cage, 1.2f, 1.2f, 1.0f, 1.0f),
                Hazard("Gargoyle", Tags.BarrierOnAir, Tags.DeadBarrierOnAir, RunArt.Gargoyle, 1.5f, 1.0f, 1.2f, 0.8f),
            },
            EnemyList =
            {
                Enemy("Ghoul", Tags.Enemy, RunArt.Ghoul, 1.0f, 1.1f, enemySound, enemyDeath),
                Enemy("Skeleton", Tags.Enemy, RunArt.Skeleton, 0.9f, 1.2f, enemySound, enemyDeath),
                Enemy("Pumpkin", Tags.Enemy, RunArt.Pumpkin, 1.0f, 1.0f, enemySound, enemyDeath),
            },
            EnemyOnAirList = { Enemy("Bat", Tags.EnemyOnAir, RunArt.Bat, 1.1f, 0.8f, enemySound, enemyDeath) },
            CassteList =
            {
                CassetteShape("CassetteRow5", Row(5)),
                CassetteShape("CassetteArc", Arc(5, 2.8f, 0.9f)),
                CassetteShape("CassetteLine", Row(6, 0.6f)),
                CassetteShape("CassetteColumn", (0, 0), (0, 0.65f), (0, 1.3f)),
                CassetteShape("CassetteSquare", (-0.33f, 0), (0.33f, 0), (-0.33f, 0.65f), (0.33f, 0.65f)),
                CassetteShape("CassetteTrio", Row(3)),
            },
            CassteLineList =
            {
                CassetteShape("CassetteRun8", Row(8)),
                CassetteShape("CassetteRun10", Row(10)),
                CassetteShape("CassetteWave", Arc(12, 8f, 1.2f)),
            },
            CassteDazevaList =
            {
                Group("CassetteGroupDiamond", (0, 0), (-0.6f, 0.6f), (0.6f, 0.6f), (0, 1.2f), (-1.2f, 1.2f), (1.2f, 1.2f), (-0.6f, 1.8f), (0.6f, 1.8f), (0, 2.4f)),
                Group("CassetteGroupBlock", Grid(4, 3)),
                Group("CassetteGroupStairs", (0, 0), (0.6f, 0.6f), (1.2f, 1.2f), (1.8f, 1.8f), (2.4f, 2.4f), (3.0f, 3.0f)),
            },
            // Entry 0 speeds you up, entry 1 pulls cassettes.
            ItemShoes = PickUp("BoostPickUp", Tags.Boost, RunArt.BoostPickUp),
            ItemSpeaker = PickUp("MagnetPickUp", Tags.Magnet, RunArt.MagnetPickUp),
            Level1Object = level1,
            Level2Object = level2,
            Level2ObjectAnimator = level2Animator,
            LevelUP = Sound(scene, root, "LevelUp", RunArt.SndLevelUp),
        };
        parts.Director = root.AddComponent(director);
    }

    private static GameObject Group(string name, params (float X, float Y)[] cells)
    {
        var t = Moving(name, Tags.CassetteGroup);
        for (int i = 0; i < cells.Length; i++) Cassette(t, name + "Cassette" + i, cells[i].X, cells[i].Y);
        return t;
    }

    private static (float, float)[] Grid(int columns, int rows)
    {
        var cells = new List<(float, float)>();
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++) cells.Add((c * 0.65f, r * 0.65f));
        return cells.ToArray();
    }
}
