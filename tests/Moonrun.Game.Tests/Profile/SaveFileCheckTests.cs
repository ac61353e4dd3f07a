namespace Moonrun.Game.Tests.Profile;

public class SaveFileCheckTests
{
    private static MyData Good() => new(42, "Zoë", "z@x.com", "", 1, 0, 70, RecordBytes.Avatars(12, 70),
        5, 1234, 1, 2, 3, 4, 5, 6, 1, 0, new DateTime(2026, 5, 17, 8, 30, 15, DateTimeKind.Local), 1);

    /// <summary>One value changed from a good record, and whether play could have written it (answers written out, not asked of the check).</summary>
    public static TheoryData<string, Action<MyData>, bool> Changes => new()
    {
        { "as it is", _ => { }, true },
        { "all counts zero", d => { d.UserID = d.LastScore = d.HighScore = d.WolfNum = d.CassetteNum = d.HeartNum = d.MagnetNum = d.BoostNum = d.GemNum = 0; }, true },
        { "counts at their largest", d => { d.GemNum = d.CassetteNum = d.HighScore = int.MaxValue; }, true },
        { "no avatar list", d => d.AVTList = null, true },
        { "avatar 0", d => d.ThisActiveAvatar = 0, true },
        { "negative id", d => d.UserID = -1, false },
        { "negative last score", d => d.LastScore = -1, false },
        { "negative high score", d => d.HighScore = -5, false },
        { "negative wolves", d => d.WolfNum = -1, false },
        { "negative cassettes", d => d.CassetteNum = -1, false },
        { "negative hearts", d => d.HeartNum = -1, false },
        { "negative magnets", d => d.MagnetNum = -1, false },
        { "negative boosts", d => d.BoostNum = -1, false },
        { "negative gems", d => d.GemNum = -1, false },
        { "gems at the smallest int", d => d.GemNum = int.MinValue, false },
        { "logged in 2", d => d.IsLoggedIn = 2, false },
        { "guest -1", d => d.IsGuest = -1, false },
        { "map 2 owned twice", d => d.Map2 = 2, false },
        { "spun 5", d => d.TodayIsSpined = 5, false },
        { "first run 2", d => d.IsFirstTimeRun = 2, false },
        { "avatar 71", d => d.ThisActiveAvatar = 71, false },
        { "avatar -1", d => d.ThisActiveAvatar = -1, false },
        { "an avatar owned twice", d => d.AVTList![3] = 2, false },
        { "an avatar owned -1 times", d => d.AVTList![0] = -1, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_values_play_can_produce_are_plausible(string what, Action<MyData> change, bool plausible)
    {
        var d = Good();
        change(d);
        Assert.True(plausible == SaveFileCheck.IsPlausible(d), $"{what}: expected {(plausible ? "plausible" : "implausible")}");
    }
}
