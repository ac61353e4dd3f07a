using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Accounts;

/// <summary>
/// Composition of "LogIn": the night castle of the menus behind, the game's name across the top,
/// and one of three forms in the middle — log in, create an account, forgot password — each
/// with its busy panel over it while an attempt runs. PLAY AS GUEST goes back to the menu.
/// Keys: Tab between the fields and buttons, Enter submits, Escape cancels a running attempt or
/// goes back (to the log-in form, and from there to the menu as a guest).
/// </summary>
public static class LogInScene
{
    public const string Name = SceneNames.LogIn;

    public sealed class Parts
    {
        public Canvas Canvas = null!;
        public AccountScreens Screens = null!;
        public LogInInputs LogIn = null!;
        public CreateAccountInputs Create = null!;
        public ForgetPasswordScript Forgot = null!;
        public GuestData Guest = null!;
        public LogInForm LogInForm = null!;
        public CreateAccountForm CreateForm = null!;
        public ForgotPasswordForm ForgotForm = null!;
        public BusyDialog LogInBusy = null!, CreateBusy = null!, ForgotBusy = null!;
    }

    public static void Build(Scene scene)
    {
        var parts = Compose(scene);
        scene.Session.SetService(parts);
    }

    /// <summary>The parts of the last "LogIn" scene built in this session (tests and tools look inside).</summary>
    public static Parts? Of(Session session) => session.TryGetService<Parts>();

    public static Parts Compose(Scene scene)
    {
        var parts = new Parts();
        MenuBackdrop.Build(scene, drift: 2.5f);

        var flow = Obj(scene, "AccountFlow", 0, 0);
        flow.AddComponent<SaveScores>();
        parts.Guest = flow.AddComponent<GuestData>();
        parts.LogIn = flow.AddComponent(new LogInInputs());
        parts.Forgot = flow.AddComponent(new ForgetPasswordScript());
        var mail = flow.AddComponent(new OutsideAddress { What = "mail program" });
        parts.LogIn.MailOpener = mail;
        parts.Screens = flow.AddComponent(new AccountScreens());
        var music = Sound(scene, flow, "AccountMusic", RunArt.MenuTheme, group: "Music", loop: true, tag: PauseMenu.AudioSourceTag);
        flow.AddComponent(new MenuMusic { Music = music });
        var click = Sound(scene, flow, "ButtonSound", RunArt.SndButton);

        var root = Obj(scene, "Canvas", 0, 0);
        parts.Canvas = root.AddComponent<Canvas>();
        Moonrun.Engine.UI.Ui.Add(root, "AccountTitle", new Text
        {
            Value = "MOONRUN", FontSize = 64, Bold = true, Align = TextAlign.Center, Color = MainMenuScene.Gold, Shadow = new Rgba(90, 54, 128, 200),
        }).At(0, 6, 1280, 84);

        // The creation logic sits on its form, so it takes its guest copy when that form first opens.
        var createHolder = Obj(scene, "CreateAccountLogic", 0, 0);
        createHolder.Hide();
        parts.Create = createHolder.AddComponent(new CreateAccountInputs());

        parts.LogInForm = new LogInForm(root, parts.LogIn, parts.Create, parts.Screens);
        parts.CreateForm = new CreateAccountForm(root, parts.Create, parts.Screens);
        parts.ForgotForm = new ForgotPasswordForm(root, parts.Forgot, parts.Screens);

        parts.LogInBusy = new BusyDialog(root, "LoadingPage", "LOGGING IN", parts.LogIn, nameof(LogInInputs.CancelAction));
        parts.CreateBusy = new BusyDialog(root, "Loading_Create", "CREATING YOUR ACCOUNT", parts.Create, nameof(CreateAccountInputs.CancelAction));
        parts.ForgotBusy = new BusyDialog(root, "ForgotLoadingPage", "SENDING THE MAIL", parts.Forgot, nameof(ForgetPasswordScript.CancelAction));

        var login = parts.LogIn;
        login.FirstInp = parts.LogInForm.First;
        login.PasswordInp = parts.LogInForm.Password;
        login.LogInTextBox = parts.LogInForm.Message;
        login.LoadingPage = parts.LogInBusy.Root;
        login.LoadingStep = parts.LogInBusy.StepLine;
        mail.MessageLine = parts.LogInForm.Message;

        var create = parts.Create;
        create.NiknameInp = parts.CreateForm.Name;
        create.EmailInp = parts.CreateForm.Email;
        create.PasswordInp = parts.CreateForm.Password;
        create.RePasswordInp = parts.CreateForm.RePassword;
        create.LogsTextBox = parts.CreateForm.Message;
        create.Loading_Create = parts.CreateBusy.Root;
        create.LoadingStep = parts.CreateBusy.StepLine;

        var forgot = parts.Forgot;
        forgot.EmailInp = parts.ForgotForm.Email;
        forgot.LogsTextBox = parts.ForgotForm.Message;
        forgot.LoadingPage = parts.ForgotBusy.Root;
        forgot.LoadingStep = parts.ForgotBusy.StepLine;
        forgot.OutboxNote = parts.ForgotForm.OutboxNote;

        parts.Screens.Canvas = parts.Canvas;
        parts.Screens.Forms[AccountForm.LogIn] = parts.LogInForm;
        parts.Screens.Forms[AccountForm.CreateAccount] = parts.CreateForm;
        parts.Screens.Forms[AccountForm.ForgotPassword] = parts.ForgotForm;
        parts.Screens.CreateHolder = createHolder;
        parts.Screens.Create = create;
        parts.Screens.Toggles = [parts.LogInForm.ShowToggle, parts.CreateForm.ShowToggle];
        parts.Canvas.Back.Bind(parts.Screens, nameof(AccountScreens.GoBack));
        foreach (var form in parts.Screens.Forms.Values) form.Hide();

        var buttons = new List<Button>();
        scene.FindObjectsOfType(buttons, includeHidden: true);
        foreach (var b in buttons) b.Clicked.Add(click.Play);
        return parts;
    }
}

/// <summary>Shows one form at a time, focuses its first field, and is Escape's way back.</summary>
public sealed class AccountScreens : GameComponent
{
    public Canvas Canvas = null!;
    public readonly Dictionary<AccountForm, AccountFormScreen> Forms = new();
    public GameObject? CreateHolder;
    public CreateAccountInputs? Create;
    public Toggle[] Toggles = [];

    public AccountForm Current { get; private set; }

    protected override void Start()
    {
        // The menu may ask for a form (CREATE ACCOUNT on the guest panel); the next visit starts at log-in again.
        var wanted = State.AccountScreens.OpenAt;
        State.AccountScreens.OpenAt = AccountForm.LogIn;
        Open(wanted);
    }

    public void Open(AccountForm form)
    {
        foreach (var (kind, screen) in Forms) if (kind != form) screen.Hide();
        if (form == AccountForm.CreateAccount) CreateHolder?.SetActive(true);
        // A password shown on one visit is masked again on the next.
        foreach (var t in Toggles) if (t.IsOn) t.IsOn = false;
        Current = form;
        var shown = Forms[form];
        shown.Show();
        Canvas.Focus(shown.FirstField);
    }

    /// <summary>Escape with no busy panel open: from a form back to log-in, from log-in to the menu as a guest.</summary>
    public void GoBack()
    {
        if (Current != AccountForm.LogIn) Open(AccountForm.LogIn);
        else Create?.BackToMenu();
    }
}
