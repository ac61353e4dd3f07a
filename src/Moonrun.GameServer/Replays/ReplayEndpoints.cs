using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Moonrun.Engine.Services;
using Moonrun.Game.Replays;
using Moonrun.GameServer.Achievements;
using Moonrun.GameServer.Api;
using Moonrun.GameServer.Limits;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Replays;

/// <summary>
/// The round recordings' calls, beside the game's sixteen and changing none of them:
/// SaveRoundRecording takes a recording (in a body naming the account, its password and the
/// device, as the achievements' calls do), keeps it and queues it for a replay; GetRoundRecording
/// says what became of one; GetVerifiedPlayers says which of the board's players have their score
/// proven by a recording. A recording of another version is kept but not played: that version
/// may play it differently. A recording this server cannot read, or one made by another account,
/// is refused at once and logged.
/// </summary>
public static class ReplayEndpoints
{
    public const string SavePath = "SaveRoundRecording", StatusPath = "GetRoundRecording", VerifiedPath = "GetVerifiedPlayers";
    public const string TooMany = "Too many recordings from this account. Try again later.";
    public const string Busy = "Recordings are being checked. Try again later.";
    public const string Off = "This server does not check recordings.";
    public const int MaxAskedPlayers = 101;

    public static void MapReplayEndpoints(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/user");
        api.MapPost("/" + SavePath, SaveRoundRecording);
        api.MapGet("/" + StatusPath, GetRoundRecording);
        api.MapGet("/" + VerifiedPath, GetVerifiedPlayers);
    }

    private static IResult Text(string text, int status) => Results.Text(text, "text/plain; charset=utf-8", statusCode: status);

    private static async Task<IResult> SaveRoundRecording(HttpContext ctx, RecordingStore recordings, ReplayVerifier verifier, UploadLimiter perUser,
        UserWriteLimiter writes, IOptions<ReplayOptions> options, TimeProvider time, ILogger<ReplayVerifier> log)
    {
        var o = options.Value;
        if (!o.Enabled) return Text(Off, StatusCodes.Status503ServiceUnavailable);
        // The body carries the recording as base64: a third larger than the file, plus the account's names.
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = o.MaxRecordingBytes / 3 * 4 + 4096;
        var body = await Input.JsonObjectAsync(ctx);
        var encoded = Input.String(body, "Recording", o.MaxRecordingBytes / 3 * 4 + 8);
        var userId = await AchievementEndpoints.AccountAsync(ctx, body);
        writes.Admit(userId);
        perUser.Admit(userId);

        byte[] bytes;
        try { bytes = Convert.FromBase64String(encoded); }
        catch (FormatException) { throw new BadInputException("Recording is not base64."); }
        if (bytes.Length > o.MaxRecordingBytes) throw new BadInputException($"The recording is larger than {o.MaxRecordingBytes / 1024} KB.", StatusCodes.Status413PayloadTooLarge);
        RunRecording recording;
        try
        {
            recording = RecordingFile.Read(bytes);
            if (recording.StartValues.FirstOrDefault(v => v.Name == "SaveScores.UserID") is { Name: not null } owner && owner.Bits != userId)
                throw new RecordingException("it was recorded by another account");
        }
        catch (RecordingException e)
        {
            log.LogWarning("Round recording of user {User} refused: {Reason}", userId, e.Message);
            return Text("The recording was refused: " + e.Message + ".", StatusCodes.Status400BadRequest);
        }

        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        bool ours = recording.Build == BuildInfo.Version;
        string status = ours ? RecordingStatus.Pending : RecordingStatus.Unverified;
        string? reason = ours ? null : $"recorded by version {recording.Build}; this server plays version {BuildInfo.Version}";
        long id = await recordings.AddAsync(userId, recording.Map, recording.Build, recording.Outcome.Score, recording.Outcome.Frames,
            status, reason, bytes, now, o.KeptPerUser);
        if (ours && !verifier.TryQueue(id, bytes))
        {
            await recordings.DeleteAsync(id);
            throw new BadInputException(Busy, StatusCodes.Status503ServiceUnavailable, TimeSpan.FromSeconds(30));
        }
        return Results.Json(new { id, status, reason }, statusCode: ours ? StatusCodes.Status202Accepted : StatusCodes.Status200OK);
    }

    private static async Task<IResult> GetRoundRecording(HttpContext ctx, RecordingStore recordings)
    {
        var id = Input.QueryId(ctx, "id");
        var row = await recordings.FindAsync(id) ?? throw new BadInputException("There is no such recording.", StatusCodes.Status404NotFound);
        return Results.Json(new { id = row.Id, userId = row.UserId, map = row.Map, build = row.Build, score = row.Score, status = row.Status, reason = row.Reason, cpuMs = row.CpuMs });
    }

    private static async Task<IResult> GetVerifiedPlayers(HttpContext ctx, RecordingStore recordings)
    {
        var text = Input.Query(ctx, "ids", MaxAskedPlayers * 11);
        var ids = new HashSet<long>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0 || id > int.MaxValue)
                throw new BadInputException("ids must be user ids separated by commas.");
            ids.Add(id);
        }
        if (ids.Count > MaxAskedPlayers) throw new BadInputException($"ids may name at most {MaxAskedPlayers} players.");
        return Results.Json(new { verified = await recordings.VerifiedAmongAsync(ids) });
    }
}

/// <summary>Recordings per account and hour: each one costs a replay, so an account cannot keep the workers busy.</summary>
public sealed class UploadLimiter(IOptions<ReplayOptions> options, IOptions<RateLimitOptions> limits) : IDisposable
{
    private readonly PartitionedRateLimiter<long> perUser = PartitionedRateLimiter.Create<long, long>(id =>
        RateLimitPartition.GetTokenBucketLimiter(id, _ => RequestLimits.Bucket(1,
            TimeSpan.FromHours(1) / Math.Max(1, options.Value.UploadsPerUserPerHour), Math.Max(1, options.Value.UploadsPerUserPerHour / 5))));

    public void Admit(long userId)
    {
        if (!limits.Value.Enabled) return;
        using var lease = perUser.AttemptAcquire(userId);
        if (!lease.IsAcquired) throw RequestLimits.Refusal(lease, ReplayEndpoints.TooMany);
    }

    public void Dispose() => perUser.Dispose();
}
