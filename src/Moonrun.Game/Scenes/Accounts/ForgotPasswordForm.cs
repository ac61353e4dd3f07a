using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Accounts;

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
        var row = FormRow("ForgotRow");
        Send = Wide(row, "SendMailButton", "SEND MAIL", logic, nameof(ForgetPasswordScript.StepOne), primary: true);
        Back = Wide(row, "ForgotBackButton", "BACK", () => screens.Open(AccountForm.LogIn));
        Email.OnSubmit.Bind(logic, nameof(ForgetPasswordScript.StepOne));
    }

    public override TextInput FirstField => Email;
}
