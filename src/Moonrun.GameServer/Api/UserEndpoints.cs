using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using Moonrun.GameServer.Accounts;
using Moonrun.GameServer.Limits;
using Moonrun.GameServer.Mail;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Api;

/// <summary>The sixteen calls the game client makes, under /api/user/.</summary>
public static class UserEndpoints
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    public const string NotAccepted = "Log-in is no longer accepted.";
    public const string WrongCredentials = "Username or password is incorrect.";
    public const string LockedOut = "Too many wrong passwords. Try again in a few minutes.";
    public const string NotLoggedIn = "Not logged in.";
    public const string NoSuchUser = "User not found.";
    public const string ImplausibleScore = "Score is higher than the game allows since the last one was stored.";

    public static void MapUserEndpoints(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/user");
        api.MapGet("/IsExistEmail/{email?}", IsExistEmail);
        api.MapGet("/IsExistUsername/{username?}", IsExistUsername);
        api.MapGet("/GetUserData", GetUserData);
        // Cast: a handler taking only the HttpContext would otherwise be bound as a plain
        // request delegate and its result thrown away.
        api.MapGet("/Login", (Delegate)Login);
        api.MapPost("/adduser", AddUser);
        api.MapGet("/forgetpassword", ForgetPassword);
        api.MapGet("/GetUserAvatars", GetUserAvatars);
        api.MapGet("/GetUserMaps", GetUserMaps);
        api.MapGet("/Logout", (Delegate)Logout);
        api.MapGet("/CheckLogin", (Delegate)CheckLogin);
        api.MapGet("/GetTopPlayers", GetTopPlayers);
        api.MapPost("/UpdateUserAvatar", UpdateUserAvatar);
        api.MapPost("/SaveRoundData", SaveRoundData);
        api.MapGet("/AddMap", AddMap);
        api.MapPost("/AddUserAvatar", AddUserAvatar);
        api.MapPost("/SaveGem", SaveGem);
    }

    private static IResult Text(string text, int status = StatusCodes.Status200OK) =>
        Results.Text(text, "text/plain; charset=utf-8", statusCode: status);

    private static IResult Bool(bool value) => Text(value ? "true" : "false");

    private static IResult Outcome(WriteOutcome outcome) => outcome switch
    {
        WriteOutcome.Stored => Text("true"),
        WriteOutcome.NoSuchUser => Text(NoSuchUser, StatusCodes.Status404NotFound),
        WriteOutcome.Implausible => Text(ImplausibleScore, StatusCodes.Status400BadRequest),
        _ => Text(NotLoggedIn, StatusCodes.Status403Forbidden),
    };

    private static long Now(TimeProvider time) => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static long LoginSince(TimeProvider time, SecurityOptions security) =>
        Now(time) - TimeSpan.FromDays(security.LoginIdleDays).Ticks / TimeSpan.TicksPerMillisecond;

    private static Task<UserRow?> FindUserAsync(IGameStore store, string user) =>
        AccountRules.LooksLikeEmail(user)
            ? store.FindByEmailKeyAsync(AccountRules.Key(user))
            : store.FindByUsernameKeyAsync(AccountRules.NameKey(user));

    private static async Task<IResult> IsExistEmail(HttpContext ctx, IGameStore store)
    {
        var email = Input.LastSegment(ctx, "email", MaxAskedLength);
        if (email.Length > AccountRules.MaxEmailLength) return Bool(false);
        return Bool(await store.EmailExistsAsync(AccountRules.Key(email)));
    }

    private static async Task<IResult> IsExistUsername(HttpContext ctx, IGameStore store)
    {
        var name = Input.LastSegment(ctx, "username", MaxAskedLength);
        // A name too long to have been created exists nowhere; asking is not an error.
        if (AccountRules.TooLongForName(name)) return Bool(false);
        return Bool(await store.UsernameExistsAsync(AccountRules.NameKey(name)));
    }

    /// <summary>The existence checks answer "false" for anything longer than a name or address can be, up to the request line's own limit.</summary>
    private const int MaxAskedLength = 8 * 1024;

    private static async Task<IResult> GetUserData(HttpContext ctx, IGameStore store)
    {
        var user = Input.Query(ctx, "user", AccountRules.MaxEmailLength);
        var row = await FindUserAsync(store, user);
        if (row is null) return Text("[]");
        return Results.Json(new PlayerInfo
        {
            UserId = row.Id,
            Username = row.Username,
            Email = row.Email,
            AvatarId = row.AvatarId,
            CassetteCount = row.CassetteCount,
            BoostCount = row.BoostCount,
            MagnetCount = row.MagnetCount,
            HeartCount = row.HeartCount,
            WolfCount = row.WolfCount,
            HighScore = row.HighScore,
            LastScore = row.LastScore,
            LastScoreDate = row.LastScoreAt is { } at
                ? DateTimeOffset.FromUnixTimeMilliseconds(at).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)
                : "",
            GemCount = row.GemCount,
        }, Json);
    }

    private enum Credentials { Ok, Wrong, Locked }

    /// <summary>
    /// The slow password check of Login, Logout and a CheckLogin the digest cannot settle.
    /// The address's allowance is spent first, then the account's check of this window is
    /// reserved (so parallel guesses cannot all be checked), then a hashing slot is taken.
    /// </summary>
    private static async Task<Credentials> VerifyPasswordAsync(HttpContext ctx, UserRow? row, string password, Services s)
    {
        s.Gate.Admit(ctx);
        // No hash for a name nobody has: IsExistUsername tells anyone which names exist (the
        // client needs it), so hiding that in Login's timing would buy nothing and hand every
        // made-up name a full hash to burn.
        if (row is null) return Credentials.Wrong;
        var now = Now(s.Time);
        var window = await s.Store.ReservePasswordCheckAsync(row.Id, Math.Max(1, s.Security.MaxFailedPasswords), now,
            now + TimeSpan.FromMinutes(s.Security.LockoutMinutes).Ticks / TimeSpan.TicksPerMillisecond);
        if (window is not { } windowEnds) return Credentials.Locked;

        PasswordVerificationResult result;
        try
        {
            using (await s.Gate.SlotAsync(ctx.RequestAborted)) result = s.Passwords.Verify(row.PasswordHash, password);
        }
        catch (Exception ex) when (ex is BadInputException or OperationCanceledException)
        {
            // No password was checked; the slot goes back.
            await s.Store.ReleasePasswordCheckAsync(row.Id, windowEnds);
            throw;
        }
        if (result == PasswordVerificationResult.Failed) return Credentials.Wrong;
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
        {
            using (await s.Gate.SlotAsync(ctx.RequestAborted)) await s.Store.UpdatePasswordHashAsync(row.Id, s.Passwords.Hash(password));
        }
        await s.Store.ReleasePasswordCheckAsync(row.Id, windowEnds);
        return Credentials.Ok;
    }

    /// <summary>What the password-checking endpoints share, resolved once per request.</summary>
    private sealed record Services(IGameStore Store, PasswordService Passwords, PasswordCheckGate Gate, LoginDigest Digest,
        TimeProvider Time, SecurityOptions Security, ServerMetrics Metrics)
    {
        public static Services Of(HttpContext ctx) => new(
            ctx.RequestServices.GetRequiredService<IGameStore>(),
            ctx.RequestServices.GetRequiredService<PasswordService>(),
            ctx.RequestServices.GetRequiredService<PasswordCheckGate>(),
            ctx.RequestServices.GetRequiredService<LoginDigest>(),
            ctx.RequestServices.GetRequiredService<TimeProvider>(),
            ctx.RequestServices.GetRequiredService<IOptions<SecurityOptions>>().Value,
            ctx.RequestServices.GetRequiredService<ServerMetrics>());

        public IResult LockedOut(string endpoint)
        {
            Metrics.LockedOut(endpoint);
            return Text(UserEndpoints.LockedOut, StatusCodes.Status429TooManyRequests);
        }
    }

    private static string From(HttpContext ctx) => RequestLimits.AddressText(ctx.Connection.RemoteIpAddress);

    /// <summary>What a log-in and its later checks send: the device, the game's version, the account and the password.</summary>
    private readonly record struct LogInQuery(string Guid, string Version, string User, string Password)
    {
        public static LogInQuery Read(HttpContext ctx) => new(
            Input.Query(ctx, "guid", 128), Input.Query(ctx, "version", 32), Input.Query(ctx, "user", AccountRules.MaxEmailLength), Input.Password(ctx));
    }

    private static async Task<IResult> Login(HttpContext ctx)
    {
        var s = Services.Of(ctx);
        var (guid, version, user, password) = LogInQuery.Read(ctx);
        var row = await FindUserAsync(s.Store, user);
        var result = await VerifyPasswordAsync(ctx, row, password, s);
        if (result == Credentials.Locked) return s.LockedOut(nameof(Login));
        if (result == Credentials.Wrong) return Text(WrongCredentials, StatusCodes.Status401Unauthorized);
        await s.Store.UpsertLoginAsync(row!.Id, guid, version, Now(s.Time), s.Digest.Of(row.Id, password), From(ctx));
        return Text("true");
    }

    /// <summary>
    /// An accepted device asks at every scene start. When its log-in holds a digest of this
    /// password the answer costs a keyed hash; only a log-in without one (or with another
    /// password's) goes through the slow check, which then stores the digest.
    /// A 400 makes the game wipe the device's unsent progress, so a log-in left unused past
    /// the idle time is not refused for that: with the right password it is taken up again
    /// (writes wait for that check). Only a log-out, a password change or a reset ends one.
    /// </summary>
    private static async Task<IResult> CheckLogin(HttpContext ctx)
    {
        var s = Services.Of(ctx);
        var (guid, version, user, password) = LogInQuery.Read(ctx);
        var byEmail = AccountRules.LooksLikeEmail(user);
        var device = await s.Store.FindDeviceLoginAsync(byEmail ? AccountRules.Key(user) : AccountRules.NameKey(user), byEmail, guid);
        // No log-in to accept on this device, whatever the password: no need to check it.
        if (device is not { LastSeenAt: { } lastSeen }) return Text(NotAccepted, StatusCodes.Status400BadRequest);

        byte[]? newDigest = null;
        if (!s.Digest.Matches(device.PasswordDigest, device.UserId, password))
        {
            var row = new UserRow { Id = device.UserId, PasswordHash = device.PasswordHash };
            var result = await VerifyPasswordAsync(ctx, row, password, s);
            // Not 400: a locked account must not make the owner's device throw its data away.
            if (result == Credentials.Locked) return s.LockedOut(nameof(CheckLogin));
            if (result == Credentials.Wrong) return Text(NotAccepted, StatusCodes.Status400BadRequest);
            newDigest = s.Digest.Of(device.UserId, password);
        }
        var now = Now(s.Time);
        var from = From(ctx);
        // Devices ask at every scene start; refreshing a log-in seen moments ago from the same
        // place with the same version would only queue writes. Idle days and Logout's few
        // minutes are far coarser than this.
        if (newDigest is null && now - lastSeen < RefreshAfterMs && device.Version == version && device.LastSeenFrom == from)
            return Text("true");
        var alive = await s.Store.TouchLoginAsync(device.UserId, guid, version, now, newDigest, from);
        return alive ? Text("true") : Text(NotAccepted, StatusCodes.Status400BadRequest);
    }

    private const long RefreshAfterMs = 60_000;

    /// <summary>
    /// Logout names no device, so it cannot say which log-in to end. Ending them all would make
    /// the player's other devices wipe their data at their next check. It ends the one log-in of
    /// the account seen from the caller's address in the last few minutes (the client checks its
    /// log-in while pushing its data just before logging out); when none or several fit, none
    /// ends, and the device's log-in lapses after the idle time like any unused one.
    /// </summary>
    private static async Task<IResult> Logout(HttpContext ctx)
    {
        var s = Services.Of(ctx);
        var user = Input.Query(ctx, "user", AccountRules.MaxEmailLength);
        var password = Input.Password(ctx);
        var row = await FindUserAsync(s.Store, user);
        var result = await VerifyPasswordAsync(ctx, row, password, s);
        if (result == Credentials.Locked) return s.LockedOut(nameof(Logout));
        if (result == Credentials.Wrong) return Text(WrongCredentials, StatusCodes.Status401Unauthorized);
        await s.Store.EndLoginSeenFromAsync(row!.Id, From(ctx),
            Now(s.Time) - TimeSpan.FromSeconds(Math.Max(0, s.Security.LogoutMatchSeconds)).Ticks / TimeSpan.TicksPerMillisecond);
        return Text("true");
    }

    private static async Task<IResult> AddUser(HttpContext ctx, IGameStore store, PasswordService passwords, PasswordCheckGate gate, TimeProvider time)
    {
        var body = await Input.JsonObjectAsync(ctx);
        var username = Input.String(body, "Username", AccountRules.MaxUsernameLength);
        var password = Input.String(body, "Password", AccountRules.MaxPasswordLength);
        var email = Input.String(body, "Email", AccountRules.MaxEmailLength);
        var avatarId = (int)Input.Whole(body, "AvatarId", 1, AccountRules.AvatarCount);
        var problem = AccountRules.UsernameProblem(username) ?? AccountRules.EmailProblem(email) ?? AccountRules.PasswordProblem(password);
        if (problem is not null) return Text(problem, StatusCodes.Status400BadRequest);

        gate.Admit(ctx);
        string hash;
        using (await gate.SlotAsync(ctx.RequestAborted)) hash = passwords.Hash(password);
        var result = await store.CreateUserAsync(new NewUser(username, AccountRules.NameKey(username), email,
            AccountRules.Key(email), hash, avatarId, Now(time)));
        return result switch
        {
            CreateUserResult.Created => Text("Account created."),
            CreateUserResult.UsernameTaken => Text("Username is already taken.", StatusCodes.Status409Conflict),
            _ => Text("This email is already registered.", StatusCodes.Status409Conflict),
        };
    }

    private static async Task<IResult> ForgetPassword(HttpContext ctx, PasswordReset reset)
    {
        var email = Input.Query(ctx, "email", AccountRules.MaxEmailLength);
        if (AccountRules.EmailProblem(email) is { } problem) return Text(problem, StatusCodes.Status400BadRequest);
        await reset.RequestAsync(email);
        // The same answer whether or not the address is known, and whether a mail was throttled.
        return Text("If this email belongs to an account, a reset mail is on its way.");
    }

    private static async Task<UserRow> RequireUserAsync(IGameStore store, long userId) =>
        await store.FindByIdAsync(userId) ?? throw new BadInputException(NoSuchUser, StatusCodes.Status404NotFound);

    private static async Task<IResult> GetUserAvatars(HttpContext ctx, IGameStore store)
    {
        var user = await RequireUserAsync(store, Input.QueryId(ctx, "userId"));
        var avatars = await store.GetAvatarsAsync(user.Id);
        return Results.Json(avatars.Select(a => new UserAvatar { UserId = user.Id, AvatarId = a, AvatarGameId = a }), Json);
    }

    private static async Task<IResult> GetUserMaps(HttpContext ctx, IGameStore store)
    {
        var user = await RequireUserAsync(store, Input.QueryId(ctx, "userId"));
        var maps = await store.GetMapsAsync(user.Id);
        return Results.Json(maps.Select(m => new UserMap
        {
            UserId = user.Id, MapId = m, MapName = m == AccountRules.SecondMapId ? AccountRules.SecondMapName : $"Map{m}",
        }), Json);
    }

    private static async Task<IResult> GetTopPlayers(HttpContext ctx, IGameStore store, IOptions<ServerOptions> server,
        Replays.RecordingStore recordings, IOptions<Replays.ReplayOptions> replays)
    {
        var userId = Input.QueryId(ctx, "userId");
        var count = Input.QueryInt(ctx, "count");
        if (count < 1) throw new BadInputException("count must be at least 1.");
        count = Math.Min(count, Math.Max(1, server.Value.MaxTopPlayers));
        // The operator may list only scores a recording has proven (the same rows, other scores).
        var board = (replays.Value.VerifiedOnlyBoard ? await recordings.VerifiedLeaderboardAsync(userId, count) : await store.GetLeaderboardAsync(userId, count))
                    ?? throw new BadInputException(NoSuchUser, StatusCodes.Status404NotFound);
        var rows = board.Top.Select((r, i) => new RankPlayerInfo
        {
            RowNum = i + 1, UserId = r.Id, UserName = r.Username, Score = r.HighScore, AvatarId = r.AvatarId,
        }).ToList();
        var me = board.Me;
        if (rows.All(r => r.UserId != me.Id))
        {
            rows.Add(new RankPlayerInfo
            {
                RowNum = board.MyRank, UserId = me.Id, UserName = me.Username, Score = me.HighScore, AvatarId = me.AvatarId,
            });
        }
        return Results.Json(rows, Json);
    }

    private static async Task<IResult> UpdateUserAvatar(HttpContext ctx, IGameStore store, TimeProvider time, IOptions<SecurityOptions> security,
        UserWriteLimiter limiter)
    {
        var (userId, avatarId) = await AvatarBodyAsync(ctx);
        limiter.Admit(userId);
        return Outcome(await store.SetActiveAvatarAsync(userId, avatarId, LoginSince(time, security.Value)));
    }

    private static async Task<IResult> AddUserAvatar(HttpContext ctx, IGameStore store, TimeProvider time, IOptions<SecurityOptions> security,
        UserWriteLimiter limiter)
    {
        var (userId, avatarId) = await AvatarBodyAsync(ctx);
        limiter.Admit(userId);
        return Outcome(await store.AddAvatarAsync(userId, avatarId, Now(time), LoginSince(time, security.Value)));
    }

    /// <summary>The avatar record both avatar writes carry.</summary>
    private static async Task<(long UserId, int AvatarId)> AvatarBodyAsync(HttpContext ctx)
    {
        var body = await Input.JsonObjectAsync(ctx);
        var userId = Input.Whole(body, "UserId", 1, int.MaxValue);
        return (userId, (int)Input.Whole(body, "AvatarId", 1, AccountRules.AvatarCount));
    }

    private static async Task<IResult> SaveRoundData(HttpContext ctx, IGameStore store, TimeProvider time, IOptions<SecurityOptions> security,
        IOptions<GameOptions> game, UserWriteLimiter limiter, ILoggerFactory logs, ServerMetrics metrics)
    {
        var body = await Input.JsonObjectAsync(ctx);
        var userId = Input.Whole(body, "UserId", 1, int.MaxValue);
        int Count(string name) => (int)Input.Whole(body, name, 0, int.MaxValue);
        var data = new RoundData(Count("CassetteCount"), Count("BoostCount"), Count("MagnetCount"),
            Count("HeartCount"), Count("WolfCount"), Count("Score"));
        limiter.Admit(userId);
        WriteOutcome outcome;
        using (metrics.RoundQueued())
            outcome = await store.SaveRoundDataAsync(userId, data, Now(time), LoginSince(time, security.Value), game.Value.MaxScorePerSecond);
        if (outcome == WriteOutcome.Implausible)
        {
            metrics.ScoreRefused();
            logs.CreateLogger("Moonrun.GameServer.Scores").LogWarning(
                "Refused score {Score} for user {UserId} from {Remote}: it rose faster than {Rate} points a second since the last rise",
                data.Score, userId, From(ctx), game.Value.MaxScorePerSecond);
        }
        return Outcome(outcome);
    }

    private static async Task<IResult> SaveGem(HttpContext ctx, IGameStore store, TimeProvider time, IOptions<SecurityOptions> security,
        UserWriteLimiter limiter)
    {
        var body = await Input.JsonObjectAsync(ctx);
        var userId = Input.Whole(body, "UserId", 1, int.MaxValue);
        var gems = (int)Input.Whole(body, "GemCount", 0, int.MaxValue);
        limiter.Admit(userId);
        return Outcome(await store.SaveGemsAsync(userId, gems, LoginSince(time, security.Value)));
    }

    private static async Task<IResult> AddMap(HttpContext ctx, IGameStore store, TimeProvider time, IOptions<SecurityOptions> security,
        UserWriteLimiter limiter)
    {
        var userId = Input.QueryId(ctx, "userId");
        var mapId = Input.QueryInt(ctx, "mapId");
        if (mapId != AccountRules.SecondMapId) throw new BadInputException("Only map 2 can be added.");
        limiter.Admit(userId);
        return Outcome(await store.AddMapAsync(userId, mapId, Now(time), LoginSince(time, security.Value)));
    }
}
