using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Moonrun.GameServer.Accounts;

namespace Moonrun.GameServer.Tests;

public sealed class SqliteServerFarmTests(SqliteFixture fixture) : ServerFarmContract<SqliteFixture>(fixture);

public sealed class PostgresServerFarmTests(PostgresFixture fixture) : ServerFarmContract<PostgresFixture>(fixture);

/// <summary>Two servers on one database, as behind a proxy: what one server knows, the other must too.</summary>
public abstract class ServerFarmContract<TFixture>(TFixture fixture) : IClassFixture<TFixture> where TFixture : ServerFixture
{
    private Task<ServerFarm> FarmAsync(params string[] args)
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        Skip.If(NginxProxy.SkipReason is not null, NginxProxy.SkipReason);
        return fixture.StartFarmAsync(2, args);
    }

    [SkippableFact]
    public async Task Lockouts_log_ins_and_reset_links_hold_across_two_servers_on_one_database()
    {
        await using var farm = await FarmAsync();
        var (a, b) = (new GameApi(farm.Servers[0]), new GameApi(farm.Servers[1]));
        var p = await a.NewPlayerAsync();

        // Wrong guesses spread over both servers use up one allowance: five in all.
        for (var i = 0; i < 5; i++) Assert.Equal(401, (await (i % 2 == 0 ? a : b).Login(p.Name, "guess-" + i, "attacker")).Code);
        Assert.Equal(429, (await a.Login(p.Name, p.Password, p.Guid)).Code);
        Assert.Equal(429, (await b.Login(p.Name, p.Password, p.Guid)).Code);

        // The device logged in on A is confirmed on B by the shared digest key, without a hash.
        var hasherB = farm.Servers[1].Services.GetRequiredService<PasswordService>();
        var before = hasherB.SlowHashes;
        Assert.Equal("200 true", (await b.CheckLogin(p.Name, p.Password, p.Guid)).ToString());
        Assert.Equal(before, hasherB.SlowHashes);
        Assert.Equal("200 true", (await b.SaveGem(p.Id, 7)).ToString());
        Assert.Equal(7, (await a.PlayerDataAsync(p.Name)).GetProperty("gemCount").GetInt32());

        // A reset link mailed by A is taken by B, once; it ends the log-in everywhere.
        Assert.Equal(200, (await a.ForgetPassword(p.Email)).Code);
        var link = await ResetMail.SingleLinkAsync(farm.Servers[0]);
        var token = Regex.Match(link, "token=([^&]+)").Groups[1].Value;
        FormUrlEncodedContent Form(string password) => new(new Dictionary<string, string> { ["token"] = token, ["password"] = password, ["confirm"] = password });
        Assert.Equal(200, (await farm.Servers[1].PostAsync("/reset-password", Form("new-secret"))).Code);
        Assert.Equal(400, (await farm.Servers[0].PostAsync("/reset-password", Form("other-secret"))).Code);
        Assert.Equal(400, (await a.CheckLogin(p.Name, p.Password, p.Guid)).Code);
        Assert.Equal("200 true", (await a.Login(p.Name, "new-secret", p.Guid)).ToString());
    }

    [SkippableFact]
    public async Task Behind_the_proxy_the_limits_count_the_players_address_not_the_proxys()
    {
        await using var farm = await FarmAsync("--RateLimits:RequestBurst", "8", "--RateLimits:RequestsPerSecond", "1");
        var (noisy, noisyHttp) = farm.ThroughProxyFrom("127.0.0.2");
        var (quiet, quietHttp) = farm.ThroughProxyFrom("127.0.0.3");
        using var _ = noisyHttp;
        using var __ = quietHttp;

        // Whatever address the player claims, the proxy says who it is; and each player's
        // requests reach one server, so the burst is the burst of one server, not of two.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var flood = new List<Reply>();
        for (var i = 0; i < 30; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/api/user/IsExistUsername/nobody" + i);
            request.Headers.Add("X-Forwarded-For", $"10.9.8.{i}");
            using var response = await noisyHttp.SendAsync(request);
            flood.Add(new Reply(response.StatusCode, await response.Content.ReadAsStringAsync()));
        }
        Assert.InRange(flood.Count(r => r.Code == 200), 1, 8 + (int)Math.Ceiling(watch.Elapsed.TotalSeconds));
        Assert.Contains(flood, r => r.ToString() == "429 Too many requests. Try again in a few seconds.");
        Assert.Equal("200 false", (await quiet.IsExistUsername("nobody")).ToString());

        // Straight to a server, a made-up forwarding header is not believed: nobody may claim
        // to be a fresh address per request.
        using var direct = farm.Servers[0].ClientFrom("127.0.0.4");
        var forged = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/api/user/IsExistUsername/nobody" + i);
            request.Headers.Add("X-Forwarded-For", $"10.9.9.{i}");
            forged.Add((int)(await direct.SendAsync(request)).StatusCode);
        }
        Assert.Contains(429, forged);
    }

    [SkippableFact]
    public async Task A_stopped_servers_players_go_on_with_the_other_and_with_none_left_the_proxy_says_so_plainly()
    {
        await using var farm = await FarmAsync();
        var players = new List<(GameApi Api, HttpClient Http, Player P)>();
        // Eight players' addresses: the proxy spreads them over both servers.
        for (var i = 0; i < 8; i++)
        {
            var (api, http) = farm.ThroughProxyFrom($"127.0.2.{i + 1}");
            players.Add((api, http, await api.NewPlayerAsync()));
        }
        try
        {
            await farm.StopAsync(1);
            // Reads and writes alike: a request that could not reach a server is taken by the other.
            foreach (var (api, _, p) in players)
            {
                Assert.Equal("200 true", (await api.CheckLogin(p.Name, p.Password, p.Guid)).ToString());
                Assert.Equal("200 true", (await api.SaveRoundData(p.Id, 1, 2, 3, 4, 5, 10)).ToString());
            }

            await farm.StopAsync(0);
            var (lastApi, lastHttp, last) = players[0];
            using var response = await lastHttp.PostAsync("/api/user/SaveGem",
                new StringContent($"{{\"UserId\":{last.Id},\"GemCount\":1}}", System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(503, (int)response.StatusCode);
            Assert.Equal("Server Error! try later", await response.Content.ReadAsStringAsync());
            Assert.Equal(TimeSpan.FromSeconds(5), response.Headers.RetryAfter?.Delta);
            Assert.Equal(503, (await lastApi.IsExistUsername("nobody")).Code);
        }
        finally
        {
            foreach (var (_, http, _) in players) http.Dispose();
        }
    }
}
