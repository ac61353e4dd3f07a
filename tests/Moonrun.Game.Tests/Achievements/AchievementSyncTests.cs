using System.Text;
using System.Text.Json;
using Moonrun.Engine.Net;
using Moonrun.Game.Tests.Server;
using Moonrun.Game.Tests.Server.Misbehaving;

namespace Moonrun.Game.Tests.Achievements;

/// <summary>Claims, payment and progress against the real server on loopback; a fake server for one without the calls.</summary>
public class AchievementSyncTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    private const string Password = "pw-achieve";

    private static AchievementsState Achievements(Player p) => p.State.Achievements;
    private static AchievementEntry Entry(Player p, string id) => Achievements(p).Of(p.Session).Entries[AchievementTable.IndexOf(id)];

    /// <summary>Plays ten runs' worth: first run (10) and ten runs (15).</summary>
    private static void TenRuns(Player p) => Achievements(p).Add(p.Session, Stat.Runs, 10);

    /// <summary>An existing account logging in on this session's device, as the log-in screen leaves it.</summary>
    private static void LogInAgain(Player player, string name)
    {
        Assert.True(player.Call(a => a.Login(name, Password), Reads.ThreePlusTwo).Success);
        var info = JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData(name), Reads.ThreePlusTwo).Text);
        var p = player.Profile;
        (p.UserID, p.Nikname, p.Email, p.Password, p.IsLoggedIn, p.IsGuest, p.GemNum) = (info.userId, info.username, info.email, Password, 1, 0, info.gemCount);
        SaveScores.SavedScore(player.Session, SaveScores.NoUpload, SaveStutus.None);
    }

    private static void LogOut(Player player)
    {
        var p = player.Profile;
        SaveScores.LocalWipe(player.Session);
        SaveScores.ClearLastData(player.Session);
        (p.IsLoggedIn, p.IsGuest, p.Nikname) = (0, 1, "Guest");
    }

    private static int ServerGems(Player player) =>
        JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData(player.Profile.Nikname), Reads.ThreePlusTwo).Text).gemCount;

    private static string[] ServerClaims(Player player)
    {
        var reply = player.Call(a => a.GetAchievements(player.Profile.Nikname, Password), Reads.Two);
        Assert.True(reply.Success, reply.ToString());
        using var doc = JsonDocument.Parse(reply.Text);
        return doc.RootElement.GetProperty("claims").EnumerateArray().Select(c => c.GetProperty("achievementId").GetString()!).ToArray();
    }

    private static int Claims(Player p) => p.Sent.Count(r => r.PathAndQuery.EndsWith(AchievementSync.ClaimPath));

    [Fact]
    public void What_is_earned_is_claimed_at_the_next_scene_start_paid_and_uploaded()
    {
        var player = world.NewPlayer().Load();
        player.LogIn("Achiever1", Password, "a1@example.org");
        player.Profile.GemNum = 50;
        TenRuns(player);
        Assert.Equal(AchievementStatus.Earned, Entry(player, "runs-10").Status);
        player.Seconds(5);
        Assert.Equal(0, Claims(player));                // pending, like the other uploads, until a scene starts
        player.Load().Seconds(1.9, settle: _ => true);
        Assert.Equal(50, player.Profile.GemNum); // a claim is read at 2 s, like the other short calls
        player.Seconds(12);

        Assert.Equal(75, player.Profile.GemNum);
        Assert.Equal((AchievementStatus.Collected, 2), (Entry(player, "first-run").Status, Entry(player, "first-run").Claim));
        Assert.Equal(["first-run", "runs-10"], ServerClaims(player).Order());
        Assert.Equal(75, ServerGems(player));           // through the gem upload
        Assert.Equal(2, Claims(player));
        Assert.Equal(2, Achievements(player).Of(player.Session).ProgressUploaded);

        player.Load().Seconds(10);                      // the next scene start finds nothing to claim
        Assert.Equal((75, 2), (player.Profile.GemNum, Claims(player)));
    }

    [Fact]
    public void Logging_out_and_in_again_a_reinstall_and_a_damaged_file_never_pay_again()
    {
        var player = world.NewPlayer().Load();
        player.LogIn("Achiever2", Password, "a2@example.org");
        TenRuns(player);
        player.Load().Seconds(12);
        Assert.Equal(25, player.Profile.GemNum);
        Assert.Equal(25, ServerGems(player));

        // Out and in: the record kept in the data folder knows its achievements were collected.
        LogOut(player);
        player.Load().Seconds(3);
        LogInAgain(player, "Achiever2");
        player.Load().Seconds(10);
        Assert.Equal(25, player.Profile.GemNum);
        Assert.Equal(2, Claims(player));

        // Damaged, with its copy: the server's list says what was collected; the runs come back too.
        string file = Path.Combine(world.DataFolder, AchievementsState.FileName);
        File.WriteAllText(file, "{ damaged");
        File.WriteAllText(file + AchievementsState.BackupSuffix, "{ damaged too");
        var again = world.NewPlayer().Load();
        LogInAgain(again, "Achiever2");
        again.Load().Seconds(3);
        AchievementSync.Of(again.Session)!.Refresh();   // as opening the panel does
        again.Seconds(5);
        Assert.Equal(10, Achievements(again).Of(again.Session)[Stat.Runs]);
        Assert.Equal(AchievementStatus.Collected, Entry(again, "runs-10").Status);
        TenRuns(again);                                  // the same goals met again pay nothing
        again.Load().Seconds(10);
        Assert.Equal(25, again.Profile.GemNum);
        Assert.Equal(0, Claims(again));

        // A reinstall (nothing on disk, a new device) and the goals met again there.
        var fresh = world.NewPlayer(dataFolder: world.OtherDataFolder("reinstalled")).Load();
        LogInAgain(fresh, "Achiever2");
        // The goals are met first; at the scene start the server's list, read before any claim, says they were collected.
        TenRuns(fresh);
        fresh.Load().Seconds(12);
        Assert.Equal(25, fresh.Profile.GemNum);
        Assert.Equal(AchievementStatus.Collected, Entry(fresh, "first-run").Status);
        Assert.Equal(25, ServerGems(fresh));
    }

    [Fact]
    public void A_second_device_of_the_account_is_refused_a_second_claim_and_a_lost_reply_is_paid_once()
    {
        var one = world.NewPlayer().Load();
        one.LogIn("Achiever3", Password, "a3@example.org");
        var two = world.NewPlayer(dataFolder: world.OtherDataFolder("laptop")).Load();
        LogInAgain(two, "Achiever3");
        two.Load().Seconds(3);                           // its list is read while nothing is claimed yet

        TenRuns(one);
        one.Load().Seconds(12);
        TenRuns(two);
        two.Load().Seconds(12);
        Assert.Equal((25, 0), (one.Profile.GemNum, two.Profile.GemNum));
        Assert.Equal(AchievementStatus.Collected, Entry(two, "runs-10").Status);

        // Device one claimed "score-100" and "score-250", but the replies never reached it: the
        // server has the claims, the device holds them as earned and pending, with its marks.
        var r = Achievements(one).Of(one.Session);
        r[Stat.BestScore] = 300;
        foreach (var (id, nonce) in new[] { ("score-100", "00112233445566778899aabbccddeeff"), ("score-250", "ffeeddccbbaa99887766554433221100") })
        {
            Assert.True(one.Call(x => x.ClaimAchievement("Achiever3", Password, id, nonce, Gems(id)), Reads.Two).Success);
            r.Entries[AchievementTable.IndexOf(id)] = new AchievementEntry { Status = AchievementStatus.Earned, Claim = 3, Nonce = nonce };
        }
        Achievements(one).Changed(one.Session);
        Achievements(one).Save(one.Session);

        // The game restarts: the server's list carries both marks, so both are paid, once.
        var restarted = world.NewPlayer().Load();
        LogInAgain(restarted, "Achiever3");
        restarted.Profile.GemNum = 25;                     // what it had uploaded before
        restarted.Load().Seconds(10);
        Assert.Equal(25 + 10 + 15, restarted.Profile.GemNum);
        Assert.Equal(0, Claims(restarted));
        restarted.Load().Seconds(10);
        Assert.Equal(50, restarted.Profile.GemNum);

        // The same in a running game: the claim sent again is refused with its own mark, so paid.
        var last = Achievements(restarted).Of(restarted.Session);
        last[Stat.Cassettes] = 1000;
        const string mark = "0123456789abcdef0123456789abcdef";
        Assert.True(restarted.Call(x => x.ClaimAchievement("Achiever3", Password, "cassettes-1000", mark, 15), Reads.Two).Success);
        last.Entries[AchievementTable.IndexOf("cassettes-1000")] = new AchievementEntry { Status = AchievementStatus.Earned, Claim = 3, Nonce = mark };
        restarted.Load().Seconds(10);
        Assert.Equal(65, restarted.Profile.GemNum);
        Assert.Equal(1, Claims(restarted) - 1);            // its own, sent once more by the sync
        restarted.Load().Seconds(10);
        Assert.Equal(65, restarted.Profile.GemNum);
        Assert.Equal(65, ServerGems(restarted));
    }

    private static int Gems(string id) => AchievementTable.All[AchievementTable.IndexOf(id)].Gems;

    [Fact]
    public void A_guest_claims_nothing_and_the_account_made_from_it_is_paid_what_it_earned()
    {
        var player = world.NewPlayer().Load();
        var p = player.Profile;
        (p.IsGuest, p.IsLoggedIn, p.Nikname) = (1, 0, "Guest");
        TenRuns(player);
        player.Load().Seconds(10);
        Assert.Equal(0, Claims(player));
        Assert.Equal(25, Achievements(player).Of(player.Session).GemsOf(AchievementStatus.Earned));

        // What account creation does once the new account has logged in.
        player.LogIn("FromGuest", Password, "guest@example.org");
        p.GemNum = CreateAccountInputs.GiftGems;
        Achievements(player).CarryGuestInto(player.Session, p.UserID, p.Nikname);
        player.Load().Seconds(12);
        Assert.Equal(CreateAccountInputs.GiftGems + 25, p.GemNum);
        Assert.Equal(["first-run", "runs-10"], ServerClaims(player).Order());
        Assert.Equal(10, Achievements(player).Of(player.Session)[Stat.Runs]);
    }

    [Fact]
    public void A_server_without_the_calls_leaves_the_claims_pending_until_one_has_them()
    {
        using var old = new MisbehavingServer(_ => MisbehavingServer.Reply(404, "Not Found"));
        var player = world.NewPlayer(old.Endpoint).Load();
        var p = player.Profile;
        (p.UserID, p.Nikname, p.Password, p.IsLoggedIn, p.IsGuest) = (7, "Oldtimer", Password, 1, 0);
        TenRuns(player);
        player.Load().Seconds(10);
        player.Load().Seconds(10);
        Assert.Equal(0, p.GemNum);
        Assert.Equal((AchievementStatus.Earned, 1), (Entry(player, "runs-10").Status, Entry(player, "runs-10").Claim));
        // The first answer said so: nothing more is asked this session.
        int asked = old.Requests.Count(r => r.Path.Contains("Achievement"));
        player.Load().Seconds(10);
        Assert.Equal(asked, old.Requests.Count(r => r.Path.Contains("Achievement")));
        Assert.Contains("no achievement calls", world.DeveloperOutput.ToString());
    }
}
