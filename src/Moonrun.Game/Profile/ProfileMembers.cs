namespace Moonrun.Game.Profile;

/// <summary>
/// Every member of the profile in one table, in the save record's order first. The save record's
/// layout, the load, <see cref="SaveScoresState.ClearLastData"/>, the guest copy and the values an
/// upload sends all go through it, so a new member kept in stored settings is one line here.
/// </summary>
public static class ProfileMembers
{
    private static DateTime Now(DateTime now) => now;
    private static int Zero(DateTime _) => 0;
    private static int One(DateTime _) => 1;
    private static string? Empty(DateTime _) => "";

    private static ProfileMember<int> Int(string name, string file, ProfileField<int> field, Func<MyData, int> read, Action<MyData, int> write,
                                          GuestField<int>? guest, Func<DateTime, int>? cleared = null)
        => new(name, ProfileShape.Int, field, file, read, write, guest: guest, cleared: cleared ?? Zero);

    private static ProfileMember<string?> Text(string name, string file, ProfileField<string?> field, Func<MyData, string?> read,
                                               Action<MyData, string?> write, GuestField<string?> guest, Func<string?, string?>? toFile = null)
        => new(name, ProfileShape.Text, field, file, read, write, guest: guest, cleared: Empty, toFile: toFile);

    private static ProfileMember<int> Setting(string name, ProfileField<int> field)
        => new(name, ProfileShape.Int, field, settingKey: name, cleared: Zero);

    public static readonly ProfileMember<int> UserID =
        Int(nameof(SaveScoresState.UserID), "dfgdfg", p => ref p.UserID, d => d.UserID, (d, v) => d.UserID = v, g => ref g.UserID);
    public static readonly ProfileMember<string?> Nikname =
        Text(nameof(SaveScoresState.Nikname), "yujnd", p => ref p.Nikname, d => d.Nikname, (d, v) => d.Nikname = v, g => ref g.Nikname);
    public static readonly ProfileMember<string?> Email =
        Text(nameof(SaveScoresState.Email), "fcpwm", p => ref p.Email, d => d.Email, (d, v) => d.Email = v, g => ref g.Email);
    /// <summary>The password goes to the credential store: the file holds an empty text in its place (absent stays absent).</summary>
    public static readonly ProfileMember<string?> Password =
        Text(nameof(SaveScoresState.Password), "coc82e", p => ref p.Password, d => d.Password, (d, v) => d.Password = v, g => ref g.Password,
             toFile: v => v == null ? null : "");
    public static readonly ProfileMember<int> IsLoggedIn =
        Int(nameof(SaveScoresState.IsLoggedIn), "cowm8", p => ref p.IsLoggedIn, d => d.IsLoggedIn, (d, v) => d.IsLoggedIn = v, g => ref g.IsLoggedIn);
    /// <summary>Clearing the profile leaves the guest flag as it is.</summary>
    public static readonly ProfileMember<int> IsGuest =
        new(nameof(SaveScoresState.IsGuest), ProfileShape.Int, p => ref p.IsGuest, "rjnboe", d => d.IsGuest, (d, v) => d.IsGuest = v, guest: g => ref g.IsGuest);
    public static readonly ProfileMember<int> ThisActiveAvatar =
        Int(nameof(SaveScoresState.ThisActiveAvatar), "du92m", p => ref p.ThisActiveAvatar, d => d.ThisActiveAvatar, (d, v) => d.ThisActiveAvatar = v,
            g => ref g.ThisActiveAvatar, One);
    public static readonly AvatarListMember AVTList = new();
    public static readonly ProfileMember<int> LastScore =
        Int(nameof(SaveScoresState.LastScore), "cvbcr", p => ref p.LastScore, d => d.LastScore, (d, v) => d.LastScore = v, g => ref g.LastScore);
    public static readonly ProfileMember<int> HighScore =
        Int(nameof(SaveScoresState.HighScore), "c52e8", p => ref p.HighScore, d => d.HighScore, (d, v) => d.HighScore = v, g => ref g.HighScore);
    public static readonly ProfileMember<int> WolfNum =
        Int(nameof(SaveScoresState.WolfNum), "vwldc", p => ref p.WolfNum, d => d.WolfNum, (d, v) => d.WolfNum = v, g => ref g.WolfNum);
    public static readonly ProfileMember<int> CassetteNum =
        Int(nameof(SaveScoresState.CassetteNum), "edfimf", p => ref p.CassetteNum, d => d.CassetteNum, (d, v) => d.CassetteNum = v, g => ref g.CassetteNum);
    public static readonly ProfileMember<int> HeartNum =
        Int(nameof(SaveScoresState.HeartNum), "cnw0p", p => ref p.HeartNum, d => d.HeartNum, (d, v) => d.HeartNum = v, g => ref g.HeartNum);
    public static readonly ProfileMember<int> MagnetNum =
        Int(nameof(SaveScoresState.MagnetNum), "qxldso", p => ref p.MagnetNum, d => d.MagnetNum, (d, v) => d.MagnetNum = v, g => ref g.MagnetNum);
    public static readonly ProfileMember<int> BoostNum =
        Int(nameof(SaveScoresState.BoostNum), "P1330", p => ref p.BoostNum, d => d.BoostNum, (d, v) => d.BoostNum = v, g => ref g.BoostNum);
    public static readonly ProfileMember<int> GemNum =
        Int(nameof(SaveScoresState.GemNum), "thd85d", p => ref p.GemNum, d => d.GemNum, (d, v) => d.GemNum = v, g => ref g.GemNum);
    public static readonly ProfileMember<int> Map2 =
        Int(nameof(SaveScoresState.Map2), "ecxl5", p => ref p.Map2, d => d.Map2, (d, v) => d.Map2 = v, g => ref g.Map2);
    public static readonly ProfileMember<int> TodayIsSpined =
        Int(nameof(SaveScoresState.TodayIsSpined), "M8585M", p => ref p.TodayIsSpined, d => d.TodayIsSpined, (d, v) => d.TodayIsSpined = v, g => ref g.TodayIsSpined);
    public static readonly ProfileMember<DateTime> ReStartAt =
        new(nameof(SaveScoresState.ReStartAt), ProfileShape.Date, p => ref p.ReStartAt, "dlfeuu", d => d.ReStartAt, (d, v) => d.ReStartAt = v,
            guest: g => ref g.ReStartAt, cleared: Now);
    /// <summary>The members from here on belong to the device, not to an account: the guest copy leaves them.</summary>
    public static readonly ProfileMember<int> IsFirstTimeRun =
        Int(nameof(SaveScoresState.IsFirstTimeRun), "ii11io", p => ref p.IsFirstTimeRun, d => d.IsFirstTimeRun, (d, v) => d.IsFirstTimeRun = v, guest: null);

    // Kept in stored settings under their own names, not in the save record.
    public static readonly ProfileMember<int> TutorialIsShown = Setting(nameof(SaveScoresState.TutorialIsShown), p => ref p.TutorialIsShown);
    public static readonly ProfileMember<int> SettingTutorial = Setting(nameof(SaveScoresState.SettingTutorial), p => ref p.SettingTutorial);
    public static readonly ProfileMember<int> isSecond = Setting(nameof(SaveScoresState.isSecond), p => ref p.isSecond);
    public static readonly ProfileMember<int> DataUploaded = Setting(nameof(SaveScoresState.DataUploaded), p => ref p.DataUploaded);
    public static readonly ProfileMember<int> GemUploaded = Setting(nameof(SaveScoresState.GemUploaded), p => ref p.GemUploaded);

    /// <summary>The save record's members, in file order.</summary>
    public static readonly ProfileMember[] Record =
    [
        UserID, Nikname, Email, Password, IsLoggedIn, IsGuest, ThisActiveAvatar, AVTList, LastScore, HighScore,
        WolfNum, CassetteNum, HeartNum, MagnetNum, BoostNum, GemNum, Map2, TodayIsSpined, ReStartAt, IsFirstTimeRun,
    ];

    /// <summary>Every member: the record's, then those in stored settings.</summary>
    public static readonly ProfileMember[] All = [.. Record, TutorialIsShown, SettingTutorial, isSecond, DataUploaded, GemUploaded];

    /// <summary>The flags every save writes to stored settings (the upload marks are written when a save marks them).</summary>
    public static readonly ProfileMember<int>[] SavedSettings = [TutorialIsShown, SettingTutorial, isSecond];

    /// <summary>The flags the start reads back from stored settings (<c>GemUploaded</c> is read when its upload is due).</summary>
    public static readonly ProfileMember<int>[] LoadedSettings = [TutorialIsShown, SettingTutorial, isSecond, DataUploaded];

    /// <summary>A record of the profile as the save file is to hold it.</summary>
    public static MyData ToRecord(SaveScoresState profile)
    {
        var record = MyData.Blank();
        foreach (var m in Record) m.Record(profile, record);
        return record;
    }

    /// <summary>Puts every member of a read record into the profile.</summary>
    public static void Load(MyData record, SaveScoresState profile)
    {
        foreach (var m in Record) m.Load(record, profile);
    }

    public static void Clear(SaveScoresState profile, DateTime now)
    {
        foreach (var m in All) m.Clear(profile, now);
    }

    public static void CopyToGuest(SaveScoresState profile, GuestData copy)
    {
        foreach (var m in All) m.CopyToGuest(profile, copy);
    }

    public static void CopyFromGuest(GuestData copy, SaveScoresState profile)
    {
        foreach (var m in All) m.CopyFromGuest(copy, profile);
    }
}
