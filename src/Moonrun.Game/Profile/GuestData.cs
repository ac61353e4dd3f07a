namespace Moonrun.Game.Profile;

/// <summary>
/// A copy of the profile taken when the log-in or account-creation screen opens, put back when the
/// attempt there fails or is cancelled, so a half-finished log-in never leaves the device holding
/// a mixture of two accounts. The copy keeps the password in memory only.
/// </summary>
public sealed class GuestData : GameComponent
{
    public int UserID;
    public string? Nikname = "";
    public string? Email = "";
    public string? Password = "";
    public int IsLoggedIn;
    public int IsGuest;
    public int ThisActiveAvatar = 1;
    public int[] AVTList = SaveScoresState.NewAvatarList();
    public int LastScore;
    public int HighScore;
    public int GemNum;
    public int CassetteNum;
    public int WolfNum;
    public int MagnetNum;
    public int BoostNum;
    public int HeartNum;
    public int Map2;
    public int TodayIsSpined;
    public DateTime ReStartAt;
    // Never copied (the profile's member table says which are): these belong to the device, not to an account.
    public int TutorialIsShown;
    public int IsFirstTimeRun;
    public int SettingTutorial;
    public int isSecond;
    public SaveScores? SaveScores;

    protected override void Awake() => ReStartAt = Session.Clock.Now;

    protected override void OnCloned() => AVTList = (int[])AVTList.Clone();

    protected override void Start()
    {
        SaveScores ??= Require<SaveScores>();
        SaveGuestData();
    }

    /// <summary>Copies the profile into this component (the avatar list element by element, into its own array).</summary>
    public void SaveGuestData() => ProfileMembers.CopyToGuest(State.SaveScores, this);

    /// <summary>Puts the copy back into the profile (the avatars into its existing array) and saves.</summary>
    public void LoadGuestData()
    {
        ProfileMembers.CopyFromGuest(this, State.SaveScores);
        Moonrun.Game.Profile.SaveScores.SavedScore(Session, Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.None);
    }
}
