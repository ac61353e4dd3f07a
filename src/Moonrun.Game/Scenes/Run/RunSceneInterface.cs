using System.Numerics;
using Moonrun.Engine;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Audio;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes;

// The run's interface (head-up display, controls, panels) and the run-flow components.
// Canvas layout, 1280 × 720: score and cassettes top left, pause top right, jump bottom left,
// fire bottom right, the three power-ups stacked above fire.
public static partial class RunScene
{
    /// <summary>The interface pieces the run-flow components are wired to.</summary>
    private sealed class InterfaceRefs
    {
        public GameObject Canvas = null!, GameButtons = null!;
        public Text Score = null!, Cassettes = null!, Banner = null!, CountDown = null!;
        public Button Pause = null!;
    }

    private static GameObject Interface(Scene scene, Parts parts)
    {
        var ui = new InterfaceRefs();
        var root = Obj(scene, "Canvas", 0, 0);
        parts.Canvas = root.AddComponent<Canvas>();
        ui.Canvas = root;

        // Head-up display
        Ui(scene, root, "ScoreIcon", 24, 18, 46, 46, new Image { SpriteName = RunArt.IconScore });
        ui.Score = Label(scene, root, "ScoreText", 80, 16, 260, 50, "0", 40, bold: true);
        Ui(scene, root, "CassetteIcon", 24, 72, 40, 40, new Image { SpriteName = RunArt.IconCassette });
        ui.Cassettes = Label(scene, root, "CassetteText", 80, 70, 260, 44, "0", 32, color: new Rgba(255, 214, 120));
        ui.Banner = Label(scene, root, "StartBanner", 340, 250, 600, 140, "READY", 96, TextAlign.Center, bold: true, color: new Rgba(255, 236, 180));
        ui.CountDown = Label(scene, root, "CountDown", 440, 230, 400, 200, "3", 150, TextAlign.Center, bold: true, color: new Rgba(255, 244, 210));
        ui.CountDown.GameObject.Hide();

        // In-run controls; hidden together at death and during the wolf's transformations.
        ui.GameButtons = Obj(scene, "GameButtons", 0, 0, parent: root);
        ui.GameButtons.AddComponent(new Panel { SpriteName = null, Color = Rgba.Transparent }).At(0, 0, 1280, 720);
        return root;
    }

    private static void Controls(Scene scene, Parts parts, InterfaceRefs ui)
    {
        var gb = ui.GameButtons;
        parts.Buttons["Jump"] = Button(scene, gb, "JumpButton", 36, 560, 150, 130, "", parts.Character, nameof(CharacterMoves.JumpCharacter), RunArt.IconJump);
        parts.Buttons["Fire"] = Button(scene, gb, "FireButton", 1094, 560, 150, 130, "", parts.Gun, nameof(GunJob.Fire), RunArt.IconFire);
        parts.Buttons["Pause"] = ui.Pause = Button(scene, ui.Canvas, "PauseButton", 1176, 18, 84, 84, "", parts.Pause, nameof(PauseMenu.PauseGame), RunArt.IconPause);
    }

    private static (Button Button, Text Count, GameObject Badge, GameObject Active) PowerButton(Scene scene, GameObject parent, string name, float y, string icon)
    {
        var b = Ui(scene, parent, name + "Button", 1130, y, 120, 92, new Button { IconName = icon });
        var badge = Ui(scene, b.GameObject, name + "Badge", 78, -8, 52, 40, new Panel { SpriteName = "ui-badge" }).GameObject;
        var count = Ui(scene, badge, name + "Count", 0, 0, 52, 40, new Text { Value = "0", FontSize = 24, Align = TextAlign.Center, Bold = true });
        badge.AddComponent(new BadgeFit { Badge = badge.GetComponent<Panel>()!, Text = count, RightEdge = 130 });
        var active = Ui(scene, b.GameObject, name + "Active", 0, 0, 120, 92, new Panel { SpriteName = "ui-glow", Color = new Rgba(255, 255, 255, 160) }).GameObject;
        active.Hide();
        return (b, count, badge, active);
    }

    private static void RunFlow(Scene scene, Parts parts, GameObject canvas, AudioMixer mixer, Options o)
    {
        var ui = new InterfaceRefs { Canvas = canvas };
        ui.Score = canvas.Transform.Find("ScoreText")!.GameObject.GetComponent<Text>()!;
        ui.Cassettes = canvas.Transform.Find("CassetteText")!.GameObject.GetComponent<Text>()!;
        ui.Banner = canvas.Transform.Find("StartBanner")!.GameObject.GetComponent<Text>()!;
        ui.CountDown = canvas.Transform.Find("CountDown")!.GameObject.GetComponent<Text>()!;
        ui.GameButtons = canvas.Transform.Find("GameButtons")!.GameObject;

        var flow = Obj(scene, "RunFlow", 0, 0);
        flow.AddComponent<SaveScores>(); // first-run set-up, and the save when the application quits
        var music = Sound(scene, flow, "RunMusic", RunArt.RunTheme, group: "Music", loop: true, tag: PauseMenu.AudioSourceTag);
        music.PlayOnAwake = true;
        var wolfMusic = Sound(scene, flow, "WolfMusic", RunArt.WolfTheme, group: "Wolf", loop: true, tag: PauseMenu.AudioSourceTag);
        wolfMusic.PlayOnAwake = true;
        var button = Sound(scene, flow, "ButtonSound", RunArt.SndButton);

        var hud = flow.AddComponent(new HUDScores { ScoreText = ui.Score, CassteText = ui.Cassettes });
        parts.Hud = hud;
        parts.Character.HUDScores = hud;
        parts.Character.CassteText = ui.Cassettes;

        parts.Pause = flow.AddComponent(new PauseMenu());
        Controls(scene, parts, ui);

        var (wolfBtn, wolfCount, wolfBadge, wolfActive) = PowerButton(scene, ui.GameButtons, "Wolf", 250, RunArt.IconWolf);
        var (magBtn, magCount, magBadge, magActive) = PowerButton(scene, ui.GameButtons, "Magnet", 350, RunArt.IconMagnet);
        var (boostBtn, boostCount, boostBadge, boostActive) = PowerButton(scene, ui.GameButtons, "Boost", 450, RunArt.IconBoost);
        // Wolves left in this run, in the button's lower corner.
        var wolfLimit = Ui(scene, wolfBtn.GameObject, "WolfLimit", 8, 62, 40, 26, new Text { Value = "", FontSize = 18, Color = new Rgba(200, 196, 230) });
        hud.WolfText = wolfCount;
        hud.MagnetText = magCount;
        hud.BoostText = boostCount;
        parts.Character.MagnetText = magCount;
        parts.Character.BoostText = boostCount;
        parts.Buttons["Wolf"] = wolfBtn;
        parts.Buttons["Magnet"] = magBtn;
        parts.Buttons["Boost"] = boostBtn;

        // Power-ups live on their buttons (the wolf greys its own button out at its limit).
        var wolfButtonAnim = wolfBtn.GameObject.AddComponent<Animator>();
        var magButtonAnim = magBtn.GameObject.AddComponent<Animator>();
        var boostButtonAnim = boostBtn.GameObject.AddComponent<Animator>();
        wolfBtn.GameObject.AddComponent(new AvailabilityLook { Animator = wolfButtonAnim, Parameter = "WolfIsActive", Button = wolfBtn });
        magBtn.GameObject.AddComponent(new AvailabilityLook { Animator = magButtonAnim, Parameter = "MagnetIsActive", Button = magBtn });
        boostBtn.GameObject.AddComponent(new AvailabilityLook { Animator = boostButtonAnim, Parameter = "BoostIsActive", Button = boostBtn });

        var heroParticles = parts.Character.GameObject;
        parts.Magnet = magBtn.GameObject.AddComponent(new MagnetItem
        {
            MagnetText = magCount, MagnetAnimator = magButtonAnim, ShowNumberOfMagnet = magBadge, ShowMagnetImage = magActive,
            BTNSound = button, MagnetButtonAnimator = magButtonAnim,
            MagnetParticle = Particles(scene, heroParticles, "MagnetParticle", new Rgba(120, 220, 255), 30, 10),
            MagnetParticleUI = Particles(scene, magBtn.GameObject, "MagnetParticleUI", new Rgba(120, 220, 255), 10, 0),
        });
        magBtn.Clicked.Bind(parts.Magnet, nameof(MagnetItem.ActiveTheMagnet));
        parts.Boost = boostBtn.GameObject.AddComponent(new BoostItem
        {
            BoostText = boostCount, ShowNumberOfBoost = boostBadge, ShowBoostImage = boostActive, BoostAnimator = boostButtonAnim,
            BTNSound = button, BoostButtonAnimator = boostButtonAnim,
            BoostParticle = Particles(scene, heroParticles, "BoostParticle", new Rgba(255, 180, 90), 50, 10),
            BoostParticleUI = Particles(scene, boostBtn.GameObject, "BoostParticleUI", new Rgba(255, 180, 90), 10, 0),
        });
        boostBtn.Clicked.Bind(parts.Boost, nameof(BoostItem.ActiveTheBoost));

        var clearParticle = Template("ClearMapParticle");
        clearParticle.AddComponent(new ParticleEffect { Burst = 16, Rate = 0, PlayOnAwake = true, StartColor = new Rgba(180, 160, 255), SpeedMin = 1, SpeedMax = 3 });
        clearParticle.AddComponent<OneShotSound>();
        parts.Wolf = wolfBtn.GameObject.AddComponent(new WolfItem
        {
            WolfText = wolfCount, WolfCounterText = wolfLimit, ClearMapParticle = clearParticle, WolfAnimator = wolfButtonAnim,
            ShowNumberOfWolf = wolfBadge, ShowWolfImage = wolfActive, GameBTN = ui.GameButtons, PuaseBTN = ui.Pause,
            MusixMixer = mixer, BTNSound = button, RunSound = parts.Ground.RunSound, RunWolfSound = parts.Ground.WolfRunSound,
            DazevaAnimator = parts.Character.DazevaAnimator,
            TransformToWolf = Sound(scene, flow, "TransformToWolf", RunArt.SndTransform),
            TransformToHuman = Sound(scene, flow, "TransformToHuman", RunArt.SndTransform),
            WolfMapParticle = Particles(scene, flow, "WolfMapParticle", new Rgba(160, 140, 255), 25, 30),
            WithWolfParticle = parts.Character.WithWolfParticle,
            WolfParticleUI = Particles(scene, wolfBtn.GameObject, "WolfParticleUI", new Rgba(160, 140, 255), 10, 0),
            MagnetButtonActive = magBtn, BoostButtonActive = boostBtn, WolfButtonAnimator = wolfButtonAnim,
        });
        wolfBtn.Clicked.Bind(parts.Wolf, nameof(WolfItem.ActiveTheWolfNew));

        // A press with none left: the denied sound and a shake of that button.
        var denied = Sound(scene, flow, "DeniedSound", RunArt.SndLimit);
        parts.Wolf.Denied = wolfBtn.GameObject.AddComponent(new PressDenied { DeniedSound = denied, ShakenButton = wolfBtn });
        parts.Magnet.Denied = magBtn.GameObject.AddComponent(new PressDenied { DeniedSound = denied, ShakenButton = magBtn });
        parts.Boost.Denied = boostBtn.GameObject.AddComponent(new PressDenied { DeniedSound = denied, ShakenButton = boostBtn });

        parts.Medals = flow.AddComponent(Medals(scene, flow));

        // Pause panel and the resume count-down.
        var (pausePanel, pauseBox) = Dialog(scene, canvas, "PauseMenuPanel", 560, 320);
        Label(scene, pauseBox, "PauseTitle", 0, 40, 560, 80, "PAUSED", 64, TextAlign.Center, bold: true);
        parts.Pause.PauseReasonText = Label(scene, pauseBox, "PauseReason", 0, 124, 560, 44, "", 24, TextAlign.Center);
        Button(scene, pauseBox, "ResumeButton", 40, 180, 230, 90, "RESUME", parts.Pause, nameof(PauseMenu.ResumeGame));
        // Back to the menu through the loading indicator, which also stops the run's sounds.
        var menuLoading = LoadingIndicator.Build(scene, canvas, null);
        parts.Buttons["Menu"] = Button(scene, pauseBox, "MenuButton", 290, 180, 230, 90, "MENU", menuLoading.Script, nameof(LoadingScript.LoadMenu));
        parts.Buttons["Menu"].Clicked.Clear();
        parts.Buttons["Menu"].Clicked.Add(() => { menuLoading.Root.Show(); menuLoading.Script.LoadMenu(); });
        var countDownAnimator = ui.CountDown.GameObject.AddComponent<Animator>();
        parts.Pause.PauseMenuPanel = pausePanel;
        parts.Pause.CountDownAnimator = countDownAnimator;
        parts.Pause.ThisButton = ui.Pause;
        var activePause = flow.AddComponent(new ActivePauseBTN { PuaseBTN = ui.Pause });
        flow.AddComponent(new CountDownDisplay { PauseMenu = parts.Pause, ActivePause = activePause, Number = ui.CountDown });

        // Score screen, revive question and the no-heart notice.
        var (scoreScreen, box) = Dialog(scene, canvas, "GameOverPanel", 640, 520);
        Label(scene, box, "GameOverTitle", 0, 24, 640, 70, "RUN OVER", 56, TextAlign.Center, bold: true, color: new Rgba(255, 200, 210));
        Text Row(string name, string icon, float y)
        {
            Ui(scene, box, name + "Icon", 180, y, 44, 44, new Image { SpriteName = icon });
            return Label(scene, box, name, 240, y, 260, 44, "x 0", 34);
        }
        var yourScore = Row("YourScoreText", RunArt.IconScore, 110);
        var yourCassettes = Row("YourCassetteText", RunArt.IconCassette, 170);
        var yourMagnets = Row("YourMagnetText", RunArt.IconMagnet, 230);
        var yourBoosts = Row("YourBoostText", RunArt.IconBoost, 290);
        var newRecord = Ui(scene, box, "NewRecord", 420, 100, 190, 64, new Panel { SpriteName = "ui-badge", Color = new Rgba(255, 210, 90) }).GameObject;
        Label(scene, newRecord, "NewRecordText", 0, 0, 190, 64, "NEW RECORD!", 26, TextAlign.Center, bold: true, color: new Rgba(60, 30, 0));
        newRecord.Hide();
        var gameOver = flow.AddComponent(new GameOver());
        var reviveButton = Button(scene, box, "ReviveButton", 60, 380, 240, 100, "REVIVE", gameOver, nameof(GameOver.ReviveBTN), RunArt.IconHeart).GameObject;
        var noRevive = Label(scene, box, "NoReviveText", 40, 380, 280, 100, "No revive left", 28, TextAlign.Center, color: new Rgba(200, 190, 220)).GameObject;
        noRevive.Hide();
        Button(scene, box, "RestartButton", 340, 380, 240, 100, "RESTART", gameOver, nameof(GameOver.Restart));

        var (reviveAsk, askBox) = Dialog(scene, canvas, "ReviveASK", 560, 320, dim: 90);
        Label(scene, askBox, "ReviveQuestion", 0, 30, 560, 60, "Spend a heart to run on?", 36, TextAlign.Center, bold: true);
        Ui(scene, askBox, "HeartIcon", 200, 110, 56, 56, new Image { SpriteName = RunArt.IconHeart });
        var yourHearts = Label(scene, askBox, "YourHeartText", 266, 112, 160, 56, "x 0", 36);
        Button(scene, askBox, "ReviveYes", 60, 210, 200, 80, "YES", gameOver, nameof(GameOver.Revive));
        Button(scene, askBox, "ReviveNo", 300, 210, 200, 80, "NO", gameOver, nameof(GameOver.CloseReviveAsk));

        var (noHeart, noHeartBox) = Dialog(scene, canvas, "NotEnoughShow", 560, 260, dim: 90);
        Label(scene, noHeartBox, "NoHeartText", 0, 40, 560, 90, "You have no hearts left.", 34, TextAlign.Center, bold: true);
        Button(scene, noHeartBox, "NoHeartOk", 180, 150, 200, 80, "OK", gameOver, nameof(GameOver.CloseNotEnough));

        gameOver.ReviveBtn = reviveButton;
        gameOver.ReviveText = noRevive;
        gameOver.GameOverPanel = scoreScreen;
        gameOver.GameOverPanelSound = Sound(scene, flow, "GameOverSound", RunArt.SndDeath);
        gameOver.GameButtons = ui.GameButtons;
        gameOver.NotEnoughShow = noHeart;
        gameOver.YourScoreText = yourScore;
        gameOver.YourCassetteText = yourCassettes;
        gameOver.YourMagnetText = yourMagnets;
        gameOver.YourBoostText = yourBoosts;
        gameOver.YourHeartText = yourHearts;
        gameOver.NewRecordOBJ = newRecord;
        gameOver.ReviveASK = reviveAsk;
        gameOver.DazevaAnimator = parts.Character.DazevaAnimator;
        gameOver.DeadParticle = parts.Character.DeadParticle;
        gameOver.ReviveParticle = Particles(scene, parts.Character.GameObject, "ReviveParticle", new Rgba(255, 230, 150), 0, 40);
        var startParticle = Particles(scene, parts.Character.GameObject, "StartGameParticle", new Rgba(200, 220, 255), 30, 20);
        gameOver.StartGameParticle = startParticle;
        parts.GameOver = gameOver;
        parts.Character.GameOver = gameOver;

        // Run start.
        var go = flow.AddComponent(new Go
        {
            PauseBTN = ui.Pause, WolfBTN = wolfBtn, MagnetBTN = magBtn, BoostBTN = boostBtn,
            RunSound = parts.Ground.RunSound, StartGameParticle = startParticle, GoSound = Sound(scene, flow, "GoSound", RunArt.SndLevelUp),
        });
        parts.Go = go;
        flow.AddComponent(new StartSequence { Go = go, Banner = ui.Banner });
        flow.AddComponent<ControllWithKeyboard>();
        if (o.Tutorial) parts.Tutorial = TutorialPages(scene, flow, canvas, ui.GameButtons, parts);
    }

    /// <summary>The tutorial's pages: each a panel with one button; the skip button is always there.</summary>
    private static TutorialScript TutorialPages(Scene scene, GameObject flow, GameObject canvas, GameObject gameButtons, Parts parts)
    {
        var script = flow.AddComponent(new TutorialScript { GameBTN = gameButtons, DazevaAnim = parts.Character.DazevaAnimator });
        GameObject Page(string name, string title, string body, string button, string operation)
        {
            var (root, box) = Dialog(scene, canvas, name, 720, 300, dim: 60);
            Label(scene, box, name + "Title", 0, 26, 720, 60, title, 44, TextAlign.Center, bold: true, color: new Rgba(255, 236, 180));
            Label(scene, box, name + "Body", 40, 96, 640, 90, body, 28, TextAlign.Center);
            Button(scene, box, name + "Button", 240, 196, 240, 80, button, script, operation);
            return root;
        }
        script.JumpPanel = Page("JumpPanel", "JUMP", "Press JUMP (Space or Up) to leap over the barriers.", "JUMP", nameof(TutorialScript.TutorialJump));
        script.DoubleJumpPanel = Page("DoubleJumpPanel", "DOUBLE JUMP", "Press JUMP twice: once on the ground, once in the air.", "JUMP TWICE", nameof(TutorialScript.TutorialDoubleJump));
        script.FirePanel = Page("FirePanel", "FIRE", "Press FIRE (Right arrow) to shoot three bullets at the enemies.", "FIRE", nameof(TutorialScript.TutorialShot));
        script.WolfPanel = Page("WolfPanel", "WOLF", "Become the wolf (Z): the track clears and medals appear.", "BE THE WOLF", nameof(TutorialScript.TutorialWolf));
        script.MagnetPanel = Page("MagnetPanel", "MAGNET", "The magnet (X) pulls every cassette near you.", "MAGNET", nameof(TutorialScript.TutorialMagnet));
        script.BoostPanel = Page("BoostPanel", "BOOST", "The boost (C) runs faster and scores faster.", "BOOST", nameof(TutorialScript.TutorialBoost));
        script.ItemsPanel = Page("ItemsPanel", "READY TO RUN", "Wolves, magnets, boosts and hearts are in the store. Good luck!", "LET'S GO", nameof(TutorialScript.GoNextStep));
        Button(scene, canvas, "SkipButton", 1040, 120, 200, 64, "SKIP (ESC)", script, nameof(TutorialScript.Skip));
        var loading = Ui(scene, canvas, "LoadingClock", 0, 0, 1280, 720, new Panel { SpriteName = AssetCatalog.WhiteName, Color = new Rgba(4, 4, 14, 230) }).GameObject;
        Label(scene, loading, "LoadingText", 0, 320, 1280, 80, "Loading…", 48, TextAlign.Center, bold: true);
        loading.Hide();
        script.LoadingClock = loading;
        parts.Tutorial = script;
        return script;
    }

    /// <summary>
    /// The wolf's medal field, 50 columns by 6 rows, rows 0.75 apart from just above the floor,
    /// columns 1.2 apart, starting 16 units ahead of the character. Worth: a wolf should pay about
    /// half a minute of running (20 to 30 points: a point per 1.5 s on map 1, per second on map 2),
    /// not ten minutes of it. Every medal gives at least one point, and a wolf that only runs
    /// meets the two bottom rows of every column (100 cells), so most cells stay empty: gold
    /// (weight 1, 5 points, top rows only), silver (weight 2, 2 points), bronze (weight 5, 1 point)
    /// and nothing (weight 32) fill about a fifth of the field. Measured over twenty fields, a wolf
    /// brings 20 to 35 points with its own score ticks, running straight through or jumping for
    /// the top rows (where the gold is); the old 10/5/1 full field gave about 200.
    /// </summary>
    private static MakeMedal Medals(Scene scene, GameObject flow)
    {
        GameObject Medal(string name, string tag, string sprite)
        {
            var t = Moving(name, tag);
            Sprite(t, sprite, 0.55f, 0.55f, 14);
            Box(t, 0.55f, 0.55f, trigger: true);
            return t;
        }
        GameObject PopUp(string name, string text)
        {
            var t = Template(name);
            Sprite(t, "popup-" + text, 1.2f, 0.6f, 40);
            t.AddComponent<ScoreGoUp>();
            return t;
        }
        // Far taller than any jump: the wolf's two jumps reach above the screen, and a marker it
        // could jump over would never end the wolf.
        var end = Moving("MedalFieldEnd", "Untagged");
        Box(end, 1f, 40f, trigger: true);
        end.AddComponent<MedalsDone>();
        var origin = Obj(scene, "MedalsPos", 10f, -2.25f, 0, parent: flow);
        return new MakeMedal
        {
            Medals =
            {
                new MedalsType { Medal = Medal("GoldMedal", "GoldMedal", RunArt.GoldMedal), Chance = 1, Value = 5, OnGetMedalPopUp = PopUp("GoldPopUp", "5") },
                new MedalsType { Medal = Medal("SilverMedal", "SilverMedal", RunArt.SilverMedal), Chance = 2, Value = 2, OnGetMedalPopUp = PopUp("SilverPopUp", "2") },
                new MedalsType { Medal = Medal("BronzeMedal", "BronzeMedal", RunArt.BronzeMedal), Chance = 5, Value = 1, OnGetMedalPopUp = PopUp("BronzePopUp", "1") },
                // An empty cell: no template, nothing placed.
                new MedalsType { Medal = null, Chance = 32, Value = 0 },
            },
            ColliderObject = end,
            MedalsPos = origin.Transform,
            NumberOfRows = 6,
            NumberOfColumn = 50,
            radif = 0.75f,
            ston = 1.2f,
        };
    }
}
