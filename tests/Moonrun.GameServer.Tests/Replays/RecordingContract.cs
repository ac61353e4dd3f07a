using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Moonrun.Game.Replays;

namespace Moonrun.GameServer.Tests.Replays;

public sealed class SqliteRecordingTests(SqliteFixture fixture) : RecordingContract<SqliteFixture>(fixture);

public sealed class PostgresRecordingTests(PostgresFixture fixture) : RecordingContract<PostgresFixture>(fixture);

/// <summary>Round recordings sent as the client sends them, played again by the server's workers, on each database.</summary>
public abstract class RecordingContract<TFixture>(TFixture fixture) : ServerContract<TFixture>(fixture) where TFixture : ServerFixture
{
    public static readonly byte[] Guard = File.ReadAllBytes(GuardPath());
    public static readonly RunRecording GuardRun = RecordingFile.Read(Guard);

    private static string GuardPath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "Moonrun.Game.Tests", "Replays", "Guard", "Map1-DarkCastle.mrr");

    [SkippableFact]
    public async Task A_recording_is_played_again_verified_and_marks_its_player_while_it_holds_the_best()
    {
        await using var s = await PrivateAsync();
        var api = s.Api;
        var p = await api.NewPlayerAsync();
        var other = await api.NewPlayerAsync();
        int score = GuardRun.Outcome.Score;
        Assert.Equal("200 true", (await api.SaveRoundData(p.Id, 0, 0, 0, 0, 0, score)).ToString());
        Assert.Equal("200 true", (await api.SaveRoundData(other.Id, 0, 0, 0, 0, 0, score + 1)).ToString());

        var sent = await api.SendRecording(p, Guard);
        Assert.Equal(202, sent.Code);
        var id = JsonDocument.Parse(sent.Text).RootElement.GetProperty("id").GetInt64();
        var done = await api.WaitForVerdictAsync(id);
        Assert.Equal("verified", done.GetProperty("status").GetString());
        Assert.Equal(score, done.GetProperty("score").GetInt64());
        Assert.Equal($"200 {{\"verified\":[{p.Id}]}}", (await api.VerifiedPlayers(p.Id, other.Id)).ToString());

        // A better score sent without a recording is no longer proven; the verdict survives a restart.
        Assert.Equal("200 true", (await api.SaveRoundData(p.Id, 0, 0, 0, 0, 0, score + 50)).ToString());
        await s.RestartAsync();
        Assert.Equal("200 {\"verified\":[]}", (await s.Api.VerifiedPlayers(p.Id, other.Id)).ToString());
        Assert.Equal("verified", (await s.Api.WaitForVerdictAsync(id)).GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task An_edited_recording_is_refused_and_logged_and_another_versions_is_kept_unverified()
    {
        var log = new CapturingLoggerProvider();
        await using var s = await PrivateAsync(customize: b => b.Logging.AddProvider(log));
        var api = s.Api;
        var p = await api.NewPlayerAsync();

        var edited = RecordingFile.Write(GuardRun with { Outcome = GuardRun.Outcome with { Score = GuardRun.Outcome.Score * 4 } });
        var sent = await api.SendRecording(p, edited);
        Assert.Equal(202, sent.Code);
        var verdict = await api.WaitForVerdictAsync(JsonDocument.Parse(sent.Text).RootElement.GetProperty("id").GetInt64());
        Assert.Equal("refused", verdict.GetProperty("status").GetString());
        Assert.Contains($"it scored {GuardRun.Outcome.Score}, not {GuardRun.Outcome.Score * 4}", verdict.GetProperty("reason").GetString());
        Assert.Contains(log.Messages, m => m.Contains("refused") && m.Contains("does not play to its recorded end"));

        var older = await api.SendRecording(p, RecordingFile.Write(GuardRun with { Build = "1.9" }));
        Assert.Equal(200, older.Code);
        var kept = JsonDocument.Parse(older.Text).RootElement;
        Assert.Equal("unverified", kept.GetProperty("status").GetString());
        Assert.Contains("version 1.9", kept.GetProperty("reason").GetString());
        Assert.Equal("unverified", (await api.WaitForVerdictAsync(kept.GetProperty("id").GetInt64())).GetProperty("status").GetString());
        Assert.Equal("200 {\"verified\":[]}", (await api.VerifiedPlayers(p.Id)).ToString());
    }

    public static TheoryData<string, string, int, string> BadUploads => new()
    {
        { "garbage", Convert.ToBase64String(RandomNumberGenerator.GetBytes(500)), 400, "not a run recording" },
        { "cut short", Convert.ToBase64String(Guard[..(Guard.Length / 2)]), 400, "damaged" },
        { "not base64", "%%%not base64%%%", 400, "not base64" },
        { "empty", "", 400, "empty" },
        { "another account's", Convert.ToBase64String(RecordingFile.Write(GuardRun with { StartValues = [.. GuardRun.StartValues, StartValue.Of("SaveScores.UserID", 987654)] })), 400, "another account" },
        { "huge", Convert.ToBase64String(new byte[200 * 1024]), 413, "" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadUploads))]
    public async Task A_bad_upload_is_refused_at_once_with_the_reason(string what, string base64, int status, string reason)
    {
        var api = Api;
        var p = await api.NewPlayerAsync();
        var reply = await api.SendRecordingText(p, base64);
        Assert.True(reply.Code == status, $"{what}: {reply}");
        Assert.Contains(reason, reply.Text);
    }

    [SkippableFact]
    public async Task A_wrong_password_or_an_unknown_device_is_not_accepted()
    {
        var api = Api;
        var p = await api.NewPlayerAsync();
        Assert.Equal(403, (await api.SendRecording(p with { Password = "not-it" }, Guard)).Code);
        Assert.Equal(403, (await api.SendRecording(p with { Guid = Guid.NewGuid().ToString() }, Guard)).Code);
    }

    [SkippableFact]
    public async Task The_pool_is_bounded_a_replay_has_its_time_and_an_account_its_uploads()
    {
        await using var s = await PrivateAsync(["--Replays:Workers", "1", "--Replays:QueueLimit", "1", "--Replays:UploadsPerUserPerHour", "1000"]);
        var api = s.Api;
        var players = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => api.NewPlayerAsync()));
        var replies = await Task.WhenAll(players.Select(p => api.SendRecording(p, Guard)));
        Assert.Contains(replies, r => r.Code == 503 && r.RetryAfter != null);
        var queued = replies.Where(r => r.Code == 202).ToList();
        Assert.InRange(queued.Count, 1, 2);               // one playing, at most one waiting
        foreach (var r in queued)
            Assert.Equal("verified", (await api.WaitForVerdictAsync(JsonDocument.Parse(r.Text).RootElement.GetProperty("id").GetInt64())).GetProperty("status").GetString());

        await using var slow = await PrivateAsync(["--Replays:MaxCpuSecondsPerReplay", "0.02", "--Replays:UploadsPerUserPerHour", "2"]);
        var q = await slow.Api.NewPlayerAsync();
        var sent = await slow.Api.SendRecording(q, Guard);
        var stopped = await slow.Api.WaitForVerdictAsync(JsonDocument.Parse(sent.Text).RootElement.GetProperty("id").GetInt64());
        Assert.Equal("stopped", stopped.GetProperty("status").GetString());
        Assert.Contains("processor time", stopped.GetProperty("reason").GetString());
        var again = await slow.Api.SendRecording(q, Guard);
        Assert.Equal(429, again.Code);
        Assert.NotNull(again.RetryAfter);
    }

    [SkippableFact]
    public async Task A_recording_still_waiting_when_the_server_stopped_is_played_when_it_starts_again()
    {
        await using var s = await PrivateAsync();
        var p = await s.Api.NewPlayerAsync();
        // Kept, but never handed to a worker: as a server stopped with a full queue leaves it.
        var store = s.Server.Services.GetRequiredService<Moonrun.GameServer.Replays.RecordingStore>();
        long id = await store.AddAsync(p.Id, GuardRun.Map, GuardRun.Build, GuardRun.Outcome.Score, GuardRun.Outcome.Frames, "pending", null, Guard, 1, 20);
        await s.RestartAsync();
        Assert.Equal("verified", (await s.Api.WaitForVerdictAsync(id)).GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task The_operator_can_have_the_board_list_verified_scores_only()
    {
        await using var s = await PrivateAsync(["--Replays:VerifiedOnlyBoard", "true"]);
        var api = s.Api;
        var proven = await api.NewPlayerAsync();
        var claimed = await api.NewPlayerAsync();
        await api.SaveRoundData(proven.Id, 0, 0, 0, 0, 0, GuardRun.Outcome.Score);
        await api.SaveRoundData(claimed.Id, 0, 0, 0, 0, 0, 99_999);
        var sent = await api.SendRecording(proven, Guard);
        await api.WaitForVerdictAsync(JsonDocument.Parse(sent.Text).RootElement.GetProperty("id").GetInt64());

        var board = JsonDocument.Parse((await api.GetTopPlayers(claimed.Id)).Text).RootElement.EnumerateArray().ToList();
        Assert.Equal(proven.Id, board[0].GetProperty("userId").GetInt64());
        Assert.Equal(GuardRun.Outcome.Score, board[0].GetProperty("score").GetInt64());
        // The unproven 99,999 is not on it; the asking player's own line says 0 below the verified ones.
        var mine = board.Single(r => r.GetProperty("userId").GetInt64() == claimed.Id);
        Assert.Equal(0, mine.GetProperty("score").GetInt64());
        Assert.True(mine.GetProperty("rowNum").GetInt64() > 1);
    }

    [SkippableFact]
    public async Task Fuzzed_uploads_get_a_reason_never_a_fault_and_the_server_goes_on()
    {
        await using var s = await PrivateAsync(["--Replays:UploadsPerUserPerHour", "100000", "--Replays:QueueLimit", "512", "--Replays:MaxCpuSecondsPerReplay", "2"]);
        var api = s.Api;
        var p = await api.NewPlayerAsync();
        var rng = new Random(77);
        var codes = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            byte[] file = (byte[])Guard.Clone();
            if (i % 3 == 0) file[rng.Next(file.Length)] ^= (byte)(1 + rng.Next(255));
            else if (i % 3 == 1) file = file[..rng.Next(file.Length)];
            else
            {
                var inputs = (byte[])GuardRun.Inputs.Clone();
                inputs[rng.Next(inputs.Length)] = (byte)rng.Next(256);
                file = RecordingFile.Write(GuardRun with { Inputs = inputs, Draws = GuardRun.Draws + rng.Next(-2, 3) });
            }
            var reply = await api.SendRecording(p, file);
            Assert.True(reply.Code is 200 or 202 or 400, $"upload {i}: {reply}");
            codes.Add(reply.Code);
        }
        Assert.Contains(400, codes);
        Assert.Contains(202, codes);
        var garbled = await s.Server.PostJsonAsync("/api/user/" + ReplayEndpointsNames.Save, "{\"Recording\": 5, \"Username\": []}");
        Assert.Equal(400, garbled.Code);
        Assert.Equal(200, (await s.Server.GetAsync("/health")).Code);
    }
}

internal static class ReplayEndpointsNames
{
    public const string Save = Moonrun.GameServer.Replays.ReplayEndpoints.SavePath;
}

/// <summary>The recording calls as the client makes them.</summary>
public static class RecordingCalls
{
    public static Task<Reply> SendRecording(this GameApi api, Player p, byte[] recording) => api.SendRecordingText(p, Convert.ToBase64String(recording));

    public static Task<Reply> SendRecordingText(this GameApi api, Player p, string base64) =>
        api.Server.PostJsonAsync("/api/user/" + Moonrun.GameServer.Replays.ReplayEndpoints.SavePath,
            $"{{{AchievementCalls.Credentials(p)},\"Recording\":{JsonSerializer.Serialize(base64)}}}");

    public static Task<Reply> VerifiedPlayers(this GameApi api, params long[] ids) =>
        api.Server.GetAsync("/api/user/" + Moonrun.GameServer.Replays.ReplayEndpoints.VerifiedPath + "?ids=" + string.Join(",", ids));

    /// <summary>Asks until the recording is no longer waiting (or a minute has gone).</summary>
    public static async Task<JsonElement> WaitForVerdictAsync(this GameApi api, long id)
    {
        for (int i = 0; i < 600; i++)
        {
            var reply = await api.Server.GetAsync("/api/user/" + Moonrun.GameServer.Replays.ReplayEndpoints.StatusPath + "?id=" + id);
            Assert.True(reply.Code == 200, reply.ToString());
            var row = JsonDocument.Parse(reply.Text).RootElement.Clone();
            if (row.GetProperty("status").GetString() != "pending") return row;
            await Task.Delay(100);
        }
        throw new TimeoutException($"recording {id} is still waiting");
    }
}
