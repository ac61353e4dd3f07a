using Moonrun.Game.Tests.Server;
using Moonrun.Game.Tests.Server.Misbehaving;

namespace Moonrun.Game.Tests.Accounts;

/// <summary>The account-creation form of "LogIn" against the real server on loopback.</summary>
public class CreateAccountTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    private static AccountPlayer AtCreate(ServerWorld world, Action<SaveScoresState>? guest = null, Action<AccountPlayer>? before = null)
    {
        var player = new AccountPlayer(world).AtLogIn(guest);
        before?.Invoke(player);
        player.Click(player.LogIn.LogInForm.Create);
        player.Frames(1);
        Assert.True(player.LogIn.CreateForm.IsShown);
        return player;
    }

    private static void Submit(AccountPlayer player, string name, string email, string password, string again)
    {
        var form = player.LogIn.CreateForm;
        player.Fill(form.Name, name);
        player.Fill(form.Email, email);
        player.Fill(form.Password, password);
        player.Fill(form.RePassword, again);
        player.Click(form.Create);
    }

    public static TheoryData<string, string, string, string, string, bool> Refusals => new()
    {
        // name, e-mail, password, again, message, passwords kept
        { "", "luna@moon.example", "silver light", "silver light", CreateAccountInputs.FillBlanks, true },
        { "Luna", "luna@moon.example", "silver light", "", CreateAccountInputs.FillBlanks, true },
        { "Luna", "luna@moon", "silver light", "silver light", CreateAccountInputs.BadEmail, true },
        { "Luna", "luna.moon.example", "silver light", "silver light", CreateAccountInputs.BadEmail, true },
        { "Luna", "luna@moon.example.", "silver light", "silver light", CreateAccountInputs.BadEmail, true },
        { "Luna", "luna@moon.example", "short", "short", CreateAccountInputs.ShortPassword, false },
        { "Luna", "luna@moon.example", "silver light", "silver night", CreateAccountInputs.PasswordsDiffer, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Local_checks_refuse_at_once_keeping_the_name_and_address_and_touching_nothing(string name, string email, string password, string again, string message, bool passwordsKept)
    {
        var player = AtCreate(world, p => p.CassetteNum = 30);
        player.Session.Settings.SetInt("SettingTutorial", 2);
        Submit(player, name, email, password, again);
        var form = player.LogIn.CreateForm;
        Assert.Equal(message, form.Message.Value);
        Assert.False(player.LogIn.CreateBusy.IsShown);
        Assert.Equal((name, email), (form.Name.Value, form.Email.Value));
        Assert.Equal(passwordsKept ? (password, again) : ("", ""), (form.Password.Value, form.RePassword.Value));
        player.Seconds(6);
        Assert.Empty(player.Sent);
        Assert.Equal(2, player.Key("SettingTutorial")); // a refusal wipes nothing
        Assert.Equal(30, player.Profile.CassetteNum);
    }

    [Fact]
    public void A_taken_name_or_address_is_refused_without_a_wipe_and_the_next_try_can_succeed()
    {
        ServerAccount.Make(world, "Selene", "selene@moon.example", "crescent moon");
        var player = AtCreate(world, p => p.CassetteNum = 30);
        player.Session.Settings.SetInt("SettingTutorial", 2);
        Submit(player, "SELENE", "luna@moon.example", "silver light", "silver light");
        player.Seconds(5);
        var form = player.LogIn.CreateForm;
        Assert.Equal(CreateAccountInputs.NameTaken, form.Message.Value);
        Assert.Equal(("SELENE", "luna@moon.example", "silver light"), (form.Name.Value, form.Email.Value, form.Password.Value));
        Assert.Equal(["IsExistUsername"], player.Endpoints);
        Assert.Equal(2, player.Key("SettingTutorial"));

        player.Fill(form.Name, "Luna");
        player.Fill(form.Email, "Selene@Moon.example");
        player.Click(form.Create);
        player.Seconds(6);
        Assert.Equal(CreateAccountInputs.EmailTaken, form.Message.Value);
        Assert.DoesNotContain("adduser", player.Endpoints);
        Assert.Equal((30, 2), (player.Profile.CassetteNum, player.Key("SettingTutorial")));
    }

    [Fact]
    public void A_new_account_gets_the_starting_gift_keeps_the_guests_progress_and_uploads_it_at_once()
    {
        var player = AtCreate(world, p =>
        {
            (p.CassetteNum, p.BoostNum, p.MagnetNum, p.HighScore, p.LastScore, p.Map2) = (140, 3, 4, 2500, 1200, 1);
            (p.GemNum, p.WolfNum, p.HeartNum) = (7, 9, 1);
            p.AVTList[29] = 1;
        }, before: d => d.Session.Settings.SetInt("RemindMeLaterCounter", 4));
        Submit(player, "Luna", "luna@moon.example", "silver & light?", "silver & light?");
        Assert.Equal(0, player.Key("RemindMeLaterCounter")); // the rating prompt counts again from here (set when the form opened)
        player.Seconds(14.9);
        Assert.Equal(SceneNames.LogIn, player.Scene); // 2 + 2 + 5 + 3 + 3 s
        player.Until(SceneNames.MainMenu, 1);

        var p = player.Profile;
        Assert.Equal((50, 2, 5, 1), (p.GemNum, p.WolfNum, p.HeartNum, p.ThisActiveAvatar));
        Assert.Equal((140, 3, 4, 2500, 1200, 1, 1), (p.CassetteNum, p.BoostNum, p.MagnetNum, p.HighScore, p.LastScore, p.Map2, p.AVTList[29]));
        Assert.Equal(("Luna", "luna@moon.example", 1, 0), (p.Nikname, p.Email, p.IsLoggedIn, p.IsGuest));
        Assert.True(p.UserID > 0);
        Assert.Equal("silver & light?", world.Keyring.Secrets[ProfileStorage.PasswordKey]);
        Assert.Equal("", player.Saved!.Password);
        Assert.Equal(["IsExistUsername", "IsExistEmail", "adduser", "GetUserData", "Login"], player.Endpoints.Take(5));

        player.Seconds(12); // the save asked for an upload of everything
        Assert.Equal((2, 2), (player.Key("DataUploaded"), player.Key("GemUploaded")));
        var copy = player.ServerCopy("Luna");
        Assert.Equal((140, 3, 4, 2, 5, 2500, 50), (copy.cassetteCount, copy.boostCount, copy.magnetCount, copy.wolfCount, copy.heartCount, copy.highScore, copy.gemCount));
    }

    [Fact]
    public void Cancelling_a_creation_puts_the_guest_back_and_play_as_guest_goes_to_the_menu_as_a_guest()
    {
        var player = AtCreate(world, p => (p.CassetteNum, p.GemNum) = (140, 7));
        Submit(player, "Luna", "luna@moon.example", "silver light", "silver light");
        player.Seconds(4.5); // the creation request is on its way
        player.Press(Key.Escape);
        var form = player.LogIn.CreateForm;
        Assert.Equal(("", "", ""), (form.Name.Value, form.Email.Value, form.Password.Value));
        player.Seconds(10);
        Assert.Equal((140, 7, 0, "Guest"), (player.Profile.CassetteNum, player.Profile.GemNum, player.Profile.IsLoggedIn, player.Profile.Nikname));
        Assert.DoesNotContain("Login", player.Endpoints);
        Assert.Equal(SceneNames.LogIn, player.Scene);

        player.Click(form.Guest);
        player.Until(SceneNames.MainMenu, 1);
        Assert.Equal((1, 0, "Guest", 140), (player.Profile.IsGuest, player.Profile.IsLoggedIn, player.Profile.Nikname, player.Profile.CassetteNum));
        Assert.Equal(1, player.Key("IsGuest"));
    }

    [Fact]
    public void The_guest_panels_buttons_open_the_log_in_scene_on_the_creation_and_the_log_in_forms()
    {
        var player = new AccountPlayer(world);
        (player.Profile.IsGuest, player.Profile.Nikname, player.Profile.IsFirstTimeRun) = (1, "Guest", 1);
        player.Session.LoadSceneNow(SceneNames.MainMenu);
        // CREATE ACCOUNT opens the creation form; the next visit (LOG IN) starts at log-in again.
        foreach (var (create, form) in new[] { (true, AccountForm.CreateAccount), (false, AccountForm.LogIn) })
        {
            player.Frames(1);
            var panel = player.Menu!.GuestPanel;
            panel.Show();
            player.Frames(1);
            player.Click(create ? panel.CreateAccount! : panel.LogIn!);
            player.Until(SceneNames.LogIn, 1);
            player.Frames(1);
            Assert.Equal(form, player.LogIn.Screens.Current);
            Assert.True(player.LogIn.Screens.Forms[form].FirstField.IsFocused);
            player.Press(Key.Escape); // back to the menu (from creation: to log-in first)
            if (create) player.Press(Key.Escape);
            player.Until(SceneNames.MainMenu, 1);
        }
    }

    public enum Odd { EmptyNameCheck, EmailCheckFails, EmailCheckSilent, CreationRefused, UnreadableId, NoId, LoginFails }

    [Theory]
    [InlineData(Odd.EmptyNameCheck, CreateAccountInputs.WrongUpper)]
    [InlineData(Odd.EmailCheckFails, "Server error , please try Again")]
    [InlineData(Odd.EmailCheckSilent, "Server error , please try Again")]
    [InlineData(Odd.CreationRefused, "That name is \"reserved\" here")]
    [InlineData(Odd.UnreadableId, CreateAccountInputs.TryAgain)]
    [InlineData(Odd.NoId, CreateAccountInputs.TryAgain)]
    [InlineData(Odd.LoginFails, ServerMessages.ServerError)]
    public void Server_failures_during_creation_end_it_with_their_message_and_the_guest_back(Odd odd, string message)
    {
        using var server = new MisbehavingServer(r => (r.Path.Split('/')[^2..] is [var kind, _] && kind.StartsWith("IsExist") ? kind : r.Path.Split('/')[^1], odd) switch
        {
            ("IsExistUsername", Odd.EmptyNameCheck) => MisbehavingServer.Ok(""),
            ("IsExistEmail", Odd.EmailCheckFails) => MisbehavingServer.Reply(500, "\"down\""),
            ("IsExistEmail", Odd.EmailCheckSilent) => MisbehavingServer.Never(),
            ("IsExistUsername" or "IsExistEmail", _) => MisbehavingServer.Ok("false"),
            ("adduser", Odd.CreationRefused) => MisbehavingServer.Reply(409, "\"That name is \"reserved\" here\""),
            ("adduser", _) => MisbehavingServer.Ok("\"Welcome to the castle\""),
            ("GetUserData", Odd.UnreadableId) => MisbehavingServer.Ok("{\"userId\":"),
            ("GetUserData", Odd.NoId) => MisbehavingServer.Ok("{\"username\":\"Luna\"}"),
            ("GetUserData", _) => MisbehavingServer.Ok("{\"userId\":9}"),
            ("Login", Odd.LoginFails) => MisbehavingServer.Reply(401, "\"no\""),
            _ => MisbehavingServer.Reply(404, ""),
        });
        var player = new AccountPlayer(world, server.Endpoint).AtLogIn(p => (p.CassetteNum, p.GemNum) = (140, 7));
        player.Unanswered = r => odd == Odd.EmailCheckSilent && r.PathAndQuery.Contains("/IsExistEmail");
        player.Click(player.LogIn.LogInForm.Create);
        player.Frames(1);
        Submit(player, "Luna", "luna@moon.example", "silver light", "silver light");
        player.Seconds(9.5);
        if (odd is Odd.UnreadableId or Odd.NoId or Odd.LoginFails)
            Assert.Equal("Welcome to the castle", player.LogIn.CreateForm.Message.Value); // a creation reply's text shows on success too
        player.Seconds(8);

        Assert.Equal(message, player.LogIn.CreateForm.Message.Value);
        Assert.Equal(SceneNames.LogIn, player.Scene);
        var p = player.Profile;
        Assert.Equal((0, "Guest", 140, 7, 0, 0), (p.IsLoggedIn, p.Nikname, p.CassetteNum, p.GemNum, p.WolfNum, p.UserID));
        Assert.Equal(("", ""), (player.LogIn.CreateForm.Name.Value, player.LogIn.CreateForm.Password.Value));
        // A check that did not say the name and address are free makes no account; one without an id logs nobody in.
        if (odd is Odd.EmptyNameCheck or Odd.EmailCheckFails or Odd.EmailCheckSilent) Assert.DoesNotContain(server.Requests, r => r.Path.EndsWith("/adduser"));
        if (odd is Odd.NoId) Assert.DoesNotContain(server.Requests, r => r.Path.EndsWith("/Login"));
    }
}
