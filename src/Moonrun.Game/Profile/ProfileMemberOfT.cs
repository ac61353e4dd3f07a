namespace Moonrun.Game.Profile;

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
