using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Audio;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes;

/// <summary>
/// A scene that shows what the platform layer can do: the castle's parallax layers scrolling,
/// the runner playing each of its clips in turn, enemies, barriers and glowing pick-ups, particle
/// effects, music through the mixer, and a settings panel of interface controls.
/// </summary>
public static class Showcase
{
    public const string Name = "Showcase";

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.AddComponent(new Camera { Background = Rgba.Hex("#070920") });
        cam.AddComponent<CameraSet>();

        Sprite(scene, "Sky", "bg-sky", 0, 0, 10, -100, new Vector2(17.8f, 10f));
        for (int i = 0; i < 2; i++)
        {
            var far = Sprite(scene, "FarCastle" + i, "bg-far-castle", -8.9f + i * ArtLibrary.FarStripWidth, -1.2f, 9, -90);
            far.GameObject.AddComponent(new ShowcaseScroll { Speed = 0.4f, Wrap = ArtLibrary.FarStripWidth * 2, LeftEdge = -8.9f - ArtLibrary.FarStripWidth });
            var mid = Sprite(scene, "MidWall" + i, "bg-mid-wall", -8.9f + i * ArtLibrary.MidStripWidth, -3.7f, 8, -80);
            mid.GameObject.AddComponent(new ShowcaseScroll { Speed = 1.2f, Wrap = ArtLibrary.MidStripWidth * 2, LeftEdge = -8.9f - ArtLibrary.MidStripWidth });
        }
        int tiles = (int)MathF.Ceiling(17.8f / ArtLibrary.GroundTileWidth) + 2;
        for (int i = 0; i < tiles; i++)
        {
            float x = -8.9f + i * ArtLibrary.GroundTileWidth;
            var g = Sprite(scene, "Ground" + i, "ground", x, -3.75f, 2, 10);
            g.GameObject.AddComponent(new ShowcaseScroll { Speed = 11.1f, Wrap = tiles * ArtLibrary.GroundTileWidth, LeftEdge = -8.9f - ArtLibrary.GroundTileWidth });
        }

        // Moon dust drifting over the whole picture.
        var dust = scene.Create("MoonDust");
        dust.Transform.LocalPosition = new Vector3(0, 1, 5);
        dust.AddComponent(new ParticleEffect
        {
            PlayOnAwake = true, Rate = 14, MaxParticles = 80, ShapeBox = new Vector2(18, 8), Direction = 200, Spread = 40,
            SpeedMin = 0.2f, SpeedMax = 0.6f, LifeMin = 3, LifeMax = 6, StartSize = 0.12f, EndSize = 0.02f,
            StartColor = Rgba.Hex("#c9d6ff").WithAlpha(0.7f), EndColor = Rgba.Hex("#7fe8ff").WithAlpha(0f), SortingOrder = 5,
        });

        // Props along the track, scrolling with the ground.
        void Prop(string name, string sprite, float x, float y, int order = 20, float bob = 0)
        {
            var r = Sprite(scene, name, sprite, x, y, 0, order);
            r.GameObject.AddComponent(new ShowcaseScroll { Speed = 11.1f, Wrap = 24f, LeftEdge = -11f, Bob = bob });
        }
        Prop("Spikes", "barrier-spikes", -1.2f, -3.1f);
        Prop("Block", "barrier-block", 6.2f, -3.0f);
        Prop("AirBeam", "barrier-air", 2.4f, 0.4f);
        Prop("SpikeBall", "barrier-spikeball", 9.5f, 1.3f, bob: 0.25f);
        for (int i = 0; i < 6; i++)
        {
            float t = i / 5f;
            Prop("Cassette" + i, "cassette", 0.6f + i * 0.9f, -1.6f + 1.6f * MathF.Sin(t * MathF.PI), 25, bob: 0.08f);
        }
        Prop("Magnet", "pickup-magnet", 11.5f, -1.2f, 25, 0.15f);
        Prop("Boost", "pickup-boost", 13.2f, -0.3f, 25, 0.15f);
        Prop("Heart", "pickup-heart", 14.8f, -1.2f, 25, 0.15f);

        var bat = Sprite(scene, "Bat", "bat-fly/0", 3.8f, 2.6f, 0, 30);
        bat.GameObject.AddComponent(new Animator { Controller = Loop("bat", "bat-fly") });
        bat.GameObject.AddComponent(new ShowcaseScroll { Speed = 2.5f, Wrap = 24f, LeftEdge = -11f, Bob = 0.35f });
        var ghost = Sprite(scene, "Ghost", "ghost-float/0", 8.3f, -2.9f, 0, 30);
        ghost.GameObject.AddComponent(new Animator { Controller = Loop("ghost", "ghost-float") });
        ghost.GameObject.AddComponent(new ShowcaseScroll { Speed = 7f, Wrap = 24f, LeftEdge = -11f, Bob = 0.12f });

        // The runner: its animator states come from the game's character layout.
        var hero = Sprite(scene, "Player", "hero-run/0", -5.82f, -2.97f, 0, 40);
        hero.GameObject.Tag = Tags.Player;
        hero.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        hero.Transform.LocalPosition = new Vector3(-5.82f, -2.75f, 0);
        var animator = hero.GameObject.AddComponent(new Animator { Controller = CharacterAnimations.Create(), Speed = 1.12f });
        animator.SetInteger(CharacterAnimations.Parameter, -1);
        var trail = hero.GameObject.AddComponent(new ParticleEffect
        {
            Rate = 40, MaxParticles = 120, ShapeRadius = 0.35f, Direction = 180, Spread = 50, SpeedMin = 1.5f, SpeedMax = 3f,
            LifeMin = 0.4f, LifeMax = 0.9f, StartSize = 0.35f, EndSize = 0.05f,
            StartColor = Rgba.Hex("#7fe8ff").WithAlpha(0.9f), EndColor = Rgba.Hex("#5a3680").WithAlpha(0f), SortingOrder = 35,
        });
        var burst = scene.Create("Burst");
        burst.Transform.LocalPosition = new Vector3(-5.5f, -2.6f, 0);
        var burstFx = burst.AddComponent(new ParticleEffect
        {
            Burst = 60, Rate = 0, MaxParticles = 80, Duration = 0.1f, SpeedMin = 2, SpeedMax = 6, LifeMin = 0.5f, LifeMax = 1.1f,
            Gravity = new Vector2(0, -6), StartSize = 0.3f, EndSize = 0.02f, SpriteName = "particle-spark", SpinMax = 6,
            StartColor = Rgba.Hex("#ffd27a"), EndColor = Rgba.Hex("#ff4f6d").WithAlpha(0f), SortingOrder = 60,
        });

        var music = hero.GameObject.AddComponent(new AudioSource { Clip = "run-theme", Loop = true, OutputGroup = "Music", Volume = 0.8f });
        var wolfMusic = hero.GameObject.AddComponent(new AudioSource { Clip = "wolf-theme", Loop = true, OutputGroup = "Wolf", Volume = 0.8f });
        var sfx = hero.GameObject.AddComponent(new AudioSource { OutputGroup = "Sound" });
        var runner = hero.GameObject.AddComponent(new ShowcaseRunner { Animator = animator, Trail = trail, Music = music, WolfMusic = wolfMusic, Sfx = sfx });

        BuildInterface(scene, runner, burstFx);
    }

    private static AnimatorController Loop(string name, string clip) => new AnimatorController(name).State("loop", s => s.WithClip(clip));

    private static SpriteRenderer Sprite(Scene scene, string name, string sprite, float x, float y, float z, int order, Vector2? size = null)
    {
        var o = scene.Create(name);
        o.Transform.LocalPosition = new Vector3(x, y, z);
        return o.AddComponent(new SpriteRenderer { SpriteName = sprite, SortingOrder = order, Size = size });
    }

    private static T Ui<T>(Scene scene, GameObject parent, string name, float x, float y, float w, float h, T element) where T : UIElement
    {
        var o = scene.Create(name, parent: parent);
        element.Position = new Vector2(x, y);
        element.Size = new Vector2(w, h);
        return o.AddComponent(element);
    }

    private static void BuildInterface(Scene scene, ShowcaseRunner runner, ParticleEffect burst)
    {
        var canvasObj = scene.Create("Canvas");
        canvasObj.AddComponent(new Canvas());
        var root = canvasObj;

        Ui(scene, root, "Logo", 24, 16, 72, 72, new Image { SpriteName = "logo-moon" });
        // Two pages, picked by the tabs: the scene with its settings, and the interface layer's controls.
        var tabs = Moonrun.Engine.UI.Ui.Row(root, "Pages", spacing: 10);
        tabs.At(440, 14, 450, 56);
        tabs.Height = Length.Fixed;
        tabs.Width = Length.Fixed;
        var scenePage = Ui(scene, root, "ScenePage", 0, 0, 1280, 720, new Group());
        root = scenePage.GameObject;
        Ui(scene, canvasObj, "Title", 104, 14, 320, 60, new Text { Value = "MOONRUN", FontSize = 54, Bold = true, Color = Rgba.Hex("#fff4d6"), Shadow = Rgba.Hex("#5a3680"), Overflow = TextOverflow.Shrink });
        runner.Caption = Ui(scene, canvasObj, "Caption", 108, 72, 600, 34, new Text { Value = "", FontSize = 24, Color = Rgba.Hex("#c9d6ff") });

        // Settings panel.
        var panel = Ui(scene, root, "SettingsPanel", 900, 20, 360, 388, new Panel());
        Ui(scene, panel.GameObject, "Heading", 0, 10, 360, 40, new Text { Value = "Settings", FontSize = 30, Bold = true, Align = TextAlign.Center, Color = Rgba.Hex("#ffd27a") });
        Ui(scene, panel.GameObject, "MusicLabel", 24, 60, 120, 36, new Text { Value = "Music", FontSize = 24 });
        var slider = Ui(scene, panel.GameObject, "MusicSlider", 130, 62, 206, 32, new Slider { Min = 0.0001f, Max = 1f });
        slider.SetValueWithoutNotify(0.8f);
        var toggle = Ui(scene, panel.GameObject, "SoundToggle", 24, 108, 300, 36, new Toggle { Label = "Sound effects" });
        toggle.SetIsOnWithoutNotify(true);
        var name = Ui(scene, panel.GameObject, "NameInput", 24, 158, 312, 50, new TextInput { Placeholder = "Your name", CharacterLimit = 16, Value = "Luna" });
        Ui(scene, panel.GameObject, "PasswordInput", 24, 218, 312, 50, new TextInput { Placeholder = "Password", IsPassword = true, Value = "moonlight" });
        var next = Ui(scene, panel.GameObject, "NextClip", 24, 284, 150, 58, new Button { Label = "Next clip", LabelSize = 22 });
        var fx = Ui(scene, panel.GameObject, "Burst", 186, 284, 150, 58, new Button { Label = "Sparks", LabelSize = 22, SpriteName = "ui-button-gold", LabelColor = Rgba.Hex("#3a1d00") });
        next.Clicked.Bind(runner, nameof(ShowcaseRunner.NextClip));
        fx.Clicked.Add(() => { burst.Play(); runner.Sfx?.PlayOneShot("pick-up"); });
        slider.OnValueChanged.Add(() => runner.SetMusicVolume(slider.Value));
        toggle.OnValueChanged.Add(() => runner.SetSoundOn(toggle.IsOn));
        runner.NameInput = name;

        // A strip of the things a run offers, in a horizontal scroll view.
        var strip = Ui(scene, root, "ItemStrip", 900, 430, 360, 120, new ScrollView { Color = Rgba.Hex("#1a1638").WithAlpha(0.85f), SpriteName = "ui-panel" });
        string[] items = { "cassette", "pickup-magnet", "pickup-boost", "pickup-heart", "pickup-gem", "pickup-wolf", "medal-gold", "medal-silver", "medal-bronze" };
        string[] labels = { "Cassette", "Magnet", "Boost", "Heart", "Gem", "Wolf", "Gold", "Silver", "Bronze" };
        strip.ContentWidth = items.Length * 100 + 20;
        for (int i = 0; i < items.Length; i++)
        {
            Ui(scene, strip.GameObject, "Item" + i, 20 + i * 100, 12, 72, 72, new Image { SpriteName = items[i] });
            Ui(scene, strip.GameObject, "ItemLabel" + i, 10 + i * 100, 84, 92, 28, new Text { Value = labels[i], FontSize = 18, Align = TextAlign.Center });
        }
        runner.Strip = strip;

        // In-run style controls along the bottom.
        Ui(scene, root, "Jump", 470, 616, 88, 88, new Button { IconName = "icon-jump", SpriteName = "ui-button" }).Clicked.Bind(runner, nameof(ShowcaseRunner.Jump));
        Ui(scene, root, "Shoot", 574, 616, 88, 88, new Button { IconName = "icon-shoot", SpriteName = "ui-button" }).Clicked.Bind(runner, nameof(ShowcaseRunner.Shoot));
        Ui(scene, root, "Wolf", 678, 616, 88, 88, new Button { IconName = "pickup-wolf", SpriteName = "ui-button-gold" }).Clicked.Bind(runner, nameof(ShowcaseRunner.Wolf));
        runner.Score = Ui(scene, root, "Score", 900, 566, 360, 40, new Text { Value = "", FontSize = 30, Bold = true, Align = TextAlign.Right, Color = Rgba.Hex("#ffd27a") });
        Ui(scene, canvasObj, "Hint", 108, 102, 600, 30, new Text { Value = "F11 full screen  ·  Tab and the arrows move between controls", FontSize = 20, Color = Rgba.Hex("#8c7cd6"), Overflow = TextOverflow.Shrink });

        var layerPage = new ShowcaseLayerPage(canvasObj);
        layerPage.Hide();
        Button toScene = null!, toLayer = null!;
        void Pick(bool layer)
        {
            if (layer) { scenePage.GameObject.Hide(); layerPage.Show(); } else { layerPage.Hide(); scenePage.GameObject.Show(); }
            // The open page's tab is the gold one.
            toScene.SpriteName = layer ? "ui-button" : "ui-button-gold";
            toLayer.SpriteName = layer ? "ui-button-gold" : "ui-button";
            toScene.LabelColor = layer ? Rgba.Hex("#faf6ff") : Rgba.Hex("#3a1d00");
            toLayer.LabelColor = layer ? Rgba.Hex("#3a1d00") : Rgba.Hex("#faf6ff");
        }
        toScene = Moonrun.Engine.UI.Ui.Button(tabs.GameObject, "SceneTab", "SCENE", () => Pick(false));
        toLayer = Moonrun.Engine.UI.Ui.Button(tabs.GameObject, "LayerTab", "INTERFACE", () => Pick(true));
        toScene.LabelSize = toLayer.LabelSize = 22;
        toScene.MinSize = toLayer.MinSize = new Vector2(130, 52);
        Pick(false);
        canvasObj.GetComponent<Canvas>()!.Focus(toScene); // opens on its first control, the open page's tab
        runner.LayerPage = layerPage;
    }
}

/// <summary>Moves a showcase piece left and wraps it around, so the castle seems to scroll past.</summary>
public sealed class ShowcaseScroll : Component
{
    private float baseY = float.NaN;
    public float Speed { get; set; }
    public float Wrap { get; set; }
    public float LeftEdge { get; set; }
    public float Bob { get; set; }

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        if (float.IsNaN(baseY)) baseY = p.Y;
        p.X -= Speed * Session.DeltaTime * 0.18f;
        if (p.X < LeftEdge) p.X += Wrap;
        if (Bob != 0) p.Y = baseY + Bob * MathF.Sin((float)Session.Time * 3f + p.X);
        Transform.LocalPosition = p;
    }
}

/// <summary>
/// Plays the runner's clips one after another by setting "AP" as the game does, and receives the
/// animation events of the transformations and the revive.
/// </summary>
public sealed class ShowcaseRunner : Component
{
    private static readonly (int AP, string Caption, float Seconds)[] Steps =
    {
        (-1, "running", 2.0f), (21, "jump", 0.9f), (22, "double jump", 1.1f), (2, "in the air", 0.8f),
        (30, "shooting", 1.2f), (31, "shooting in a jump", 1.0f), (10, "into the wolf", 0f),
        (-1, "the wolf runs", 2.2f), (11, "back from the wolf", 0f), (99, "hit in the air", 1.0f),
        (100, "down", 1.4f), (-2, "revive", 0f),
    };

    private int step = -1;
    private float left;
    private int score;
    private int shownScore = -1;

    public Animator? Animator;
    public ParticleEffect? Trail;
    public AudioSource? Music, WolfMusic, Sfx;
    public Text? Caption, Score;
    public TextInput? NameInput;
    public ScrollView? Strip;
    public ShowcaseLayerPage? LayerPage;
    public int WolfEvents { get; private set; }
    public int HumanEvents { get; private set; }
    public int ReviveEvents { get; private set; }

    protected override void Start()
    {
        Music?.Play();
        WolfMusic?.Play();
        NextClip();
    }

    protected override void Update()
    {
        left -= Session.DeltaTime;
        if (left <= 0 && Steps[step].Seconds > 0) NextClip();
        score += 1;
        if (score / 10 != shownScore)
        {
            shownScore = score / 10;
            if (Score != null) Score.Value = "Score " + shownScore;
        }
        if (Strip != null && Strip.IsShown) Strip.NormalizedPosition = 0.5f + 0.5f * MathF.Sin((float)Session.Time * 0.4f);
    }

    public void NextClip()
    {
        step = (step + 1) % Steps.Length;
        var (ap, caption, seconds) = Steps[step];
        left = seconds;
        var name = NameInput?.Value is { Length: > 0 } n ? n : "Runner";
        if (Caption != null) Caption.Value = name + ": " + caption;
        if (Animator == null) return;
        if (ap == -2) { Animator.SetBool("Revive", true); Sfx?.PlayOneShot("revive"); return; }
        Animator.SetInteger(CharacterAnimations.Parameter, ap);
        if (ap is 21 or 22) Sfx?.PlayOneShot(ap == 21 ? "jump" : "double-jump");
        if (ap is 30 or 31) Sfx?.PlayOneShot("shot");
        if (ap is 10 or 11) Sfx?.PlayOneShot("transform");
        if (ap == 99) Sfx?.PlayOneShot("hit");
        if (ap == 100) Sfx?.PlayOneShot("death");
    }

    public void Jump() { Animator?.SetInteger(CharacterAnimations.Parameter, 21); Sfx?.PlayOneShot("jump"); }
    public void Shoot() { Animator?.SetInteger(CharacterAnimations.Parameter, 30); Sfx?.PlayOneShot("shot"); }
    public void Wolf()
    {
        while (Steps[step].AP != 10) step = (step + 1) % Steps.Length;
        step--;
        NextClip();
    }

    // ---- animation events --------------------------------------------------------------------------
    public void RunForEventTWolfAnimation()
    {
        WolfEvents++;
        Animator!.SetBool("Wolf", true);
        Trail?.Play();
        var mixer = GameMixer.For(Session);
        mixer.SetFloat("WolfVolume", 0);
        mixer.SetFloat("MusicVolume", AudioMixer.SilentDb);
        NextClip();
    }

    public void RunForEventTDazevaAnimation()
    {
        HumanEvents++;
        Animator!.SetBool("Wolf", false);
        Trail?.Stop();
        var mixer = GameMixer.For(Session);
        mixer.SetFloat("WolfVolume", AudioMixer.SilentDb);
        mixer.SetFloat("MusicVolume", AudioMixer.LinearToDb(musicVolume));
        NextClip();
    }

    public void ReviveDone()
    {
        ReviveEvents++;
        Animator!.SetBool("Revive", false);
        step = -1;
        NextClip();
    }

    private float musicVolume = 0.8f;

    public void SetMusicVolume(float v)
    {
        musicVolume = v;
        var mixer = GameMixer.For(Session);
        if (!(Animator?.GetBool("Wolf") ?? false)) mixer.SetFloat("MusicVolume", AudioMixer.LinearToDb(v));
    }

    public void SetSoundOn(bool on) => GameMixer.For(Session).SetFloat("SoundVolume", on ? 0 : AudioMixer.SilentDb);
}

/// <summary>
/// The interface layer's page of the showcase: a log-in form (name, masked password, slider,
/// toggle) in a panel that grows with it, a grid of power-ups, a scrolling list of 70 runners and
/// a modal dialog, all reachable with Tab, the arrows, Enter and Escape.
/// </summary>
public sealed class ShowcaseLayerPage : Screen
{
    public const int Runners = 70;

    public readonly TextInput Name, Password;
    public readonly Slider Volume;
    public readonly Toggle Remember;
    public readonly Button LogIn, Clear, WelcomeOk;
    public readonly Text FormMessage, WelcomeText;
    public readonly Grid Items;
    public readonly ScrollView List;
    public readonly List<Button> Rows = new();
    public readonly Dialog Welcome;

    public ShowcaseLayerPage(GameObject canvas) : base(Ui.Add(canvas, "LayerPage", new Group { Size = new Vector2(1280, 720) }).GameObject)
    {
        var form = Ui.Add(Root, "Form", new Stack { SpriteName = "ui-panel", Padding = new Thickness(28, 22), Spacing = 12, Height = Length.Fit });
        form.At(24, 150, 400, 0);
        Ui.Label(form.GameObject, "FormTitle", "Log in", 32, TextAlign.Center, bold: true, color: Rgba.Hex("#ffd27a"));
        Name = Ui.Input(form.GameObject, "NameField", "Your name", maxLength: 16);
        Password = Ui.Input(form.GameObject, "PasswordField", "Password", password: true, maxLength: 32);
        Ui.Label(form.GameObject, "VolumeLabel", "Music volume", 22);
        Volume = Ui.Slider(form.GameObject, "VolumeSlider", 0, 10);
        Volume.WholeNumbers = true;
        Volume.SetValueWithoutNotify(8);
        Remember = Ui.Toggle(form.GameObject, "RememberToggle", "Remember me", on: true);
        FormMessage = Ui.Label(form.GameObject, "FormMessage", "Enter in a field logs in.", 20, TextAlign.Center, wrap: true, color: Rgba.Hex("#a99ee0"));
        var buttons = Ui.Row(form.GameObject, "FormButtons", spacing: 16);
        buttons.MainAlign = Align.Center;
        LogIn = Ui.Button(buttons.GameObject, "LogInButton", "LOG IN", OpenWelcome);
        LogIn.SpriteName = "ui-button-gold";
        LogIn.LabelColor = Rgba.Hex("#3a1d00");
        Clear = Ui.Button(buttons.GameObject, "ClearButton", "CLEAR", () => { Name.Value = ""; Password.Value = ""; FormMessage.Value = "Cleared."; });
        LogIn.MinSize = Clear.MinSize = new Vector2(150, 60);
        Name.OnSubmit.Add(OpenWelcome);
        Password.OnSubmit.Add(OpenWelcome);

        var shelf = Ui.Add(Root, "Shelf", new Stack { SpriteName = "ui-panel", Padding = new Thickness(24, 20), Spacing = 12, Height = Length.Fit });
        shelf.At(448, 150, 400, 0);
        Ui.Label(shelf.GameObject, "ShelfTitle", "Power-ups", 30, TextAlign.Center, bold: true, color: Rgba.Hex("#ffd27a"));
        Items = Ui.Grid(shelf.GameObject, "ItemGrid", columns: 3, cellHeight: 104, spacing: 10);
        (string Sprite, string Label)[] items =
        {
            ("pickup-wolf", "Wolf"), ("pickup-magnet", "Magnet"), ("pickup-boost", "Boost"), ("pickup-heart", "Heart"), ("pickup-gem", "Gem"),
            ("cassette", "Cassette"), ("medal-gold", "Gold"), ("medal-silver", "Silver"), ("medal-bronze", "Bronze"),
        };
        foreach (var (sprite, label) in items)
        {
            var cell = Ui.Add(Items.GameObject, label + "Cell", new Stack { SpriteName = "ui-input", Padding = new Thickness(6), Spacing = 2, CrossAlign = Align.Center });
            Ui.Add(cell.GameObject, label + "Icon", new Image { SpriteName = sprite, Size = new Vector2(60, 60) });
            Ui.Label(cell.GameObject, label + "Label", label, 18, TextAlign.Center).Width = Length.Fit;
        }

        var board = Ui.Add(Root, "Board", new Stack { SpriteName = "ui-panel", Padding = new Thickness(20, 18), Spacing = 10 });
        board.At(872, 150, 384, 550);
        Ui.Label(board.GameObject, "BoardTitle", "70 runners", 30, TextAlign.Center, bold: true, color: Rgba.Hex("#ffd27a"));
        var (view, content) = Ui.List(board.GameObject, "RunnerList", 344, 380, spacing: 6);
        view.Height = Length.Fill();
        List = view;
        for (int i = 1; i <= Runners; i++)
        {
            var row = Ui.Add(content.GameObject, "Runner" + i, new Button
            {
                Label = i + ".  Runner " + i + "   " + (10_000 - i * 131), LabelSize = 20, Size = new Vector2(0, 46), SpriteName = "ui-input",
            });
            Rows.Add(row);
        }
        var paging = Ui.Row(board.GameObject, "Paging", spacing: 12);
        paging.MainAlign = Align.Center;
        var up = Ui.Button(paging.GameObject, "PageUp", "▲", () => List.Page(-1));
        var down = Ui.Button(paging.GameObject, "PageDown", "▼", () => List.Page(1));
        up.MinSize = down.MinSize = new Vector2(100, 52);

        (Welcome, var box) = Ui.Dialog(canvas, "WelcomeDialog", 520);
        Ui.Label(box.GameObject, "WelcomeTitle", "Welcome!", 44, TextAlign.Center, bold: true, color: Rgba.Hex("#ffd27a"));
        WelcomeText = Ui.Label(box.GameObject, "WelcomeText", "", 24, TextAlign.Center, wrap: true);
        var okRow = Ui.Row(box.GameObject, "WelcomeButtons");
        okRow.MainAlign = Align.Center;
        WelcomeOk = Ui.Button(okRow.GameObject, "WelcomeOk", "OK", () => Welcome.Close());
        Welcome.DefaultButton = WelcomeOk;
    }

    private void OpenWelcome()
    {
        if (Name.Value.Trim().Length == 0) { FormMessage.Value = "Type a name first."; return; }
        WelcomeText.Value = $"Good to see you, {Name.Value.Trim()}. Your password has {Password.Value.Length} characters; the showcase keeps none of it.";
        FormMessage.Value = "Enter in a field logs in.";
        Welcome.Open();
    }
}
