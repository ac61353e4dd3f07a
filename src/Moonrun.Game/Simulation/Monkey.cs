using System.Numerics;
using System.Text;
using Moonrun.Engine.Net;
using Moonrun.Engine.Storage;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Simulation;

/// <summary>What a monkey's play came to: where it went, what it did, and every rule it saw broken.</summary>
public sealed class MonkeyReport
{
    public long Frames;
    public readonly Dictionary<string, long> FramesIn = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> Visits = new(StringComparer.Ordinal);
    public long Keys, Clicks, Texts, TypedCharacters, FormTexts;
    public int AccountsCreated, LogIns, Purchases, PaidSpins, ServerChecks;
    public readonly List<string> Violations = new();

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append($"frames {Frames}; keys {Keys}, clicks {Clicks}, texts typed {Texts} ({TypedCharacters} characters, {FormTexts} into the account forms); ");
        sb.Append($"accounts created {AccountsCreated}, log-ins {LogIns}, purchases {Purchases}, paid spins {PaidSpins}, server copies compared {ServerChecks}; ");
        sb.Append("scenes: ").Append(string.Join(", ", FramesIn.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {Visits.GetValueOrDefault(p.Key)}× {p.Value} frames")));
        sb.Append($"; violations {Violations.Count}");
        return sb.ToString();
    }
}

/// <summary>
/// A monkey that plays every screen: it clicks what is shown, presses keys (menu and run keys),
/// types into every text field (names, addresses and passwords, empty, very long, from other
/// scripts, control characters), now and then fills the account forms properly so that it plays
/// logged in too, and goes on to another scene when it has stayed long enough in one. After every
/// frame it checks what must always hold: no component failed, no count is negative, gems fall only
/// through a purchase or a paid spin, cassettes only through a purchase; at each scene change, with
/// everything uploaded, the server's copy of the profile is the device's.
/// </summary>
public sealed class Monkey
{
    /// <summary>The seconds a reply may take before the monkey calls the server broken.</summary>
    public const double ReplyLimitSeconds = 15;

    private readonly Session session;
    private readonly Random random;
    private readonly MonkeyReport report;
    private readonly Func<string, PlayerInfo?>? serverCopy;
    private readonly ScriptedInput input;
    private readonly List<WebRequest> pending = new();
    private readonly List<(string Name, string Email, string Password)> accounts = new();
    private readonly BotDriver runBot;
    private readonly string[] scenes;
    private string scene = "";
    private long sceneFrames, sceneBudget;
    private bool autopilot;
    private (string Name, string Email, string Password)? creating;
    private int holding;
    private long jumpAt = 3000;

    /// <param name="serverCopy">Reads the server's copy of an account's profile (null: no comparison).</param>
    public Monkey(Session session, int seed, MonkeyReport report, Func<string, PlayerInfo?>? serverCopy)
    {
        this.session = session;
        this.report = report;
        this.serverCopy = serverCopy;
        random = new Random(seed);
        input = session.Input as ScriptedInput ?? throw new ArgumentException("The monkey plays through a scripted input.", nameof(session));
        runBot = new BotDriver(session, BotKind.Autopilot, seed);
        scenes = session.SceneNames.Order(StringComparer.Ordinal).ToArray();
        ServerApi.Of(session)?.Web.Sent += r => { lock (pending) pending.Add(r); };
        session.ErrorReported += e => report.Violations.Add($"frame {session.FrameCount} in {session.ActiveSceneName}: a component failed: {e.GetType().Name}: {e.Message}");
    }

    private GameState State => GameState.Of(session);
    private SaveScoresState Profile => State.SaveScores;

    /// <summary>Plays one frame: the monkey's input, the frame, then the checks.</summary>
    public void Step(HeadlessHost host)
    {
        Settle();
        if (session.ActiveSceneName != scene) EnterScene(session.ActiveSceneName);
        // The game's own ways between scenes (menu, teaser, run) would keep it to a few: every so
        // often it goes where it has been least, wherever it is.
        if (++sceneFrames > sceneBudget || report.Frames >= jumpAt) GoElsewhere();
        else if (holding > 0) holding--; // a form it filled properly is given the time its attempt takes
        else Act();
        var before = Ledger.Of(State);
        host.StepFrames(1);
        report.Frames++;
        report.FramesIn[session.ActiveSceneName] = report.FramesIn.GetValueOrDefault(session.ActiveSceneName) + 1;
        Check(before);
    }

    // ---- moving between scenes --------------------------------------------------------------------

    private void EnterScene(string name)
    {
        scene = name;
        sceneFrames = 0;
        report.Visits[name] = report.Visits.GetValueOrDefault(name) + 1;
        bool run = name is SceneNames.Map1 or SceneNames.Map2 or SceneNames.Tutorial;
        sceneBudget = run ? 1200 + random.Next(4800) : 300 + random.Next(2400);
        autopilot = run && random.Next(2) == 0;
        if (run) runBot.Attach();
    }

    /// <summary>
    /// Stayed long enough: on to the scene seen least (now and then any scene), as if the player had
    /// gone there. Not to the log-in screen while logged in: no way leads a player there then (a
    /// log-in over a logged-in profile would take the server's copy over what is still to send).
    /// </summary>
    private void GoElsewhere()
    {
        var open = Profile.IsLoggedIn == 1 ? scenes.Where(s => s != SceneNames.LogIn).ToArray() : scenes;
        string next = random.Next(3) == 0
            ? open[random.Next(open.Length)]
            : open.OrderBy(s => report.Visits.GetValueOrDefault(s)).ThenBy(_ => random.Next()).First();
        session.LoadScene(next);
        sceneFrames = 0;
        jumpAt = report.Frames + 1500 + random.Next(3000);
    }

    // ---- what the monkey does in a frame ---------------------------------------------------------

    private void Act()
    {
        if (scene is SceneNames.Map1 or SceneNames.Map2 or SceneNames.Tutorial)
        {
            if (autopilot) runBot.BeforeFrame();
            else if (random.Next(6) == 0) Press(RunKeys[random.Next(RunKeys.Length)]);
            if (random.Next(40) == 0) ActOnInterface();
            return;
        }
        // The account forms are where typing matters most: there it acts twice as often.
        if (random.Next(scene == SceneNames.LogIn ? 3 : 5) == 0) ActOnInterface();
    }

    private static readonly Key[] RunKeys = [Key.Space, Key.Up, Key.Right, Key.Z, Key.X, Key.C, Key.P, Key.O, Key.R, Key.E, Key.Escape, Key.Enter];
    private static readonly Key[] MenuKeys = [Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space, Key.Escape, Key.Home, Key.End, Key.PageUp, Key.PageDown, Key.Delete, Key.Backspace];

    private void ActOnInterface()
    {
        var canvas = TopCanvas();
        bool forms = scene == SceneNames.LogIn;
        if (canvas?.Focused is TextInput field && field.Interactable && random.Next(10) < (forms ? 9 : 7))
        {
            TypeInto(field);
            return;
        }
        if (forms && random.Next(6) == 0 && FillAccountForm()) return;
        // On the account screens half the moves go to a field of the form on show, to type there next.
        if (forms && canvas != null && random.Next(2) == 0)
        {
            var fields = canvas.FocusOrder().Where(c => c is TextInput).ToList();
            if (fields.Count > 0) { ClickOn(fields[random.Next(fields.Count)]); return; }
        }
        int r = random.Next(10);
        if (canvas != null && r < 5)
        {
            var controls = canvas.FocusOrder();
            if (controls.Count > 0)
            {
                var target = controls[random.Next(controls.Count)];
                // Fields are few among the buttons: they are picked more often, to be typed into.
                if (random.Next(5) < (scene == SceneNames.LogIn ? 3 : 2))
                    foreach (var c in controls)
                        if (c is TextInput && random.Next(2) == 0) { target = c; break; }
                var box = target.ScreenRect;
                // Somewhere on the control, not always its middle.
                input.Click(box.X + box.Width * (0.1f + 0.8f * random.NextSingle()), box.Y + box.Height * (0.1f + 0.8f * random.NextSingle()));
                report.Clicks++;
                return;
            }
        }
        if (r < 6) { input.Click(random.Next(1280), random.Next(720)); report.Clicks++; return; }
        Press(MenuKeys[random.Next(MenuKeys.Length)]);
    }

    private readonly List<Canvas> canvases = new();

    /// <summary>The canvas drawn on top (the one a click reaches first).</summary>
    private Canvas? TopCanvas()
    {
        canvases.Clear();
        session.ActiveScene?.FindObjectsOfType(canvases);
        Canvas? best = null;
        foreach (var canvas in canvases)
            if (best == null || canvas.SortOrder >= best.SortOrder) best = canvas;
        return best;
    }

    private void Press(Key key)
    {
        input.Press(key);
        report.Keys++;
    }

    private void TypeInto(TextInput field)
    {
        string text = random.Next(6) switch
        {
            0 => "\b",
            1 => new string('\b', 1 + random.Next(40)),
            _ => Texts.Any(random),
        };
        if (random.Next(4) == 0) field.SelectAll();
        input.Type(text);
        report.Texts++;
        report.TypedCharacters += text.Length;
        if (scene == SceneNames.LogIn) report.FormTexts++;
    }

    /// <summary>Fills the form on show properly: a new account, or one made before, so play goes on logged in too.</summary>
    private bool FillAccountForm()
    {
        var parts = Moonrun.Game.Scenes.Accounts.LogInScene.Of(session);
        if (parts == null) return false;
        if (parts.LogInForm.IsShown && parts.LogInForm.Create.Interactable && (accounts.Count == 0 || random.Next(3) == 0))
        {
            ClickOn(parts.LogInForm.Create);
            return true;
        }
        if (parts.CreateForm.IsShown && parts.CreateForm.Create.Interactable)
        {
            var who = Texts.NewAccount(random);
            parts.CreateForm.Name.Value = who.Name;
            parts.CreateForm.Email.Value = who.Email;
            parts.CreateForm.Password.Value = who.Password;
            parts.CreateForm.RePassword.Value = who.Password;
            creating = who;
            ClickOn(parts.CreateForm.Create);
            Hold();
            return true;
        }
        if (parts.LogInForm.IsShown && parts.LogInForm.LogIn.Interactable && accounts.Count > 0)
        {
            var who = accounts[random.Next(accounts.Count)];
            parts.LogInForm.First.Value = random.Next(2) == 0 ? who.Name : who.Email;
            parts.LogInForm.Password.Value = who.Password;
            ClickOn(parts.LogInForm.LogIn);
            Hold();
            return true;
        }
        return false;
    }

    /// <summary>An account is made or logged in within about 15 s of engine time; the monkey waits for it once.</summary>
    private void Hold()
    {
        holding = 17 * 60;
        sceneBudget = Math.Max(sceneBudget, sceneFrames + holding + 600);
        jumpAt = Math.Max(jumpAt, report.Frames + holding + 600);
    }

    private void ClickOn(UIElement control)
    {
        var box = control.ScreenRect;
        input.Click(box.X + box.Width / 2, box.Y + box.Height / 2);
        report.Clicks++;
    }

    // ---- the server answers at once, as one on this computer does --------------------------------

    private void Settle()
    {
        lock (pending)
        {
            if (pending.Count == 0) return;
            var deadline = DateTime.UtcNow.AddSeconds(ReplyLimitSeconds);
            foreach (var r in pending)
                while (!r.IsDone && !r.IsReleased)
                {
                    if (DateTime.UtcNow > deadline)
                    {
                        report.Violations.Add($"frame {session.FrameCount}: {r.PathAndQuery} got no reply within {ReplyLimitSeconds} s");
                        break;
                    }
                    Thread.Sleep(1);
                }
            pending.Clear();
        }
    }

    // ---- the rules -------------------------------------------------------------------------------

    /// <summary>The counts the rules are about, and who the profile belongs to.</summary>
    private readonly record struct Ledger(int Gems, int Cassettes, int Items, int Owned, int User, int LoggedIn, int Guest, string? Name, int DataUploaded, int GemUploaded)
    {
        public static Ledger Of(GameState s)
        {
            var p = s.SaveScores;
            int owned = p.Map2;
            if (p.AVTList != null) foreach (var a in p.AVTList) if (a != 0) owned++;
            return new Ledger(p.GemNum, p.CassetteNum, p.WolfNum + p.MagnetNum + p.BoostNum + p.HeartNum, owned, p.UserID, p.IsLoggedIn, p.IsGuest, p.Nikname,
                              p.DataUploaded, p.GemUploaded);
        }

        public bool SameOwner(Ledger o) => User == o.User && LoggedIn == o.LoggedIn && Guest == o.Guest && Name == o.Name;
    }

    private void Check(Ledger before)
    {
        var now = Ledger.Of(State);
        var p = Profile;
        // An upload has just been answered as taken: the server must now hold what the device saved.
        bool dataSent = p.DataUploaded == 2 && before.DataUploaded != 2, gemsSent = p.GemUploaded == 2 && before.GemUploaded != 2;
        if ((dataSent || gemsSent) && now.SameOwner(before)) CompareWithServer(dataSent, gemsSent);
        string where = $"frame {session.FrameCount} in {session.ActiveSceneName}";
        foreach (var (name, value) in new[]
                 {
                     ("gems", p.GemNum), ("cassettes", p.CassetteNum), ("wolves", p.WolfNum), ("hearts", p.HeartNum), ("magnets", p.MagnetNum),
                     ("boosts", p.BoostNum), ("high score", p.HighScore), ("last score", p.LastScore), ("run score", State.HUDScores.ScoreCounter),
                     ("run cassettes", State.GameOver.ThisGameCassetteNum),
                 })
            if (value < 0) Violate($"{where}: {name} {value}");

        if (!now.SameOwner(before))
        {
            if (now.LoggedIn == 1 && before.LoggedIn != 1)
            {
                if (creating is { } made && now.Name == made.Name) { accounts.Add(made); report.AccountsCreated++; creating = null; }
                else report.LogIns++;
            }
        }
        // The intro makes a guest afresh (its wipe is the game's rule), a log-in or log-out changes
        // whose counts these are: only within one owner do the counts have to add up.
        else if (scene != SceneNames.Intro)
        {
            bool bought = now.Items > before.Items || now.Owned > before.Owned;
            bool spun = scene == SceneNames.WheelOfLuck && before.Gems - now.Gems == WheelScript.SpinPrice;
            if (now.Gems < before.Gems && !bought && !spun) Violate($"{where}: gems fell {before.Gems} → {now.Gems} without a purchase or a paid spin");
            if (now.Cassettes < before.Cassettes && !bought) Violate($"{where}: cassettes fell {before.Cassettes} → {now.Cassettes} without a purchase");
            if (bought && (now.Gems < before.Gems || now.Cassettes < before.Cassettes)) report.Purchases++;
            else if (spun) report.PaidSpins++;
        }
    }

    private void Violate(string what)
    {
        // The same broken rule every frame tells nothing new after the first few times.
        if (report.Violations.Count < 200) report.Violations.Add(what);
    }

    /// <summary>What the server holds of the part just uploaded must be what the device has saved.</summary>
    private void CompareWithServer(bool data, bool gems)
    {
        var p = Profile;
        if (serverCopy == null || p.IsLoggedIn != 1 || p.UserID <= 0 || string.IsNullOrEmpty(p.Nikname)) return;
        var saved = SaveScores.ReadSaved(session);
        if (saved == null) return;
        var server = serverCopy(p.Nikname!);
        report.ServerChecks++;
        string where = $"frame {session.FrameCount} in {scene}";
        if (server == null) { Violate($"{where}: the server has no copy of {p.Nikname}"); return; }
        var device = (saved.CassetteNum, saved.BoostNum, saved.MagnetNum, saved.HeartNum, saved.WolfNum, saved.HighScore);
        var held = (server.cassetteCount, server.boostCount, server.magnetCount, server.heartCount, server.wolfCount, server.highScore);
        if (data && device != held) Violate($"{where}: run data uploaded, but the server holds {held} for {p.Nikname} and the device saved {device}");
        if (gems && saved.GemNum != server.gemCount) Violate($"{where}: gems uploaded, but the server holds {server.gemCount} for {p.Nikname} and the device saved {saved.GemNum}");
    }
}
