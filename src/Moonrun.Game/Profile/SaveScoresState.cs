namespace Moonrun.Game;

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
    public void ClearLastData(DateTime now)
    {
        UserID = 0;
        Nikname = "";
        Email = "";
        Password = "";
        IsLoggedIn = 0;
        IsFirstTimeRun = 0;
        ThisActiveAvatar = 1;
        if (AVTList == null || AVTList.Length != AvatarCount)
        {
            var fresh = NewAvatarList();
            if (AVTList != null) Array.Copy(AVTList, fresh, Math.Min(FreeAvatars, AVTList.Length));
            AVTList = fresh;
        }
        for (int i = FreeAvatars; i < AvatarCount; i++) AVTList[i] = 0;
        Map2 = 0;
        HighScore = 0;
        LastScore = 0;
        CassetteNum = 0;
        GemNum = 0;
        BoostNum = 0;
        HeartNum = 0;
        MagnetNum = 0;
        WolfNum = 0;
        TodayIsSpined = 0;
        ReStartAt = now;
        TutorialIsShown = 0;
        SettingTutorial = 0;
        isSecond = 0;
        DataUploaded = 0;
        GemUploaded = 0;
    }
}
