using System.Numerics;
using Moonrun.Engine;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Accounts;

/// <summary>
/// The look every account form shares: a panel centred under the title, a heading, rows of a
/// caption beside its field, a show-password toggle, a message line that wraps inside the panel,
/// and rows of buttons. Width 720 px; the panel grows with its content and, with the longest
/// message (three lines), still ends above the bottom of the screen.
/// </summary>
public abstract class AccountFormScreen : Screen
{
    public const float FormWidth = 720, CaptionWidth = 190, FieldHeight = 50;
    public static readonly Rgba MessageColor = new(255, 176, 170);

    protected readonly Stack Box;
    /// <summary>The field that gets the focus when the form opens.</summary>
    public abstract TextInput FirstField { get; }

    protected AccountFormScreen(GameObject canvas, string name, string heading) : base(MakeBox(canvas, name, out var box))
    {
        Box = box;
        Ui.Label(Root, name + "Title", heading, 44, TextAlign.Center, bold: true, color: Gold);
    }

    private static GameObject MakeBox(GameObject canvas, string name, out Stack box)
    {
        box = Ui.Add(canvas, name, new Stack
        {
            SpriteName = "ui-panel", Padding = new Thickness(40, 24), Spacing = 10, Height = Length.Fit,
        });
        box.Centered(0, 40, FormWidth, 100);
        return box.GameObject;
    }

    protected TextInput Field(string name, string caption, string placeholder, bool password = false, int maxLength = 64)
    {
        var row = Ui.Row(Root, name + "Row", 14);
        Ui.Add(row.GameObject, name + "Caption", new Text
        {
            Value = caption, FontSize = 24, Color = Pale, Overflow = TextOverflow.Shrink, Size = new Vector2(CaptionWidth, FieldHeight),
        });
        var input = Ui.Add(row.GameObject, name, new TextInput
        {
            Placeholder = placeholder, IsPassword = password, CharacterLimit = maxLength, Width = Length.Fill(), Size = new Vector2(100, FieldHeight),
        });
        return input;
    }

    /// <summary>"Show password": the fields show their text while it is on (off whenever the form opens).</summary>
    protected Toggle ShowPassword(string name, params TextInput[] fields)
    {
        var toggle = Ui.Toggle(Root, name, "Show password");
        toggle.OnValueChanged.Add(() => { foreach (var f in fields) f.IsPassword = !toggle.IsOn; });
        return toggle;
    }

    protected Text MessageLine(string name)
    {
        var line = Ui.Label(Root, name, "", 24, TextAlign.Center, wrap: true, color: MessageColor);
        line.MinSize = new Vector2(0, 30);
        return line;
    }

    protected Stack ButtonRow(string name) => Ui.Row(Root, name, 16);

    protected static Button Wide(Stack row, string name, string label, Component target, string operation, bool primary = false)
    {
        var b = Ui.Button(row.GameObject, name, label, target, operation);
        b.Width = Length.Fill();
        b.LabelSize = 26;
        if (primary) { b.SpriteName = "ui-button-gold"; b.LabelColor = new Rgba(58, 29, 0); }
        return b;
    }

    protected static Button Wide(Stack row, string name, string label, Action onClick)
    {
        var b = Ui.Button(row.GameObject, name, label, onClick);
        b.Width = Length.Fill();
        b.LabelSize = 26;
        return b;
    }
}

/// <summary>Log in with a user name or an e-mail address.</summary>
public sealed class LogInForm : AccountFormScreen
{
    public readonly TextInput First, Password;
    public readonly Toggle ShowToggle;
    public readonly Text Message;
    public readonly Button LogIn, Create, Forgot, Guest, Support;

    public LogInForm(GameObject canvas, LogInInputs logic, CreateAccountInputs create, AccountScreens screens) : base(canvas, "LogInForm", "LOG IN")
    {
        First = Field("FirstInp", "Name or e-mail", "runner name or you@example.org");
        Password = Field("PasswordInp", "Password", "at least 6 characters", password: true);
        ShowToggle = ShowPassword("LogInShowPassword", Password);
        Message = MessageLine("LogInTextBox");
        LogIn = Wide(ButtonRow("LogInRow"), "LogInButton", "LOG IN", logic, nameof(LogInInputs.StepOne), primary: true);
        var more = ButtonRow("LogInMoreRow");
        Create = Wide(more, "ToCreateButton", "CREATE ACCOUNT", () => screens.Open(AccountForm.CreateAccount));
        Forgot = Wide(more, "ToForgotButton", "FORGOT PASSWORD?", () => screens.Open(AccountForm.ForgotPassword));
        var last = ButtonRow("LogInGuestRow");
        Guest = Wide(last, "LogInGuestButton", "PLAY AS GUEST", create, nameof(CreateAccountInputs.BackToMenu));
        Support = Wide(last, "LogInSupportButton", "SUPPORT", logic, nameof(LogInInputs.SendEmail));
        First.OnSubmit.Bind(logic, nameof(LogInInputs.StepOne));
        Password.OnSubmit.Bind(logic, nameof(LogInInputs.StepOne));
    }

    public override TextInput FirstField => First;
}

/// <summary>A new account: name, address, the password twice.</summary>
public sealed class CreateAccountForm : AccountFormScreen
{
    public readonly TextInput Name, Email, Password, RePassword;
    public readonly Toggle ShowToggle;
    public readonly Text Message;
    public readonly Button Create, Back, Guest;

    public CreateAccountForm(GameObject canvas, CreateAccountInputs logic, AccountScreens screens) : base(canvas, "CreateAccountForm", "CREATE ACCOUNT")
    {
        Name = Field("NiknameInp", "Runner name", "letters, digits, _ or -", maxLength: 32);
        Email = Field("EmailInp", "E-mail", "you@example.org");
        Password = Field("PasswordInp", "Password", "at least 6 characters", password: true);
        RePassword = Field("RePasswordInp", "Repeat it", "the same password again", password: true);
        ShowToggle = ShowPassword("CreateShowPassword", Password, RePassword);
        Message = MessageLine("LogsTextBox");
        var row = ButtonRow("CreateRow");
        Create = Wide(row, "CreateButton", "CREATE", logic, nameof(CreateAccountInputs.StepOne), primary: true);
        Back = Wide(row, "CreateBackButton", "BACK", () => screens.Open(AccountForm.LogIn));
        Guest = Wide(row, "CreateGuestButton", "PLAY AS GUEST", logic, nameof(CreateAccountInputs.BackToMenu));
        foreach (var f in new[] { Name, Email, Password, RePassword }) f.OnSubmit.Bind(logic, nameof(CreateAccountInputs.StepOne));
    }

    public override TextInput FirstField => Name;
}

/// <summary>A mail with a link for a new password.</summary>
public sealed class ForgotPasswordForm : AccountFormScreen
{
    public readonly TextInput Email;
    public readonly Text Message, OutboxNote;
    public readonly Button Send, Back;

    public ForgotPasswordForm(GameObject canvas, ForgetPasswordScript logic, AccountScreens screens) : base(canvas, "ForgotPasswordForm", "FORGOT PASSWORD")
    {
        Ui.Label(Root, "ForgotExplain", "Type the e-mail address of your account: the server mails you a link for a new password.", 24, TextAlign.Center, wrap: true, color: Pale);
        Email = Field("ForgotEmailInp", "E-mail", "you@example.org");
        Message = MessageLine("ForgotTextBox");
        OutboxNote = Ui.Label(Root, "OutboxNote", "", 20, TextAlign.Center, wrap: true, color: Dim);
        var row = ButtonRow("ForgotRow");
        Send = Wide(row, "SendMailButton", "SEND MAIL", logic, nameof(ForgetPasswordScript.StepOne), primary: true);
        Back = Wide(row, "ForgotBackButton", "BACK", () => screens.Open(AccountForm.LogIn));
        Email.OnSubmit.Bind(logic, nameof(ForgetPasswordScript.StepOne));
    }

    public override TextInput FirstField => Email;
}

/// <summary>
/// The busy panel of an attempt: a moon that waxes and wanes, what the attempt is doing now, and
/// CANCEL (Escape) while it may be stopped.
/// </summary>
public sealed class BusyDialog : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Title, StepLine;
    public readonly Image Moon;
    public readonly Button? Cancel;

    public BusyDialog(GameObject canvas, string name, string title, Component? cancelTarget, string? cancelOperation)
        : this(Ui.Dialog(canvas, name, 600, dim: 190), title, cancelTarget, cancelOperation) { }

    private BusyDialog((Dialog Dialog, Stack Box) d, string title, Component? target, string? operation) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box;
        box.CrossAlign = Align.Center;
        string name = Root.Name;
        Moon = Ui.Add(box.GameObject, name + "Moon", new Image { SpriteName = RunArt.IconScore, Size = new Vector2(96, 96) });
        Title = Ui.Label(box.GameObject, name + "Title", title, 36, TextAlign.Center, bold: true, color: Pale);
        StepLine = Ui.Label(box.GameObject, name + "Step", "", 26, TextAlign.Center, wrap: true, color: Gold);
        StepLine.MinSize = new Vector2(0, 32);
        if (target != null && operation != null)
        {
            Cancel = Ui.Button(box.GameObject, name + "Cancel", "CANCEL", target, operation);
            Cancel.Width = Length.Fixed;
            Cancel.Size = new Vector2(240, 66);
            Dialog.DefaultButton = Cancel;
            Dialog.OnCancel.Bind(target, operation);
        }
        else Dialog.IgnoreEscape = true;
        Root.AddComponent(new BusyMoon { Moon = Moon });
    }
}

/// <summary>The busy panel's moon glows in and out, so a long wait never looks frozen.</summary>
public sealed class BusyMoon : Component
{
    public Image Moon = null!;
    private float t;

    protected override void Update()
    {
        t += Session.DeltaTime;
        Moon.Color = Rgba.White.WithAlpha(0.5f + 0.5f * MathF.Abs(MathF.Sin(t * 2.2f)));
    }
}
