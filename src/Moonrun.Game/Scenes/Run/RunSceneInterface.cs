using Moonrun.Engine.Assets;
using Moonrun.Engine.Audio;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Run;

// The run's interface (head-up display, controls, panels) and the run-flow components.
// Canvas layout, 1280 × 720: score and cassettes top left, pause top right, jump bottom left,
// fire bottom right, the three power-ups stacked above fire.
public static partial class RunScene
{
    /// <summary>The interface pieces the run-flow components are wired to.</summary>
    private sealed class InterfaceRefs
    {
        public GameObject Canvas = null!;
        public RunHud Hud = null!;
        public Button Pause = null!;
        public GameObject GameButtons => Hud.GameButtons.GameObject;
    }

    private static InterfaceRefs Interface(Scene scene, Parts parts)
    {
        var root = Obj(scene, "Canvas", 0, 0);
        parts.Canvas = root.AddComponent<Canvas>();
        // Arrows and Space jump and fire; the interface has them only while a dialog is open.
        parts.Canvas.GameKeysOutsideDialogs = true;
        return new InterfaceRefs { Canvas = root, Hud = new RunHud(root) };
    }

    private static void Controls(Scene scene, Parts parts, InterfaceRefs ui, BindingCaptions captions)
    {
        var gb = ui.GameButtons;
        // Captions name the player's own keys ("{Jump}" is the jump's key, or its pad button once the pad was used).
        parts.Buttons["Jump"] = RunHud.Control(gb, "JumpButton", 36, 560, 150, 130, RunArt.IconJump, "", out var jumpCaption);
        captions.Add(jumpCaption, "JUMP · {Jump}");
        parts.Buttons["Jump"].Clicked.Bind(parts.Character, nameof(CharacterMoves.JumpCharacter));
        parts.Buttons["Fire"] = RunHud.Control(gb, "FireButton", 1094, 560, 150, 130, RunArt.IconFire, "", out var fireCaption);
        captions.Add(fireCaption, "FIRE · {Fire}");
        parts.Buttons["Fire"].Clicked.Bind(parts.Gun, nameof(GunJob.Fire));
        parts.Buttons["Pause"] = ui.Pause = RunHud.Control(ui.Canvas, "PauseButton", 1176, 18, 84, 84, RunArt.IconPause, "", out var pauseCaption, captionBelow: true);
        captions.Add(pauseCaption, "PAUSE · {Pause}");
        ui.Pause.Clicked.Bind(parts.Pause, nameof(PauseMenu.PauseGame));
    }

    private static void RunFlow(Scene scene, Parts parts, InterfaceRefs ui, AudioMixer mixer, Options o)
    {
        var canvas = ui.Canvas;
        var flow = Obj(scene, "RunFlow", 0, 0);
        flow.AddComponent<SaveScores>(); // first-run set-up, and the save when the application quits
        var music = Sound(scene, flow, "RunMusic", RunArt.RunTheme, group: "Music", loop: true, tag: PauseMenu.AudioSourceTag);
        music.PlayOnAwake = true;
        var wolfMusic = Sound(scene, flow, "WolfMusic", RunArt.WolfTheme, group: "Wolf", loop: true, tag: PauseMenu.AudioSourceTag);
        wolfMusic.PlayOnAwake = true;
        var button = Sound(scene, flow, "ButtonSound", RunArt.SndButton);

        var hud = flow.AddComponent(new HUDScores { ScoreText = ui.Hud.Score, CassteText = ui.Hud.Cassettes });
        parts.Hud = hud;
        parts.Character.HUDScores = hud;
        parts.Character.CassteText = ui.Hud.Cassettes;

        parts.Pause = flow.AddComponent(new PauseMenu());
        var captions = flow.AddComponent<BindingCaptions>();
        parts.Captions = captions;
        Controls(scene, parts, ui, captions);

        var wolfUi = new PowerUpButton(ui.GameButtons, "Wolf", 230, RunArt.IconWolf, "");
        var magUi = new PowerUpButton(ui.GameButtons, "Magnet", 328, RunArt.IconMagnet, "");
        var boostUi = new PowerUpButton(ui.GameButtons, "Boost", 426, RunArt.IconBoost, "");
        captions.Add(wolfUi.Caption, "WOLF · {Wolf}").Add(magUi.Caption, "MAGNET · {Magnet}").Add(boostUi.Caption, "BOOST · {Boost}");
        var (wolfBtn, wolfCount, wolfBadge, wolfActive) = (wolfUi.Button, wolfUi.Count, wolfUi.Badge.GameObject, wolfUi.Active.GameObject);
        var (magBtn, magCount, magBadge, magActive) = (magUi.Button, magUi.Count, magUi.Badge.GameObject, magUi.Active.GameObject);
        var (boostBtn, boostCount, boostBadge, boostActive) = (boostUi.Button, boostUi.Count, boostUi.Badge.GameObject, boostUi.Active.GameObject);
        // Wolves left in this run, under the wolf's name.
        var limitCaption = Ui(scene, ui.GameButtons, "WolfLimitCaption", 900, 276, 176, 22, new Text { Value = "LEFT THIS RUN", FontSize = 15, Bold = true, Color = new Rgba(170, 162, 210), Align = TextAlign.Right });
        var wolfLimit = Ui(scene, ui.GameButtons, "WolfLimit", 1082, 276, 36, 22, new Text { Value = "", FontSize = 18, Bold = true, Color = new Rgba(220, 214, 250), Align = TextAlign.Right });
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
        var pausePanel = new PausePanel(canvas, parts.Pause);
        captions.Add(pausePanel.Hint, "The run waits for you. {Pause+} goes on.");
        parts.Pause.PauseReasonText = pausePanel.Reason;
        // Back to the menu through the loading indicator, which also stops the run's sounds.
        var menuLoading = new LoadingIndicator(canvas, null);
        parts.Buttons["Menu"] = pausePanel.Menu;
        Action toMenu = () => { menuLoading.Root.Show(); menuLoading.Script.LoadMenu(); };
        pausePanel.Menu.Clicked.Add(toMenu);
        var countDownAnimator = ui.Hud.CountDown.GameObject.AddComponent<Animator>();
        parts.Pause.PauseMenuPanel = pausePanel.Root;
        parts.Pause.CountDownAnimator = countDownAnimator;
        parts.Pause.ThisButton = ui.Pause;
        var activePause = flow.AddComponent(new ActivePauseBTN { PuaseBTN = ui.Pause });
        flow.AddComponent(new CountDownDisplay { PauseMenu = parts.Pause, ActivePause = activePause, Number = ui.Hud.CountDown });

        // Score screen, revive question and the no-heart notice.
        var gameOver = flow.AddComponent(new GameOver());
        var scores = new ScoreScreen(canvas, gameOver);
        parts.Buttons["GameOverMenu"] = scores.Menu;
        scores.Menu.Clicked.Add(toMenu); // the same way back as the pause panel's
        captions.Add(scores.Revive, "REVIVE · {Revive}").Add(scores.Restart, "RESTART · {Restart}");
        flow.AddComponent(new BestScoreDisplay { Text = scores.BestScore });
        var reviveAsk = new ReviveQuestion(canvas, gameOver);
        var noHeart = new NoHeartNotice(canvas, gameOver);

        gameOver.ReviveBtn = scores.Revive.GameObject;
        gameOver.ReviveText = scores.NoRevive.GameObject;
        gameOver.GameOverPanel = scores.Root;
        gameOver.GameOverPanelSound = Sound(scene, flow, "GameOverSound", RunArt.SndDeath);
        gameOver.GameButtons = ui.GameButtons;
        gameOver.NotEnoughShow = noHeart.Root;
        gameOver.YourScoreText = scores.YourScore;
        gameOver.YourCassetteText = scores.YourCassettes;
        gameOver.YourMagnetText = scores.YourMagnets;
        gameOver.YourBoostText = scores.YourBoosts;
        gameOver.YourHeartText = reviveAsk.Hearts;
        gameOver.NewRecordOBJ = scores.NewRecord.GameObject;
        gameOver.ReviveASK = reviveAsk.Root;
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
        flow.AddComponent(new StartSequence { Go = go, Banner = ui.Hud.Banner });
        parts.Keyboard = flow.AddComponent(new ControllWithKeyboard { Canvas = parts.Canvas });
        flow.AddComponent(new PadUnplugPause { PauseMenu = parts.Pause });
        flow.AddComponent<RunHistoryRun>();
        if (!o.Tutorial)
        {
            flow.AddComponent(new AchievementTracker { GameOver = gameOver });
            // After the score screen and the other dialogs: its toasts draw over their dim layer.
            flow.AddComponent(new AchievementToaster { Toasts = new AchievementToasts(canvas), ScoreScreen = scores.Root });
        }
        if (o.Tutorial) parts.Tutorial = TutorialPages(scene, flow, canvas, ui.GameButtons, parts, captions);
    }

    /// <summary>The tutorial's pages: each a dialog with its lesson's button and SKIP; the skip button is there between pages too.</summary>
    private static TutorialScript TutorialPages(Scene scene, GameObject flow, GameObject canvas, GameObject gameButtons, Parts parts, BindingCaptions captions)
    {
        var script = flow.AddComponent(new TutorialScript { GameBTN = gameButtons, DazevaAnim = parts.Character.DazevaAnimator });
        // Made before the pages, so an open page's dim layer covers it (each page has its own SKIP).
        var skip = Button(scene, canvas, "SkipButton", 1040, 150, 200, 64, "SKIP", script, nameof(TutorialScript.Skip));
        captions.Add(skip, "SKIP ({MenuBack})");
        GameObject Page(string name, string title, string body, string button, string operation, bool skip = true)
        {
            var page = new TutorialPage(canvas, name, title, "", button, script, operation, skip);
            captions.Add(page.Body, body);
            if (page.Skip != null) captions.Add(page.Skip, "SKIP ({MenuBack})");
            return page.Root;
        }
        script.JumpPanel = Page("JumpPanel", "JUMP", "Press JUMP ({Jump+}) to leap over the barriers.", "JUMP", nameof(TutorialScript.TutorialJump));
        script.DoubleJumpPanel = Page("DoubleJumpPanel", "DOUBLE JUMP", "Press JUMP ({Jump}) twice: once on the ground, once in the air.", "JUMP TWICE", nameof(TutorialScript.TutorialDoubleJump));
        script.FirePanel = Page("FirePanel", "FIRE", "Press FIRE ({Fire}) to shoot three bullets at the enemies.", "FIRE", nameof(TutorialScript.TutorialShot));
        script.WolfPanel = Page("WolfPanel", "WOLF", "Become the wolf ({Wolf}): the track clears and medals appear.", "BE THE WOLF", nameof(TutorialScript.TutorialWolf));
        script.MagnetPanel = Page("MagnetPanel", "MAGNET", "The magnet ({Magnet}) pulls every cassette near you.", "MAGNET", nameof(TutorialScript.TutorialMagnet));
        script.BoostPanel = Page("BoostPanel", "BOOST", "The boost ({Boost}) runs faster and scores faster.", "BOOST", nameof(TutorialScript.TutorialBoost));
        script.ItemsPanel = Page("ItemsPanel", "READY TO RUN", "Wolves, magnets, boosts and hearts are in the store. Good luck!", "LET'S GO", nameof(TutorialScript.GoNextStep), skip: false);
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
        var end = Moving("MedalFieldEnd", Tags.Untagged);
        Box(end, 1f, 40f, trigger: true);
        end.AddComponent<MedalsDone>();
        var origin = Obj(scene, "MedalsPos", 10f, -2.25f, 0, parent: flow);
        return new MakeMedal
        {
            Medals =
            {
                new MedalsType { Medal = Medal("GoldMedal", Tags.GoldMedal, RunArt.GoldMedal), Chance = 1, Value = 5, OnGetMedalPopUp = PopUp("GoldPopUp", "5") },
                new MedalsType { Medal = Medal("SilverMedal", Tags.SilverMedal, RunArt.SilverMedal), Chance = 2, Value = 2, OnGetMedalPopUp = PopUp("SilverPopUp", "2") },
                new MedalsType { Medal = Medal("BronzeMedal", Tags.BronzeMedal, RunArt.BronzeMedal), Chance = 5, Value = 1, OnGetMedalPopUp = PopUp("BronzePopUp", "1") },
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
