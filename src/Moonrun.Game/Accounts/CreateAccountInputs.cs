using Moonrun.Engine.UI;

namespace Moonrun.Game.Accounts;

/// <summary>
/// The account-creation form of "LogIn": checks the four fields, asks whether the name and the
/// address are free, creates the account, fetches its id, logs in, gives the starting gift, saves
/// with an upload of everything and opens the main menu. What the guest collected carries over
/// (cassettes, boosts, magnets, scores, avatars, map); gems, wolves and hearts become the gift.
/// </summary>
public sealed class CreateAccountInputs : AccountAttempt
{
    public const string FillBlanks = "Fill in the blank fields.";
    public const string BadEmail = "Enter the correct email address";
    public const string ShortPassword = "Password must be at least 6 characters long.";
    public const string PasswordsDiffer = "Your password and confirmation password do not match";
    public const string NameTaken = "Username is exist try anoter acccount!!";
    public const string EmailTaken = "this Email is Exist,Try another Email";
    public const string WrongLower = "Something is Wrong! try later";
    public const string WrongUpper = "Something is Wrong! Try later";
    public const string TryAgain = "Try Again! ";
    public const int MinPasswordLength = 6;
    public const float CheckWait = 2f;

    /// <summary>The starting gift of a new account (it replaces the counts held).</summary>
    public const int GiftGems = 50, GiftWolves = 2, GiftHearts = 5, GiftAvatar = 1;

    public const string StepChecking = "Checking the name…";
    public const string StepEmail = "Checking the e-mail address…";
    public const string StepCreating = "Creating your account…";
    public const string StepId = "Fetching your account…";
    public const string StepLoggingIn = "Logging in…";
    public const string StepStuck = "The server sent nothing to go on. Press CANCEL to go back.";

    public GameObject? Loading_Create;
    public TextInput? NiknameInp;
    public TextInput? EmailInp;
    public TextInput? PasswordInp;
    public TextInput? RePasswordInp;
    public Text? LogsTextBox;
    public bool IsExistEmail;
    public bool IsExistUsername;
    public SaveScores? SaveScores;
    public GuestData? GD;

    // What the two checks of the current attempt said: the account is asked for only once both said "free".
    private bool nameFree, emailFree;
    private const float AnswerPoll = 0.1f;
    private string typedName = "", typedEmail = "", typedPassword = "";

    protected override TextInput?[] Inputs() => [NiknameInp, EmailInp, PasswordInp, RePasswordInp];
    protected override GameObject? Loading => Loading_Create;
    protected override Text? MessageLine => LogsTextBox;

    protected override void Start()
    {
        SaveScores ??= Require<SaveScores>();
        GD ??= Require<GuestData>();
        Cancel = false;
        Session.Settings.SetInt("RemindMeLaterCounter", 0);
        GD?.SaveGuestData();
    }

    protected override void Cancelled()
    {
        typedPassword = "";
        // What the device owns (volumes, bindings, the rating counter) stays: it is not the account tried.
        Moonrun.Game.Profile.SaveScores.LocalWipe(Session);
        GD?.LoadGuestData();
    }

    /// <summary>A refusal keeps what was typed and leaves the profile and the settings alone.</summary>
    private void Refuse(string message)
    {
        Stop(message);
        typedPassword = "";
    }

    /// <summary>The create button.</summary>
    public void StepOne()
    {
        if (Working) return;
        int me = Begin();
        typedName = NiknameInp?.Value ?? "";
        typedEmail = EmailInp?.Value ?? "";
        typedPassword = PasswordInp?.Value ?? "";
        string again = RePasswordInp?.Value ?? "";
        if (typedName.Length == 0 || typedEmail.Length == 0 || typedPassword.Length == 0 || again.Length == 0) { Refuse(FillBlanks); return; }
        if (typedEmail.Contains('@') && typedEmail.Contains('.') && AccountForms.StartsAndEndsWell(typedEmail, Characters))
        {
            if (typedPassword.Length < MinPasswordLength) { ClearPasswords(); Refuse(ShortPassword); return; }
            if (typedPassword != again) { ClearPasswords(); Refuse(PasswordsDiffer); return; }
            RunAsync(() => StepTwo(me));
            return;
        }
        Refuse(BadEmail);
    }

    public void StepTwo() { int me = Current; RunAsync(() => StepTwo(me)); }

    private async Task StepTwo(int me)
    {
        if (Stale(me) || Cancel) return;
        nameFree = emailFree = false;
        Step(StepChecking);
        RunAsync(() => UsernameCheck(me, typedName));
        await Delay(CheckWait);
        if (Stale(me) || Cancel) return;
        Step(StepEmail);
        RunAsync(() => EmailCheck(me, typedEmail));
        await Delay(CheckWait);
        // A slow or broken network answers late or not at all: no account is made on a guess.
        // Each check's read gives up by itself, so this ends once both have decided (or the player cancels).
        while (!(nameFree && emailFree))
        {
            if (Stale(me) || Cancel) return;
            await Delay(AnswerPoll);
        }
        if (Stale(me) || Cancel) return;
        await AddUser(me);
    }

    private async Task UsernameCheck(int me, string userName)
    {
        var reply = await AccountForms.Ask(this, a => a.IsExistUsername(userName), Reads.TwoPlusTwo);
        if (Stale(me)) return;
        if (!reply.Success) { CancelThen(ServerMessages.Connection(Session)); return; }
        if (Cancel) { CancelThen(WrongLower); return; }
        if (reply.Text.Length == 0) { CancelThen(WrongUpper); return; }
        var taken = JsonHelper.ReadBoolean(reply.Text);
        if (taken == null) return; // neither true nor false: busy until the player cancels
        IsExistUsername = taken.Value;
        if (IsExistUsername) Refuse(NameTaken);
        else nameFree = true;
    }

    private async Task EmailCheck(int me, string email)
    {
        var reply = await AccountForms.Ask(this, a => a.IsExistEmail(email), Reads.TwoPlusTwo);
        if (Stale(me)) return;
        if (!reply.Success) { CancelThen(AccountForms.CreateEmailConnection(Session)); return; }
        if (Cancel) { CancelThen(WrongLower); return; }
        if (reply.Text.Length == 0) { CancelThen(WrongLower); return; }
        var taken = JsonHelper.ReadBoolean(reply.Text);
        if (taken == null) return;
        IsExistEmail = taken.Value;
        if (IsExistEmail) Refuse(EmailTaken);
        else emailFree = true;
    }

    private async Task AddUser(int me)
    {
        Step(StepCreating);
        var player = new PLayerInfo { Username = typedName, Password = typedPassword, Email = typedEmail, AvatarId = GiftAvatar };
        var reply = await AccountForms.Ask(this, a => a.adduser(player), Reads.FivePlusTwo);
        if (Stale(me)) return;
        if (!reply.Success) { CancelThen(ServerMessages.FailureOrConnection(Session, reply)); return; }
        if (Cancel) { CancelThen(WrongUpper); return; }
        var p = State.SaveScores;
        p.Nikname = typedName;
        p.Email = typedEmail;
        p.Password = typedPassword;
        p.ThisActiveAvatar = GiftAvatar;
        p.GemNum = GiftGems;
        p.WolfNum = GiftWolves;
        p.HeartNum = GiftHearts;
        Session.Settings.Flush();
        var said = ServerMessages.FailureText(reply.Text);
        if (said.Length > 0) SetMessage(said);
        await GetUserData(me, typedName);
    }

    private async Task GetUserData(int me, string userCode)
    {
        Step(StepId);
        var reply = await AccountForms.Ask(this, a => a.GetUserData(userCode), Reads.ThreePlusTwo);
        if (Stale(me)) return;
        if (!reply.Success) { ActiveInputs(true); CancelThen(ServerMessages.Connection(Session)); return; }
        if (Cancel) { ActiveInputs(true); return; }
        if (reply.Text is "" or "[]") { Step(StepStuck); return; }
        PlayerInfo info;
        try { info = JsonHelper.FromJsonObject<PlayerInfo>(reply.Text); }
        catch (System.Text.Json.JsonException) { CancelThen(TryAgain); return; }
        if (!JsonHelper.NamesAnAccount(reply.Text)) { CancelThen(TryAgain); return; }
        State.SaveScores.UserID = info.userId;
        await LogInAddServer(me);
    }

    private async Task LogInAddServer(int me)
    {
        Step(StepLoggingIn);
        string name = typedName, password = typedPassword;
        var reply = await AccountForms.Ask(this, a => a.Login(name, password), Reads.ThreePlusTwo);
        if (Stale(me)) return;
        if (!reply.Success) { CancelThen(ServerMessages.Connection(Session)); return; }
        if (Cancel) { ActiveInputs(true); return; }
        var p = State.SaveScores;
        // What the guest earned becomes the new account's, to be claimed and paid to it.
        State.Achievements.CarryGuestInto(Session, p.UserID, name);
        p.IsLoggedIn = 1;
        p.IsGuest = 0;
        Moonrun.Game.Profile.SaveScores.SavedScore(Session, Moonrun.Game.Profile.SaveScores.Upload, SaveStutus.All);
        foreach (var input in Inputs()) if (input != null) input.Value = "";
        Loading_Create?.SetActive(false);
        ActiveInputs(true);
        Working = false;
        typedPassword = "";
        Session.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Continue as guest: back to the menu with the guest flags and name.</summary>
    public void BackToMenu()
    {
        CancelAction();
        Loading_Create?.SetActive(true);
        var p = State.SaveScores;
        p.IsGuest = 1;
        p.IsLoggedIn = 0;
        Session.Settings.SetInt("IsGuest", 1);
        p.Nikname = "Guest";
        Session.LoadScene(SceneNames.MainMenu);
    }

    // ---- helpers ---------------------------------------------------------------------------

    private void CancelThen(string message)
    {
        CancelAction();
        SetMessage(message);
    }

    private void ClearPasswords()
    {
        if (PasswordInp != null) PasswordInp.Value = "";
        if (RePasswordInp != null) RePasswordInp.Value = "";
    }

}
