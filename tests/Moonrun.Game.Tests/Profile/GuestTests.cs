using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Profile;

public class GuestTests : IDisposable
{
    private readonly ProfileWorld world = new();
    public void Dispose() => world.Dispose();

    private static GuestData OpenLogInScreen(Session session)
    {
        GuestData? copy = null;
        session.RegisterScene("LogIn", s =>
        {
            var go = s.Create("Screen");
            go.AddComponent<SaveScores>();
            copy = go.AddComponent<GuestData>();
        });
        session.LoadSceneNow("LogIn");
        session.Step(1 / 60.0);
        return copy!;
    }

    [Fact]
    public void A_cancelled_log_in_puts_the_guest_back_exactly_and_saves_it()
    {
        var session = world.NewSession();
        var p = ProfileWorld.Profile(session);
        (p.IsGuest, p.IsLoggedIn, p.Nikname, p.IsFirstTimeRun, p.CassetteNum, p.HighScore, p.ThisActiveAvatar) = (1, 0, "Guest", 1, 80, 1234, 3);
        p.AVTList[5] = 0;
        var guest = Snapshot.Of(p);
        var copy = OpenLogInScreen(session);

        // The profile fetch of a log-in that then fails fills in the account's values.
        (p.UserID, p.Nikname, p.Email, p.Password, p.IsGuest, p.CassetteNum, p.HighScore, p.GemNum, p.Map2, p.ThisActiveAvatar) =
            (99, "Other", "o@example.org", "pw", 0, 5000, 88888, 40, 1, 30);
        p.AVTList[5] = 1;
        p.AVTList[29] = 1;
        var array = p.AVTList;

        copy.LoadGuestData();

        Assert.Equal(guest, Snapshot.Of(p));
        Assert.Same(array, p.AVTList); // back into the profile's own array
        Assert.True(SaveRecord.TryRead(File.ReadAllBytes(world.SavePath), out var saved));
        Assert.Equal(("Guest", 80, 1234, 0, 0), (saved.Nikname, saved.CassetteNum, saved.HighScore, saved.AVTList![5], saved.AVTList[29]));
    }

    [Fact]
    public void The_copy_has_its_own_avatar_array()
    {
        var session = world.NewSession();
        var p = ProfileWorld.Profile(session);
        p.IsFirstTimeRun = 1;
        var copy = OpenLogInScreen(session);
        Assert.NotSame(p.AVTList, copy.AVTList);
        p.AVTList[40] = 1;
        Assert.Equal(0, copy.AVTList[40]);
    }

    [Theory]
    [InlineData(1, "LOGIN", false, true)]
    [InlineData(0, "LOG OUT", true, false)]
    public void The_account_button_says_LOGIN_and_leads_to_the_notice_only_for_a_guest(int isGuest, string label, bool sureShown, bool noticeShown)
    {
        var session = world.NewSession();
        var p = ProfileWorld.Profile(session);
        (p.IsGuest, p.IsFirstTimeRun) = (isGuest, 1);
        Guest? guest = null;
        session.RegisterScene("MainMenu", s =>
        {
            var notice = s.Create("GuestPanel");
            notice.SetActive(false);
            var sure = s.Create("SurePanel");
            var button = s.Create("Account").AddComponent(new Text { Value = "LOG OUT" });
            guest = s.Create("Guest").AddComponent<Guest>();
            (guest.GuestPanel, guest.SurePanel, guest.BTNLogInSetting) = (notice, sure, button);
        });
        session.LoadSceneNow("MainMenu");
        session.Step(1 / 60.0);
        Assert.Equal(label, guest!.BTNLogInSetting!.Value);
        guest.SettingBTN();
        Assert.Equal((label, sureShown, noticeShown), (guest.BTNLogInSetting.Value, guest.SurePanel!.ActiveSelf, guest.GuestPanel!.ActiveSelf));
    }
}
