/*
 * Sends hostile, malformed and excessive requests to the game server's HTTP API and checks the
 * status, the reply text and what is stored afterwards. The facts sit in one generic abstract
 * class, which two sealed classes close over a SQLite and a PostgreSQL fixture, so both backends
 * must give the same answers. Tests that change settings, restart the server or replace its clock
 * start a server of their own with PrivateAsync; others use the inherited Api. The two tests of
 * hostile field values share one shape: snapshot a player, send a table of cases in order, then
 * compare the snapshot. Where time matters, a ManualClock stands in for the system's and moves
 * only through Advance.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Moonrun.GameServer.Accounts;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Tests.Api;

/// <summary>
/// xUnit does not run an abstract class, so it takes a closed subclass like this one to make the
/// inherited facts run on a backend.
/// </summary>
public sealed class SqliteHostileTrafficTests(SqliteFixture fixture) : HostileTrafficContract<SqliteFixture>(fixture);

public sealed class PostgresHostileTrafficTests(PostgresFixture fixture) : HostileTrafficContract<PostgresFixture>(fixture);

/// <summary>What an attacker can send within the protocol, on each storage backend.</summary>
public abstract class HostileTrafficContract<TFixture>(TFixture fixture) : ServerContract<TFixture>(fixture) where TFixture : ServerFixture
{
    /// <summary>
    /// Returns a builder hook that registers the test's clock as the server's TimeProvider.
    /// Allowances then refill and score intervals grow only when the test calls Advance, which is
    /// what makes exact counts possible in the tests that use it.
    /// </summary>
    private static Action<WebApplicationBuilder> WithClock(ManualClock clock) => b => b.Services.AddSingleton<TimeProvider>(clock);

    /// <summary>
    /// Escapes a value so that it arrives as data: a raw "&amp;" or "#" would end the parameter.
    /// The text "%00" travels as "%2500", so the server sees three characters after one decoding
    /// and would see NUL only if it decoded twice.
    /// </summary>
    private static string E(string value) => Uri.EscapeDataString(value);

    [SkippableFact]
    public async Task Hostile_values_in_every_field_are_refused_without_a_server_error_and_change_nothing()
    {
        var api = Api;
        var victim = await api.NewPlayerAsync();
        // Gives the victim non-zero counters first, so that a case which reset or overwrote them
        // would show in the comparison at the end.
        Assert.Equal(200, (await api.SaveRoundData(victim.Id, 10, 2, 3, 4, 5, 600)).Code);
        // Kept as raw JSON text, so the later comparison covers every field the call returns, not
        // just those named in a test.
        var before = (await api.PlayerDataAsync(victim.Name)).GetRawText();
        string n = victim.Name, pw = victim.Password, g = victim.Guid;

        // Two C0 characters, newline, tab, DEL and one from the C1 range, so a check that covers
        // only the codes below U+0020 fails here.
        string[] controls = ["\0", "\u0001", "\n", "\t", "\u007F", "\u009B"];
        // Expected has three forms: null asks only for a status below 500, a text with a space
        // must equal the whole reply, and a bare number such as "400" must equal just the status
        // code. Body is null for GET; a POST entry must supply one.
        var cases = new List<(string Method, string Target, string? Body, string? Expected)>();
        foreach (var c in controls)
        {
            // Five of the six characters reach the victim's password check and count as wrong
            // guesses. The parallel guessing test allows no more than five before it expects 429,
            // so another character in the list could turn an expected 401 into a 429.
            var bad = "x" + c + "y";
            // Each entry spoils one field and keeps the rest valid, so the reason in the reply
            // must come from that field. The serializer writes the character as a JSON escape,
            // which leaves the adduser body well formed and only the value at fault.
            cases.AddRange(
            [
                ("GET", "/api/user/GetUserData?user=" + E(n + c), null, "400 user contains characters that are not allowed."),
                ("GET", $"/api/user/Login?user={E(n + c)}&password={E(pw)}&guid={E(g)}&version=2.1", null, "400 user contains characters that are not allowed."),
                ("GET", $"/api/user/CheckLogin?user={E(n)}&password={E(pw)}&guid={E(g + c)}&version=2.1", null, "400 guid contains characters that are not allowed."),
                ("GET", $"/api/user/Login?user={E(n)}&password={E(pw)}&guid={E(g)}&version={E("2.1" + c)}", null, "400 version contains characters that are not allowed."),
                // A password is only hashed: one with a control character is just a wrong one, but
                // NUL would pass for the password without it (PBKDF2 pads keys with zero bytes).
                ("GET", $"/api/user/Login?user={E(n)}&password={E(pw + c)}&guid={E(g)}&version=2.1", null,
                    c == "\0" ? "400 password contains characters that are not allowed." : "401 Username or password is incorrect."),
                ("GET", $"/api/user/Logout?user={E(n + c)}&password={E(pw)}", null, "400 user contains characters that are not allowed."),
                // In a path Kestrel may refuse some of them itself, before any reason can be given.
                ("GET", "/api/user/IsExistUsername/" + E(bad), null, "400"),
                ("GET", "/api/user/IsExistEmail/" + E(bad + "@x.org"), null, "400"),
                ("GET", "/api/user/forgetpassword?email=" + E(bad + "@x.org"), null, "400 email contains characters that are not allowed."),
                ("POST", "/api/user/adduser", JsonSerializer.Serialize(new { Username = bad, Password = "secret-pw", Email = "q@x.org", AvatarId = 1 }),
                    "400 Username contains characters that are not allowed."),
            ]);
        }
        string[] injections = ["' OR '1'='1", "'; DROP TABLE users; --", "\" OR \"\"=\"", "%00", "%2F..%2F..", "${7*7}", "<script>", "\uFFFD", "🌙🌙"];
        foreach (var v in injections)
        {
            // Expected is null because these texts are not malformed as such and the endpoints may
            // answer them differently. What is ruled out is a server error here and, through the
            // checks after the loop, a change to the victim. AddMap uses the victim's real id, so
            // an accepted mapId would show up in GetUserMaps.
            cases.AddRange(
            [
                ("GET", "/api/user/GetUserData?user=" + E(v), null, null),
                ("GET", $"/api/user/Login?user={E(v)}&password={E(v)}&guid={E(v)}&version={E(v)}", null, null),
                ("GET", $"/api/user/CheckLogin?user={E(n)}&password={E(v)}&guid={E(v)}&version=2.1", null, null),
                ("GET", "/api/user/IsExistEmail/" + E(v), null, null),
                ("GET", $"/api/user/GetTopPlayers?userId={E(v)}&count={E(v)}", null, null),
                ("GET", $"/api/user/AddMap?userId={victim.Id}&mapId={E(v)}", null, null),
            ]);
        }
        // Longer than the user and password parameters accept, as their expected replies show. The
        // IsExist calls do not refuse such a value but answer that it does not exist.
        var longText = new string('a', 5000);
        cases.AddRange(
        [
            // Over-long, malformed and wrongly typed values.
            ("GET", "/api/user/IsExistUsername/" + longText, null, "200 false"),
            ("GET", "/api/user/IsExistUsername/" + new string('b', 40), null, "200 false"),
            ("GET", "/api/user/IsExistEmail/" + longText + "@x.org", null, "200 false"),
            ("GET", "/api/user/GetUserData?user=" + longText, null, "400 user is too long."),
            ("GET", $"/api/user/Login?user={E(n)}&password={longText}&guid=g&version=2.1", null, "400 password is too long."),
            ("GET", "/api/user/IsExistEmail/%E0%A4", null, "400 email is not valid text."),
            ("GET", "/api/user/IsExistEmail/%zz@x.org", null, null),
            ("GET", "/api/user/GetUserData?user=%C0%AF", null, null),
            ("GET", $"/api/user/GetUserAvatars?userId=99999999999999999999", null, "400 userId must be a positive whole number."),
            ("POST", "/api/user/SaveGem", $$"""{"UserId":"{{victim.Id}}","GemCount":1}""", "400 UserId must be a number."),
            ("POST", "/api/user/SaveGem", $$"""{"UserId":{{victim.Id}},"GemCount":[1]}""", "400 GemCount must be a number."),
            ("POST", "/api/user/adduser", """{"Username":"ok","Password":"secret-pw","Email":"\ud800@x.org","AvatarId":1}""", "400 Email is not valid text."),
            ("POST", "/api/user/adduser", """{"Username":"x\u0000","Password":"secret-pw","Email":"n@x.org","AvatarId":1}""", "400 Username contains characters that are not allowed."),
            // A member given twice: the second must not quietly win.
            ("POST", "/api/user/UpdateUserAvatar", $$"""{"UserId":{{victim.Id}},"AvatarId":12,"UserId":1}""", "400 UserId must be given only once."),
            ("POST", "/api/user/SaveRoundData", $$"""{"UserId":{{victim.Id}},"CassetteCount":1,"BoostCount":0,"MagnetCount":0,"HeartCount":0,"WolfCount":0,"Score":1,"Score":9}""",
                "400 Score must be given only once."),
            ("POST", "/api/user/SaveGem", $$"""{"UserId":{{victim.Id}},"GemCount":1,"GemCount":2}""", "400 GemCount must be given only once."),
        ]);

        foreach (var (method, target, body, expected) in cases)
        {
            var reply = method == "GET" ? await api.Server.GetAsync(target) : await api.Server.PostJsonAsync(target, body!);
            // Checked before the expected reply, so that entries with a null expectation are
            // tested too.
            Assert.True(reply.Code < 500, $"{method} {target} {body} gave {reply}");
            if (expected is not null)
                Assert.True(expected.Contains(' ') ? reply.ToString() == expected : reply.Code.ToString() == expected,
                    $"{method} {target} {body} gave {reply}, expected {expected}");
        }

        Assert.Equal(before, (await api.PlayerDataAsync(victim.Name)).GetRawText());
        // The device's log-in must have survived the refused Logout calls and the wrong passwords
        // sent for the same account.
        Assert.Equal("200 true", (await api.CheckLogin(victim.Name, victim.Password, victim.Guid)).ToString());
        // Lists that start empty and must stay so: the UpdateUserAvatar body with two UserId
        // members and the AddMap cases would leave their mark here.
        Assert.Equal("[]", (await api.GetUserAvatars(victim.Id)).Text);
        Assert.Equal("[]", (await api.GetUserMaps(victim.Id)).Text);
    }

    [SkippableFact]
    public async Task A_path_value_is_decoded_exactly_once()
    {
        var api = Api;
        // The address holds the literal characters "%2F". Decoded once, the path gives back
        // "a%2Fb"; decoded twice it would give "a/b", and the lookup of the stored address would
        // answer false.
        var local = GameApi.UniqueName("a%2Fb");
        var email = local + "@ex.org";
        Assert.Equal("200 Account created.", (await api.AddUser(GameApi.UniqueName(), "secret-pw", email)).ToString());
        Assert.Equal("200 true", (await api.IsExistEmail(email)).ToString());
        // The counterpart: the form a second decoding would produce must be unknown, so the two
        // spellings are not treated as one address.
        Assert.Equal("200 false", (await api.IsExistEmail(email.Replace("%2F", "/"))).ToString());
        Assert.Equal(email, (await api.PlayerDataAsync(email)).GetProperty("email").GetString());
    }

    [SkippableFact]
    public async Task Names_that_look_the_same_are_the_same_name()
    {
        var api = Api;
        // Digits only: letters would mix alphabets with the Cyrillic names below.
        var tag = Random.Shared.Next(100_000, 999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // These three accounts own the keys that the refused names below run into. They share one
        // tag, so a refused name differs from its owner only in letters, and the random digits
        // keep repeated runs on the same database apart.
        var bob = "Bob" + tag;
        var street = "Straße" + tag;
        Assert.Equal(200, (await api.AddUser(bob, "secret-pw", $"bob{tag}@x.org")).Code);
        Assert.Equal(200, (await api.AddUser(street, "secret-pw", $"street{tag}@x.org")).Code);
        Assert.Equal(200, (await api.AddUser("Том" + tag, "secret-pw", $"tom{tag}@x.org")).Code); // all Cyrillic: allowed

        (string Name, string Reply)[] refused =
        [
            (bob + "\u200B", "400 Username contains characters that are not allowed."),
            ("Bo\u200Db" + tag, "400 Username contains characters that are not allowed."),
            (bob + "\u202E", "400 Username contains characters that are not allowed."),
            ("\u2066" + bob, "400 Username contains characters that are not allowed."),
            ("Bob\u00A0" + tag, "400 Username contains characters that are not allowed."),
            ("Bob\u3164" + tag, "400 Username contains characters that are not allowed."),
            ("Аdmin" + tag, "400 Username must not mix letters of different alphabets."), // Cyrillic А
            ("STRASSE" + tag, "409 Username is already taken."),
            ("strasse" + tag, "409 Username is already taken."),
            ("Ｂｏｂ" + tag, "409 Username is already taken."), // full-width
            ("Tom" + tag, "409 Username is already taken."), // Latin look-alike of the Cyrillic name
            ("ВОВ" + tag, "409 Username is already taken."), // Cyrillic capitals that look like BOB
        ];
        foreach (var (name, reply) in refused)
        {
            // The address is new for each try, so a 409 can only be about the name.
            var got = await api.AddUser(name, "secret-pw", $"{Guid.NewGuid():N}@x.org");
            Assert.True(got.ToString() == reply, $"{name} gave {got}");
        }
        // This spelling was never registered. It is found because the lookup folds case and turns
        // "ß" into "ss" before comparing.
        Assert.Equal("200 true", (await api.IsExistUsername("STRASSE" + tag)).ToString());
        // The name is kept as typed; the key only decides who it is.
        Assert.Equal(street, (await api.PlayerDataAsync("strasse" + tag)).GetProperty("username").GetString());
        Assert.Equal("200 true", (await api.Login("STRASSE" + tag, "secret-pw", "dev")).ToString());
    }

    [SkippableFact]
    public async Task Accounts_keyed_the_older_way_are_re_keyed_and_a_clash_keeps_the_older_account_by_name()
    {
        await using var s = await PrivateAsync();
        // Created first and so given the lower id; which of the two accounts keeps the contested
        // name depends on that.
        var older = await s.Api.NewPlayerAsync("Straße77", login: false);
        // Registered under a neutral name because the server would refuse "STRASSE77" next to
        // "Straße77"; the SQL below renames it. That row then already holds 'strasse77', the key
        // the older account folds to, so re-keying has to take it away from the newer one.
        var newer = await s.Api.NewPlayerAsync("Other77", login: false);
        // As an older server stored them: "STRASSE77" was a name of its own, keys only lower-cased.
        await s.Backend.ExecuteAsync(
            $"UPDATE users SET username_key = 'straße77', key_version = 1 WHERE id = {older.Id}; " +
            $"UPDATE users SET username = 'STRASSE77', username_key = 'strasse77', key_version = 1 WHERE id = {newer.Id}");

        await s.RestartAsync();
        var sql = (SqlGameStore)s.Server.Services.GetRequiredService<IGameStore>();
        // The restart did the re-keying. Both names fold to "strasse77", and the one entry names
        // the account that lost, with its id, its name as typed and the field in conflict.
        Assert.Equal([$"user {newer.Id} \"STRASSE77\": name"], sql.RekeyClashes);
        Assert.Equal(older.Id, (await s.Api.PlayerDataAsync("strasse77")).GetProperty("userId").GetInt64());
        // The losing account keeps its displayed name and stays reachable by e-mail address, for
        // reading and, in the next check, for logging in.
        Assert.Equal("STRASSE77", (await s.Api.PlayerDataAsync(newer.Email)).GetProperty("username").GetString());
        Assert.Equal("200 true", (await s.Api.Login(newer.Email, newer.Password, "dev")).ToString());
        Assert.Equal("200 true", (await s.Api.Login("STRASSE77", older.Password, "dev")).ToString()); // the older account
        // A second start must find no clash left, so one is reported by the start that meets it
        // and not again by later ones.
        await s.RestartAsync();
        Assert.Empty(((SqlGameStore)s.Server.Services.GetRequiredService<IGameStore>()).RekeyClashes);
    }

    [SkippableFact]
    public async Task Parallel_wrong_guesses_never_check_more_passwords_than_allowed()
    {
        var clock = new ManualClock();
        await using var s = await PrivateAsync(customize: WithClock(clock));
        var api = s.Api;
        var p = await api.NewPlayerAsync();
        var hasher = s.Server.Services.GetRequiredService<PasswordService>();
        // Read after the player is created, because registering and logging in use slow hashes of
        // their own.
        var hashesBefore = hasher.SlowHashes;

        // Sixty guesses at once, the owner's right password among them.
        var guesses = Enumerable.Range(0, 60).Select(i => i == 30 ? p.Password : "guess-" + i).ToArray();
        // Each guess names a device of its own that was never accepted, so none can take the cheap
        // path for known devices, and the limit has to hold across devices.
        var replies = await Task.WhenAll(guesses.Select(pw => api.Login(p.Name, pw, "dev-" + pw)));

        // A 401 means that the password was really compared, a 429 that it was turned away first.
        // Index 30 is left out because the right password may get either 200 or 429, depending on
        // when its turn comes.
        var wrongChecked = replies.Where((r, i) => i != 30 && r.Code == 401).Count();
        Assert.True(wrongChecked <= 5, $"{wrongChecked} wrong passwords were checked");
        Assert.All(replies.Where(r => r.Code != 401 && r.Code != 200), r => Assert.Equal("429 Too many wrong passwords. Try again in a few minutes.", r.ToString()));
        // Five wrong guesses and the right one make six hashes at most. Without this check, a
        // server that hashed first and refused afterwards would still pass the test on status
        // codes alone.
        Assert.True(hasher.SlowHashes - hashesBefore <= 6, $"{hasher.SlowHashes - hashesBefore} hashes for 60 guesses");
        // The right password in the batch did not open the door for more guesses.
        if (wrongChecked == 5) Assert.Equal(429, (await api.Login(p.Name, "one-more", "dev")).Code);

        // The block has to end by itself: after six minutes on the test's clock the owner gets in
        // with the right password.
        clock.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal("200 true", (await api.Login(p.Name, p.Password, p.Guid)).ToString());
    }

    /// <summary>
    /// Uses loopback addresses as separate clients. The Requests log category is set to Information
    /// so that the request lines counted further down are written at all.
    /// </summary>
    [SkippableFact]
    public async Task An_address_over_its_limit_gets_429_while_another_address_is_served()
    {
        var logs = new CapturingLoggerProvider();
        var clock = new ManualClock();
        await using var s = await PrivateAsync(
        [
            "--RateLimits:RequestBurst", "8", "--RateLimits:RequestsPerSecond", "1",
            "--RateLimits:PasswordCheckBurst", "3", "--RateLimits:PasswordChecksPerMinute", "1",
            "--Logging:LogLevel:Moonrun.GameServer.Requests", "Information",
        ], b => { b.Logging.AddProvider(logs); WithClock(clock)(b); });
        using var noisy = s.Server.ClientFrom("127.0.0.2");
        using var quiet = s.Server.ClientFrom("127.0.0.3");
        var attacker = s.Api.From(noisy);
        var player = s.Api.From(quiet);

        // The server's clock stands still through the flood: the burst and not one more, however long it takes.
        var flood = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => attacker.IsExistUsername("nobody" + i)));
        // With the clock standing still nothing refills, so a burst of 8 lets exactly 8 of the 30
        // parallel requests through and refuses 22.
        Assert.Equal(8, flood.Count(r => r.Code == 200));
        var refused = flood.First(r => r.Code == 429);
        Assert.Equal("Too many requests. Try again in a few seconds.", refused.Text);
        // At one request per second, a wait shorter than a second would send the client back too
        // early.
        Assert.True(refused.RetryAfter >= TimeSpan.FromSeconds(1), $"Retry-After {refused.RetryAfter}");

        Assert.Equal("200 false", (await player.IsExistUsername("nobody")).ToString());
        // The flood does not flood the log: one refused request per address is written down.
        // (A line is written just after its reply has gone, so wait for the last ones.)
        var served = flood.Count(r => r.Code == 200) + 1;
        List<string> lines = [];
        // Waits up to about two seconds (100 rounds of 20 ms) and stops once the nine lines are
        // there. If they never come, the loop just ends and the assertion below reports the count.
        for (var i = 0; i < 100 && lines.Count(m => m.Contains("-> 200")) < served; i++)
        {
            await Task.Delay(20);
            lines = logs.Messages.Where(m => m.Contains("IsExistUsername")).ToList();
        }
        Assert.Equal(served, lines.Count(m => m.Contains("-> 200")));
        // The flood had 22 refusals, yet exactly one line may mention them.
        Assert.Single(lines, m => m.Contains("from 127.0.0.2 -> 429"));
        // A second later one more request is allowed, and no second one.
        clock.Advance(TimeSpan.FromSeconds(1));
        var later = new List<Reply>();
        for (var i = 0; i < 3; i++) later.Add(await attacker.IsExistUsername("later" + i));
        // One second at one request per second refills one place, so the first passes and the next
        // two do not.
        Assert.Equal([200, 429, 429], later.Select(r => r.Code));
        // Password checks have their own, smaller allowance per address.
        var guesses = new List<Reply>();
        // The quiet address has sent one request so far, so these five stay within its burst of 8
        // and the 429s can only come from the password allowance of 3. The names differ, which
        // rules out a limit per account as the cause.
        for (var i = 0; i < 5; i++) guesses.Add(await player.Login("nobody" + i, "whatever-pw", "dev"));
        Assert.Equal([401, 401, 401, 429, 429], guesses.Select(r => r.Code));
    }

    [SkippableFact]
    public async Task An_accepted_device_is_confirmed_without_the_slow_hash()
    {
        await using var s = await PrivateAsync();
        var api = s.Api;
        var p = await api.NewPlayerAsync();
        var hasher = s.Server.Services.GetRequiredService<PasswordService>();

        // Creating the player has already logged this device in with a slow hash, so the count
        // starts after that.
        var before = hasher.SlowHashes;
        for (var i = 0; i < 20; i++) Assert.Equal("200 true", (await api.CheckLogin(p.Name, p.Password, p.Guid, "2.2")).ToString());
        Assert.Equal(before, hasher.SlowHashes);

        // A wrong password is still checked properly, and refused.
        Assert.Equal("400 Log-in is no longer accepted.", (await api.CheckLogin(p.Name, "wrong-pw", p.Guid)).ToString());
        // Exactly one more: a password that does not match what is kept for the device falls back
        // to the full check.
        Assert.Equal(before + 1, hasher.SlowHashes);
        // A password with a control character, from before such passwords were refused, still works.
        var legacy = await api.NewPlayerAsync();
        // Writes the hash directly, since this account stands for one whose password the API would
        // no longer take. The hash is Base64 text, so it holds no quote that could end the SQL
        // literal.
        await s.Backend.ExecuteAsync($"UPDATE users SET password_hash = '{hasher.Hash("tab\tbed")}' WHERE id = {legacy.Id}");
        // A full log-in must come first: it renews what is kept for this device, so the CheckLogin
        // after it is compared with the new password.
        Assert.Equal("200 true", (await api.Login(legacy.Name, "tab\tbed", legacy.Guid)).ToString());
        Assert.Equal("200 true", (await api.CheckLogin(legacy.Name, "tab\tbed", legacy.Guid)).ToString());
        // Read again because the legacy account's registration, hash and log-in have moved the
        // counter.
        before = hasher.SlowHashes;
        // A device the server never accepted is refused without hashing at all.
        Assert.Equal(400, (await api.CheckLogin(p.Name, p.Password, "never-seen")).Code);
        Assert.Equal(before, hasher.SlowHashes);

        // Digests outlive a restart: the key is kept.
        await s.RestartAsync();
        // The restarted server has its own PasswordService, so it must be resolved again, and its
        // count starts at zero. A lost digest key would show as a slow hash or a refusal.
        var afterRestart = s.Server.Services.GetRequiredService<PasswordService>();
        Assert.Equal("200 true", (await s.Api.CheckLogin(p.Name, p.Password, p.Guid)).ToString());
        Assert.Equal(0, afterRestart.SlowHashes);
    }

    /// <summary>
    /// One hash may run and two may wait. The high iteration count makes each hash slow enough for
    /// the 24 parallel registrations to pile up; names and addresses are all different, so no 409
    /// can get in among the replies.
    /// </summary>
    [SkippableFact]
    public async Task Password_hashing_runs_in_bounded_slots_and_a_full_queue_is_answered_503()
    {
        await using var s = await PrivateAsync(["--Security:MaxConcurrentHashes", "1", "--Security:HashQueueLimit", "2",
            "--Security:PasswordHashIterations", "300000"]);
        var replies = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => s.Api.AddUser(GameApi.UniqueName(), "secret-pw", $"{Guid.NewGuid():N}@x.org")));
        Assert.All(replies, r => Assert.True(r.Code is 200 or 503, r.ToString()));
        // Places free up as hashes finish, so the number of successes depends on the machine. The
        // range asks only for at least one success and at least three refusals (24 - 21).
        Assert.InRange(replies.Count(r => r.Code == 200), 1, 21);
        var busy = replies.First(r => r.Code == 503);
        Assert.Equal("The server is busy. Try again in a moment.", busy.Text);
        Assert.NotNull(busy.RetryAfter);
    }

    [SkippableFact]
    public async Task Logout_on_one_device_leaves_the_other_devices_logged_in()
    {
        await using var s = await PrivateAsync();
        var p = await s.Api.NewPlayerAsync(login: false);
        // The addresses must differ: Logout sends a name and a password but no device, so the
        // server has only the address to tell the phone from the tablet.
        using var phoneHttp = s.Server.ClientFrom("127.0.0.4");
        using var tabletHttp = s.Server.ClientFrom("127.0.0.5");
        var phone = s.Api.From(phoneHttp);
        var tablet = s.Api.From(tabletHttp);
        Assert.Equal(200, (await phone.Login(p.Name, p.Password, "phone")).Code);
        Assert.Equal(200, (await tablet.Login(p.Email, p.Password, "tablet")).Code);

        // The phone pushes its data (checking its log-in) and logs out.
        Assert.Equal(200, (await phone.CheckLogin(p.Name, p.Password, "phone")).Code);
        Assert.Equal("200 true", (await phone.Logout(p.Name, p.Password)).ToString());
        // The same call succeeded before the log-out, so the 400 shows that the phone's log-in has
        // ended.
        Assert.Equal(400, (await phone.CheckLogin(p.Name, p.Password, "phone")).Code);
        Assert.Equal("200 true", (await tablet.CheckLogin(p.Name, p.Password, "tablet")).ToString());
        Assert.Equal("200 true", (await tablet.SaveGem(p.Id, 3)).ToString());

        // Two devices behind one address: Logout cannot tell which asked, so it ends neither.
        Assert.Equal(200, (await phone.Login(p.Name, p.Password, "phone")).Code);
        Assert.Equal(200, (await phone.Login(p.Name, p.Password, "laptop")).Code);
        // The reply is still "200 true" although neither log-in ends; the two checks that follow
        // are what shows it.
        Assert.Equal("200 true", (await phone.Logout(p.Name, p.Password)).ToString());
        Assert.Equal(200, (await phone.CheckLogin(p.Name, p.Password, "phone")).Code);
        Assert.Equal(200, (await phone.CheckLogin(p.Name, p.Password, "laptop")).Code);
    }

    [SkippableFact]
    public async Task A_score_rising_faster_than_the_game_allows_is_refused_and_an_operator_can_reset_one()
    {
        var clock = new ManualClock();
        await using var s = await PrivateAsync(["--Game:MaxScorePerSecond", "550"], WithClock(clock));
        var api = s.Api;
        var p = await api.NewPlayerAsync();

        // The allowance grows from the player's creation: 10 seconds at 550 per second give 5,500,
        // enough for the 5,000 below.
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal("200 true", (await api.SaveRoundData(p.Id, 5, 0, 0, 0, 0, 5_000)).ToString()); // 5,500 allowed
        Assert.Equal("400 Score is higher than the game allows since the last one was stored.",
            (await api.SaveRoundData(p.Id, 9, 0, 0, 0, 0, int.MaxValue)).ToString());
        clock.Advance(TimeSpan.FromSeconds(1));
        // One second after the stored 5,000 the ceiling is 5,550, so 5,600 is refused.
        Assert.Equal(400, (await api.SaveRoundData(p.Id, 9, 0, 0, 0, 0, 5_600)).Code);
        Assert.Equal("200 true", (await api.SaveRoundData(p.Id, 7, 0, 0, 0, 0, 5_000)).ToString()); // not higher: fine
        clock.Advance(TimeSpan.FromSeconds(1));
        // The refused tries did not move the clock: two seconds since the last rise allow 1,100.
        Assert.Equal("200 true", (await api.SaveRoundData(p.Id, 8, 0, 0, 0, 0, 6_100)).ToString());
        var data = await api.PlayerDataAsync(p.Name);
        Assert.Equal(6_100, data.GetProperty("highScore").GetInt64());
        // From the last accepted round. The refused ones carried 9, so nothing of a refused round
        // may be stored, not even its counters.
        Assert.Equal(8, data.GetProperty("cassetteCount").GetInt32());

        // The operator's tool sets it back, on the same database, and the board follows.
        var rival = await api.NewPlayerAsync();
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(200, (await api.SaveRoundData(rival.Id, 0, 0, 0, 0, 0, 3_000)).Code);
        var code = await Operations.RunCommandAsync(["reset-score", p.Name, "1200", .. s.Backend.DatabaseArgs]);
        Assert.Equal(0, code);
        Assert.Equal(1_200, (await api.PlayerDataAsync(p.Name)).GetProperty("highScore").GetInt64());
        var board = JsonDocument.Parse((await api.GetTopPlayers(p.Id, 1)).Text).RootElement;
        // The count asked for was 1, yet two rows come back: the leader, and the asking player's
        // own row with its true rank, 2.
        Assert.Equal((rival.Id, 1L), (board[0].GetProperty("userId").GetInt64(), board[0].GetProperty("rowNum").GetInt64()));
        Assert.Equal((p.Id, 2L, 1200L), (board[1].GetProperty("userId").GetInt64(), board[1].GetProperty("rowNum").GetInt64(), board[1].GetProperty("score").GetInt64()));
        // An unknown name must end the command with exit code 1, so that a script can notice it.
        Assert.Equal(1, await Operations.RunCommandAsync(["reset-score", "nobody-" + p.Name, .. s.Backend.DatabaseArgs]));
    }

    [SkippableFact]
    public async Task Writes_for_one_user_are_limited_whoever_sends_them()
    {
        await using var s = await PrivateAsync(["--RateLimits:UserWriteBurst", "5", "--RateLimits:UserWritesPerMinute", "1"]);
        var p = await s.Api.NewPlayerAsync();
        var other = await s.Api.NewPlayerAsync();
        using var a = s.Server.ClientFrom("127.0.0.6");
        using var b = s.Server.ClientFrom("127.0.0.7");
        var codes = new List<int>();
        // The two addresses take turns, so neither sends more than four of the eight writes. Only
        // a count kept per user gives exactly five successes. This server runs on the real clock,
        // but one write per minute refills nothing in so short a loop.
        for (var i = 0; i < 8; i++) codes.Add((await s.Api.From(i % 2 == 0 ? a : b).SaveGem(p.Id, i)).Code);
        Assert.Equal([200, 200, 200, 200, 200, 429, 429, 429], codes);
        // The last accepted write was i = 4. SaveGem replaces the value; adding up would have
        // given 10, and a refused write that was stored would have left 5, 6 or 7.
        Assert.Equal(4, (await s.Api.PlayerDataAsync(p.Name)).GetProperty("gemCount").GetInt32());
        Assert.Equal(200, (await s.Api.SaveGem(other.Id, 1)).Code);
    }

    /// <summary>
    /// A stored hash cannot be strengthened by itself, because the new one needs the clear
    /// password. That is at hand when a full log-in verifies it, so the upgrade is expected there.
    /// </summary>
    [SkippableFact]
    public async Task Older_password_hashes_are_raised_to_the_configured_count_at_the_next_log_in()
    {
        await using var s = await PrivateAsync(["--Security:PasswordHashIterations", "10000"]);
        var p = await s.Api.NewPlayerAsync();
        Assert.Equal(10_000, await StoredIterationsAsync(s, p.Id));

        await s.RestartAsync(["--Security:PasswordHashIterations", "25000"]);
        Assert.Equal(200, (await s.Api.CheckLogin(p.Name, p.Password, p.Guid)).Code); // cheap check: no re-hash
        Assert.Equal(10_000, await StoredIterationsAsync(s, p.Id));
        Assert.Equal("200 true", (await s.Api.Login(p.Name, p.Password, p.Guid)).ToString());
        Assert.Equal(25_000, await StoredIterationsAsync(s, p.Id));
        // A new device forces a full check against the rewritten hash, and the wrong password
        // after it must still fail: the upgrade may change the cost but not the password.
        Assert.Equal("200 true", (await s.Api.Login(p.Name, p.Password, "second")).ToString());
        Assert.Equal(401, (await s.Api.Login(p.Name, "wrong-pw", p.Guid)).Code);
        // Pins the default count, which applies when nothing is configured; no server is needed
        // for it.
        Assert.Equal(210_000, new PasswordService(Microsoft.Extensions.Options.Options.Create(new SecurityOptions())).Iterations);
    }

    /// <summary>The iteration count written into a stored hash (format v3: marker, PRF, count, all big-endian).</summary>
    private static async Task<int> StoredIterationsAsync(PrivateServer s, long userId)
    {
        // The id must exist: a missing row is not handled and would end the test with a null
        // reference.
        var row = await s.Server.Services.GetRequiredService<IGameStore>().FindByIdAsync(userId);
        var bytes = Convert.FromBase64String(row!.PasswordHash);
        Assert.Equal(1, bytes[0]);
        // Byte 0 is the marker and bytes 1 to 4 the PRF, so the count is in bytes 5 to 8. A count
        // of 10,000 is stored as 00 00 27 10.
        return (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(5, 4));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // skipped there: Unix file modes
    public async Task The_database_file_and_outbox_mails_are_readable_by_the_servers_user_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        await using var s = await PrivateAsync();
        var p = await s.Api.NewPlayerAsync();
        Assert.Equal(200, (await s.Api.ForgetPassword(p.Email)).Code);
        string[] mails = [];
        // The mail may be written after the reply has gone, so this polls for up to five seconds;
        // the folder itself may not exist before the first mail.
        for (var i = 0; i < 100 && mails.Length == 0; i++)
        {
            await Task.Delay(50);
            mails = Directory.Exists(s.Server.Outbox) ? Directory.GetFiles(s.Server.Outbox, "*.eml") : [];
        }
        var files = new List<string>(mails) { Path.Combine(s.Backend.Folder, "login-digest.key") };
        // Only SQLite keeps its data in files of its own here. The write-ahead log holds recently
        // written rows, so it needs the same protection as the main file.
        if (s.Backend is SqliteBackend sqlite) files.AddRange([sqlite.File, sqlite.File + "-wal"]);
        // Without this the loop below would pass with no mail checked when none had arrived.
        Assert.NotEmpty(mails);
        foreach (var file in files)
            Assert.True((File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0,
                $"{file} is {File.GetUnixFileMode(file)}");
        // A directory needs the execute bit to be entered, so its owner has all three rights and
        // nobody else has one.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(s.Server.Outbox));

        // A file made readable by someone before is tightened at the next start.
        if (s.Backend is SqliteBackend again)
        {
            // Adds one bit to the present mode and leaves the others alone, so the check after the
            // restart is about that bit only.
            File.SetUnixFileMode(again.File, File.GetUnixFileMode(again.File) | UnixFileMode.OtherRead);
            await s.RestartAsync();
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(again.File) & UnixFileMode.OtherRead);
        }
    }

    [SkippableFact]
    public async Task Health_reports_the_database_and_its_schema_version()
    {
        await using var s = await PrivateAsync();
        var reply = await s.Server.GetAsync("/health");
        Assert.Equal(200, reply.Code);
        using var doc = JsonDocument.Parse(reply.Text);
        // Taken from the store rather than written as a number, so a new schema version needs no
        // change here.
        var latest = s.Server.Services.GetRequiredService<IGameStore>().LatestSchemaVersion;
        Assert.Equal("ok", doc.RootElement.GetProperty("status").GetString());
        Assert.Equal("reachable", doc.RootElement.GetProperty("database").GetString());
        Assert.Equal(latest, doc.RootElement.GetProperty("schemaVersion").GetInt32());
        // The command is run against the same database while the server is still up, and must end
        // with exit code 0.
        Assert.Equal(0, await Operations.RunCommandAsync(["--check", .. s.Backend.DatabaseArgs]));
    }

    [SkippableFact]
    public async Task Hostile_values_in_the_achievement_calls_are_refused_without_a_server_error_and_store_nothing()
    {
        var api = Api;
        var victim = await api.NewPlayerAsync();
        var nonce = AchievementCalls.Nonce();
        // One claim and one stat are stored first, so the comparison at the end would show a lost
        // or altered entry as well as an added one.
        Assert.Equal(200, (await api.Claim(victim, "first-run", nonce)).Code);
        Assert.Equal(200, (await api.SaveProgress(victim, """{"runs":3}""")).Code);
        var before = (await api.AchievementsAsync(victim)).GetRawText();
        string who = AchievementCalls.Credentials(victim);
        // Puts the id and the gems into the body as raw JSON, so callers can send a wrong type and
        // must bring their own quotes: "\"runs-10\"" is a text, "[\"runs-10\"]" an array. The
        // nonce is already quoted here. The credentials are bare members without braces, which is
        // why they can follow the opening brace.
        string Claim(string id, string n = "0123456789abcdef", string gems = "10") => $$"""{{{who}},"AchievementId":{{id}},"Nonce":"{{n}}","Gems":{{gems}}}""";
        string Progress(string progress) => $$"""{{{who}},"Progress":{{progress}}}""";
        // Serializes each value, so quotes and control characters in it reach the server as data
        // and the body stays valid JSON.
        string Who(string name, string password, string guid) =>
            $$"""{"Username":{{JsonSerializer.Serialize(name)}},"Password":{{JsonSerializer.Serialize(password)}},"Guid":{{JsonSerializer.Serialize(guid)}}}""";

        var cases = new List<(string Path, string Body, string? Expected)>();
        // Written as JSON escapes, so each arrives as the character itself once the body is read.
        foreach (var c in new[] { @"\u0000", @"\u0001", @"\n", @"\u007F", @"\u009B", @"\ud800" })
            cases.AddRange(
            [
                ("ClaimAchievement", Claim($"\"first{c}run\""), "400"),
                ("GetAchievements", $$"""{"Username":"{{victim.Name}}{{c}}","Password":"x","Guid":"{{victim.Guid}}"}""", "400"),
                ("GetAchievements", $$"""{"Username":"{{victim.Name}}","Password":"{{victim.Password}}","Guid":"{{victim.Guid}}{{c}}"}""", "400"),
                ("SaveAchievementProgress", Progress($$"""{"runs{{c}}":1}"""), "400"),
            ]);
        // Each breaks the form of a name in another way: quotes, dots and a slash, capitals, a
        // space, an emoji, 49 characters, and nothing at all. All must get the same reply, and
        // none may pass as the existing "first-run".
        foreach (var v in new[] { "' OR '1'='1", "'; DROP TABLE achievement_claims; --", "../first-run", "FIRST-RUN", "first run", "🌙", new string('a', 49), "" })
            cases.Add(("ClaimAchievement", Claim(JsonSerializer.Serialize(v)), "400 AchievementId is not an achievement's name."));
        // A trailing newline gets its own cases because in .NET a pattern ending in "$" also
        // matches before a final newline. "1e9" and "1e300" are valid JSON numbers that must fail
        // on range. The 64 nested arrays are well formed, yet are expected to be refused as
        // invalid JSON and not as "not an object", so reading must stop at the depth.
        cases.AddRange(
        [
            ("ClaimAchievement", Claim("\"runs-10\"", n: "not-hex-at-all!!"), "400 Nonce must be 16 to 64 hexadecimal digits."),
            ("ClaimAchievement", Claim("\"runs-10\"", n: "abc"), "400 Nonce must be 16 to 64 hexadecimal digits."),
            ("ClaimAchievement", Claim(@"""first-run\n"""), "400 AchievementId contains characters that are not allowed."),
            ("ClaimAchievement", Claim("\"runs-10\"", n: @"0123456789abcdef\n"), "400 Nonce contains characters that are not allowed."),
            ("ClaimAchievement", Claim("\"runs-10\"", n: new string('a', 65)), "400 Nonce must be 16 to 64 hexadecimal digits."),
            ("ClaimAchievement", Claim("\"runs-10\"", gems: "-1"), "400 Gems must not be negative."),
            ("ClaimAchievement", Claim("\"runs-10\"", gems: "1e9"), "400 Gems must be between 0 and 1000."),
            ("ClaimAchievement", Claim("\"runs-10\"", gems: "10.5"), "400 Gems must be a whole number."),
            ("ClaimAchievement", Claim("\"runs-10\"", gems: "\"10\""), "400 Gems must be a number."),
            ("ClaimAchievement", Claim("[\"runs-10\"]"), "400 AchievementId must be a text."),
            ("ClaimAchievement", $$"""{{{who}},"AchievementId":"runs-10","AchievementId":"runs-25","Nonce":"0123456789abcdef","Gems":1}""",
                "400 AchievementId must be given only once."),
            ("ClaimAchievement", "[1,2,3]", "400 The body must be a JSON object."),
            ("ClaimAchievement", "{\"Username\":", "400 The body is not valid JSON."),
            ("ClaimAchievement", new string('[', 64) + new string(']', 64), "400 The body is not valid JSON."),
            ("GetAchievements", Who(new string('n', 5000), victim.Password, victim.Guid), "400 Username is too long."),
            ("GetAchievements", Who(victim.Name, victim.Password + "\0", victim.Guid), "400 Password contains characters that are not allowed."),
            ("GetAchievements", Who(victim.Name, new string('p', 5000), victim.Guid), "400 Password is too long."),
            ("GetAchievements", Who("' OR '1'='1", "x", victim.Guid), "403 " + Moonrun.GameServer.Achievements.AchievementEndpoints.NotAccepted),
            ("GetAchievements", Who(victim.Name, victim.Password, "' OR '1'='1"), "403 " + Moonrun.GameServer.Achievements.AchievementEndpoints.NotAccepted),
            ("GetAchievements", $$"""{"Username":"{{victim.Name}}","Guid":"{{victim.Guid}}"}""", "400 Password must be a text."),
            ("SaveAchievementProgress", Progress("[1]"), "400 Progress must be an object of stats."),
            ("SaveAchievementProgress", Progress("""{"runs":-5}"""), "400 runs must not be negative."),
            ("SaveAchievementProgress", Progress("""{"runs":1e300}"""), "400 runs must be between 0 and 2147483647."),
            ("SaveAchievementProgress", Progress("""{"runs":{"deep":1}}"""), "400 runs must be a number."),
            ("SaveAchievementProgress", Progress("""{"runs":1,"runs":900}"""), "400 runs must be given only once."),
            ("SaveAchievementProgress", Progress("""{"'; DROP TABLE users; --":1}"""), "400 Progress holds a name that is not a stat's."),
            ("SaveAchievementProgress", Progress("{" + string.Join(",", Enumerable.Range(0, 40).Select(i => $"\"x{i}\":1")) + "}"), "400 Progress has too many stats."),
        ]);

        foreach (var (path, body, expected) in cases)
        {
            // All the achievement calls are POSTs, so the table needs no method column; the
            // expected reply follows the same three forms as in the test of every field.
            var reply = await api.Server.PostJsonAsync("/api/user/" + path, body);
            Assert.True(reply.Code < 500, $"{path} {body} gave {reply}");
            if (expected is not null)
                Assert.True(expected.Contains(' ') ? reply.ToString() == expected : reply.Code.ToString() == expected,
                    $"{path} {body} gave {reply}, expected {expected}");
        }

        // No claim of "runs-10" or "runs-25" and no value for "runs" other than 3 may have been
        // stored, not even from a body that was refused halfway through.
        Assert.Equal(before, (await api.AchievementsAsync(victim)).GetRawText());
        Assert.Equal("200 true", (await api.CheckLogin(victim.Name, victim.Password, victim.Guid)).ToString());
    }
}
