namespace Moonrun.Game.Profile;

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
