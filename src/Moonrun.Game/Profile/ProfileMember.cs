namespace Moonrun.Game.Profile;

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
