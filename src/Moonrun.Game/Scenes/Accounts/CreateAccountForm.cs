using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Accounts;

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
        var row = FormRow("CreateRow");
        Create = Wide(row, "CreateButton", "CREATE", logic, nameof(CreateAccountInputs.StepOne), primary: true);
        Back = Wide(row, "CreateBackButton", "BACK", () => screens.Open(AccountForm.LogIn));
        Guest = Wide(row, "CreateGuestButton", "PLAY AS GUEST", logic, nameof(CreateAccountInputs.BackToMenu));
        foreach (var f in new[] { Name, Email, Password, RePassword }) f.OnSubmit.Bind(logic, nameof(CreateAccountInputs.StepOne));
    }

    public override TextInput FirstField => Name;
}
