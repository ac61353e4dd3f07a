using Moonrun.Engine.Rendering;
using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// "Intro": the logo of the game — the moon rises out of the dark, the name is spelt out under it
/// and a runner crosses the moon — then the intro leaves for the menu (3.4 s; any key or click skips).
/// </summary>
public static class IntroScene
{
    public const string Name = SceneNames.Intro;

    public sealed class Parts
    {
        public Intro Intro = null!;
        public IntroLogo Logo = null!;
    }

    public static void Build(Scene scene) => Compose(scene);

    public static Parts Compose(Scene scene)
    {
        var camera = Obj(scene, "Main Camera", 0, 0, -10);
        camera.AddComponent(new Camera { Background = new Rgba(5, 6, 18) });
        camera.AddComponent<CameraSet>();
        // Stars coming out over the dark before the moon rises.
        var stars = Obj(scene, "Stars", 0, 0, 5);
        stars.AddComponent(new Moonrun.Engine.Components.ParticleEffect
        {
            PlayOnAwake = true, Burst = 90, Rate = 6, MaxParticles = 140, ShapeBox = new System.Numerics.Vector2(18, 10), SpeedMin = 0, SpeedMax = 0.05f,
            LifeMin = 2.5f, LifeMax = 4f, StartSize = 0.07f, EndSize = 0.02f,
            StartColor = Rgba.Hex("#dfe6ff"), EndColor = Rgba.Hex("#7fa8ff").WithAlpha(0f), SortingOrder = 1,
        });
        var flow = Obj(scene, "IntroFlow", 0, 0);
        // The intro reads the profile before the profile holder starts, so the holder's first-run
        // set-up sees the saved profile and never writes a fresh one over it.
        var intro = flow.AddComponent(new Intro());
        flow.AddComponent<SaveScores>();

        var root = Obj(scene, "Canvas", 0, 0);
        root.AddComponent<Canvas>();
        var glow = Ui(scene, root, "MoonGlow", 440, 600, 400, 400, new Image { SpriteName = "particle-soft", Color = new Rgba(200, 214, 255, 0) });
        var moon = Ui(scene, root, "Moon", 540, 700, 200, 200, new Image { SpriteName = RunArt.IconScore, OverlayOf = glow });
        var runner = Ui(scene, root, "Runner", -200, 250, 96, 96, new Image { SpriteName = "hero-run/0", Color = new Rgba(10, 10, 24) });
        var title = Label(scene, root, "IntroTitle", 0, 420, 1280, 150, "", 120, TextAlign.Center, bold: true, color: MainMenuScene.Gold);
        var tagline = Label(scene, root, "IntroTagline", 0, 570, 1280, 50, "", 30, TextAlign.Center, color: MainMenuScene.Pale);
        var logo = flow.AddComponent(new IntroLogo { Intro = intro, Moon = moon, Glow = glow, Runner = runner, Title = title, Tagline = tagline });
        return new Parts { Intro = intro, Logo = logo };
    }
}

/// <summary>Plays the logo and calls <see cref="Intro.LoadNexScene"/> at its end.</summary>
public sealed class IntroLogo : Component
{
    public const float Length = 3.4f;
    public const string Word = "MOONRUN", Line = "a night on the castle walls";

    public Intro Intro = null!;
    public Image Moon = null!, Glow = null!, Runner = null!;
    public Text Title = null!, Tagline = null!;
    private float t;
    private int letters = -1;

    protected override void Update()
    {
        t += Session.DeltaTime;
        float rise = Ease(Math.Clamp(t / 1.2f, 0, 1));
        Moon.Position = new System.Numerics.Vector2(540, 700 - rise * 540);
        Glow.Position = new System.Numerics.Vector2(440, 600 - rise * 540);
        Glow.Color = new Rgba(200, 214, 255, (byte)(rise * 150));
        // The runner's silhouette crosses in front of the moon.
        float run = Math.Clamp((t - 1.0f) / 1.4f, 0, 1);
        Runner.Position = new System.Numerics.Vector2(-200 + run * 1680, 200);
        int n = Math.Clamp((int)((t - 1.1f) / 0.11f), 0, Word.Length);
        if (n != letters) { letters = n; Title.Value = Word[..n]; }
        if (t > 2.1f && Tagline.Value.Length == 0) Tagline.Value = Line;
        if (t >= Length) Intro.LoadNexScene();
    }

    private static float Ease(float x) => 1f - (1f - x) * (1f - x) * (1f - x);
}
