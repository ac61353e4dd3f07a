using Moonrun.Game.Tests.Server;
using Moonrun.Game.Tests.Server.Misbehaving;
using Moonrun.GameServer.Accounts;
using Moonrun.GameServer.Storage;

namespace Moonrun.Game.Tests.Ranking;

/// <summary>The main menu's leaderboard against the real game server on loopback (and a misbehaving one).</summary>
public class LeaderboardTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>Other players, written through the server's own store into its database (sign-ups over HTTP would meet its per-address limits).</summary>
    private async Task SeedAsync(params (string Name, int Score, int Avatar)[] players)
    {
        var store = new SqliteGameStore(world.Server!.DatabasePath);
        try
        {
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            foreach (var (name, score, avatar) in players)
            {
                var email = name.ToLowerInvariant() + "@example.org";
                Assert.Equal(CreateUserResult.Created, await store.CreateUserAsync(
                    new NewUser(name, AccountRules.NameKey(name), email, AccountRules.Key(email), "no-password", avatar, now)));
                var id = (await store.FindByUsernameKeyAsync(AccountRules.NameKey(name)))!.Id;
                await store.UpsertLoginAsync(id, "seed", "2.1", now, new byte[32], "127.0.0.1");
                Assert.Equal(WriteOutcome.Stored, await store.SaveRoundDataAsync(id, new RoundData(0, 0, 0, 0, 0, score), now, 0, 0));
            }
        }
        finally
        {
            store.Dispose();
        }
    }

    /// <summary>A session in the real main menu, logged in as <paramref name="name"/>.</summary>
    private static (Player Player, LeaderboardPanel Board, MainMenuScene.Parts Menu) InMenu(Player player, string? name)
    {
        MainMenuScene.Parts? menu = null;
        player.Session.RegisterScene(Player.Menu, s => menu = MainMenuScene.Compose(s));
        player.Load();
        if (name != null) player.LogIn(name, "secret-" + name, name.ToLowerInvariant() + "@example.org");
        player.Profile.IsFirstTimeRun = 1;
        player.Seconds(0.1);
        return (player, LeaderboardScene.Of(player.Session)!, menu!);
    }

    private static string[] Names(LeaderboardPanel board) => board.Names.Select(n => n.Value).ToArray();

    private static int Marked(LeaderboardPanel board) => Array.FindIndex(board.Marks, m => m.ActiveSelf);

    private static bool Shown(GameObject o) => o.ActiveSelf;

    [Fact]
    public async Task The_board_after_pushing_the_pending_best_score_shows_an_eleventh_line_below_the_ten_and_reopening_fetches_it_again()
    {
        await SeedAsync(
            ("Ash", 1200, 33), ("Birch", 1100, 2), ("Cedar", 900, 3), ("Dogwood", 900, 4), ("Elm", 800, 5), ("Fir", 700, 6),
            ("Gum", 600, 7), ("Hazel", 500, 8), ("Ivy", 400, 9), ("Juniper", 300, 10), ("Kapok", 200, 11), ("Larch", 100, 12));
        var (player, board, menu) = InMenu(world.NewPlayer(), "Me");
        var p = player.Profile;
        p.HighScore = 50;
        p.ThisActiveAvatar = 21;
        SaveScores.SavedScore(player.Session, SaveScores.NoUpload, SaveStutus.Data); // pending, not sent yet

        menu.Menu.OnClickRank();
        player.Seconds(0.1);
        Assert.Equal(MenuController.Rank, menu.Menu.Current);
        Assert.True(Shown(board.Loading));
        Assert.False(Shown(board.TopTen));
        // The push: log-in check read at 2 s, SaveRoundData read at 3 s, then the board read at 3 s.
        player.Seconds(5.5 + 3.1);
        Assert.Equal(2, player.Session.Settings.GetInt("DataUploaded"));
        Assert.False(Shown(board.Loading));
        Assert.True(Shown(board.TopTen));
        Assert.False(Shown(board.Message.GameObject));

        // Ties go to the older account; the player's line is the eleventh, marked, with the place.
        Assert.Equal(["Ash", "Birch", "Cedar", "Dogwood", "Elm", "Fir", "Gum", "Hazel", "Ivy", "Juniper", "Me"], Names(board));
        Assert.Equal(["1200", "1100", "900", "900", "800", "700", "600", "500", "400", "300", "50"], board.Scores.Select(s => s.Value));
        Assert.True(Shown(board.Player11));
        Assert.Equal("13", board.Player11Degree.Value);
        Assert.Equal(10, Marked(board));
        Assert.Equal(ArtLibrary.AvatarName(33), board.Pictures[0].SpriteName);
        Assert.Equal(ArtLibrary.AvatarName(1), board.Pictures[10].SpriteName); // the server's copy: the avatar change was never marked pending

        // A better run, then the board again: now second, so no eleventh line.
        p.HighScore = 1150;
        SaveScores.SavedScore(player.Session, SaveScores.NoUpload, SaveStutus.Data);
        menu.Menu.OnClickBack();
        menu.Menu.OnClickRank();
        player.Seconds(5.5 + 3.1);
        Assert.False(Shown(board.Player11));
        Assert.Equal(["Ash", "Me", "Birch", "Cedar"], Names(board)[..4]);
        Assert.Equal(1, Marked(board));
        Assert.Equal(2, board.Rank.Passes);
    }

    [Fact]
    public async Task With_nothing_pending_the_board_is_asked_for_at_once_and_no_push_is_sent()
    {
        await SeedAsync(("Oak", 10, 1));
        var (player, board, menu) = InMenu(world.NewPlayer(), "Quiet");
        int before = player.Sent.Count;
        menu.Menu.OnClickRank();
        player.Seconds(3.1);
        Assert.Equal(["GetTopPlayers"], player.Sent.Skip(before).Select(r => r.PathAndQuery.Split('?')[0].Split('/')[^1]));
        Assert.Equal(["Oak", "Quiet"], Names(board)[..2]);
        Assert.False(Shown(board.Player11));
        Assert.Equal(1, Marked(board));
    }

    [Fact]
    public async Task A_push_that_fails_shows_the_connection_message_and_no_board()
    {
        var (player, board, menu) = InMenu(world.NewPlayer(), "Unlucky");
        player.Profile.HighScore = 70;
        SaveScores.SavedScore(player.Session, SaveScores.NoUpload, SaveStutus.Data);
        await world.StopServerAsync();

        menu.Menu.OnClickRank();
        // A refused connection has no status, so the push reads once more at 5 s + 2 s: after the
        // 5.5 s wait it is still pending, which counts as failed here.
        player.Seconds(5.6);
        Assert.Equal(1, player.Session.Settings.GetInt("DataUploaded"));
        Assert.False(Shown(board.Loading));
        Assert.False(Shown(board.TopTen));
        Assert.True(Shown(board.Message.GameObject));
        Assert.Equal(ServerMessages.ServerError, board.Message.Value);
        player.Seconds(1.5);
        Assert.Equal(3, player.Session.Settings.GetInt("DataUploaded"));
        Assert.DoesNotContain(player.Sent, r => r.PathAndQuery.Contains("GetTopPlayers"));
    }

    [Fact]
    public void A_guest_gets_the_message_then_the_guest_panel_and_an_offline_player_the_network_message_without_a_request()
    {
        var (guest, board, menu) = InMenu(world.NewPlayer(), null);
        guest.Profile.IsGuest = 1;
        menu.Menu.OnClickRank();
        guest.Seconds(1.1);
        Assert.Equal(RankScript.GuestMessage, board.Message.Value);
        Assert.True(Shown(board.Message.GameObject));
        Assert.False(Shown(board.Loading));
        Assert.False(Shown(board.Guest.Root));
        guest.Seconds(0.2);
        Assert.True(Shown(board.Guest.Root));
        Assert.Empty(guest.Sent);

        var (offline, board2, menu2) = InMenu(world.NewPlayer(), "Offline");
        offline.Reachability.IsInternetReachable = false;
        int before = offline.Sent.Count;
        menu2.Menu.OnClickRank();
        offline.Seconds(1);
        Assert.Equal(ServerMessages.NoNetwork, board2.Message.Value);
        Assert.False(Shown(board2.Loading));
        Assert.False(Shown(board2.TopTen));
        Assert.Equal(before, offline.Sent.Count);
    }

    [Fact]
    public void A_score_saved_while_the_boards_push_is_on_its_way_stays_pending_and_goes_with_the_next_push()
    {
        // Found by the monkey: the older push's reply marked the newer best as sent.
        var (player, _, menu) = InMenu(world.NewPlayer(), "Racer");
        var p = player.Profile;
        p.HighScore = 500;
        SaveScores.SavedScore(player.Session, SaveScores.NoUpload, SaveStutus.Data);
        menu.Menu.OnClickRank();
        for (int i = 0; i < 60 * 10 && !player.Sent.Any(r => r.PathAndQuery.EndsWith("SaveRoundData")); i++) player.Seconds(1 / 60.0);
        Assert.Contains(player.Sent, r => r.PathAndQuery.EndsWith("SaveRoundData"));
        p.HighScore = 900;
        SaveScores.SavedScore(player.Session, SaveScores.NoUpload, SaveStutus.Data);
        player.Seconds(6);
        Assert.Equal((1, 1), (p.DataUploaded, player.Session.Settings.GetInt("DataUploaded")));

        menu.Menu.OnClickBack();
        menu.Menu.OnClickRank();
        player.Seconds(8);
        var copy = JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData("Racer"), Reads.ThreePlusTwo).Text);
        Assert.Equal((2, 900), (p.DataUploaded, copy.highScore));
    }

    [Fact]
    public void Replies_are_placed_row_by_row_and_what_has_no_place_or_cannot_be_read_is_handled()
    {
        string reply = "";
        int status = 200;
        using var server = new MisbehavingServer(_ => MisbehavingServer.Reply(status, reply));
        var player = world.NewPlayer(server.Endpoint);
        var (_, board, menu) = InMenu(player, null);
        var p = player.Profile;
        (p.UserID, p.Nikname, p.Password, p.IsLoggedIn, p.IsGuest) = (7, "Seven", "pw", 1, 0);

        void Open(int replyStatus, string text)
        {
            (status, reply) = (replyStatus, text);
            menu.Menu.OnClickBack();
            menu.Menu.OnClickRank();
            player.Seconds(3.1);
        }

        // An empty board: shown, with the lines as they were.
        Open(200, "[]");
        Assert.True(Shown(board.TopTen));
        Assert.Equal("—", board.Names[0].Value);

        // Rows out of place are passed over; the others land by their rank, a fraction keeps its point.
        Open(200, """
            [{"rowNum":2,"userId":3,"userName":"Two","score":1520,"avatarId":5},
             {"rowNum":0,"userId":4,"userName":"Zero","score":1,"avatarId":5},
             {"rowNum":11,"userId":5,"userName":"Eleven","score":1,"avatarId":5},
             {"rowNum":1,"userId":8,"userName":"One","score":2000.5,"avatarId":70},
             {"rowNum":-3,"userId":7,"userName":"Seven","score":1,"avatarId":5},
             {"rowNum":1,"userId":6,"userName":"BadPicture","score":1,"avatarId":71},
             {"rowNum":3,"userId":9,"userName":"NoPicture","score":1,"avatarId":0}]
            """);
        Assert.Equal(["One", "Two", "—"], Names(board)[..3]);
        Assert.Equal("—", board.Names[10].Value);
        Assert.Equal(["2000.5", "1520"], board.Scores.Take(2).Select(s => s.Value));
        Assert.Equal(ArtLibrary.AvatarName(70), board.Pictures[0].SpriteName);
        Assert.False(Shown(board.Player11));
        Assert.Equal(-1, Marked(board));

        // The player's own row at 57: the eleventh line; the board keeps the other lines it had.
        Open(200, """[{"rowNum":57,"userId":7,"userName":"Seven","score":3,"avatarId":9}]""");
        Assert.True(Shown(board.Player11));
        Assert.Equal(("57", "Seven", "One"), (board.Player11Degree.Value, board.Names[10].Value, board.Names[0].Value));

        foreach (var unreadable in new[] { "", "{\"rowNum\":1", "[{\"rowNum\":\"first\"}]", "[null]" })
        {
            Open(200, unreadable);
            Assert.False(Shown(board.TopTen));
            Assert.Equal(RankScript.WrongReply, board.Message.Value);
        }

        Open(503, "\"Board is resting\"");
        Assert.False(Shown(board.TopTen));
        Assert.Equal("Board is resting", board.Message.Value);
        Open(500, "");
        Assert.Equal(ServerMessages.ServerError, board.Message.Value);
    }

    [Fact]
    public void Every_state_of_the_panel_lays_out_cleanly_with_the_longest_names_and_numbers()
    {
        string longest = new('W', 24);
        var rows = string.Join(",", Enumerable.Range(1, 10).Select(n =>
            $$"""{"rowNum":{{n}},"userId":{{100 + n}},"userName":"{{longest}}","score":2147483647,"avatarId":{{n}}}"""));
        bool slow = true;
        var release = new TaskCompletionSource();
        using var server = new MisbehavingServer(_ => slow
            ? MisbehavingServer.Late(release.Task, 200, "[]")
            : MisbehavingServer.Ok($$"""[{{rows}},{"rowNum":1234567,"userId":7,"userName":"{{longest}}","score":2147483647,"avatarId":70}]"""));
        var player = world.NewPlayer(server.Endpoint);
        var (_, board, menu) = InMenu(player, null);
        var p = player.Profile;
        (p.UserID, p.Nikname, p.Password, p.IsLoggedIn, p.IsGuest) = (7, "Seven", "pw", 1, 0);
        var input = (Moonrun.Engine.Services.ScriptedInput)player.Session.Input;
        var problems = new List<string>();
        void Check(string where) => problems.AddRange(Moonrun.Engine.UI.LayoutCheck.Run(player.Session, input).Select(x => where + ": " + x));

        menu.Menu.OnClickRank();
        player.Seconds(1, settle: r => !r.PathAndQuery.Contains("GetTopPlayers"));
        Assert.True(Shown(board.Loading));
        Check("loading");
        release.SetResult();
        slow = false;
        menu.Menu.OnClickBack();
        menu.Menu.OnClickRank();
        player.Seconds(3.1);
        Assert.True(Shown(board.Player11));
        Check("board");
        server.Answer = _ => MisbehavingServer.Reply(500, new string('x', 400));
        menu.Menu.OnClickRank();
        player.Seconds(3.1);
        Assert.True(Shown(board.Message.GameObject));
        Check("message");
        board.Guest.Show();
        Check("guest notice");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Keys_open_the_board_walk_its_buttons_and_Escape_goes_back_and_without_a_server_client_it_says_so()
    {
        var f = new Menus.MenuFixture();
        f.Profile.IsLoggedIn = 1;
        f.InMenu();
        var canvas = f.Menu.Canvas;
        f.Press(Key.Enter); // title: start
        f.Settle();
        for (int i = 0; i < 12 && canvas.Focused != f.Menu.Main.Leaderboard; i++) f.Press(Key.Down);
        f.Press(Key.Enter);
        f.Settle();
        Assert.Equal(MenuController.Rank, f.MenuHandler);
        var board = LeaderboardScene.Of(f.Session)!;
        Assert.True(Shown(board.Message.GameObject));
        Assert.Equal(ServerMessages.ServerError, board.Message.Value);
        Assert.False(Shown(board.Loading));

        var reached = new HashSet<Moonrun.Engine.UI.UIElement>();
        for (int i = 0; i < 6; i++) { f.Press(Key.Tab); if (canvas.Focused is { } c) reached.Add(c); }
        Assert.Contains(board.Refresh, reached);
        Assert.Contains(board.Back, reached);
        f.Press(Key.Escape);
        f.Settle();
        Assert.Equal(MenuController.Back, f.MenuHandler);
        Assert.False(board.Root.ActiveSelf);
    }
}
