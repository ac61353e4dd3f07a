using Moonrun.Engine.UI;

namespace Moonrun.Game.Accounts;

/// <summary>
/// Log-out from the main menu. <see cref="LogOut"/> first pushes whatever the server has not got
/// yet (bought avatars, run data, gems, the active avatar), stays logged in when any of it did
/// not arrive, and only then tells the server and turns the device into a fresh guest.
/// <see cref="LogOut_WithOutSave"/> drops what is pending and logs out whatever the server says.
/// </summary>
public sealed class LoggingOut : GameComponent
{
    public const string SomethingWrong = "SomeThing Wrong! Try again.";
    public const float PushWait = 3f;
    public const float AvatarWait = 2f;
    public const float LoadWait = 0.5f;

    /// <summary>
    /// How long a run-data or gem push may take in all: the log-in check (2 s), then the reply read
    /// at 3 s and once more 2 s later. The log-out waits for it rather than judging it half-way.
    /// </summary>
    public const float PushLongest = ScoreUploads.CheckLoginWait + 3f + Reads.ExtraWait + 0.25f;
    /// <summary>The active avatar's send is read once, after 3 s.</summary>
    public const float AvatarPushLongest = BuyItem.AvatarReadDelay + 0.25f;
    private const float Poll = 0.25f;

    public GameObject? LoadingPage;
    public GameObject? TextPanel;
    public Text? TextBox;
    public SaveScores? SaveScores;
    public BuyItem? BuyItem;
    public bool WithOutSave;

    private bool running;

    protected override void Start()
    {
        SaveScores ??= Require<SaveScores>();
        BuyItem ??= FindObjectOfType<BuyItem>(); // the store is plugged in: a menu may have none
    }

    /// <summary>Log-out with every pending change pushed first.</summary>
    public void LogOut()
    {
        if (running) return;
        running = true;
        RunAsync(LogOutSequence);
    }

    private async Task LogOutSequence()
    {
        TextPanel?.SetActive(false);
        LoadingPage?.SetActive(true);
        WithOutSave = false;
        var settings = Session.Settings;

        var avatars = new List<int>();
        for (int n = 1; n <= State.SaveScores.AVTList.Length; n++)
        {
            if (settings.GetInt(BuyItemState.AvatarKey(n)) is not (1 or 3)) continue;
            avatars.Add(n);
            BuyItem?.AddUserAvatar(n);
        }

        int d = settings.GetInt("DataUploaded");
        if (ScoreUploads.IsPending(d))
        {
            d = await Push("DataUploaded", () => SaveScores?.UploadTheData(), PushLongest);
        }
        int g = settings.GetInt("GemUploaded");
        if (ScoreUploads.IsPending(g))
        {
            g = await Push("GemUploaded", () => SaveScores?.UploadTheGem(), PushLongest);
        }
        int a = settings.GetInt(BuyItemState.ActiveAvatarKey);
        if (ScoreUploads.IsPending(a))
        {
            a = await Push(BuyItemState.ActiveAvatarKey, () => BuyItem?.LogOut_UpdateUserAvatar(), AvatarPushLongest);
        }
        if (avatars.Count > 0) await Delay(AvatarWait * avatars.Count);

        // A bought avatar whose send did not arrive would be lost with the device's data: it counts like the rest.
        bool avatarPending = false;
        foreach (int n in avatars) avatarPending |= ScoreUploads.IsPending(settings.GetInt(BuyItemState.AvatarKey(n)));
        if (ScoreUploads.IsPending(d) || ScoreUploads.IsPending(g) || ScoreUploads.IsPending(a) || avatarPending)
        {
            ShowMessage(ServerMessages.Connection(Session));
            running = false;
            return;
        }
        await LogOutReqSequence();
    }

    /// <summary>
    /// Starts one push and reads its upload state back: after the fixed wait, and while the push
    /// is still on its way (state 1) up to <paramref name="longest"/> seconds in all.
    /// </summary>
    private async Task<int> Push(string key, Action send, float longest)
    {
        var settings = Session.Settings;
        // Marked as on its way, so a state of 3 left from an earlier failure is not taken for this push's outcome.
        settings.SetInt(key, 1);
        if (key == "DataUploaded") State.SaveScores.DataUploaded = 1;
        if (key == "GemUploaded") State.SaveScores.GemUploaded = 1;
        send();
        await Delay(PushWait);
        float waited = PushWait;
        while (settings.GetInt(key) == 1 && waited < longest)
        {
            await Delay(Poll);
            waited += Poll;
        }
        return settings.GetInt(key);
    }

    /// <summary>Log-out without pushing: pending changes are dropped, and the server's answer does not hold it up.</summary>
    public void LogOut_WithOutSave()
    {
        if (running) return;
        running = true;
        RunAsync(async () =>
        {
            TextPanel?.SetActive(false);
            LoadingPage?.SetActive(true);
            WithOutSave = true;
            if (AccountForms.ServerReachable(Session)) await LogOutReqSequence();
            else
            {
                ClearData();
                await Delay(LoadWait);
                Session.LoadScene(SceneNames.MainMenu);
            }
        });
    }

    public void LogOutReq() => RunAsync(LogOutReqSequence);

    private async Task LogOutReqSequence()
    {
        var p = State.SaveScores;
        string? name = p.Nikname, password = p.Password;
        var reply = await AccountForms.Ask(this, api => api.Logout(name, password), Reads.ThreePlusTwo);
        if (WithOutSave || (reply.Success && reply.Text == "true"))
        {
            WithOutSave = false;
            ClearData();
            await Delay(LoadWait);
            Session.LoadScene(SceneNames.MainMenu);
            return;
        }
        ShowMessage(reply.Success ? SomethingWrong : ServerMessages.Connection(Session));
        running = false;
    }

    /// <summary>
    /// The device becomes a fresh guest: the account's settings wiped (the device's own stay), the
    /// profile emptied and saved, avatars 1..9.
    /// </summary>
    public void ClearData()
    {
        var settings = Session.Settings;
        DeviceSettings.DeleteProfileKeys(settings);
        var p = State.SaveScores;
        p.IsLoggedIn = 0;
        p.IsGuest = 1;
        p.LastScore = 0;
        p.MagnetNum = 0;
        p.Map2 = 0;
        p.Nikname = "Guest";
        p.Password = "";
        p.ReStartAt = new DateTime(0);
        p.ThisActiveAvatar = 1;
        p.TodayIsSpined = 0;
        p.UserID = 0;
        p.WolfNum = 0;
        p.BoostNum = 0;
        p.CassetteNum = 0;
        p.DataUploaded = 0;
        p.Email = "";
        p.GemNum = 0;
        p.GemUploaded = 0;
        p.HeartNum = 0;
        p.HighScore = 0;
        p.IsFirstTimeRun = 0;
        settings.SetInt("IsFirstTimeRun", 0);
        Moonrun.Game.Profile.SaveScores.SavedScore(Session, Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.None);
        Moonrun.Game.Profile.SaveScores.ResetDeviceSettings(Session);
        // The store's copy of the upload states follows the wiped keys.
        State.BuyItem.ActiveAvatarUploaded = 0;
        State.BuyItem.ReadAvatarStates(settings);
        if (SaveScores != null) SaveScores.RunStartSequence();
        else Moonrun.Game.Profile.SaveScores.FirstRunInitialisation(Session);
    }

    private void ShowMessage(string text)
    {
        TextPanel?.SetActive(true);
        LoadingPage?.SetActive(false);
        if (TextBox != null) TextBox.Value = text;
    }
}
