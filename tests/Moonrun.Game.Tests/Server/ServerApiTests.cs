/*
 * Calls the server's endpoints through the game's own client and checks both directions: what
 * arrives at the server and how its reply is parsed. Player.Call sends a request and steps frames
 * until the timed read given by Reads decides, so calls run strictly one after another and later
 * ones can rely on earlier ones. The account must exist before it logs in, and its id, read from
 * GetUserData, is used by the saves that follow. xUnit builds a new instance for each test, so
 * each has its own server folder and the shared Name never collides. The last test swaps in a raw
 * listener to look at the headers.
 */
namespace Moonrun.Game.Tests.Server;

/// <summary>Every endpoint against the real server on loopback.</summary>
public class ServerApiTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    private const string Name = "Moon_Runner";
    /// <summary>
    /// The plus sign is deliberate: left unescaped in a query, it would be read as a space and the
    /// look-up by e-mail would miss the account.
    /// </summary>
    private const string Email = "moon+runner@example.org";
    // Every character that means something in a URL, and a space.
    private const string Password = "a&b+c#d?e f=g%h";

    [Fact]
    public void Every_endpoint_reaches_the_server_intact_and_its_reply_is_read()
    {
        var player = world.NewPlayer().Load();

        // Compared as trimmed, lower-case text, so neither the casing of the reply nor white space
        // around it matters.
        Assert.Equal("false", player.Call(a => a.IsExistUsername(Name), Reads.TwoPlusTwo).Text.Trim().ToLowerInvariant());
        var created = player.Call(a => a.adduser(new PLayerInfo { Username = Name, Password = Password, Email = Email, AvatarId = 1 }), Reads.FivePlusTwo);
        Assert.True(created.Success, created.ToString());
        Assert.True(JsonHelper.ReadBoolean(player.Call(a => a.IsExistUsername(Name), Reads.TwoPlusTwo).Text));
        Assert.True(JsonHelper.ReadBoolean(player.Call(a => a.IsExistEmail(Email), Reads.TwoPlusTwo).Text));

        // The password only works if every character arrived as typed.
        Assert.Equal(200, player.Call(a => a.Login(Name, Password), Reads.ThreePlusTwo).StatusCode);
        // The same password with its plus sign turned into a space must fail. This shows that the
        // server tells the two apart, so the 200 above means the plus arrived intact.
        Assert.Equal(401, player.Call(a => a.Login(Name, Password.Replace('+', ' ')), Reads.ThreePlusTwo).StatusCode);
        Assert.Equal(200, player.Call(a => a.CheckLogin(Name, Password), Reads.Two).StatusCode);

        // GetUserData finds an account by e-mail here and by name further down.
        var info = JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData(Email), Reads.ThreePlusTwo).Text);
        Assert.Equal((Name, Email), (info.username, info.email));
        Assert.True(info.userId > 0);
        int id = info.userId;

        Assert.True(player.Call(a => a.SaveRoundData(new SaveData { UserId = id, CassetteCount = 150, BoostCount = 2, MagnetCount = 3, HeartCount = 4, WolfCount = 5, Score = 9000 }), Reads.ThreePlusTwo).Success);
        Assert.True(player.Call(a => a.SaveGem(new GemClass { UserId = id, GemCount = 77 }), Reads.ThreePlusTwo).Success);
        Assert.True(player.Call(a => a.AddMap(id, 2), Reads.Two).Success);
        // The account starts with avatar 1. Avatar 20 is first added to it and then made the
        // current one.
        Assert.True(player.Call(a => a.AddUserAvatar(new AvatarClass { UserId = id, AvatarId = 20 }), Reads.Two).Success);
        Assert.True(player.Call(a => a.UpdateUserAvatar(new AvatarClass { UserId = id, AvatarId = 20 }), Reads.ThreePlusTwo).Success);

        info = JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData(Name), Reads.ThreePlusTwo).Text);
        // One reply gathers what the separate posts stored: the run's counts and score, the gems
        // and the chosen avatar.
        Assert.Equal((150, 2, 3, 4, 5, 9000, 77, 20), (info.cassetteCount, info.boostCount, info.magnetCount, info.heartCount, info.wolfCount, info.highScore, info.gemCount, info.avatarId));

        var maps = JsonHelper.ReadArrayReply<UserMaps>(player.Call(a => a.GetUserMaps(id), Reads.ThreePlusTwo).Text);
        Assert.Contains(maps, m => m.mapId == 2);
        var avatars = JsonHelper.ReadArrayReply<GetAvatartClass>(player.Call(a => a.GetUserAvatars(id), Reads.ThreePlusTwo).Text);
        // Only the added avatar is listed; avatar 1, given at sign-up, is not.
        Assert.Equal([20], avatars.Select(a => a.avatarId));
        var top = JsonHelper.ReadArrayReply<RankPlayerInfo>(player.Call(a => a.GetTopPlayers(id, 10), Reads.ThreePlusTwo).Text);
        // This account is the only one on the test's fresh server, so the ranking has one row and
        // its rowNum is 1.
        var me = Assert.Single(top);
        Assert.Equal((1, id, Name, 9000.0, 20), (me.rowNum, me.userId, me.userName, me.score, me.avatarId));

        Assert.True(player.Call(a => a.forgetpassword(Email), Reads.FivePlusTwo).Success);
        var logout = player.Call(a => a.Logout(Name, Password), Reads.ThreePlusTwo);
        Assert.Equal((200, "true"), (logout.StatusCode, logout.Text));
        // Name and password are those that got 200 before the log-out, so the 400 comes from the
        // ended log-in and not from a wrong password.
        Assert.Equal(400, player.Call(a => a.CheckLogin(Name, Password), Reads.Two).StatusCode);

        // What the server saw: every password masked, the e-mail's '+' escaped, not read as a space.
        var seen = world.ServerLog.Requests;
        // a%26b is how the start of the password looks once escaped for a URL, so finding it in a
        // line would mean an unmasked password.
        Assert.All(seen, line => Assert.DoesNotContain("a%26b", line));
        Assert.Contains(seen, l => l.StartsWith("GET /api/user/Login?user=Moon_Runner&password=***&guid=" + player.Api.DeviceId + "&version=2.1"));
        Assert.Contains(seen, l => l.StartsWith("GET /api/user/GetUserData?user=moon%2Brunner%40example.org"));
        // Compared as a whole line, so the post's target must have no query: its data travels in
        // the body.
        Assert.Contains(seen, l => l == "POST /api/user/SaveRoundData -> 200");
    }

    [Fact]
    public void A_lower_score_sent_later_never_lowers_the_high_score()
    {
        var player = world.NewPlayer().Load();
        player.LogIn(Name, Password, Email);
        int id = player.Profile.UserID;
        foreach (var score in new[] { 500, 120 })
            Assert.True(player.Call(a => a.SaveRoundData(new SaveData { UserId = id, Score = score }), Reads.ThreePlusTwo).Success);
        var info = JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData(Name), Reads.ThreePlusTwo).Text);
        // Scores of 500 and then 120 leave the high score at 500, while the last score follows the
        // newest run to 120.
        Assert.Equal((500, 120), (info.highScore, info.lastScore));
    }

    [Fact]
    public void Posts_carry_both_json_headers_and_gets_carry_none()
    {
        // Seen from a listener of our own: the real server would accept either way.
        using var raw = new Misbehaving.MisbehavingServer(_ => Misbehaving.MisbehavingServer.Ok("true"));
        // The player talks to the raw listener, and the real server started for this test gets no
        // requests.
        var player = world.NewPlayer(raw.Endpoint).Load();
        player.Call(a => a.SaveGem(new GemClass { UserId = 7, GemCount = 150 }), Reads.ThreePlusTwo);
        player.Call(a => a.GetUserMaps(7), Reads.ThreePlusTwo);
        var post = raw.Requests.Single(r => r.Method == "POST");
        Assert.Equal("application/json", post.Header("Content-Type"));
        Assert.Equal("application/json", post.Header("Accept"));
        // An exact match, so the property names, their casing, their order and the lack of spaces
        // are all fixed.
        Assert.Equal("{\"UserId\":7,\"GemCount\":150}", post.Body);
        var get = raw.Requests.Single(r => r.Method == "GET");
        Assert.Null(get.Header("Content-Type"));
        Assert.Null(get.Header("Accept"));
        Assert.Equal("/api/user/GetUserMaps?userId=7", get.Target);
    }
}
