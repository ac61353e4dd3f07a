using Moonrun.Engine.UI;

namespace Moonrun.Game.Accounts;

/// <summary>
/// The log-in form of "LogIn": checks the typed name or address and password, asks the server
/// whether the account exists, fetches its profile, maps and avatars into the profile, logs in,
/// saves and opens the main menu. Any failure, and the cancel button, put back the profile the
/// device had when the screen opened. The chain waits fixed times between its steps (about 14 s
/// for a name, 15 s for an address), so the loading panel says which step it is on.
/// </summary>
public sealed class LogInInputs : AccountAttempt
{
    public const string FillBlanks = "Fill in the blank fields.";
    public const string BadEmail = "Enter the correct email address.";
    public const string ShortPassword = "Password must be at least 6 characters long.";
    public const string NoSuchEmail = "this Email is not Exist ! Create Account";
    public const string NoSuchUser = "Username is not exist ! Create an acccount!!";
    public const string EmptyEmailReply = "Something is Wrong! try later";
    public const string EmptyUserReply = "Something is Wrong! Try later";
    public const string TryAgain = "Try Again! ";
    public const int MinPasswordLength = 6;
    public const float EmailFormWait = 1f;
    public const float CheckWait = 2f;

    // What the loading panel says while each step runs.
    public const string StepChecking = "Checking what you typed…";
    public const string StepLookingUp = "Looking for your account…";
    public const string StepProfile = "Fetching your profile…";
    public const string StepMaps = "Fetching your maps…";
    public const string StepAvatars = "Fetching your avatars…";
    public const string StepLoggingIn = "Logging in…";
    public const string StepStuck = "The server sent nothing to go on. Press CANCEL to go back.";

    public TextInput? FirstInp;
    public TextInput? PasswordInp;
    public Text? LogInTextBox;
    public GameObject? LoadingPage;
    public bool IsExistUsername;
    public bool IsExistEmail;
    public bool IsEmail;
    public SaveScores? SaveScores;
    public GuestData? GD;

    /// <summary>Opens the support mail and reports when it could not.</summary>
    public OutsideAddress? MailOpener;

    private string typedFirst = "", typedPassword = "";

    protected override TextInput?[] Inputs() => [FirstInp, PasswordInp];
    protected override GameObject? Loading => LoadingPage;
    protected override Text? MessageLine => LogInTextBox;

    protected override void Start()
    {
        Cancel = false;
        SaveScores ??= Require<SaveScores>();
        GD ??= Require<GuestData>();
    }

    protected override void Cancelled()
    {
        typedPassword = "";
        // What the device owns (volumes, bindings, the rating counter) stays: it is not the account tried.
        Moonrun.Game.Profile.SaveScores.LocalWipe(Session);
        GD?.LoadGuestData();
    }

    /// <summary>The log-in button.</summary>
    public void StepOne()
    {
        if (Working) return;
        int me = Begin();
        typedFirst = FirstInp?.Value ?? "";
        typedPassword = PasswordInp?.Value ?? "";
        Step(StepChecking);
        RunAsync(() => CheckInput(me));
    }

    private async Task CheckInput(int me)
    {
        if (typedFirst.Length == 0 || typedPassword.Length == 0) { Fail(me, FillBlanks); return; }
        bool at = typedFirst.Contains('@'), dot = typedFirst.Contains('.');
        if (!at && !dot) IsEmail = false;
        else if (!dot) { Fail(me, BadEmail); return; }
        else
        {
            bool good = AccountForms.StartsAndEndsWell(typedFirst, Characters);
            await Delay(EmailFormWait);
            if (Stale(me) || Cancel) return; // cancelled during the wait: nothing is sent
            if (!good) { Fail(me, BadEmail); return; }
            IsEmail = true;
        }
        if (typedPassword.Length < MinPasswordLength)
        {
            ActiveInputs(true);
            if (PasswordInp != null) PasswordInp.Value = "";
            CancelAction();
            SetMessage(ShortPassword);
            return;
        }
        StepTwo();
    }

    public void StepTwo() { int me = Current; RunAsync(() => StepTwo(me)); }

    private async Task StepTwo(int me)
    {
        Step(StepLookingUp);
        if (IsEmail) RunAsync(() => EmailCheck(me, typedFirst));
        else RunAsync(() => UsernameCheck(me, typedFirst));
        // Not awaited: the chain goes on after the fixed wait, and a check that fails later stops it through Cancel.
        await Delay(CheckWait);
        if (Stale(me) || Cancel) return;
        RunAsync(() => GetUserData(me, typedFirst));
    }

    private async Task EmailCheck(int me, string email)
    {
        var reply = await AccountForms.Ask(this, a => a.IsExistEmail(email), Reads.Two);
        if (Stale(me)) return;
        if (!reply.Success) { Fail(me, ServerMessages.Connection(Session)); return; }
        if (Cancel) { ActiveInputs(true); return; }
        if (reply.Text.Length == 0) { Fail(me, EmptyEmailReply); return; }
        var exists = JsonHelper.ReadBoolean(reply.Text);
        if (exists == null) return; // neither true nor false: busy until the player cancels
        IsExistEmail = exists.Value;
        if (!IsExistEmail) Fail(me, NoSuchEmail);
    }

    private async Task UsernameCheck(int me, string userName)
    {
        var reply = await AccountForms.Ask(this, a => a.IsExistUsername(userName), Reads.TwoPlusThreeTwos);
        if (Stale(me)) return;
        if (!reply.Success) { Fail(me, ServerMessages.Connection(Session)); return; }
        if (Cancel) { ActiveInputs(true); return; }
        if (reply.Text.Length == 0) { Fail(me, EmptyUserReply); return; }
        var exists = JsonHelper.ReadBoolean(reply.Text);
        if (exists == null) return;
        IsExistUsername = exists.Value;
        if (!IsExistUsername) Fail(me, NoSuchUser);
    }

    private async Task GetUserData(int me, string userCode)
    {
        Step(StepProfile);
        var reply = await AccountForms.Ask(this, a => a.GetUserData(userCode), Reads.ThreePlusTwo);
        if (Stale(me)) return;
        if (!reply.Success) { Fail(me, ServerMessages.Connection(Session)); return; }
        if (Cancel) { ActiveInputs(true); return; }
        if (reply.Text is "" or "[]") { Step(StepStuck); return; }
        PlayerInfo info;
        try { info = JsonHelper.FromJsonObject<PlayerInfo>(reply.Text); }
        catch (System.Text.Json.JsonException) { CancelAction(); SetMessage(TryAgain); return; }
        if (!JsonHelper.NamesAnAccount(reply.Text)) { CancelAction(); SetMessage(TryAgain); return; }
        var p = State.SaveScores;
        p.UserID = info.userId;
        p.Nikname = info.username;
        p.Email = info.email;
        p.ThisActiveAvatar = info.avatarId;
        p.Password = typedPassword;
        p.CassetteNum = info.cassetteCount;
        p.BoostNum = info.boostCount;
        p.MagnetNum = info.magnetCount;
        p.HeartNum = info.heartCount;
        p.WolfNum = info.wolfCount;
        p.HighScore = info.highScore;
        p.LastScore = info.lastScore;
        p.GemNum = info.gemCount;
        await GetUserMaps(me);
    }

    private async Task GetUserMaps(int me)
    {
        Step(StepMaps);
        var p = State.SaveScores;
        var reply = await AccountForms.Ask(this, a => a.GetUserMaps(p.UserID), Reads.ThreePlusTwo);
        if (Stale(me)) return;
        if (!reply.Success) { Fail(me, ServerMessages.Connection(Session)); return; }
        if (Cancel) { ActiveInputs(true); return; }
        try
        {
            foreach (var map in JsonHelper.ReadArrayReply<UserMaps>(reply.Text))
                if (map.mapId == 2) { p.Map2 = 1; break; }
        }
        catch (System.Text.Json.JsonException) { CancelAction(); SetMessage(TryAgain); return; }
        await GetUserAvatars(me);
    }

    private async Task GetUserAvatars(int me)
    {
        Step(StepAvatars);
        var p = State.SaveScores;
        var reply = await AccountForms.Ask(this, a => a.GetUserAvatars(p.UserID), Reads.ThreePlusTwo);
        if (Stale(me)) return;
        if (!reply.Success) { CancelAction(); SetMessage(ServerMessages.Connection(Session)); return; }
        if (Cancel) { ActiveInputs(true); return; }
        GetAvatartClass[] avatars;
        try { avatars = JsonHelper.ReadArrayReply<GetAvatartClass>(reply.Text); }
        catch (System.Text.Json.JsonException) { CancelAction(); SetMessage(TryAgain); return; }
        foreach (var a in avatars)
            if (a.avatarId < 1 || a.avatarId > p.AVTList.Length) { CancelAction(); SetMessage(TryAgain); return; }
        foreach (var a in avatars) p.AVTList[a.avatarId - 1] = 1;
        await LogInAddServer(me);
    }

    private async Task LogInAddServer(int me)
    {
        Step(StepLoggingIn);
        var p = State.SaveScores;
        string name = p.Nikname ?? "";
        var reply = await AccountForms.Ask(this, a => a.Login(name, typedPassword), Reads.ThreePlusTwo);
        if (Stale(me)) return;
        if (reply.Success)
        {
            if (Cancel) { ActiveInputs(true); return; }
            p.IsLoggedIn = 1;
            p.IsGuest = 0;
            Moonrun.Game.Profile.SaveScores.SavedScore(Session, Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.None);
            // The account's progress and marks (the tutorial's gift among them) may come from another computer: read them now.
            AchievementSync.Of(Session)?.Refresh();
            Working = false;
            typedPassword = "";
            Session.LoadScene(SceneNames.MainMenu);
            return;
        }
        CancelAction();
        SetMessage(ServerMessages.FailureOrConnection(Session, reply));
    }

    /// <summary>The support-mail button: a new message to the support address.</summary>
    public void SendEmail() => MailOpener?.Open(SelectAndPlay.SupportMail(Session));

    /// <summary>The same escaping as the menu's support mail.</summary>
    public static string MyEscapeURL(string url) => SelectAndPlay.MyEscapeURL(url);

    // ---- helpers ---------------------------------------------------------------------------

    /// <summary>The failure path: inputs back, the cancel, then the message (set last, so it stays).</summary>
    private void Fail(int me, string message)
    {
        if (!Stale(me)) Fail(message);
    }
}
