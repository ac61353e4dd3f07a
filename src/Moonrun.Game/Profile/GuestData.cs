using Moonrun.Engine;

namespace Moonrun.Game;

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
    // Never copied: these belong to the device, not to an account.
    public int TutorialIsShown;
    public int IsFirstTimeRun;
    public int SettingTutorial;
    public int isSecond;
    public SaveScores? SaveScores;

    protected override void Awake() => ReStartAt = Session.Clock.Now;

    protected override void OnCloned() => AVTList = (int[])AVTList.Clone();

    protected override void Start()
    {
        SaveScores = FindObjectOfType<SaveScores>();
        SaveGuestData();
    }

    /// <summary>Copies the profile into this component (the avatar list element by element, into its own array).</summary>
    public void SaveGuestData()
    {
        var p = State.SaveScores;
        UserID = p.UserID;
        Nikname = p.Nikname;
        Email = p.Email;
        Password = p.Password;
        IsLoggedIn = p.IsLoggedIn;
        IsGuest = p.IsGuest;
        ThisActiveAvatar = p.ThisActiveAvatar;
        var source = p.AVTList ?? [];
        if (AVTList.Length != source.Length) AVTList = new int[source.Length];
        Array.Copy(source, AVTList, source.Length);
        LastScore = p.LastScore;
        HighScore = p.HighScore;
        GemNum = p.GemNum;
        CassetteNum = p.CassetteNum;
        WolfNum = p.WolfNum;
        MagnetNum = p.MagnetNum;
        BoostNum = p.BoostNum;
        HeartNum = p.HeartNum;
        Map2 = p.Map2;
        TodayIsSpined = p.TodayIsSpined;
        ReStartAt = p.ReStartAt;
    }

    /// <summary>Puts the copy back into the profile (the avatars into its existing array) and saves.</summary>
    public void LoadGuestData()
    {
        var p = State.SaveScores;
        p.UserID = UserID;
        p.Nikname = Nikname;
        p.Email = Email;
        p.Password = Password;
        p.IsLoggedIn = IsLoggedIn;
        p.IsGuest = IsGuest;
        p.ThisActiveAvatar = ThisActiveAvatar;
        p.AVTList ??= SaveScoresState.NewAvatarList();
        Array.Copy(AVTList, p.AVTList, Math.Min(AVTList.Length, p.AVTList.Length));
        p.LastScore = LastScore;
        p.HighScore = HighScore;
        p.GemNum = GemNum;
        p.CassetteNum = CassetteNum;
        p.WolfNum = WolfNum;
        p.MagnetNum = MagnetNum;
        p.BoostNum = BoostNum;
        p.HeartNum = HeartNum;
        p.Map2 = Map2;
        p.TodayIsSpined = TodayIsSpined;
        p.ReStartAt = ReStartAt;
        Game.SaveScores.SavedScore(Session, 0, SaveStutus.None);
    }
}
