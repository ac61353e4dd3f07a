/*
 * Drives a running game server over HTTP and checks the exact status, text and JSON that come
 * back. The abstract generic class holds the test bodies, and the two sealed classes each close it
 * over one storage fixture. Tests that can share a server use `Api` and give their accounts unique
 * names, so that they do not collide. Tests that move the clock, change settings, read logs,
 * restart or count players start their own server through `PrivateAsync`. Most assertions compare
 * a reply's `ToString()`, which is the status code, a space and the body text, so rewording a
 * server message breaks them.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Moonrun.GameServer.Tests.Api;

/// <summary>
/// The class is empty because the inherited test methods are all it needs: the runner cannot
/// instantiate an abstract generic class, so a backend is only tested once a concrete class like
/// this closes it over a fixture. Another backend needs one more such line.
/// </summary>
public sealed class SqliteGameServerTests(SqliteFixture fixture) : GameServerContract<SqliteFixture>(fixture);

public sealed class PostgresGameServerTests(PostgresFixture fixture) : GameServerContract<PostgresFixture>(fixture);

/// <summary>
/// Everything the game client relies on, run once per storage backend against a real server
/// over loopback HTTP.
/// </summary>
public abstract class GameServerContract<TFixture>(TFixture fixture) : ServerContract<TFixture>(fixture) where TFixture : ServerFixture
{
    /// <summary>
    /// Registers the test's clock as the server's `TimeProvider`, so that `clock.Advance` moves the
    /// server's idea of now. It is passed only to `PrivateAsync`, since a jump of days on a shared
    /// server would also age the log-ins of other tests.
    /// </summary>
    private static Action<Microsoft.AspNetCore.Builder.WebApplicationBuilder> WithClock(ManualClock clock) =>
        b => b.Services.AddSingleton<TimeProvider>(clock);

    // ---- accounts ----

    [SkippableFact]
    public async Task Created_account_is_found_by_name_and_email_in_any_letter_case()
    {
        var api = Api;
        // The non-ASCII letter is deliberate. Lookups must fold "Zoë" and "ZOË" to one name, which
        // a comparison that folds only A to Z would not do.
        var name = GameApi.UniqueName("Zoë");
        var email = $"{name}@Example.com";
        Assert.Equal("200 Account created.", (await api.AddUser(name, "secret-pw", email, avatar: 3)).ToString());

        Assert.Equal("200 true", (await api.IsExistUsername(name.ToUpperInvariant())).ToString());
        Assert.Equal("200 true", (await api.IsExistEmail(email.ToLowerInvariant())).ToString());
        // One letter too many at the end of the name, or at the start of the email, must not
        // match. This shows that whole values are compared and not a prefix or suffix.
        Assert.Equal("200 false", (await api.IsExistUsername(name + "x")).ToString());
        Assert.Equal("200 false", (await api.IsExistEmail("x" + email)).ToString());

        var byName = await api.PlayerDataAsync(name.ToLowerInvariant());
        var byEmail = await api.PlayerDataAsync(email.ToUpperInvariant());
        Assert.Equal(byName.GetRawText(), byEmail.GetRawText());
        // Names and order both count here, because `Assert.Equal` compares the two sequences
        // element by element. Adding, renaming or moving a member of the reply fails the test.
        string[] members = ["userId", "username", "email", "avatarId", "cassetteCount", "boostCount", "magnetCount",
            "heartCount", "wolfCount", "highScore", "lastScore", "lastScoreDate", "gemCount"];
        Assert.Equal(members, byName.EnumerateObject().Select(p => p.Name));
        Assert.Equal(name, byName.GetProperty("username").GetString());
        Assert.Equal(email, byName.GetProperty("email").GetString());
        Assert.Equal(3, byName.GetProperty("avatarId").GetInt32());
        Assert.True(byName.GetProperty("userId").GetInt64() > 0);

        // An unknown user is an empty list with status 200, not a 404. This differs from the calls
        // that take a user id, which answer "404 User not found."
        Assert.Equal("200 []", (await api.GetUserData(name + "-nobody")).ToString());
    }

    /// <summary>
    /// Each case breaks one rule and keeps the other fields valid, so that the expected text can
    /// come only from that rule. The bodies are sent raw because a typed helper could not leave a
    /// member out, send a number as text or write "username" in lower case, which counts as
    /// missing.
    /// </summary>
    [SkippableFact]
    public async Task Adduser_refuses_bad_or_taken_values_with_a_reason()
    {
        var api = Api;
        var taken = await api.NewPlayerAsync(login: false);
        // The cases share this one name, which works only while each of them is refused. If one
        // got through, the name would be taken, and the check after the loop would report it as
        // existing.
        var fresh = GameApi.UniqueName();
        (string Body, int Status, string Text)[] cases =
        [
            (Json(fresh, "12345", $"{fresh}@x.com", 1), 400, "Password must be at least 6 characters long."),
            (Json(fresh, "secret-pw", "no-at-sign.com", 1), 400, "Enter the correct email address."),
            (Json(fresh, "secret-pw", "a@nodot", 1), 400, "Enter the correct email address."),
            (Json("has.dot" + fresh, "secret-pw", $"{fresh}@x.com", 1), 400, "Username must not contain '@' or '.'."),
            (Json(" " + fresh, "secret-pw", $"{fresh}@x.com", 1), 400, "Username must not start or end with a space."),
            (Json("", "secret-pw", $"{fresh}@x.com", 1), 400, "Username is required."),
            (Json(fresh, "secret-pw", $"{fresh}@x.com", 0), 400, "AvatarId must be between 1 and 70."),
            (Json(fresh, "secret-pw", $"{fresh}@x.com", 71), 400, "AvatarId must be between 1 and 70."),
            (Json(taken.Name.ToUpperInvariant(), "secret-pw", $"{fresh}@x.com", 1), 409, "Username is already taken."),
            (Json(fresh, "secret-pw", taken.Email.ToUpperInvariant(), 1), 409, "This email is already registered."),
            ($$"""{"Username":"{{fresh}}","Password":"secret-pw","Email":"{{fresh}}@x.com"}""", 400, "AvatarId is missing."),
            ($$"""{"username":"{{fresh}}","Password":"secret-pw","Email":"{{fresh}}@x.com","AvatarId":1}""", 400, "Username is missing."),
            ($$"""{"Username":7,"Password":"secret-pw","Email":"{{fresh}}@x.com","AvatarId":1}""", 400, "Username must be a text."),
            ($$"""{"Username":"{{fresh}}","Password":"secret-pw","Email":"{{fresh}}@x.com","AvatarId":"1"}""", 400, "AvatarId must be a number."),
        ];
        foreach (var (body, status, text) in cases)
        {
            var reply = await api.Server.PostJsonAsync("/api/user/adduser", body);
            // `Assert.True` with a message is used instead of two equality checks so that a
            // failure shows which body was sent and the whole reply it got.
            Assert.True(reply.Code == status && reply.Text == text, $"{body} gave {reply}");
        }
        Assert.Equal("200 false", (await api.IsExistUsername(fresh)).ToString());
        return;

        static string Json(string u, string p, string e, int a) =>
            JsonSerializer.Serialize(new { Username = u, Password = p, Email = e, AvatarId = a });
    }

    /// <summary>
    /// Checks that uniqueness holds under a race and not just one request after another. A server
    /// that looked for the name first and inserted it later, with nothing in the database to stop
    /// duplicates, could let two requests through.
    /// </summary>
    [SkippableFact]
    public async Task Simultaneous_creation_of_one_name_or_email_in_different_letter_case_lets_exactly_one_through()
    {
        var api = Api;
        var name = GameApi.UniqueName("Ünïcase");
        var variants = new[] { name, name.ToUpperInvariant(), name.ToLowerInvariant(), name.ToUpperInvariant(), name, name.ToLowerInvariant(), name, name.ToUpperInvariant() };
        var byName = await Task.WhenAll(variants.Select((n, i) => api.AddUser(n, "secret-pw", $"{name}-{i}@x.com")));
        Assert.Single(byName, r => r.Code == 200);
        Assert.All(byName.Where(r => r.Code != 200), r => Assert.Equal("409 Username is already taken.", r.ToString()));

        var email = $"{GameApi.UniqueName("Mail")}@Example.COM";
        // The reverse of the race above: each request has its own name, and even and odd indexes
        // send the same address in lower and upper case. The losers must therefore be told about
        // the email and not the name.
        var byEmail = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            api.AddUser(GameApi.UniqueName(), "secret-pw", i % 2 == 0 ? email.ToLowerInvariant() : email.ToUpperInvariant())));
        Assert.Single(byEmail, r => r.Code == 200);
        Assert.All(byEmail.Where(r => r.Code != 200), r => Assert.Equal("409 This email is already registered.", r.ToString()));
    }

    // ---- log-ins ----

    [SkippableFact]
    public async Task Login_lifecycle_decides_which_writes_are_accepted()
    {
        var api = Api;
        var p = await api.NewPlayerAsync(login: false);

        Assert.Equal("403 Not logged in.", (await api.SaveGem(p.Id, 10)).ToString());
        Assert.Equal("401 Username or password is incorrect.", (await api.Login(p.Name, "wrong-pw", p.Guid)).ToString());
        // A wrong password and an unknown name get the same status and text, so the reply does not
        // tell a caller which names exist.
        Assert.Equal("401 Username or password is incorrect.", (await api.Login(p.Name + "zz", p.Password, p.Guid)).ToString());
        // The password is right here, yet the check is refused, because neither failed log-in
        // above made this device an accepted one. `CheckLogin` confirms an earlier `Login` and
        // does not replace it.
        Assert.Equal("400 Log-in is no longer accepted.", (await api.CheckLogin(p.Name, p.Password, p.Guid)).ToString());

        Assert.Equal("200 true", (await api.Login(p.Name.ToUpperInvariant(), p.Password, p.Guid)).ToString());
        Assert.Equal(200, (await api.CheckLogin(p.Name, p.Password, p.Guid, "2.2")).Code);
        Assert.Equal("400 Log-in is no longer accepted.", (await api.CheckLogin(p.Name, "wrong-pw", p.Guid)).Code + " " + (await api.CheckLogin(p.Name, "wrong-pw", p.Guid)).Text);
        // Acceptance belongs to the pair of account and device: the right password from a device
        // id that never logged in is refused.
        Assert.Equal(400, (await api.CheckLogin(p.Name, p.Password, "another-device")).Code);
        Assert.Equal("200 true", (await api.SaveGem(p.Id, 10)).ToString());

        // Logout ends the device's log-in (the one device seen from this address).
        Assert.Equal("401 Username or password is incorrect.", (await api.Logout(p.Name, "wrong-pw")).ToString());
        // The log-out with the wrong password must have ended nothing. The name is swapped for the
        // email here, so the check is also shown to work with either.
        Assert.Equal(200, (await api.CheckLogin(p.Email, p.Password, p.Guid)).Code);
        Assert.Equal("200 true", (await api.Logout(p.Name, p.Password)).ToString());
        Assert.Equal(400, (await api.CheckLogin(p.Name, p.Password, p.Guid)).Code);
        Assert.Equal(400, (await api.CheckLogin(p.Name + "-gone", p.Password, p.Guid)).Code);

        // Repeats the writes that need a log-in, now that the only accepted device is gone. The
        // values differ from the stored ones (20 against 10 gems, avatar 12 against 1), so a write
        // that slipped through would show in the reads below.
        Assert.Equal("403 Not logged in.", (await api.SaveGem(p.Id, 20)).ToString());
        Assert.Equal("403 Not logged in.", (await api.SaveRoundData(p.Id, 1, 1, 1, 1, 1, 1)).ToString());
        Assert.Equal("403 Not logged in.", (await api.AddMap(p.Id)).ToString());
        Assert.Equal("403 Not logged in.", (await api.AddUserAvatar(p.Id, 12)).ToString());
        Assert.Equal("403 Not logged in.", (await api.UpdateUserAvatar(p.Id, 12)).ToString());
        var data = await api.PlayerDataAsync(p.Name);
        Assert.Equal(10, data.GetProperty("gemCount").GetInt32());
        Assert.Equal(1, data.GetProperty("avatarId").GetInt32());
        Assert.Equal("[]", (await api.GetUserAvatars(p.Id)).Text);
        Assert.Equal("[]", (await api.GetUserMaps(p.Id)).Text);

        // Writes for an id nobody has.
        Assert.Equal("404 User not found.", (await api.SaveGem(int.MaxValue - 1, 1)).ToString());
        // The id lies inside the accepted range of 1 to 2147483647, so it passes validation and
        // the reply comes from the user lookup. An id out of range would give 400 instead.
        Assert.Equal("404 User not found.", (await api.AddMap(int.MaxValue - 1)).ToString());
    }

    /// <summary>
    /// Five wrong guesses are each answered 401, and the next log-in gets 429 even though its
    /// password is right. The lock stops new log-ins, while a device accepted earlier keeps
    /// checking in and saving.
    /// </summary>
    [SkippableFact]
    public async Task Repeated_wrong_passwords_lock_the_account_without_revoking_its_devices()
    {
        var clock = new ManualClock();
        await using var s = await PrivateAsync(customize: WithClock(clock));
        var api = s.Api;
        var p = await api.NewPlayerAsync();

        for (var i = 0; i < 5; i++) Assert.Equal(401, (await api.Login(p.Name, "guess-" + i, "attacker")).Code);
        Assert.Equal("429 Too many wrong passwords. Try again in a few minutes.", (await api.Login(p.Name, p.Password, p.Guid)).ToString());
        // The owner's accepted device goes on as if nothing happened.
        Assert.Equal("200 true", (await api.CheckLogin(p.Name, p.Password, p.Guid)).ToString());
        Assert.Equal("200 true", (await api.SaveGem(p.Id, 5)).ToString());
        // A device whose log-in the server cannot confirm cheaply gets 429, not 400: it must not
        // wipe itself because someone else guessed.
        Assert.Equal(429, (await api.CheckLogin(p.Name, "changed-elsewhere", p.Guid)).Code);

        // Six minutes of server time are enough for the lock to end. Both calls must then work:
        // the old device's check, which shows that the 429 did not revoke it, and a fresh log-in.
        clock.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(200, (await api.CheckLogin(p.Name, p.Password, p.Guid)).Code);
        Assert.Equal("200 true", (await api.Login(p.Name, p.Password, p.Guid)).ToString());
    }

    /// <summary>
    /// Follows two devices of one account through two gaps of 400 days. Idleness alone must not end
    /// a log-in: it only blocks writes until a device checks in again with the right password.
    /// </summary>
    [SkippableFact]
    public async Task A_device_back_after_a_long_absence_with_the_right_password_is_not_revoked()
    {
        var clock = new ManualClock();
        await using var s = await PrivateAsync(customize: WithClock(clock));
        var api = s.Api;
        var p = await api.NewPlayerAsync();
        // A log-in kept from before digests were stored takes the slow check instead; both must come back.
        var tablet = System.Guid.NewGuid().ToString();
        Assert.Equal("200 true", (await api.Login(p.Name, p.Password, tablet)).ToString());
        // Writes straight to the database, since no API call leaves a log-in without a digest in
        // this test. Only the tablet's row is changed, so the two devices take different checks
        // afterwards.
        await s.Backend.ExecuteAsync($"UPDATE logins SET password_digest = NULL WHERE device_guid = '{tablet}'");

        clock.Advance(TimeSpan.FromDays(400));
        // Idle log-ins take no writes (the id alone proves nothing) until a device checks in.
        Assert.Equal("403 Not logged in.", (await api.SaveGem(p.Id, 1)).ToString());
        // A wrong password is refused but must not end the log-in. The next line shows this by
        // checking the same device with the right password.
        Assert.Equal(400, (await api.CheckLogin(p.Name, "wrong-pw", p.Guid)).Code);
        Assert.Equal("200 true", (await api.CheckLogin(p.Name, p.Password, p.Guid)).ToString());
        Assert.Equal("200 true", (await api.CheckLogin(p.Email, p.Password, tablet)).ToString());
        Assert.Equal("200 true", (await api.SaveGem(p.Id, 2)).ToString());

        // What does end a log-in still does after the absence: the log-out from this address
        // ends the one device seen here lately, which is the tablet, checked last.
        clock.Advance(TimeSpan.FromDays(400));
        // The order matters. Only the tablet checks in after the second gap, which makes it the
        // one device seen lately when the log-out comes. The last line then checks that the other
        // device, silent for those 400 days, was left alone.
        Assert.Equal("200 true", (await api.CheckLogin(p.Name, p.Password, tablet)).ToString());
        Assert.Equal("200 true", (await api.Logout(p.Name, p.Password)).ToString());
        Assert.Equal(400, (await api.CheckLogin(p.Name, p.Password, tablet)).Code);
        Assert.Equal("200 true", (await api.CheckLogin(p.Name, p.Password, p.Guid)).ToString());
    }

    // ---- game data ----

    [SkippableFact]
    public async Task SaveRoundData_stores_counts_as_sent_and_keeps_the_best_score()
    {
        var api = Api;
        var p = await api.NewPlayerAsync();
        // The bodies are written by hand to control how the numbers look: whole numbers here, then
        // forms such as 140.0 below. Both must be accepted, because a decimal point with a zero
        // fraction is still a whole number.
        var integral = $$"""{"UserId":{{p.Id}},"CassetteCount":150,"BoostCount":2,"MagnetCount":3,"HeartCount":4,"WolfCount":5,"Score":500}""";
        Assert.Equal("200 true", (await api.Server.PostJsonAsync("/api/user/SaveRoundData", integral)).ToString());
        // This round is lower than the first in cassettes and in score, which separates the two
        // rules. The count is overwritten (150 becomes 140), while the high score stays at the
        // larger of 500 and 300.
        var asDoubles = $$"""{"UserId":{{p.Id}},"CassetteCount":140.0,"BoostCount":1.0,"MagnetCount":0.0,"HeartCount":7.0,"WolfCount":0,"Score":300.0}""";
        Assert.Equal("200 true", (await api.Server.PostJsonAsync("/api/user/SaveRoundData", asDoubles)).ToString());

        var data = await api.PlayerDataAsync(p.Name);
        Assert.Equal(140, data.GetProperty("cassetteCount").GetInt32());
        Assert.Equal(1, data.GetProperty("boostCount").GetInt32());
        Assert.Equal(0, data.GetProperty("magnetCount").GetInt32());
        Assert.Equal(7, data.GetProperty("heartCount").GetInt32());
        Assert.Equal(0, data.GetProperty("wolfCount").GetInt32());
        Assert.Equal(500, data.GetProperty("highScore").GetInt64());
        // Pins the date to whole seconds with a trailing Z. Fractions of a second or an offset
        // such as +00:00 would fail the pattern.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", data.GetProperty("lastScoreDate").GetString());

        Assert.Equal(200, (await api.SaveRoundData(p.Id, 140, 1, 0, 7, 0, 800)).Code);
        Assert.Equal(800, (await api.PlayerDataAsync(p.Name)).GetProperty("highScore").GetInt64());

        (string Body, string Reply)[] refused =
        [
            ($$"""{"UserId":{{p.Id}},"CassetteCount":-1,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":0,"Score":1}""", "400 CassetteCount must not be negative."),
            ($$"""{"UserId":{{p.Id}},"CassetteCount":1.5,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":0,"Score":1}""", "400 CassetteCount must be a whole number."),
            ($$"""{"UserId":{{p.Id}},"CassetteCount":1,"BoostCount":"2","MagnetCount":0,"HeartCount":0,"WolfCount":0,"Score":1}""", "400 BoostCount must be a number."),
            ($$"""{"UserId":{{p.Id}},"CassetteCount":1,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":0}""", "400 Score is missing."),
            ($$"""{"UserId":{{p.Id}},"CassetteCount":1,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":1e300,"Score":1}""", "400 WolfCount must be between 0 and 2147483647."),
            ($$"""{"UserId":"{{p.Id}}","CassetteCount":1,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":0,"Score":1}""", "400 UserId must be a number."),
            ($$"""{"UserId":{{p.Id}},"GemCount":-5}""", "400 CassetteCount is missing."),
        ];
        // The reply names the first problem found: a body with only a user id and gems is refused
        // for the missing CassetteCount. 1e300 must be caught as out of range and not overflow
        // during conversion, and 1.5 must be refused and not rounded.
        foreach (var (body, reply) in refused)
            Assert.Equal(reply, (await api.Server.PostJsonAsync("/api/user/SaveRoundData", body)).ToString());
        Assert.Equal("400 GemCount must not be negative.", (await api.SaveGem(p.Id, -5)).ToString());

        // Reads the player again after the refusals, since an error reply alone would not show
        // that nothing was stored. The values must still be those of the round that scored 800.
        var after = await api.PlayerDataAsync(p.Name);
        Assert.Equal(140, after.GetProperty("cassetteCount").GetInt32());
        Assert.Equal(800, after.GetProperty("highScore").GetInt64());
    }

    /// <summary>
    /// Purchases must survive being sent twice: avatar 12 and the map are each added two times with
    /// a 200 reply, and the exact lists below must show each of them once.
    /// </summary>
    [SkippableFact]
    public async Task Avatars_maps_and_gems_round_trip()
    {
        var api = Api;
        var p = await api.NewPlayerAsync();
        Assert.Equal("200 true", (await api.SaveGem(p.Id, 650.0)).ToString());
        Assert.Equal("200 true", (await api.AddUserAvatar(p.Id, 12)).ToString());
        Assert.Equal("200 true", (await api.AddUserAvatar(p.Id, 12)).ToString()); // a resend of a purchase
        Assert.Equal("200 true", (await api.AddUserAvatar(p.Id, 70)).ToString());
        Assert.Equal("200 true", (await api.UpdateUserAvatar(p.Id, 12)).ToString());
        Assert.Equal("200 true", (await api.AddMap(p.Id)).ToString());
        Assert.Equal("200 true", (await api.AddMap(p.Id)).ToString());

        Assert.Equal("400 AvatarId must be between 1 and 70.", (await api.AddUserAvatar(p.Id, 71)).ToString());
        Assert.Equal("400 AvatarId must be between 1 and 70.", (await api.UpdateUserAvatar(p.Id, 0)).ToString());
        Assert.Equal("400 Only map 2 can be added.", (await api.AddMap(p.Id, 1)).ToString());
        // Goes past the helper because its map argument is a number, and this case needs text in
        // the query string.
        Assert.Equal("400 mapId must be a whole number.", (await api.Server.GetAsync($"/api/user/AddMap?userId={p.Id}&mapId=two")).ToString());

        // The text is compared as a whole, so the order of the rows counts too: avatar 12 comes
        // before 70.
        Assert.Equal($$"""[{"userId":{{p.Id}},"avatarId":12,"avatarGameId":12},{"userId":{{p.Id}},"avatarId":70,"avatarGameId":70}]""",
            (await api.GetUserAvatars(p.Id)).Text);
        Assert.Equal($$"""[{"userId":{{p.Id}},"mapId":2,"mapName":"Map2-OutOfDarkCastle"}]""", (await api.GetUserMaps(p.Id)).Text);
        var data = await api.PlayerDataAsync(p.Name);
        Assert.Equal(650, data.GetProperty("gemCount").GetInt32());
        Assert.Equal(12, data.GetProperty("avatarId").GetInt32());

        // An unknown user is a 404, while a known user who owns nothing gets an empty list, as the
        // log-in test shows. The two must stay apart.
        Assert.Equal("404 User not found.", (await api.GetUserAvatars(int.MaxValue - 3)).ToString());
        Assert.Equal("400 userId must be a positive whole number.", (await api.Server.GetAsync("/api/user/GetUserMaps?userId=-4")).ToString());
        Assert.Equal("400 userId is required.", (await api.Server.GetAsync("/api/user/GetUserMaps")).ToString());
    }

    /// <summary>
    /// Needs its own server because ranks count all the players in the database, and scores from
    /// other tests would shift them. The maximum of 12 lies above the default of 10 rows and below
    /// the 16 players, so both limits can be seen at work.
    /// </summary>
    [SkippableFact]
    public async Task Leaderboard_ranks_by_best_score_and_adds_the_players_own_row_when_outside_the_top()
    {
        await using var s = await PrivateAsync(["--Server:MaxTopPlayers", "12"]);
        var api = s.Api;
        var players = new List<Player>();
        // The accounts are created one after another and not in parallel, so that a lower index
        // means an older account. The tie between indexes 5 and 6 depends on it: 1500 - 100 * 5 is
        // 1000, and index 6 is given 1000 as well.
        for (var i = 0; i < 15; i++) players.Add(await api.NewPlayerAsync(GameApi.UniqueName("r")));
        // Scores 1500, 1400, ... 100, with the 6th and 7th tied: the older account goes first.
        for (var i = 0; i < 15; i++)
            Assert.Equal(200, (await api.SaveRoundData(players[i].Id, 0, 0, 0, 0, 0, i == 6 ? 1000 : 1500 - 100 * i)).Code);
        // With 50 points this player falls below the lowest of the others, who has 1500 - 100 * 14
        // = 100, and so ranks 16th.
        var me = await api.NewPlayerAsync(GameApi.UniqueName("me"));
        Assert.Equal(200, (await api.SaveRoundData(me.Id, 0, 0, 0, 0, 0, 50)).Code);
        Assert.Equal(200, (await api.UpdateUserAvatar(players[0].Id, 33)).Code);

        var rows = JsonDocument.Parse((await api.GetTopPlayers(me.Id)).Text).RootElement.EnumerateArray().ToList();
        // The ten rows of the default count plus the player's own. That row carries its real rank,
        // so the numbers run from 1 to 10 and then jump to 16. Tied players still get separate
        // ranks, 6 and 7.
        Assert.Equal(11, rows.Count);
        Assert.Equal(Enumerable.Range(1, 10).Select(n => (long)n).Append(16), rows.Select(r => r.GetProperty("rowNum").GetInt64()));
        Assert.Equal(players.Take(10).Select(p => p.Id).Append(me.Id), rows.Select(r => r.GetProperty("userId").GetInt64()));
        Assert.Equal(new[] { "rowNum", "userId", "userName", "score", "avatarId" }, rows[0].EnumerateObject().Select(m => m.Name));
        Assert.Equal(players[0].Name, rows[0].GetProperty("userName").GetString());
        Assert.Equal(1500, rows[0].GetProperty("score").GetInt64());
        Assert.Equal(33, rows[0].GetProperty("avatarId").GetInt32());
        Assert.Equal(1000, rows[5].GetProperty("score").GetInt64());
        Assert.Equal(1000, rows[6].GetProperty("score").GetInt64());
        Assert.Equal(50, rows[10].GetProperty("score").GetInt64());

        // A player inside the top ten gets no extra row.
        var inside = JsonDocument.Parse((await api.GetTopPlayers(players[6].Id)).Text).RootElement;
        Assert.Equal(10, inside.GetArrayLength());
        Assert.Equal(7, inside[6].GetProperty("rowNum").GetInt32());

        // A huge count is capped by the configured maximum.
        var capped = JsonDocument.Parse((await api.GetTopPlayers(me.Id, 1_000_000)).Text).RootElement;
        // The maximum applies to the top rows only: 12 of them plus the player's own row make 13,
        // and the last one still says rank 16.
        Assert.Equal(13, capped.GetArrayLength());
        Assert.Equal(16, capped[12].GetProperty("rowNum").GetInt32());

        Assert.Equal("400 count must be at least 1.", (await api.GetTopPlayers(me.Id, 0)).ToString());
        Assert.Equal("400 count must be a whole number.", (await s.Server.GetAsync($"/api/user/GetTopPlayers?userId={me.Id}&count=ten")).ToString());
        Assert.Equal("404 User not found.", (await api.GetTopPlayers(int.MaxValue - 7)).ToString());
    }

    // ---- password recovery ----

    [SkippableFact]
    public async Task Reset_mail_link_sets_a_new_password_once_and_expires()
    {
        var clock = new ManualClock();
        await using var s = await PrivateAsync(customize: WithClock(clock));
        var api = s.Api;
        var p = await api.NewPlayerAsync();

        // An address that nobody registered gets 200 as well, so the reply does not tell who has
        // an account. No mail may come of it: `Assert.Single` on the mail files further down would
        // find a second one.
        Assert.Equal(200, (await api.ForgetPassword("nobody-" + p.Email)).Code);
        // The link must not follow whatever Host the requester claims.
        using (var request = new HttpRequestMessage(HttpMethod.Get, "/api/user/forgetpassword?email=" + Uri.EscapeDataString(p.Email.ToUpperInvariant())))
        {
            request.Headers.Host = "evil.example";
            Assert.Equal(200, (int)(await s.Server.Http.SendAsync(request)).StatusCode);
        }
        var link = await ResetMail.SingleLinkAsync(s.Server);
        Assert.StartsWith(s.Server.BaseAddress.ToString().TrimEnd('/') + "/reset-password?token=", link);

        // Opening the page must not use up the token, because the same token is submitted several
        // times below.
        var page = await s.Server.GetAsync(link);
        Assert.Equal(200, page.Code);
        Assert.Contains("<form method=\"post\"", page.Text);
        var token = Regex.Match(link, "token=([^&]+)").Groups[1].Value;

        // Neither a mismatch nor a password that is too short may use up the token. The valid
        // submission right after them sends the same one and has to succeed.
        Assert.Equal(400, (await SubmitAsync(s.Server, token, "new-secret", "other-secret")).Code);
        Assert.Equal(400, (await SubmitAsync(s.Server, token, "short", "short")).Code);
        var done = await SubmitAsync(s.Server, token, "new-secret", "new-secret");
        Assert.Equal(200, done.Code);
        Assert.Contains("Your password has been changed", done.Text);

        Assert.Equal(400, (await SubmitAsync(s.Server, token, "third-secret", "third-secret")).Code); // single use
        Assert.Equal(400, (await s.Server.GetAsync(link)).Code);
        Assert.Equal(401, (await api.Login(p.Name, p.Password, p.Guid)).Code);
        Assert.Equal(400, (await api.CheckLogin(p.Name, "new-secret", p.Guid)).Code); // old log-ins ended
        Assert.Equal("200 true", (await api.Login(p.Name, "new-secret", p.Guid)).ToString());

        // One mail a minute at most; a fresh link expires after an hour.
        var first = Assert.Single(ResetMail.Files(s.Server));
        // The clock has not moved since the first mail, so this request falls within the same
        // minute. It still answers 200, and only the absence of a mail shows that it was held
        // back.
        Assert.Equal(200, (await api.ForgetPassword(p.Email)).Code);
        // Mails go out in the order they were asked for: once another player's is written, a
        // second one for p would have been written before it.
        var other = await api.NewPlayerAsync();
        Assert.Equal(200, (await api.ForgetPassword(other.Email)).Code);
        string[] later = [];
        // Waits in real time, at most 200 times 25 ms or about five seconds, since `Task.Delay`
        // does not follow the manual clock. The loop ends early once the other player's mail is
        // there.
        for (var i = 0; i < 200 && !later.Any(f => File.ReadAllText(f).Contains(other.Email)); i++)
        {
            await Task.Delay(25);
            later = ResetMail.Files(s.Server).Except([first]).ToArray();
        }
        // `Assert.Single` carries the check: a held-back mail that had been sent to the first
        // player after all would be a second new file here.
        Assert.Contains(other.Email, File.ReadAllText(Assert.Single(later)));
        File.Delete(later[0]);
        clock.Advance(TimeSpan.FromSeconds(61));
        // Both older mails are deleted before the next request, so that the only link to be found
        // afterwards is the fresh one. `Single` also throws if anything but the first mail is
        // left.
        File.Delete(ResetMail.Files(s.Server).Single());
        Assert.Equal(200, (await api.ForgetPassword(p.Email)).Code);
        var second = await ResetMail.SingleLinkAsync(s.Server);
        clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(400, (await s.Server.GetAsync(second)).Code);
        var expiredToken = Regex.Match(second, "token=([^&]+)").Groups[1].Value;
        // Expiry must hold for the form submission as well as for the page. The log-in after it
        // shows that the password was not changed by the late token.
        Assert.Equal(400, (await SubmitAsync(s.Server, expiredToken, "later-secret", "later-secret")).Code);
        Assert.Equal(200, (await api.Login(p.Name, "new-secret", p.Guid)).Code);
    }

    private static Task<Reply> SubmitAsync(ServerHandle server, string token, string password, string confirm) =>
        server.PostAsync("/reset-password", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token, ["password"] = password, ["confirm"] = confirm,
        }));

    // ---- hostile input ----

    [SkippableFact]
    public async Task Hostile_input_is_refused_or_stored_verbatim_and_corrupts_nothing()
    {
        var api = Api;
        var victim = await api.NewPlayerAsync();
        Assert.Equal(200, (await api.SaveRoundData(victim.Id, 10, 2, 3, 4, 5, 600)).Code);
        // A snapshot of an untouched player, compared at the end of the test. Any input below that
        // spilled over into other rows, or was stored in spite of a refusal, would change this
        // text.
        var before = (await api.PlayerDataAsync(victim.Name)).GetRawText();

        string[] odd =
        [
            "');DROP TABLE users;--" + Short(),
            "x' OR '1'='1" + Short(),
            "Луна🌙" + Random.Shared.Next(100_000, 999_999), // digits: Latin letters would mix alphabets
            "名前" + Short(),
            "a&b=c+d" + Short(),
        ];
        // Takes each name through creation, lookup, reading and log-in, because text that is
        // stored properly can still be mangled on the way through a query string. The random
        // endings keep the names unique on the shared server.
        foreach (var name in odd)
        {
            // Contains characters with a meaning in a query string (&, #, ? and +), a space and a
            // non-ASCII letter. If any of them were escaped wrongly, the log-in would fail.
            const string password = "p@ss wörd&#?+";
            var email = $"{name.Replace(" ", "")}@例え.jp";
            Assert.Equal("200 Account created.", (await api.AddUser(name, password, email)).ToString());
            Assert.Equal("200 true", (await api.IsExistUsername(name)).ToString());
            Assert.Equal("200 true", (await api.IsExistEmail(email)).ToString());
            var data = await api.PlayerDataAsync(name);
            Assert.Equal(name, data.GetProperty("username").GetString());
            Assert.Equal(email, data.GetProperty("email").GetString());
            Assert.Equal("200 true", (await api.Login(name, password, "dev'; --")).ToString());
            Assert.Equal(200, (await api.CheckLogin(name, password, "dev'; --")).Code);
        }
        Assert.Equal("200 false", (await api.IsExistUsername("' OR 1=1 --")).ToString());
        Assert.Equal("200 []", (await api.GetUserData("x' OR '1'='1")).ToString());
        Assert.Equal(401, (await api.Login(victim.Name, "' OR '1'='1", victim.Guid)).Code);

        // Over the limit but small enough to be sent whole before the reply: the refusal text arrives.
        var big = "{\"UserId\":" + victim.Id + ",\"GemCount\":1,\"Pad\":\"" + new string('x', 40_000) + "\"}";
        Assert.Equal("413 The request body is too large.", (await api.Server.PostJsonAsync("/api/user/SaveGem", big)).ToString());
        // Far over it the server may answer and close before the client has finished sending;
        // either way nothing is stored (checked with the victim's data below).
        var huge = "{\"UserId\":" + victim.Id + ",\"GemCount\":1,\"Pad\":\"" + new string('x', 2_000_000) + "\"}";
        try { Assert.Equal("413 The request body is too large.", (await api.Server.PostJsonAsync("/api/user/SaveGem", huge)).ToString()); }
        catch (HttpRequestException) { /* connection closed mid-upload: refused */ }
        // The brackets are balanced, so only the depth of 5000 levels can be the reason for the
        // refusal. The server must answer it with a 400 and not fail while parsing.
        var deep = new string('[', 5000) + new string(']', 5000);
        (string Body, string Reply)[] malformed =
        [
            ("", "400 The body is not valid JSON."),
            ("{", "400 The body is not valid JSON."),
            ("{\"UserId\":1,}", "400 The body is not valid JSON."),
            ("[1,2]", "400 The body must be a JSON object."),
            ("null", "400 The body must be a JSON object."),
            (deep, "400 The body is not valid JSON."),
            ("{\"UserId\":" + victim.Id + ",\"GemCount\":null}", "400 GemCount is missing."),
            ("{\"UserId\":" + victim.Id + ",\"GemCount\":true}", "400 GemCount must be a number."),
            ("{\"UserId\":" + victim.Id + ",\"GemCount\":99999999999}", "400 GemCount must be between 0 and 2147483647."),
            ("{\"UserId\":" + victim.Id + ",\"GemCount\":{\"$gt\":0}}", "400 GemCount must be a number."),
            ("{\"UserId\":" + victim.Id + ",\"GemCount\":NaN}", "400 The body is not valid JSON."),
            ("{\"UserId\":0,\"GemCount\":1}", "400 UserId must be between 1 and 2147483647."),
        ];
        // Null counts as missing while true counts as a wrong type. 99999999999 is a proper number
        // but beyond 2147483647, so it gets the range message. User id 0 is stopped by its range
        // before any lookup, hence 400 and not 404.
        foreach (var (body, reply) in malformed)
            Assert.Equal(reply, (await api.Server.PostJsonAsync("/api/user/SaveGem", body)).ToString());

        var wrongType = new StringContent("<xml/>", Encoding.UTF8);
        wrongType.Headers.ContentType = new MediaTypeHeaderValue("application/xml");
        Assert.Equal("400 The body is not valid JSON.", (await api.Server.PostAsync("/api/user/SaveRoundData", wrongType)).ToString());
        // Two values for one parameter are refused outright, even though the first names a real
        // user. The server does not pick one of them.
        Assert.Equal("400 user must be given only once.", (await api.Server.GetAsync($"/api/user/GetUserData?user={victim.Name}&user=x")).ToString());
        Assert.Equal("400 user is too long.", (await api.GetUserData(new string('a', 300))).ToString());
        Assert.Equal("400 user is required.", (await api.Server.GetAsync("/api/user/Login?password=x&guid=g&version=2.1")).ToString());
        Assert.Equal("400 email is required.", (await api.Server.GetAsync("/api/user/IsExistEmail/")).ToString());
        Assert.Equal("405 Method not allowed.", (await api.Server.GetAsync("/api/user/SaveGem")).ToString());
        Assert.Equal("404 Not found.", (await api.Server.GetAsync("/api/user/DropEverything")).ToString());

        // The oversized and malformed saves carried this player's id, so a gem count that slipped
        // through would show here.
        Assert.Equal(before, (await api.PlayerDataAsync(victim.Name)).GetRawText());
        Assert.Equal("200 true", (await api.IsExistUsername(victim.Name)).ToString());
    }

    /// <summary>
    /// Six hex digits from a new GUID. The "N" format has no dashes, so the result holds only 0-9
    /// and a-f and adds no '@' or '.', which usernames may not contain.
    /// </summary>
    private static string Short() => Guid.NewGuid().ToString("N")[..6];

    // ---- operations ----

    [SkippableFact]
    public async Task Data_survives_a_restart_on_the_same_database()
    {
        await using var s = await PrivateAsync();
        var p = await s.Api.NewPlayerAsync();
        Assert.Equal(200, (await s.Api.AddUserAvatar(p.Id, 40)).Code);
        // The calls after this read `s.Api` anew and keep no local copy from before the restart.
        // They show that the device's log-in, the bought avatar and the taken name all came from
        // the database and not from memory.
        await s.RestartAsync(); // migrating an up-to-date schema again must change nothing
        Assert.Equal(200, (await s.Api.CheckLogin(p.Name, p.Password, p.Guid)).Code);
        Assert.Contains("\"avatarId\":40", (await s.Api.GetUserAvatars(p.Id)).Text);
        Assert.Equal(409, (await s.Api.AddUser(p.Name, "secret-pw", "other@x.com")).Code);
    }

    /// <summary>
    /// Sends secrets by the different routes they can take: the query strings of log-in, device
    /// check and reset page, and the JSON body of account creation. The log level is Trace so that
    /// the most detailed messages are captured too.
    /// </summary>
    [SkippableFact]
    public async Task Passwords_and_reset_tokens_never_reach_the_log()
    {
        var logs = new CapturingLoggerProvider();
        await using var s = await PrivateAsync(["--Logging:LogLevel:Default", "Trace"], b => b.Logging.AddProvider(logs));
        var api = s.Api;
        var p = await api.NewPlayerAsync();
        const string secret = "Very-Secret-9731";
        Assert.Equal(401, (await api.Login(p.Name, secret, p.Guid)).Code);
        Assert.Equal(400, (await api.CheckLogin(p.Name, secret, p.Guid)).Code);
        // The reply is ignored because the token is made up. The request matters only for what it
        // leaves in the log.
        await s.Server.GetAsync("/reset-password?token=Token-Secret-4242");
        await s.Server.PostJsonAsync("/api/user/adduser", JsonSerializer.Serialize(new { Username = GameApi.UniqueName(), Password = secret, Email = "q@x.com", AvatarId = 1 }));

        var all = logs.Messages.ToArray();
        // Comes first to show that the log-in request was captured and its password masked.
        // Without it, an empty log would pass the next check.
        Assert.Contains(all, m => m.Contains("/api/user/Login?user=") && m.Contains("password=***"));
        Assert.DoesNotContain(all, m => m.Contains(secret) || m.Contains(p.Password) || m.Contains("Token-Secret-4242"));
    }
}
