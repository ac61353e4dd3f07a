namespace Moonrun.Game;

/// <summary>What a profile member holds, as the save record types it.</summary>
public enum ProfileShape : byte { Int, Text, AvatarList, Date }

/// <summary>A member of the profile as a reference into the state, so one accessor both reads and writes it.</summary>
public delegate ref T ProfileField<T>(SaveScoresState profile);

/// <summary>The same member in the guest copy.</summary>
public delegate ref T GuestField<T>(GuestData copy);

/// <summary>
/// One member of the profile: where it is kept (a member of the save record, or a stored-settings
/// key), whether the guest copy carries it, and what clearing the profile leaves in it.
/// </summary>
public abstract class ProfileMember
{
    private protected ProfileMember(string name, ProfileShape shape, string? fileName, string? settingKey)
    {
        Name = name;
        Shape = shape;
        FileName = fileName;
        SettingKey = settingKey;
    }

    /// <summary>The field's name in <see cref="SaveScoresState"/>.</summary>
    public string Name { get; }
    public ProfileShape Shape { get; }
    /// <summary>The member's name in the save record; null for a member kept in stored settings.</summary>
    public string? FileName { get; }
    /// <summary>The stored-settings key of a member not in the save record.</summary>
    public string? SettingKey { get; }
    public abstract bool InGuestCopy { get; }

    internal abstract void Load(MyData record, SaveScoresState profile);
    internal abstract void Record(SaveScoresState profile, MyData record);
    internal abstract void CopyToGuest(SaveScoresState profile, GuestData copy);
    internal abstract void CopyFromGuest(GuestData copy, SaveScoresState profile);
    internal abstract void Clear(SaveScoresState profile, DateTime now);
}

/// <summary>A member of one value type. <see cref="Cleared"/> null: clearing the profile keeps it.</summary>
public sealed class ProfileMember<T> : ProfileMember
{
    private readonly ProfileField<T> field;
    private readonly Func<MyData, T>? readRecord;
    private readonly Action<MyData, T>? writeRecord;
    private readonly Func<T, T>? toFile;
    private readonly GuestField<T>? guest;
    private readonly Func<DateTime, T>? cleared;

    internal ProfileMember(string name, ProfileShape shape, ProfileField<T> field, string? fileName = null, Func<MyData, T>? readRecord = null,
                           Action<MyData, T>? writeRecord = null, string? settingKey = null, GuestField<T>? guest = null,
                           Func<DateTime, T>? cleared = null, Func<T, T>? toFile = null)
        : base(name, shape, fileName, settingKey)
    {
        this.field = field;
        this.readRecord = readRecord;
        this.writeRecord = writeRecord;
        this.toFile = toFile;
        this.guest = guest;
        this.cleared = cleared;
    }

    public override bool InGuestCopy => guest != null;

    /// <summary>The member in the profile.</summary>
    public ref T Of(SaveScoresState profile) => ref field(profile);

    /// <summary>The value as the save record holds it.</summary>
    public T FromRecord(MyData record) => readRecord!(record);
    public void ToRecord(MyData record, T value) => writeRecord!(record, value);

    internal override void Load(MyData record, SaveScoresState profile)
    {
        if (readRecord != null) field(profile) = readRecord(record);
    }

    internal override void Record(SaveScoresState profile, MyData record)
    {
        if (writeRecord == null) return;
        var v = field(profile);
        writeRecord(record, toFile != null ? toFile(v) : v);
    }

    internal override void CopyToGuest(SaveScoresState profile, GuestData copy)
    {
        if (guest != null) guest(copy) = field(profile);
    }

    internal override void CopyFromGuest(GuestData copy, SaveScoresState profile)
    {
        if (guest != null) field(profile) = guest(copy);
    }

    internal override void Clear(SaveScoresState profile, DateTime now)
    {
        if (cleared != null) field(profile) = cleared(now);
    }
}

/// <summary>
/// The avatar list: the save record may hold any length (the load fits it to 70), the guest copy
/// keeps an array of its own, and clearing keeps the avatars every profile owns.
/// </summary>
public sealed class AvatarListMember : ProfileMember
{
    internal AvatarListMember() : base(nameof(SaveScoresState.AVTList), ProfileShape.AvatarList, "ocjwp", null) { }

    public override bool InGuestCopy => true;

    public int[]? FromRecord(MyData record) => record.AVTList;
    public void ToRecord(MyData record, int[]? value) => record.AVTList = value;

    internal override void Load(MyData record, SaveScoresState profile) => profile.AVTList = Fitted(record.AVTList);

    internal override void Record(SaveScoresState profile, MyData record) => record.AVTList = profile.AVTList;

    internal override void CopyToGuest(SaveScoresState profile, GuestData copy)
    {
        var source = profile.AVTList ?? [];
        if (copy.AVTList.Length != source.Length) copy.AVTList = new int[source.Length];
        Array.Copy(source, copy.AVTList, source.Length);
    }

    internal override void CopyFromGuest(GuestData copy, SaveScoresState profile)
    {
        profile.AVTList ??= SaveScoresState.NewAvatarList();
        Array.Copy(copy.AVTList, profile.AVTList, Math.Min(copy.AVTList.Length, profile.AVTList.Length));
    }

    internal override void Clear(SaveScoresState profile, DateTime now)
    {
        const int count = SaveScoresState.AvatarCount, free = SaveScoresState.FreeAvatars;
        if (profile.AVTList == null || profile.AVTList.Length != count)
        {
            var fresh = SaveScoresState.NewAvatarList();
            if (profile.AVTList != null) Array.Copy(profile.AVTList, fresh, Math.Min(free, profile.AVTList.Length));
            profile.AVTList = fresh;
        }
        for (int i = free; i < count; i++) profile.AVTList[i] = 0;
    }

    /// <summary>
    /// The rest of the game indexes avatars 1..70: an array of another length is fitted to 70
    /// (missing elements not owned), and a missing one becomes the start list.
    /// </summary>
    private static int[] Fitted(int[]? saved)
    {
        if (saved == null) return SaveScoresState.NewAvatarList();
        if (saved.Length == SaveScoresState.AvatarCount) return saved;
        var fitted = new int[SaveScoresState.AvatarCount];
        Array.Copy(saved, fitted, Math.Min(saved.Length, fitted.Length));
        return fitted;
    }
}

/// <summary>
/// Every member of the profile in one table, in the save record's order first. The save record's
/// layout, the load, <see cref="SaveScoresState.ClearLastData"/>, the guest copy and the values an
/// upload sends all go through it, so a new member is one line here.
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
