using Moonrun.Engine.UI;

namespace Moonrun.Game.Accounts;

/// <summary>
/// The password-recovery form of "LogIn": checks the address's form, asks whether an account has
/// it, and asks the server to mail a link for a new password. The screen shows only the outcome;
/// with the local server it also says in which folder the mail was left.
/// </summary>
public sealed class ForgetPasswordScript : AccountAttempt
{
    public const string FillBlank = "Fill the blank field.";
    public const string BadEmail = "Enter the correct email address.";
    public const string BadEnds = "Enter Correct Email!";
    public const string EmptyReply = "Something is Wrong! try later";
    public const string NotFound = "This Email not found ! Check your email";
    public const string Sent = "Email was Sended !!";

    public const string StepChecking = "Looking for the account…";
    public const string StepSending = "Asking the server to send the mail…";

    public TextInput? EmailInp;
    public Text? LogsTextBox;
    public bool IsExistEmail;
    public GameObject? LoadingPage;

    /// <summary>Under the message: where the local server left the mail (empty for a hosted server).</summary>
    public Text? OutboxNote;

    protected override TextInput?[] Inputs() => [EmailInp];
    protected override GameObject? Loading => LoadingPage;
    protected override Text? MessageLine => LogsTextBox;

    protected override void Start() => Cancel = false;

    /// <summary>The send button.</summary>
    public void StepOne()
    {
        if (Working) return;
        int me = Begin();
        if (OutboxNote != null) OutboxNote.Value = "";
        string typed = EmailInp?.Value ?? "";
        if (typed.Length == 0) { Stop(FillBlank); return; }
        if (!(typed.Contains('@') && typed.Contains('.'))) { End(BadEmail); return; }
        if (!AccountForms.StartsAndEndsWell(typed, Characters)) { End(BadEnds); return; }
        EmailCheck(typed, me);
    }

    public void EmailCheck(string Email) => EmailCheck(Email, Current);

    private void EmailCheck(string email, int me) => RunAsync(async () =>
    {
        Step(StepChecking);
        var reply = await AccountForms.Ask(this, a => a.IsExistEmail(email), Reads.TwoPlusTwo);
        if (Stale(me)) return;
        if (!reply.Success) { End(ServerMessages.Connection(Session)); return; }
        if (Cancel) { ActiveInputs(true); return; }
        if (reply.Text.Length == 0) { End(EmptyReply); return; }
        var exists = JsonHelper.ReadBoolean(reply.Text);
        // Neither true nor false: nothing to go on, said the same way as an empty reply rather than leaving the screen busy.
        if (exists == null) { End(EmptyReply); return; }
        IsExistEmail = exists.Value;
        if (IsExistEmail) SendEmail(EmailInp?.Value ?? email, me);
        else End(NotFound);
    });

    public void SendEmail(string Email) => SendEmail(Email, Current);

    private void SendEmail(string email, int me) => RunAsync(async () =>
    {
        Step(StepSending);
        var reply = await AccountForms.Ask(this, a => a.forgetpassword(email), Reads.FivePlusTwo);
        if (Stale(me)) return;
        if (!reply.Success) { End(ServerMessages.Connection(Session)); return; }
        if (Cancel) { ActiveInputs(true); return; }
        End(Sent);
        if (OutboxNote != null && Session.TryGetService<LocalMailOutbox>() is { } outbox)
            OutboxNote.Value = "This computer's own server keeps its mail as files: open the newest one in " + outbox.Folder;
    });

    // ---- helpers ---------------------------------------------------------------------------

    /// <summary>The ending: inputs back, the cancel (which clears the address), then the message.</summary>
    private void End(string message) => Fail(message);
}

/// <summary>Where the local companion server leaves its mails (set by the host that started it).</summary>
public sealed record LocalMailOutbox(string Folder);
