using Moonrun.Engine.Net;
using Moonrun.Game.Tests.Server;
using Moonrun.Game.Tests.Server.Misbehaving;

namespace Moonrun.Game.Tests.Accounts;

/// <summary>The log-in form of "LogIn" against the real server on loopback (and a misbehaving one for the replies it never sends).</summary>
public class LogInTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    private static void Submit(AccountPlayer player, string first, string password)
    {
        var form = player.LogIn.LogInForm;
        player.Fill(form.First, first);
        player.Fill(form.Password, password);
        player.Click(form.LogIn);
    }

    [Theory]
    [InlineData("Selene", 14.0)]
    [InlineData("selene@moon.example", 15.0)]
    public void Logging_in_by_name_or_address_fetches_the_account_and_keeps_what_the_device_owned(string typed, double seconds)
    {
        ServerAccount.Make(world, "Selene", "selene@moon.example", "crescent moon", highScore: 4321, cassettes: 150, gems: 35, map2: false, 20, 33);
        var player = new AccountPlayer(world).AtLogIn(p => { p.AVTList[44] = 1; p.Map2 = 1; p.CassetteNum = 9; });
        var before = (player.Key("DataUploaded"), player.Key("GemUploaded"), player.Key("ActiveAvatarUploaded"));

        Submit(player, typed, "crescent moon");
        Assert.True(player.LogIn.LogInBusy.IsShown);
        Assert.False(player.LogIn.LogInForm.First.Interactable);
        player.Seconds(seconds - 0.1);
        Assert.Equal(SceneNames.LogIn, player.Scene); // the chain's fixed waits: 14 s by name, 15 s by address
        player.Until(SceneNames.MainMenu, 1);

        var p = player.Profile;
        Assert.Equal(("Selene", "selene@moon.example", "crescent moon", 1, 0), (p.Nikname, p.Email, p.Password, p.IsLoggedIn, p.IsGuest));
        Assert.Equal((4321, 150, 35, 3, 4, 6, 7, 20), (p.HighScore, p.CassetteNum, p.GemNum, p.BoostNum, p.MagnetNum, p.HeartNum, p.WolfNum, p.ThisActiveAvatar));
        Assert.Equal([1, 1, 1], new[] { p.AVTList[19], p.AVTList[32], p.AVTList[44] }); // the account's avatars and the one the device had
        Assert.Equal(0, p.AVTList[50]);
        Assert.Equal(1, p.Map2); // owned on the device before: kept
        var saved = player.Saved!;
        Assert.Equal(("Selene", 1, 0, 4321, ""), (saved.Nikname, saved.IsLoggedIn, saved.IsGuest, saved.HighScore, saved.Password));
        Assert.Equal("crescent moon", world.Keyring.Secrets[ProfileStorage.PasswordKey]);
        Assert.Equal(before, (player.Key("DataUploaded"), player.Key("GemUploaded"), player.Key("ActiveAvatarUploaded")));
        string check = typed.Contains('@') ? "IsExistEmail" : "IsExistUsername";
        Assert.Equal([check, "GetUserData", "GetUserMaps", "GetUserAvatars", "Login"], player.Endpoints.Take(5));
    }

    [Fact]
    public void Map_two_on_the_server_becomes_owned()
    {
        ServerAccount.Make(world, "Phoebe", "phoebe@moon.example", "half moon", map2: true);
        var player = new AccountPlayer(world).AtLogIn();
        Submit(player, "Phoebe", "half moon");
        player.Until(SceneNames.MainMenu, 16);
        Assert.Equal(1, player.Profile.Map2);
    }

    public static TheoryData<string, string, string, string[]> LocalChecks => new()
    {
        // typed first, password, message, requests sent
        { "", "crescent moon", LogInInputs.FillBlanks, [] },
        { "Selene", "", LogInInputs.FillBlanks, [] },
        { "selene@moon", "crescent moon", LogInInputs.BadEmail, [] },
        { "@moon.example", "crescent moon", LogInInputs.BadEmail, [] },
        { "selene@moon.", "crescent moon", LogInInputs.BadEmail, [] },
        { " selene@moon.example", "crescent moon", LogInInputs.BadEmail, [] },
        { "Selene", "12345", LogInInputs.ShortPassword, [] },
        // a dot without "@" that starts and ends well is an address: it is looked up as one
        { "selene.moon", "crescent moon", LogInInputs.NoSuchEmail, ["IsExistEmail"] },
        { "Nobody", "crescent moon", LogInInputs.NoSuchUser, ["IsExistUsername"] },
        { "nobody@moon.example", "crescent moon", LogInInputs.NoSuchEmail, ["IsExistEmail"] },
    };

    [Theory]
    [MemberData(nameof(LocalChecks))]
    public void A_refused_attempt_says_why_clears_both_fields_and_puts_the_guest_back(string first, string password, string message, string[] requests)
    {
        var player = new AccountPlayer(world).AtLogIn(p => { p.CassetteNum = 12; p.HighScore = 300; });
        Submit(player, first, password);
        player.Seconds(6);

        var form = player.LogIn.LogInForm;
        Assert.Equal(message, form.Message.Value);
        Assert.Equal(("", ""), (form.First.Value, form.Password.Value));
        Assert.True(form.First.Interactable);
        Assert.False(player.LogIn.LogInBusy.IsShown);
        Assert.False(player.LogIn.LogIn.Working);
        Assert.Equal(requests, player.Endpoints);
        Assert.Equal((12, 300, "Guest", 1), (player.Profile.CassetteNum, player.Profile.HighScore, player.Profile.Nikname, player.Profile.IsGuest));
        Assert.Equal(12, player.Saved!.CassetteNum);
        Assert.Equal(SceneNames.LogIn, player.Scene);
    }

    [Fact]
    public void A_wrong_password_shows_the_servers_reason_and_a_server_that_is_down_the_connection_message()
    {
        ServerAccount.Make(world, "Selene", "selene@moon.example", "crescent moon");
        var player = new AccountPlayer(world).AtLogIn();
        Submit(player, "Selene", "wrong password");
        player.Seconds(15);
        var message = player.LogIn.LogInForm.Message.Value;
        Assert.False(string.IsNullOrEmpty(message));
        Assert.DoesNotContain("\"", message);
        Assert.NotEqual(ServerMessages.ServerError, message);
        Assert.Equal((0, 1, "Guest"), (player.Profile.IsLoggedIn, player.Profile.IsGuest, player.Profile.Nikname));

        var down = new AccountPlayer(world, new FixedEndpoint(MisbehavingServer.RefusingAddress())).AtLogIn();
        Submit(down, "Selene", "crescent moon");
        down.Seconds(10);
        Assert.Equal(ServerMessages.ServerError, down.LogIn.LogInForm.Message.Value);
        down.Reachability.IsInternetReachable = false;
        Submit(down, "Selene", "crescent moon");
        down.Seconds(10);
        Assert.Equal(ServerMessages.NoNetwork, down.LogIn.LogInForm.Message.Value);
    }

    public enum Odd { EmptyNameCheck, EmptyEmailCheck, UnreadableProfile, ProfileWithoutId, UnreadableMaps, UnreadableAvatars, Avatar0, Avatar71, LoginRefusedQuoted }

    [Theory]
    [InlineData(Odd.EmptyNameCheck, "Luna", LogInInputs.EmptyUserReply)]
    [InlineData(Odd.EmptyEmailCheck, "luna@moon.example", LogInInputs.EmptyEmailReply)]
    [InlineData(Odd.UnreadableProfile, "Luna", LogInInputs.TryAgain)]
    [InlineData(Odd.ProfileWithoutId, "Luna", LogInInputs.TryAgain)]
    [InlineData(Odd.UnreadableMaps, "Luna", LogInInputs.TryAgain)]
    [InlineData(Odd.UnreadableAvatars, "Luna", LogInInputs.TryAgain)]
    [InlineData(Odd.Avatar0, "Luna", LogInInputs.TryAgain)]
    [InlineData(Odd.Avatar71, "Luna", LogInInputs.TryAgain)]
    [InlineData(Odd.LoginRefusedQuoted, "Luna", "This \"device\" is not allowed")]
    public void Replies_the_chain_cannot_use_end_it_with_their_message_and_the_guest_back(Odd odd, string typed, string message)
    {
        using var server = new MisbehavingServer(r => (r.Path.Contains("/IsExist") ? "Exists" : r.Path.Split('/')[^1], odd) switch
        {
            ("Exists", Odd.EmptyNameCheck or Odd.EmptyEmailCheck) => MisbehavingServer.Ok(""),
            ("Exists", _) => MisbehavingServer.Ok("true"),
            ("GetUserData", Odd.UnreadableProfile) => MisbehavingServer.Ok("{\"userId\": \"seven\""),
            ("GetUserData", Odd.ProfileWithoutId) => MisbehavingServer.Ok("{\"username\":\"Luna\",\"gemCount\":77}"),
            ("GetUserData", _) => MisbehavingServer.Ok("{\"userId\":7,\"username\":\"Luna\",\"email\":\"luna@moon.example\",\"avatarId\":3,\"cassetteCount\":999,\"gemCount\":77}"),
            ("GetUserMaps", Odd.UnreadableMaps) => MisbehavingServer.Ok("[{\"mapId\":"),
            ("GetUserMaps", _) => MisbehavingServer.Ok("[{\"userId\":7,\"mapId\":2,\"mapName\":\"Out\"}]"),
            ("GetUserAvatars", Odd.UnreadableAvatars) => MisbehavingServer.Ok("not json"),
            ("GetUserAvatars", Odd.Avatar0) => MisbehavingServer.Ok("[{\"avatarId\":12},{\"avatarId\":0}]"),
            ("GetUserAvatars", Odd.Avatar71) => MisbehavingServer.Ok("[{\"avatarId\":12},{\"avatarId\":71}]"),
            ("GetUserAvatars", _) => MisbehavingServer.Ok("[{\"avatarId\":12}]"),
            ("Login", _) => MisbehavingServer.Reply(401, "\"This \"device\" is not allowed\""),
            _ => MisbehavingServer.Reply(404, ""),
        });
        var player = new AccountPlayer(world, server.Endpoint).AtLogIn(p => p.CassetteNum = 5);
        var guestAvatars = (int[])player.Profile.AVTList.Clone();
        Submit(player, typed, "silver light");
        player.Seconds(16);

        Assert.Equal(message, player.LogIn.LogInForm.Message.Value);
        Assert.Equal(SceneNames.LogIn, player.Scene);
        var p = player.Profile;
        Assert.Equal((0, 1, "Guest", 5, 0, 0), (p.IsLoggedIn, p.IsGuest, p.Nikname, p.CassetteNum, p.UserID, p.Map2));
        Assert.Equal(guestAvatars, p.AVTList);
    }

    [Fact]
    public void Cancel_mid_chain_restores_the_guest_copy_element_by_element_and_the_steps_still_running_stop()
    {
        ServerAccount.Make(world, "Selene", "selene@moon.example", "crescent moon", highScore: 4321, cassettes: 150, gems: 35, map2: true, 20);
        var player = new AccountPlayer(world).AtLogIn(p => { p.CassetteNum = 8; p.HighScore = 90; p.AVTList[44] = 1; p.ThisActiveAvatar = 4; });
        player.Session.Settings.SetFloat("MusicVolume", 0.3f);
        var guest = player.Profile;
        var guestAvatars = (int[])guest.AVTList.Clone();
        var guestWheel = guest.ReStartAt;

        Submit(player, "Selene", "crescent moon");
        player.LogIn.LogIn.StepOne(); // a second press while the attempt runs does nothing (the busy panel covers the button)
        player.Seconds(5.1); // the profile fetch has decided
        Assert.Equal((150, 4321, 20), (guest.CassetteNum, guest.HighScore, guest.ThisActiveAvatar));
        Assert.Single(player.Endpoints, "IsExistUsername");
        player.Seconds(3.5); // the maps too
        Assert.Equal(1, guest.Map2);

        player.Press(Key.Escape); // the busy panel's CANCEL
        var p = player.Profile;
        Assert.Equal((8, 90, 4, 0, 0, 1, "Guest", 0), (p.CassetteNum, p.HighScore, p.ThisActiveAvatar, p.Map2, p.UserID, p.IsGuest, p.Nikname, p.IsLoggedIn));
        Assert.Equal(guestAvatars, p.AVTList);
        Assert.Equal(guestWheel, p.ReStartAt);
        Assert.Equal((8, 90, 0), (player.Saved!.CassetteNum, player.Saved!.HighScore, player.Saved!.UserID));
        Assert.False(world.Keyring.Secrets.ContainsKey(ProfileStorage.PasswordKey));
        Assert.Equal(0.3f, player.Session.Settings.GetFloat("MusicVolume")); // the device's volume is not the account's
        var form = player.LogIn.LogInForm;
        Assert.Equal(("", "", ""), (form.First.Value, form.Password.Value, form.Message.Value));
        Assert.False(player.LogIn.LogInBusy.IsShown);

        player.Seconds(12);
        Assert.Equal(SceneNames.LogIn, player.Scene);
        Assert.Equal(0, p.IsLoggedIn);
        Assert.Equal(8, p.CassetteNum);
        Assert.DoesNotContain("Login", player.Endpoints);
        Assert.Equal(guestAvatars, p.AVTList); // the avatar reply that came after the cancel was not applied
    }

    [Fact]
    public void The_form_works_with_keys_alone_and_the_password_is_masked_until_shown()
    {
        ServerAccount.Make(world, "Selene", "selene@moon.example", "crescent moon");
        var player = new AccountPlayer(world).AtLogIn();
        var form = player.LogIn.LogInForm;
        Assert.True(form.First.IsFocused);
        // Typed fast, Tab and the password arrive in one frame: the window's text keeps the order.
        player.Input.Press(Key.Tab);
        player.Type("Selene\tcrescent moon");
        Assert.Equal(("Selene", "crescent moon"), (form.First.Value, form.Password.Value));
        Assert.True(form.Password.IsFocused);
        Assert.Equal(new string('•', 13), form.Password.DisplayText);
        player.Press(Key.Tab);
        Assert.True(form.ShowToggle.IsFocused);
        player.Press(Key.Space);
        Assert.Equal("crescent moon", form.Password.DisplayText);
        player.Press(Key.Space);
        Assert.Equal(new string('•', 13), form.Password.DisplayText);

        // Escape while the attempt runs is its cancel; the fields are cleared and the screen stays.
        player.Input.Hold(Key.LeftShift, true);
        player.Press(Key.Tab);
        player.Input.Hold(Key.LeftShift, false);
        Assert.True(form.Password.IsFocused);
        player.Enter();
        player.Frames(1);
        Assert.True(player.LogIn.LogInBusy.IsShown);
        Assert.True(player.LogIn.LogInBusy.Cancel!.IsFocused);
        Assert.Equal(LogInInputs.StepLookingUp, player.LogIn.LogInBusy.StepLine.Value);
        player.Press(Key.Escape);
        Assert.False(player.LogIn.LogInBusy.IsShown);
        Assert.Equal("", form.First.Value);

        Assert.True(form.Password.IsFocused); // focus comes back where it was
        player.Input.Hold(Key.LeftShift, true);
        player.Press(Key.Tab);
        player.Input.Hold(Key.LeftShift, false);
        Assert.True(form.First.IsFocused);
        player.Type("Selene");
        player.Press(Key.Tab);
        player.Type("crescent moon");
        player.Enter();
        player.Seconds(5.2);
        Assert.Equal(LogInInputs.StepMaps, player.LogIn.LogInBusy.StepLine.Value);
        player.Until(SceneNames.MainMenu, 12);
        Assert.Equal(1, player.Profile.IsLoggedIn);

        // Escape on the log-in form with nothing running goes back to the menu as a guest.
        var again = new AccountPlayer(world).AtLogIn();
        again.Press(Key.Escape);
        again.Until(SceneNames.MainMenu, 1);
        Assert.Equal((1, "Guest"), (again.Profile.IsGuest, again.Profile.Nikname));
    }

    [Fact]
    public void A_log_in_the_server_no_longer_accepts_opens_the_log_in_form_and_play_as_guest_makes_a_guest()
    {
        ServerAccount.Make(world, "Selene", "selene@moon.example", "crescent moon");
        var player = new AccountPlayer(world).AtLogIn();
        Submit(player, "Selene", "crescent moon");
        player.Until(SceneNames.MainMenu, 16);
        player.Seconds(8);
        player.Profile.Password = "changed on another device";
        SaveScores.SavedScore(player.Session, SaveScores.Upload, SaveStutus.Data);
        player.Until(SceneNames.LogIn, 4);
        player.Frames(1);
        Assert.True(player.LogIn.LogInForm.IsShown);
        Assert.True(player.LogIn.LogInForm.First.IsFocused);
        Assert.Equal((0, 0, ""), (player.Profile.IsLoggedIn, player.Profile.UserID, player.Profile.Nikname));

        player.Click(player.LogIn.LogInForm.Guest);
        player.Until(SceneNames.MainMenu, 1);
        Assert.Equal((1, 0, "Guest"), (player.Profile.IsGuest, player.Profile.IsLoggedIn, player.Profile.Nikname));
    }
}
