using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Wheel;

/// <summary>
/// Composition of the "WheelOfLuck" scene: the wheel left of centre over the castle's stone walk
/// under the moon, the pointer at its top, and on the right the prize, the spin button and the
/// count-down to the next free spin; the profile strip runs along the top.
///
/// Geometry (world units, 72 canvas pixels each): the wheel turns about (−2.92, −0.69); its disc
/// has a radius of 3.6, the pegs sit at 3.28 and the numbers and pictures at 2.78 and 1.86. Curve 0
/// starts at twice the mean speed and eases to rest, so the fastest spin (one turn and eleven
/// slices in 3 s) moves a peg 0.45 units a frame, less than the 0.64-unit window in which peg and
/// pointer overlap: every peg that passes ticks.
/// </summary>
public static class WheelScene
{
    public static readonly Vector2 Centre = new(-2.92f, -0.69f);
    public const float DiscRadius = 3.6f, PegRadius = 3.28f, NumberRadius = 2.78f, PictureRadius = 1.86f;
    public static readonly Vector2 PegBox = new(0.34f, 0.34f), PointerBox = new(0.3f, 0.44f);
    public const float CurveStartSlope = 2f;
    public const int SliceCount = 12;

    /// <summary>What tests and tools reach inside a built wheel scene.</summary>
    public sealed class Parts
    {
        public WheelScript Wheel = null!;
        public RandomSetItem Prizes = null!;
        public OnTouchWheelScript Pointer = null!;
        public WheelProfileInfo Profile = null!;
        public Canvas Canvas = null!;
        public WheelPanel Panel = null!;
        public GameObject[] Pegs = new GameObject[SliceCount];
        public GameObject[] PrizeObjects = Array.Empty<GameObject>();
    }

    public static void Register(Session session) => session.RegisterScene(SceneNames.WheelOfLuck, scene => Compose(scene));

    public static Parts Compose(Scene scene)
    {
        var session = scene.Session;
        session.Physics = new PhysicsWorld2D(0f); // only the pegs' contacts with the pointer matter here
        GameMixer.For(session);
        var parts = new Parts();

        var cameraObject = Obj(scene, "Main Camera", 0, 0, -10);
        var camera = cameraObject.AddComponent(new Camera { Background = new Rgba(8, 10, 26) });
        cameraObject.AddComponent<CameraSet>();

        Backdrop(scene);
        var keeper = Obj(scene, "WheelFlow", 0, 0);
        keeper.AddComponent<SaveScores>(); // the upload check at scene start, the save when the application quits
        var music = Sound(scene, keeper, "MenuMusic", RunArt.MenuTheme, group: "Music", loop: true, tag: PauseMenu.AudioSourceTag);
        music.PlayOnAwake = true;
        var buttonSound = Sound(scene, keeper, "ButtonSound", RunArt.SndButton);

        var (wheel, prizes, sections) = Wheel(scene, parts);
        Pointer(scene, parts);
        var panel = new WheelPanel(scene, camera, buttonSound);
        parts.Panel = panel;
        parts.Canvas = panel.Canvas;

        // Effects: sparks behind the wheel while it turns, a burst at the pointer and moon snow after a win.
        var back = Obj(scene, "BackOfWheel", Centre.X, Centre.Y, 2).AddComponent(new ParticleEffect
        {
            // Born behind the disc and flung outwards, so they stream off the rim as it turns.
            ShapeRadius = DiscRadius, Rate = 110, MaxParticles = 160, LifeMin = 0.6f, LifeMax = 1.0f, SpeedMin = 3.5f, SpeedMax = 6f,
            StartSize = 0.5f, EndSize = 0.08f, StartColor = new Rgba(255, 224, 140), EndColor = new Rgba(255, 120, 60, 0), SortingOrder = -5,
            SpriteName = "particle-spark", SpinMax = 3,
        });
        var item = Obj(scene, "WinnerItem", Centre.X, Centre.Y + DiscRadius + 0.2f, 0).AddComponent(new ParticleEffect
        {
            Burst = 70, Rate = 0, Duration = 0.1f, MaxParticles = 80, LifeMin = 0.6f, LifeMax = 1.3f, SpeedMin = 2f, SpeedMax = 5.5f,
            Drag = 0.2f, StartSize = 0.32f, EndSize = 0.04f, StartColor = new Rgba(255, 236, 160), EndColor = new Rgba(255, 120, 80, 0),
            SpriteName = "particle-spark", SortingOrder = 60, SpinMax = 4,
        });
        var snow = Obj(scene, "WinnerSnow", 0, 5.4f, 0).AddComponent(new ParticleEffect
        {
            ShapeBox = new Vector2(18f, 0.4f), Rate = 70, Duration = 2.5f, MaxParticles = 260, Direction = 270, Spread = 30,
            SpeedMin = 1.2f, SpeedMax = 2.6f, LifeMin = 3f, LifeMax = 4.5f, StartSize = 0.16f, EndSize = 0.1f, SpinMax = 3,
            StartColor = new Rgba(255, 244, 214, 230), EndColor = new Rgba(201, 214, 255, 0), SortingOrder = 70,
        });

        var script = wheel.AddComponent(new WheelScript
        {
            RandomSetItem = prizes,
            animationCurves = { AnimationCurve.EaseOut(0f, 0f, 1f, 1f, CurveStartSlope) },
            SpinBTN = panel.Spin.GameObject, RetryBTN = panel.Retry.GameObject,
            NotEnouphPanel = panel.NotEnough, RetryAskPanel = panel.Ask,
            StartRotateSound = Sound(scene, keeper, "StartRotateSound", "wheel-spin"),
            WinSound = Sound(scene, keeper, "WinSound", RunArt.SndWin),
            TimerBox = panel.TimerBox, Timemone = panel.Timemone,
            BackOfWheel = back, WinnerSnow = snow, WinnerItem = item,
            SectionsList = sections,
        });
        parts.Wheel = script;
        parts.Profile = panel.Wire(script, prizes);
        return parts;
    }

    // ---- the picture behind --------------------------------------------------------------------------

    private static void Backdrop(Scene scene)
    {
        Sprite(Obj(scene, "Sky", 0, 0, 50), RunArt.Sky, 17.8f, 10f, -100);
        Sprite(Obj(scene, "FarCastle", 0, -0.2f, 40), RunArt.Level1Towers, 17.8f, 6f, -90, new Rgba(150, 140, 190));
        // A pool of moonlight under the wheel lifts it off the towers.
        Sprite(Obj(scene, "WheelLight", Centre.X, Centre.Y, 30), "particle-soft", 11f, 11f, -60, new Rgba(120, 100, 200, 120)).Additive = true;
        // The castle's stone walk along the bottom, as in the runs.
        var walk = Obj(scene, "StoneWalk", -8.9f, -3.1f, 20);
        for (int i = 0; i < 6; i++) Sprite(Child(walk, "WalkTile" + i, i * 3.2f, 0), RunArt.StoneWall, 3.21f, 2.1f, -30);
    }

    // ---- the wheel -----------------------------------------------------------------------------------

    private static (GameObject Wheel, RandomSetItem Prizes, Animator[] Sections) Wheel(Scene scene, Parts parts)
    {
        var rim = Obj(scene, "WheelRim", Centre.X, Centre.Y, 4);
        var rimSprite = Sprite(rim, "wheel-rim-a", RimSize, RimSize, 5);

        var wheel = Obj(scene, "Wheel", Centre.X, Centre.Y, 5);
        Sprite(wheel, "wheel-disc", 2 * DiscRadius * ArtLibraryWheelScale, 2 * DiscRadius * ArtLibraryWheelScale, 0);

        var sections = new Animator[SliceCount];
        var slices = new SpriteRenderer[SliceCount];
        for (int k = 0; k < SliceCount; k++)
        {
            float deg = -30f * k; // slice k is drawn at 90° − 30k
            var glowObject = Child(wheel, "Section" + k, 0, 0);
            glowObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathF.PI / 180f);
            var glow = Sprite(glowObject, "wheel-slice-glow", 2 * DiscRadius * ArtLibraryWheelScale, 2 * DiscRadius * ArtLibraryWheelScale, 1);
            glow.Additive = true;
            glow.Enabled = false;
            sections[k] = glowObject.AddComponent<Animator>();
            glowObject.AddComponent(new SliceGlow { Animator = sections[k], Glow = glow });

            var at = Polar(90f - 30f * k, PictureRadius);
            var picture = Child(wheel, "SlicePicture" + k, at.X, at.Y);
            slices[k] = Sprite(picture, "pickup-gem", 0.9f, 0.9f, 3);
            picture.AddComponent<KeepUpright>();

            var peg = Polar(90f - 30f * k + 15f, PegRadius);
            var pegObject = Child(wheel, "Peg" + k, peg.X, peg.Y, OnTouchWheelScript.PegTag);
            Sprite(pegObject, "wheel-peg", 0.3f, 0.3f, 4);
            Box(pegObject, PegBox.X, PegBox.Y, trigger: true);
            pegObject.AddComponent<KeepUpright>(); // the boxes are upright anyway; keep the stud's light on top
            parts.Pegs[k] = pegObject;
        }
        var hub = Obj(scene, "WheelHub", Centre.X, Centre.Y, 3);
        Sprite(hub, "wheel-hub", 1.9f, 1.9f, 8);
        rim.AddComponent(new RimLights { Rim = rimSprite });

        // The prize kinds: picture objects named for what they grant, never shown themselves.
        var objects = new WheelObjects[WheelPrizes.Table.Count];
        parts.PrizeObjects = new GameObject[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            var p = WheelPrizes.Table[i];
            var prizeObject = Template(p.Kind);
            prizeObject.AddComponent(new SpriteRenderer { SpriteName = WheelPrizes.Picture(p.Kind) });
            parts.PrizeObjects[i] = prizeObject;
            objects[i] = new WheelObjects { Prize = prizeObject, NumbersText = p.Count, Values = p.Weight };
        }
        var prizes = wheel.AddComponent(new RandomSetItem { Objects = objects, Slices = slices });
        parts.Prizes = prizes;
        return (wheel, prizes, sections);
    }

    /// <summary>The rim picture (700 pixels) has its inner edge at 316 pixels from the centre, on the disc's edge.</summary>
    private const float RimSize = 700f * DiscRadius / 316f;

    /// <summary>The disc picture's painted radius is 300 of its 320 half-width pixels.</summary>
    private const float ArtLibraryWheelScale = 320f / 300f;

    private static GameObject Pointer(Scene scene, Parts parts)
    {
        // The pin sits just above the rim; the trigger box is at the tip, among the pegs.
        float pinY = Centre.Y + DiscRadius + 0.5f;
        var pointer = Obj(scene, "Pointer", Centre.X, pinY, 1);
        pointer.AddComponent(new Rigidbody2D { Kind = BodyKind.Kinematic, UseGravity = false });
        Box(pointer, PointerBox.X, PointerBox.Y, trigger: true, oy: Centre.Y + PegRadius - pinY);
        var arrow = Child(pointer, "PointerArrow", 0, 0);
        Sprite(arrow, "wheel-pointer", 1.0f, 1.375f, 12);
        var tick = Sound(scene, pointer, "TouchPointWheelSound", "wheel-tick", volume: 0.8f);
        parts.Pointer = pointer.AddComponent(new OnTouchWheelScript { TouchPointWheelSound = tick, Arrow = arrow.Transform });
        return pointer;
    }

    /// <summary>A point on the wheel at an angle (degrees, counter-clockwise from the right) and radius.</summary>
    public static Vector2 Polar(float degrees, float radius)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }
}
