namespace Moonrun.Game.Profile;

/// <summary>The player profile: class-level fields of the save-score keeper, in declaration order.</summary>
public sealed class SaveScoresState
{
    public const int AvatarCount = 70;
    /// <summary>Avatars 1..9 are owned by every profile.</summary>
    public const int FreeAvatars = 9;

    public float Version = 2.1f;
    public int UserID;
    public string? Nikname;
    public string? Email;
    public string? Password;
    public int IsLoggedIn;
    public int IsGuest;
    public int ThisActiveAvatar;
    public int[] AVTList = NewAvatarList();
    public int LastScore;
    public int HighScore;
    public int WolfNum;
    public int CassetteNum;
    public int HeartNum;
    public int MagnetNum;
    public int BoostNum;
    public int GemNum;
    public int Map2;
    public int TodayIsSpined;
    public DateTime ReStartAt;
    public int TutorialIsShown;
    public int IsFirstTimeRun;
    public int SettingTutorial;
    public int isSecond;
    public int DataUploaded;
    public int GemUploaded;

    /// <summary>The record last read from the save file; absent until one is read.</summary>
    public MyData? PlayerData;

    public SaveScoresState(DateTime programStart) => ReStartAt = programStart;

    public static int[] NewAvatarList()
    {
        var list = new int[AvatarCount];
        for (int i = 0; i < FreeAvatars; i++) list[i] = 1;
        return list;
    }

    /// <summary>Resets the profile to an empty account; the guest flag, the version and the stored settings stay.</summary>
    public void ClearLastData(DateTime now) => ProfileMembers.Clear(this, now);
}
