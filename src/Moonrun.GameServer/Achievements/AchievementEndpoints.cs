using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;
using Moonrun.GameServer.Accounts;
using Moonrun.GameServer.Api;
using Moonrun.GameServer.Limits;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Achievements;

/// <summary>
/// The achievements' calls, beside the game's sixteen and changing none of them. Every body names
/// the account, its password and the device, as a log-in check does, and is answered only for a
/// device whose log-in the account accepts; the password is settled by the log-in's digest, and a
/// wrong one costs one of the account's password checks, so these calls guess no faster than a
/// log-in. A claim is accepted once per account and achievement: a second one, from any device,
/// is refused (409) and says whether it carries the first one's mark (the same device asking
/// again after a lost reply) or another's. The server pays nothing itself: the gems a claim is
/// worth reach it through the game's own gem upload.
/// </summary>
public static partial class AchievementEndpoints
{
    public const string NotAccepted = "Log-in is no longer accepted.";
    public const string TooManyClaims = "Too many achievements for one account.";
    public const string TooManyStats = "Too many stats for one account.";
    public const int MaxGems = 1000;
    public const int MaxStatsPerRequest = 32;

    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,47}\\z")]
    private static partial Regex AchievementIdPattern();

    [GeneratedRegex("^[0-9a-f]{16,64}\\z")]
    private static partial Regex NoncePattern();

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9]{0,31}\\z")]
    private static partial Regex StatPattern();

    public static void MapAchievementEndpoints(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/user");
        api.MapPost("/GetAchievements", GetAchievements);
        api.MapPost("/ClaimAchievement", ClaimAchievement);
        api.MapPost("/SaveAchievementProgress", SaveAchievementProgress);
    }

    private static IResult Text(string text, int status = StatusCodes.Status200OK) =>
        Results.Text(text, "text/plain; charset=utf-8", statusCode: status);

    private static long Now(TimeProvider time) => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The account a body speaks for, or a refusal thrown as the reply (the round recordings' calls use it too).</summary>
    internal static async Task<long> AccountAsync(HttpContext ctx, JsonElement body)
    {
        var store = ctx.RequestServices.GetRequiredService<IGameStore>();
        var digest = ctx.RequestServices.GetRequiredService<LoginDigest>();
        var time = ctx.RequestServices.GetRequiredService<TimeProvider>();
        var security = ctx.RequestServices.GetRequiredService<IOptions<SecurityOptions>>().Value;

        var user = Required(Input.String(body, "Username", AccountRules.MaxEmailLength), "Username");
        var password = Password(body);
        var guid = Required(Input.String(body, "Guid", 128), "Guid");
        var byEmail = AccountRules.LooksLikeEmail(user);
        var device = await store.FindDeviceLoginAsync(byEmail ? AccountRules.Key(user) : AccountRules.NameKey(user), byEmail, guid);
        var now = Now(time);
        var since = now - TimeSpan.FromDays(security.LoginIdleDays).Ticks / TimeSpan.TicksPerMillisecond;
        if (device is not { LastSeenAt: { } seen } || seen < since) throw new BadInputException(NotAccepted, StatusCodes.Status403Forbidden);
        if (!digest.Matches(device.PasswordDigest, device.UserId, password))
        {
            // No hash is computed here (the device's log-in check stores the digest), but a wrong
            // password still uses up one of the account's checks, as a log-in would.
            var window = await store.ReservePasswordCheckAsync(device.UserId, Math.Max(1, security.MaxFailedPasswords), now,
                now + TimeSpan.FromMinutes(security.LockoutMinutes).Ticks / TimeSpan.TicksPerMillisecond);
            if (window is null) throw new BadInputException(UserEndpoints.LockedOut, StatusCodes.Status429TooManyRequests);
            throw new BadInputException(NotAccepted, StatusCodes.Status403Forbidden);
        }
        return device.UserId;
    }

    private static string Required(string value, string name) =>
        value.Length > 0 ? value : throw new BadInputException($"{name} is required.");

    /// <summary>As the log-in's password: only ever compared, so any character but NUL (see <see cref="Input.Password"/>).</summary>
    private static string Password(JsonElement body)
    {
        if (!body.TryGetProperty("Password", out var v) || v.ValueKind != JsonValueKind.String) throw new BadInputException("Password must be a text.");
        string text;
        try { text = v.GetString() ?? ""; }
        catch (InvalidOperationException) { throw new BadInputException("Password is not valid text."); }
        if (text.Length == 0) throw new BadInputException("Password is required.");
        if (text.Length > AccountRules.MaxPasswordLength) throw new BadInputException("Password is too long.");
        if (text.Contains('\0')) throw new BadInputException("Password contains characters that are not allowed.");
        return text;
    }

    private static string Stamp(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static async Task<IResult> GetAchievements(HttpContext ctx, AchievementStore achievements)
    {
        var body = await Input.JsonObjectAsync(ctx);
        var userId = await AccountAsync(ctx, body);
        var claims = await achievements.ClaimsAsync(userId);
        var progress = await achievements.ProgressAsync(userId);
        return Results.Json(new
        {
            claims = claims.Select(c => new { achievementId = c.AchievementId, nonce = c.Nonce, gems = c.Gems, claimedAt = Stamp(c.ClaimedAt) }),
            progress,
        });
    }

    private static async Task<IResult> ClaimAchievement(HttpContext ctx, AchievementStore achievements, TimeProvider time, UserWriteLimiter limiter)
    {
        var body = await Input.JsonObjectAsync(ctx);
        var id = Input.String(body, "AchievementId", 48);
        if (!AchievementIdPattern().IsMatch(id)) throw new BadInputException("AchievementId is not an achievement's name.");
        var nonce = Input.String(body, "Nonce", 64);
        if (!NoncePattern().IsMatch(nonce)) throw new BadInputException("Nonce must be 16 to 64 hexadecimal digits.");
        var gems = (int)Input.Whole(body, "Gems", 0, MaxGems);
        var guid = Input.String(body, "Guid", 128);
        var userId = await AccountAsync(ctx, body);
        limiter.Admit(userId);
        var (outcome, earlier) = await achievements.ClaimAsync(userId, id, nonce, gems, guid, Now(time));
        return outcome switch
        {
            ClaimOutcome.Claimed => Results.Json(new { result = "claimed" }),
            ClaimOutcome.ClaimedBefore => Results.Json(new { result = "claimed-before", sameClaim = earlier!.Nonce == nonce },
                statusCode: StatusCodes.Status409Conflict),
            _ => Text(TooManyClaims, StatusCodes.Status400BadRequest),
        };
    }

    private static async Task<IResult> SaveAchievementProgress(HttpContext ctx, AchievementStore achievements, UserWriteLimiter limiter)
    {
        var body = await Input.JsonObjectAsync(ctx);
        if (!body.TryGetProperty("Progress", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new BadInputException("Progress must be an object of stats.");
        var progress = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var stat in list.EnumerateObject())
        {
            string name;
            try { name = stat.Name; }
            catch (InvalidOperationException) { throw new BadInputException("Progress holds a name that is not a stat's."); } // not valid text
            if (!StatPattern().IsMatch(name)) throw new BadInputException("Progress holds a name that is not a stat's.");
            if (progress.Count == MaxStatsPerRequest) throw new BadInputException("Progress has too many stats.");
            if (!progress.TryAdd(name, Input.Whole(list, name, 0, int.MaxValue)))
                throw new BadInputException($"{name} must be given only once.");
        }
        var userId = await AccountAsync(ctx, body);
        limiter.Admit(userId);
        return await achievements.SaveProgressAsync(userId, progress) ? Text("true") : Text(TooManyStats, StatusCodes.Status400BadRequest);
    }
}
