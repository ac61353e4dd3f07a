using System.Text;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.Tests.Achievements;

public class AchievementFileTests
{
    private const string File = "/memory/moonrun/" + AchievementsState.FileName;

    private static Session Boot(MemoryDataFiles files, ListLog? log = null) =>
        GameBoot.Start(new BootOptions
        {
            Clock = new ManualClock(), Log = log, FailFast = true, HostServices = s => s.SetService<IDataFiles>(files),
        });

    private static void LogIn(Session s, int id, string name)
    {
        var p = GameState.Of(s).SaveScores;
        (p.UserID, p.Nikname, p.IsLoggedIn, p.IsGuest) = (id, name, 1, 0);
    }

    private static void LogOut(Session s)
    {
        var p = GameState.Of(s).SaveScores;
        (p.UserID, p.Nikname, p.IsLoggedIn, p.IsGuest) = (0, "Guest", 0, 1);
    }

    private static AchievementStatus StatusOf(AchievementRecord r, string id) => r.Entries[AchievementTable.IndexOf(id)].Status;

    [Fact]
    public void Each_account_keeps_its_own_record_across_log_outs_and_restarts_and_a_guest_starts_afresh()
    {
        var files = new MemoryDataFiles();
        var s = Boot(files);
        var a = GameState.Of(s).Achievements;
        a.Add(s, Stat.Runs, 3);                            // the guest's
        LogIn(s, 5, "Bob");
        Assert.Equal(0, a.Of(s)[Stat.Runs]);               // a log-in to an existing account does not take the guest's
        a.Add(s, Stat.Runs, 12);
        LogOut(s);
        Assert.Equal(0, a.Of(s)[Stat.Runs]);               // the new guest starts afresh
        a.Add(s, Stat.Runs, 1);
        LogIn(s, 9, "Ann");
        a.Add(s, Stat.Cassettes, 1500);
        LogIn(s, 5, "BOB");                                // names in any letter case are the account's
        Assert.Equal(12, a.Of(s)[Stat.Runs]);
        Assert.Equal(AchievementStatus.Earned, StatusOf(a.Of(s), "runs-10"));
        a.Save(s);

        var again = Boot(files);
        LogIn(again, 9, "Ann");
        var ann = GameState.Of(again).Achievements.Of(again);
        Assert.Equal((0L, 1500L), (ann[Stat.Runs], ann[Stat.Cassettes]));
        Assert.Equal(AchievementStatus.Earned, StatusOf(ann, "cassettes-1000"));
        Assert.Equal(1, ann.Entries[AchievementTable.IndexOf("cassettes-1000")].Claim);
        LogIn(again, 9, "Someone else"); // the same id on another server is another account
        Assert.Equal(0, GameState.Of(again).Achievements.Of(again)[Stat.Cassettes]);
    }

    [Fact]
    public void An_account_made_from_the_guest_takes_its_achievements_with_their_claims_pending()
    {
        var s = Boot(new MemoryDataFiles());
        var a = GameState.Of(s).Achievements;
        a.Add(s, Stat.Runs, 10);
        Assert.Equal(25, a.Of(s).GemsOf(AchievementStatus.Earned)); // first run 10 + ten runs 15, held for an account
        a.CarryGuestInto(s, 31, "Newcomer");
        LogIn(s, 31, "Newcomer");
        var r = a.Of(s);
        Assert.Equal((31, 10L), (r.UserId, r[Stat.Runs]));
        Assert.All(new[] { "first-run", "runs-10" }, id =>
        {
            var e = r.Entries[AchievementTable.IndexOf(id)];
            Assert.Equal((AchievementStatus.Earned, 1), (e.Status, e.Claim));
            Assert.Equal(32, e.Nonce!.Length);
        });
    }

    public static TheoryData<string> Damaged => new()
    {
        "not json at all",
        "{\"version\": 1}",
        "{\"owners\": [{\"userId\": 5, \"name\": \"Bob\", \"progressUploaded\": 0, \"lastUsed\": \"2026-01-01T00:00:00Z\", \"stats\": {\"runs\": -3}, \"achievements\": []}]}",
        "{\"owners\": [{\"userId\": 5, \"name\": \"Bob\", \"progressUploaded\": 0, \"lastUsed\": \"2026-01-01T00:00:00Z\", \"stats\": {}, \"achievements\": [{\"id\": \"first-run\", \"status\": \"paid twice\", \"claim\": 0, \"nonce\": \"\", \"earnedAt\": \"2026-01-01T00:00:00Z\"}]}]}",
        "{\"owners\": [{\"userId\": 0, \"name\": \"\", \"progressUploaded\": 0, \"lastUsed\": \"2026-01-01T00:00:00Z\", \"stats\": {}, \"achievements\": []}]}",
        "{\"owners\": [{\"userId\": 5, \"name\": \"Bob\", \"progressUploaded\": 9, \"lastUsed\": \"2026-01-01T00:00:00Z\", \"stats\": {}, \"achievements\": []}]}",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_loaded(string content)
    {
        var files = new MemoryDataFiles();
        var s = Boot(files);
        LogIn(s, 5, "Bob");
        GameState.Of(s).Achievements.Add(s, Stat.Runs, 10);
        GameState.Of(s).Achievements.Save(s);
        files.Replace(File, Encoding.UTF8.GetBytes(content));

        var log = new ListLog();
        var again = Boot(files, log);
        LogIn(again, 5, "Bob");
        var a = GameState.Of(again).Achievements;
        Assert.Equal(10, a.Of(again)[Stat.Runs]);
        Assert.Contains("last good copy", a.Problem);
        Assert.Contains(log.Lines, l => l.Contains("achievements could not be read"));
        var aside = files.Paths.Single(p => p.StartsWith(File + AchievementsState.DamagedSuffix, StringComparison.Ordinal));
        Assert.Equal(content, Encoding.UTF8.GetString(files.Get(aside)!));

        // With the copy damaged too, the achievements start afresh and the game goes on.
        files.Replace(File, Encoding.UTF8.GetBytes(content));
        files.Replace(File + AchievementsState.BackupSuffix, Encoding.UTF8.GetBytes(content));
        var third = Boot(files);
        LogIn(third, 5, "Bob");
        Assert.Equal(0, GameState.Of(third).Achievements.Of(third)[Stat.Runs]);
        Assert.Contains("start afresh", GameState.Of(third).Achievements.Problem);
    }

    [Fact]
    public void An_earned_entry_the_stats_do_not_reach_reads_as_locked_and_a_newer_build_s_names_are_left_out()
    {
        var files = new MemoryDataFiles();
        var json = Encoding.UTF8.GetBytes("""
            {"version": 2, "owners": [{"userId": 5, "name": "Bob", "progressUploaded": 0, "lastUsed": "2026-01-01T00:00:00Z",
              "stats": {"runs": 4, "jumpsOnTheMoon": 7},
              "achievements": [
                {"id": "runs-10", "status": "earned", "claim": 1, "nonce": "n1", "earnedAt": "2026-01-01T00:00:00Z"},
                {"id": "first-run", "status": "earned", "claim": 1, "nonce": "n2", "earnedAt": "2026-01-01T00:00:00Z"},
                {"id": "from-a-newer-build", "status": "collected", "claim": 2, "nonce": "", "earnedAt": "2026-01-01T00:00:00Z"}]}]}
            """);
        var sealedJson = new System.Buffers.ArrayBufferWriter<byte>();
        SealedJson.Seal(json, sealedJson);
        files.Replace(File, sealedJson.WrittenSpan);
        var s = Boot(files);
        LogIn(s, 5, "Bob");
        var r = GameState.Of(s).Achievements.Of(s);
        Assert.Null(GameState.Of(s).Achievements.Problem);
        Assert.Equal((AchievementStatus.Locked, AchievementStatus.Earned), (StatusOf(r, "runs-10"), StatusOf(r, "first-run")));
        Assert.Equal(4, r[Stat.Runs]);
    }

    [Fact]
    public void A_file_changed_on_the_disk_reads_as_damaged_even_when_it_is_still_valid_json()
    {
        var files = new MemoryDataFiles();
        var s = Boot(files);
        LogIn(s, 5, "Bob");
        GameState.Of(s).Achievements.Add(s, Stat.Runs, 10);
        GameState.Of(s).Achievements.Save(s);
        var text = Encoding.UTF8.GetString(files.Get(File)!);
        Assert.Contains("\"runs\": 10", text);
        files.Replace(File, Encoding.UTF8.GetBytes(text.Replace("\"runs\": 10", "\"runs\": 99")));

        var again = Boot(files);
        LogIn(again, 5, "Bob");
        Assert.Equal(10, GameState.Of(again).Achievements.Of(again)[Stat.Runs]);
        Assert.Contains("last good copy", GameState.Of(again).Achievements.Problem);
    }
}
