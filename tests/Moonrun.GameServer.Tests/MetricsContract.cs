using System.Data.Common;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Tests;

public sealed class SqliteMetricsTests(SqliteFixture fixture) : MetricsContract<SqliteFixture>(fixture);

public sealed class PostgresMetricsTests(PostgresFixture fixture) : MetricsContract<PostgresFixture>(fixture);

/// <summary>The operators' metrics, read the way a Prometheus server reads them: by scraping the text.</summary>
public abstract class MetricsContract<TFixture>(TFixture fixture) : ServerContract<TFixture>(fixture) where TFixture : ServerFixture
{
    private static readonly string[] Enabled = ["--Metrics:Enabled", "true", "--Metrics:Urls", "http://127.0.0.1:0"];

    private Task<PrivateServer> PrivateAsync(params string[] args) => PrivateAsync(args, null);

    private sealed record Sample(string Name, Dictionary<string, string> Labels, double Value);

    /// <summary>The text exposition format: "name{a="x",b="y"} value" per line, # lines aside.</summary>
    private static async Task<List<Sample>> ScrapeAsync(PrivateServer s)
    {
        var address = Assert.Single(s.Server.Services.GetRequiredService<MetricsListener>().Addresses);
        using var http = new HttpClient();
        var text = await http.GetStringAsync(address.TrimEnd('/') + MetricsListener.Path);
        var samples = new List<Sample>();
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var brace = line.IndexOf('{');
            var space = line.LastIndexOf(' ');
            var labels = new Dictionary<string, string>();
            if (brace >= 0)
                foreach (var pair in line[(brace + 1)..line.LastIndexOf('}')].Split("\",", StringSplitOptions.RemoveEmptyEntries))
                {
                    var eq = pair.IndexOf('=');
                    labels[pair[..eq]] = pair[(eq + 2)..].TrimEnd('"');
                }
            samples.Add(new Sample(brace >= 0 ? line[..brace] : line[..line.IndexOf(' ')], labels,
                double.Parse(line[(space + 1)..], CultureInfo.InvariantCulture)));
        }
        return samples;
    }

    /// <summary>The sum over the series of a name whose labels include the given ones.</summary>
    private static double Sum(List<Sample> samples, string name, params (string Label, string Value)[] labels) =>
        samples.Where(x => x.Name == name && labels.All(l => x.Labels.GetValueOrDefault(l.Label) == l.Value)).Sum(x => x.Value);

    private static double Single(List<Sample> samples, string name) => Assert.Single(samples, x => x.Name == name).Value;

    [SkippableFact]
    public async Task Metrics_are_off_by_default_and_never_served_on_the_games_own_address()
    {
        await using (var off = await PrivateAsync())
        {
            Assert.Empty(off.Server.Services.GetRequiredService<MetricsListener>().Addresses);
            Assert.Equal(404, (await off.Server.GetAsync(MetricsListener.Path)).Code);
        }
        await using var on = await PrivateAsync(Enabled);
        var address = new Uri(Assert.Single(on.Server.Services.GetRequiredService<MetricsListener>().Addresses));
        Assert.True(System.Net.IPAddress.IsLoopback(System.Net.IPAddress.Parse(address.Host)), address.ToString());
        Assert.NotEqual(on.Server.BaseAddress.Port, address.Port);
        Assert.Equal(404, (await on.Server.GetAsync(MetricsListener.Path)).Code);
        Assert.Contains(await ScrapeAsync(on), x => x.Name == "process_cpu_seconds_total");

        // A second server told to serve its metrics where the first does still serves the game.
        var logs = new CapturingLoggerProvider();
        await using var second = await PrivateAsync(["--Metrics:Enabled", "true", "--Metrics:Urls", address.GetLeftPart(UriPartial.Authority)],
            b => b.Logging.AddProvider(logs));
        Assert.Empty(second.Server.Services.GetRequiredService<MetricsListener>().Addresses);
        Assert.Equal("200 false", (await second.Api.IsExistUsername("nobody")).ToString());
        Assert.Contains(logs.Messages, m => m.Contains("Metrics not served"));
    }

    [SkippableFact]
    public async Task Requests_statuses_refused_scores_and_lockouts_are_counted_per_endpoint()
    {
        await using var s = await PrivateAsync([.. Enabled, "--Game:MaxScorePerSecond", "550"]);
        var api = s.Api;
        var p = await api.NewPlayerAsync();
        Assert.Equal(200, (await api.SaveRoundData(p.Id, 1, 1, 1, 1, 1, 0)).Code);
        Assert.Equal(400, (await api.SaveRoundData(p.Id, 1, 1, 1, 1, 1, 2_000_000_000)).Code);
        for (var i = 0; i < 5; i++) Assert.Equal(401, (await api.Login(p.Name, "guess-" + i, "x")).Code);
        Assert.Equal(429, (await api.Login(p.Name, p.Password, p.Guid)).Code);
        Assert.Equal(429, (await api.CheckLogin(p.Name, "changed-elsewhere", p.Guid)).Code);
        Assert.Equal(200, (await api.GetTopPlayers(p.Id)).Code);
        Assert.Equal(404, (await s.Server.GetAsync("/api/user/NoSuchCall")).Code);

        var m = await ScrapeAsync(s);
        const string requests = "http_requests_received_total";
        (string, string) At(string call) => ("endpoint", "/api/user/" + call);
        Assert.Equal(1, Sum(m, requests, At("SaveRoundData"), ("code", "200"), ("method", "POST")));
        Assert.Equal(1, Sum(m, requests, At("SaveRoundData"), ("code", "400")));
        Assert.Equal(1 + 5, Sum(m, requests, At("Login"), ("code", "401")) + Sum(m, requests, At("Login"), ("code", "200")));
        Assert.Equal(1, Sum(m, requests, At("Login"), ("code", "429")));
        Assert.Equal(1, Sum(m, requests, At("GetTopPlayers"), ("code", "200")));
        Assert.Equal(1, Sum(m, requests, ("endpoint", ""), ("code", "404")));
        Assert.Equal(2, Sum(m, "http_request_duration_seconds_count", At("SaveRoundData")));
        Assert.True(Sum(m, "http_request_duration_seconds_sum", At("SaveRoundData")) > 0);

        Assert.Equal(1, Single(m, "moonrun_scores_refused_total"));
        Assert.Equal(1, Sum(m, "moonrun_lockout_refusals_total", ("endpoint", "Login")));
        Assert.Equal(1, Sum(m, "moonrun_lockout_refusals_total", ("endpoint", "CheckLogin")));
        Assert.Equal(0, Single(m, "moonrun_rounds_queued"));
        Assert.Equal(0, Single(m, "moonrun_password_hash_slots_busy"));
    }

    [SkippableFact]
    public async Task Rounds_held_up_by_the_database_show_as_queued_and_drain_when_it_lets_go()
    {
        await using var s = await PrivateAsync(Enabled);
        var players = new List<Player>();
        for (var i = 0; i < 3; i++) players.Add(await s.Api.NewPlayerAsync());
        var postgres = s.Backend is PostgresBackend;
        // Whatever the store keeps open for itself once it has written a round (SQLite's round writer).
        Assert.Equal(200, (await s.Api.SaveRoundData(players[0].Id, 0, 0, 0, 0, 0, 0)).Code);
        // (the least of a few looks: SQLite's log copier takes one now and then, for a moment).
        var kept = double.MaxValue;
        for (var i = 0; i < 5; i++, await Task.Delay(20)) kept = Math.Min(kept, Single(await ScrapeAsync(s), "moonrun_db_connections_in_use"));

        List<Task<Reply>> rounds;
        await using (var holder = await s.Backend.OpenAsync())
        {
            // Another writer holds the players' table (as a long migration or a backup would).
            await using var tx = await holder.BeginTransactionAsync();
            await using (var lockIt = holder.CreateCommand())
            {
                lockIt.Transaction = tx;
                lockIt.CommandText = postgres ? "LOCK TABLE users IN EXCLUSIVE MODE" : "UPDATE users SET gem_count = gem_count WHERE id < 0";
                await lockIt.ExecuteNonQueryAsync();
            }
            rounds = players.Select(p => s.Api.SaveRoundData(p.Id, 1, 2, 3, 4, 5, 60)).ToList();
            // On PostgreSQL the waiting rounds hold the connections of the round writers they
            // went to (one or more, as they happened to arrive, at most the writers' number);
            // SQLite's wait in one batch on its round writer's.
            var roundWriters = PostgresGameStore.DefaultRoundWriters(10);
            bool AllWaiting(List<Sample> m) =>
                Single(m, "moonrun_rounds_queued") == 3 && (!postgres || Single(m, "moonrun_db_connections_in_use") >= 1);
            var m = await ScrapeAsync(s);
            for (var i = 0; i < 200 && !AllWaiting(m); i++)
            {
                await Task.Delay(20);
                m = await ScrapeAsync(s);
            }
            Assert.Equal(3, Single(m, "moonrun_rounds_queued"));
            Assert.All(rounds, r => Assert.False(r.IsCompleted));
            if (postgres)
            {
                Assert.InRange(Single(m, "moonrun_db_connections_in_use"), 1, roundWriters);
                Assert.Equal(10, Single(m, "moonrun_db_connections_max"));
            }
            await tx.RollbackAsync();
        }
        Assert.All(await Task.WhenAll(rounds), r => Assert.Equal("200 true", r.ToString()));

        // Every connection a request took comes back, and the board catches up.
        var after = await ScrapeAsync(s);
        Assert.Equal(0, Single(after, "moonrun_rounds_queued"));
        for (var i = 0; i < 200 && (Single(after, "moonrun_db_connections_in_use") != kept || Single(after, "moonrun_board_batch_lag_seconds") > 0); i++)
        {
            await Task.Delay(20);
            after = await ScrapeAsync(s);
        }
        Assert.Equal(kept, Single(after, "moonrun_db_connections_in_use"));
        if (postgres) Assert.Equal(0, kept);
        Assert.Equal(0, Single(after, "moonrun_board_batch_lag_seconds"));
    }
}
