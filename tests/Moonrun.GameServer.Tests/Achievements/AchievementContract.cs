using Microsoft.AspNetCore.Builder;

namespace Moonrun.GameServer.Tests.Achievements;

public sealed class SqliteAchievementTests(SqliteFixture fixture) : AchievementContract<SqliteFixture>(fixture);

public sealed class PostgresAchievementTests(PostgresFixture fixture) : AchievementContract<PostgresFixture>(fixture);

public abstract class AchievementContract<TFixture>(TFixture fixture) : ServerContract<TFixture>(fixture) where TFixture : ServerFixture
{
    [SkippableFact]
    public async Task An_achievement_is_claimed_once_per_account_and_a_second_claim_says_whose_the_first_was()
    {
        await using var s = await PrivateAsync();
        var api = s.Api;
        var p = await api.NewPlayerAsync();
        var other = await api.NewPlayerAsync();
        var (mine, theirs) = (AchievementCalls.Nonce(), AchievementCalls.Nonce());

        Assert.Equal("200 {\"result\":\"claimed\"}", (await api.Claim(p, "first-run", mine, 10)).ToString());
        // The same request again (a replay, or the same device after a lost reply), then another device's claim.
        Assert.Equal("409 {\"result\":\"claimed-before\",\"sameClaim\":true}", (await api.Claim(p, "first-run", mine, 10)).ToString());
        Assert.Equal("409 {\"result\":\"claimed-before\",\"sameClaim\":false}", (await api.Claim(p, "first-run", theirs, 10)).ToString());
        // Another account has achievements of its own.
        Assert.Equal(200, (await api.Claim(other, "first-run", theirs, 10)).Code);
        Assert.Equal(200, (await api.Claim(p, "runs-10", AchievementCalls.Nonce(), 15)).Code);

        await s.RestartAsync();
        var list = await s.Api.AchievementsAsync(p);
        var claims = list.GetProperty("claims").EnumerateArray().ToList();
        Assert.Equal(["first-run", "runs-10"], claims.Select(c => c.GetProperty("achievementId").GetString()));
        Assert.Equal((mine, 10), (claims[0].GetProperty("nonce").GetString(), claims[0].GetProperty("gems").GetInt32()));
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", claims[0].GetProperty("claimedAt").GetString());
        Assert.Empty(list.GetProperty("progress").EnumerateObject());
        // The profile the game's own calls keep is untouched: claims pay nothing on the server.
        Assert.Equal(0, (await s.Api.PlayerDataAsync(p.Name)).GetProperty("gemCount").GetInt32());
    }

    [SkippableFact]
    public async Task Claims_of_one_achievement_sent_at_once_from_many_devices_are_accepted_once()
    {
        var api = Api;
        var p = await api.NewPlayerAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => api.Claim(p, "score-500", AchievementCalls.Nonce(), 30)));
        Assert.Single(replies, r => r.Code == 200);
        Assert.All(replies.Where(r => r.Code != 200), r => Assert.Equal(409, r.Code));
        Assert.Single((await api.AchievementsAsync(p)).GetProperty("claims").EnumerateArray());
    }

    [SkippableFact]
    public async Task Progress_keeps_the_larger_of_each_stat_and_an_account_holds_a_bounded_number()
    {
        var api = Api;
        var p = await api.NewPlayerAsync();
        Assert.Equal("200 true", (await api.SaveProgress(p, """{"runs":12,"cassettes":4000}""")).ToString());
        Assert.Equal("200 true", (await api.SaveProgress(p, """{"runs":7,"cassettes":4500.0,"wolves":3}""")).ToString());
        var progress = (await api.AchievementsAsync(p)).GetProperty("progress");
        Assert.Equal("""{"cassettes":4500,"runs":12,"wolves":3}""", progress.GetRawText());

        var many = "{" + string.Join(",", Enumerable.Range(0, 30).Select(i => $"\"s{i}\":1")) + "}";
        Assert.Equal(200, (await api.SaveProgress(p, many)).Code);
        var more = "{" + string.Join(",", Enumerable.Range(30, 32).Select(i => $"\"s{i}\":1")) + "}";
        Assert.Equal("400 Too many stats for one account.", (await api.SaveProgress(p, more)).ToString());
        Assert.Equal(33, (await api.AchievementsAsync(p)).GetProperty("progress").EnumerateObject().Count());
    }

    [SkippableFact]
    public async Task Only_a_device_the_account_accepts_is_answered_and_wrong_passwords_count_as_password_checks()
    {
        await using var s = await PrivateAsync();
        var api = s.Api;
        var p = await api.NewPlayerAsync();
        var nobody = p with { Name = GameApi.UniqueName("nobody") };
        var notLoggedIn = await api.NewPlayerAsync(login: false);
        string refused = "403 " + Moonrun.GameServer.Achievements.AchievementEndpoints.NotAccepted;
        Assert.Equal(refused, (await api.Achievements(p, guid: "another-device")).ToString());
        Assert.Equal(refused, (await api.Achievements(nobody)).ToString());
        Assert.Equal(refused, (await api.Claim(notLoggedIn, "first-run", AchievementCalls.Nonce())).ToString());
        // A log-out ends the device's log-in: its calls are refused from then on.
        var leaving = await api.NewPlayerAsync();
        Assert.Equal("200 true", (await api.Logout(leaving.Name, leaving.Password)).ToString());
        Assert.Equal(refused, (await api.Claim(leaving, "first-run", AchievementCalls.Nonce())).ToString());

        // Four wrong passwords are refused like any other; with the fifth the account's checks
        // for this window are used up, so further guesses and new log-ins wait (429).
        for (int i = 0; i < 5; i++) Assert.Equal(refused, (await api.Claim(p, "first-run", AchievementCalls.Nonce(), password: "guess" + i)).ToString());
        Assert.Equal(429, (await api.Claim(p, "first-run", AchievementCalls.Nonce(), password: "guess-6")).Code);
        Assert.Equal(429, (await api.Login(p.Name, p.Password, "new-device")).Code);
        // The accepted device with the right password goes on working, as its log-in check does.
        Assert.Equal(200, (await api.Claim(p, "first-run", AchievementCalls.Nonce())).Code);
    }
}
