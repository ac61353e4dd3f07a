using System.Reflection;

namespace Moonrun.Game.Tests.Profile;

public class ProfileMembersTests
{
    [Fact]
    public void The_table_names_every_profile_field_and_the_guest_copy_carries_exactly_its_own_fields()
    {
        // A field added to the profile but not to the table would be neither saved, loaded, cleared nor copied.
        string[] notMembers = [nameof(SaveScoresState.Version), nameof(SaveScoresState.PlayerData)];
        var fields = typeof(SaveScoresState).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).Except(notMembers);
        Assert.Equal(fields.Order(), ProfileMembers.All.Select(m => m.Name).Order());

        var guestFields = typeof(GuestData).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToHashSet();
        foreach (var m in ProfileMembers.All)
            Assert.True(!m.InGuestCopy || guestFields.Contains(m.Name), $"{m.Name} is copied but GuestData has no such field");
        Assert.Equal(MyData.MemberNames.Length, ProfileMembers.All.Count(m => m.FileName != null));
    }

    [Fact]
    public void Copying_to_the_guest_and_back_restores_every_account_value_and_leaves_the_device_flags()
    {
        var p = new SaveScoresState(new DateTime(2026, 1, 2));
        var at = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        int n = 1;
        foreach (var m in ProfileMembers.All)
            switch (m)
            {
                case ProfileMember<int> i: i.Of(p) = n++; break;
                case ProfileMember<string?> t: t.Of(p) = "text" + n++; break;
                case ProfileMember<DateTime> d: d.Of(p) = at; break;
            }
        p.AVTList[40] = 1;
        var before = Snapshot(p);

        var copy = new GuestData();
        ProfileMembers.CopyToGuest(p, copy);
        p.ClearLastData(new DateTime(2030, 1, 1));
        Assert.NotEqual(before, Snapshot(p));
        p.TutorialIsShown = 77;
        ProfileMembers.CopyFromGuest(copy, p);

        var after = Snapshot(p);
        foreach (var m in ProfileMembers.All)
        {
            if (m.InGuestCopy) Assert.Equal(before[m.Name], after[m.Name]);
            else if (m.Name == nameof(SaveScoresState.TutorialIsShown)) Assert.Equal("77", after[m.Name]);
            else Assert.Equal("0", after[m.Name]);
        }
    }

    private static Dictionary<string, string> Snapshot(SaveScoresState p) => ProfileMembers.All.ToDictionary(m => m.Name, m => m switch
    {
        ProfileMember<int> i => i.Of(p).ToString(),
        ProfileMember<string?> t => t.Of(p) ?? "null",
        ProfileMember<DateTime> d => d.Of(p).ToString("O"),
        _ => string.Join(",", p.AVTList),
    });
}
