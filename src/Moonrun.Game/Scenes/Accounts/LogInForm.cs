using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Accounts;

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
        LogIn = Wide(FormRow("LogInRow"), "LogInButton", "LOG IN", logic, nameof(LogInInputs.StepOne), primary: true);
        var more = FormRow("LogInMoreRow");
        Create = Wide(more, "ToCreateButton", "CREATE ACCOUNT", () => screens.Open(AccountForm.CreateAccount));
        Forgot = Wide(more, "ToForgotButton", "FORGOT PASSWORD?", () => screens.Open(AccountForm.ForgotPassword));
        var last = FormRow("LogInGuestRow");
        Guest = Wide(last, "LogInGuestButton", "PLAY AS GUEST", create, nameof(CreateAccountInputs.BackToMenu));
        Support = Wide(last, "LogInSupportButton", "SUPPORT", logic, nameof(LogInInputs.SendEmail));
        First.OnSubmit.Bind(logic, nameof(LogInInputs.StepOne));
        Password.OnSubmit.Bind(logic, nameof(LogInInputs.StepOne));
    }

    public override TextInput FirstField => First;
}
