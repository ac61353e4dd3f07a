using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using Moonrun.GameServer.Accounts;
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

    public static void MapUserEndpoints(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/user");
        api.MapGet("/IsExistEmail/{email?}", IsExistEmail);
        api.MapGet("/IsExistUsername/{username?}", IsExistUsername);
        api.MapGet("/GetUserData", GetUserData);
        api.MapGet("/Login", Login);
        api.MapPost("/adduser", AddUser);
        api.MapGet("/forgetpassword", ForgetPassword);
        api.MapGet("/GetUserAvatars", GetUserAvatars);
        api.MapGet("/GetUserMaps", GetUserMaps);
        api.MapGet("/Logout", Logout);
        api.MapGet("/CheckLogin", CheckLogin);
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
        _ => Text(NotLoggedIn, StatusCodes.Status403Forbidden),
    };

    private static long Now(TimeProvider time) => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static long LoginSince(TimeProvider time, SecurityOptions security) =>
        Now(time) - TimeSpan.FromDays(security.LoginIdleDays).Ticks / TimeSpan.TicksPerMillisecond;

    private static Task<UserRow?> FindUserAsync(IGameStore store, string user) =>
        AccountRules.LooksLikeEmail(user)
            ? store.FindByEmailKeyAsync(AccountRules.Key(user))
            : store.FindByUsernameKeyAsync(AccountRules.Key(user));

    private static async Task<IResult> IsExistEmail(HttpContext ctx, IGameStore store)
    {
        var email = Input.Segment(ctx.Request.RouteValues["email"], "email", AccountRules.MaxEmailLength);
        return Bool(await store.EmailExistsAsync(AccountRules.Key(email)));
    }

    private static async Task<IResult> IsExistUsername(HttpContext ctx, IGameStore store)
    {
        var name = Input.Segment(ctx.Request.RouteValues["username"], "username", AccountRules.MaxEmailLength);
        return Bool(await store.UsernameExistsAsync(AccountRules.Key(name)));
    }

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

    /// <summary>Password check shared by Login, CheckLogin and Logout, with the lock-out after repeated wrong guesses.</summary>
    private static async Task<(Credentials, UserRow?)> CheckCredentialsAsync(
        HttpContext ctx, IGameStore store, PasswordService passwords, TimeProvider time, SecurityOptions security)
    {
        var user = Input.Query(ctx, "user", AccountRules.MaxEmailLength);
        var password = Input.Query(ctx, "password", AccountRules.MaxPasswordLength);
        var row = await FindUserAsync(store, user);
        if (row is null)
        {
            passwords.VerifyDecoy(password);
            return (Credentials.Wrong, null);
        }
        var now = Now(time);
        if (row.LockedUntil is { } until && until > now) return (Credentials.Locked, row);
        switch (passwords.Verify(row.PasswordHash, password))
        {
            case PasswordVerificationResult.Failed:
                await store.RecordFailedPasswordAsync(row.Id, Math.Max(1, security.MaxFailedPasswords),
                    now + TimeSpan.FromMinutes(security.LockoutMinutes).Ticks / TimeSpan.TicksPerMillisecond);
                return (Credentials.Wrong, row);
            case PasswordVerificationResult.SuccessRehashNeeded:
                await store.UpdatePasswordHashAsync(row.Id, passwords.Hash(password));
                break;
        }
        if (row.FailedLogins != 0 || row.LockedUntil is not null) await store.ClearFailedPasswordsAsync(row.Id);
        return (Credentials.Ok, row);
    }

    private static async Task<IResult> Login(HttpContext ctx, IGameStore store, PasswordService passwords,
        TimeProvider time, IOptions<SecurityOptions> security)
    {
        var guid = Input.Query(ctx, "guid", 128);
        var version = Input.Query(ctx, "version", 32);
        var (result, row) = await CheckCredentialsAsync(ctx, store, passwords, time, security.Value);
        if (result == Credentials.Locked) return Text(LockedOut, StatusCodes.Status429TooManyRequests);
        if (result == Credentials.Wrong) return Text(WrongCredentials, StatusCodes.Status401Unauthorized);
        await store.UpsertLoginAsync(row!.Id, guid, version, Now(time));
        return Text("true");
    }

    private static async Task<IResult> CheckLogin(HttpContext ctx, IGameStore store, PasswordService passwords,
        TimeProvider time, IOptions<SecurityOptions> security)
    {
        var guid = Input.Query(ctx, "guid", 128);
        var version = Input.Query(ctx, "version", 32);
        var (result, row) = await CheckCredentialsAsync(ctx, store, passwords, time, security.Value);
        // Not 400: a locked account must not make the owner's device throw its data away.
        if (result == Credentials.Locked) return Text(LockedOut, StatusCodes.Status429TooManyRequests);
        if (result == Credentials.Wrong) return Text(NotAccepted, StatusCodes.Status400BadRequest);
        var alive = await store.TouchLoginAsync(row!.Id, guid, version, Now(time), LoginSince(time, security.Value));
        return alive ? Text("true") : Text(NotAccepted, StatusCodes.Status400BadRequest);
    }

    private static async Task<IResult> Logout(HttpContext ctx, IGameStore store, PasswordService passwords,
        TimeProvider time, IOptions<SecurityOptions> security)
    {
        var (result, row) = await CheckCredentialsAsync(ctx, store, passwords, time, security.Value);
        if (result == Credentials.Locked) return Text(LockedOut, StatusCodes.Status429TooManyRequests);
        if (result == Credentials.Wrong) return Text(WrongCredentials, StatusCodes.Status401Unauthorized);
        await store.EndLoginsAsync(row!.Id);
        return Text("true");
    }

    private static async Task<IResult> AddUser(HttpContext ctx, IGameStore store, PasswordService passwords, TimeProvider time)
    {
        var body = await Input.JsonObjectAsync(ctx);
        var username = Input.String(body, "Username");
        var password = Input.String(body, "Password");
        var email = Input.String(body, "Email");
        var avatarId = (int)Input.Whole(body, "AvatarId", 1, AccountRules.AvatarCount);
        var problem = AccountRules.UsernameProblem(username) ?? AccountRules.EmailProblem(email) ?? AccountRules.PasswordProblem(password);
        if (problem is not null) return Text(problem, StatusCodes.Status400BadRequest);

        var result = await store.CreateUserAsync(new NewUser(username, AccountRules.Key(username), email,
            AccountRules.Key(email), passwords.Hash(password), avatarId, Now(time)));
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

    private static async Task<IResult> GetTopPlayers(HttpContext ctx, IGameStore store, IOptions<ServerOptions> server)
    {
        var userId = Input.QueryId(ctx, "userId");
        var count = Input.QueryInt(ctx, "count");
        if (count < 1) throw new BadInputException("count must be at least 1.");
        count = Math.Min(count, Math.Max(1, server.Value.MaxTopPlayers));
        var me = await RequireUserAsync(store, userId);

        var top = await store.GetTopPlayersAsync(count);
        var rows = top.Select((r, i) => new RankPlayerInfo
        {
            RowNum = i + 1, UserId = r.Id, UserName = r.Username, Score = r.HighScore, AvatarId = r.AvatarId,
        }).ToList();
        if (rows.All(r => r.UserId != me.Id))
        {
            rows.Add(new RankPlayerInfo
            {
                RowNum = await store.GetRankAsync(me.Id, me.HighScore),
                UserId = me.Id, UserName = me.Username, Score = me.HighScore, AvatarId = me.AvatarId,
            });
        }
        return Results.Json(rows, Json);
    }

    private static async Task<IResult> UpdateUserAvatar(HttpContext ctx, IGameStore store, TimeProvider time, IOptions<SecurityOptions> security)
    {
        var (userId, avatarId) = await AvatarBodyAsync(ctx);
        return Outcome(await store.SetActiveAvatarAsync(userId, avatarId, LoginSince(time, security.Value)));
    }

    private static async Task<IResult> AddUserAvatar(HttpContext ctx, IGameStore store, TimeProvider time, IOptions<SecurityOptions> security)
    {
        var (userId, avatarId) = await AvatarBodyAsync(ctx);
        return Outcome(await store.AddAvatarAsync(userId, avatarId, Now(time), LoginSince(time, security.Value)));
    }

    /// <summary>The avatar record both avatar writes carry.</summary>
    private static async Task<(long UserId, int AvatarId)> AvatarBodyAsync(HttpContext ctx)
    {
        var body = await Input.JsonObjectAsync(ctx);
        var userId = Input.Whole(body, "UserId", 1, int.MaxValue);
        return (userId, (int)Input.Whole(body, "AvatarId", 1, AccountRules.AvatarCount));
    }

    private static async Task<IResult> SaveRoundData(HttpContext ctx, IGameStore store, TimeProvider time, IOptions<SecurityOptions> security)
    {
        var body = await Input.JsonObjectAsync(ctx);
        var userId = Input.Whole(body, "UserId", 1, int.MaxValue);
        int Count(string name) => (int)Input.Whole(body, name, 0, int.MaxValue);
        var data = new RoundData(Count("CassetteCount"), Count("BoostCount"), Count("MagnetCount"),
            Count("HeartCount"), Count("WolfCount"), Count("Score"));
        return Outcome(await store.SaveRoundDataAsync(userId, data, Now(time), LoginSince(time, security.Value)));
    }

    private static async Task<IResult> SaveGem(HttpContext ctx, IGameStore store, TimeProvider time, IOptions<SecurityOptions> security)
    {
        var body = await Input.JsonObjectAsync(ctx);
        var userId = Input.Whole(body, "UserId", 1, int.MaxValue);
        var gems = (int)Input.Whole(body, "GemCount", 0, int.MaxValue);
        return Outcome(await store.SaveGemsAsync(userId, gems, LoginSince(time, security.Value)));
    }

    private static async Task<IResult> AddMap(HttpContext ctx, IGameStore store, TimeProvider time, IOptions<SecurityOptions> security)
    {
        var userId = Input.QueryId(ctx, "userId");
        var mapId = Input.QueryInt(ctx, "mapId");
        if (mapId != AccountRules.SecondMapId) throw new BadInputException("Only map 2 can be added.");
        return Outcome(await store.AddMapAsync(userId, mapId, Now(time), LoginSince(time, security.Value)));
    }
}
