/*
 * Wraps the game server's HTTP calls for the contract tests and hands back raw replies, so tests
 * can check status and text together. Each call builds a URL or JSON body and passes through Get
 * or PostJson, which pick the HTTP client. NewPlayerAsync chains several calls into a ready
 * account, and PlayerDataAsync parses a player's stored data.
 */
using System.Text.Json;

namespace Moonrun.GameServer.Tests;

/// <summary>
/// Keeps the plain password and the device guid, because tests send both again in later log-in
/// checks.
/// </summary>
public sealed record Player(long Id, string Name, string Email, string Password, string Guid);

/// <summary>Builds requests the way the game client does: every value percent-escaped, POST bodies as JSON.</summary>
public sealed class GameApi(ServerHandle server, HttpClient? http = null)
{
    private static int _seq;
    public ServerHandle Server { get; } = server;

    /// <summary>The same calls from another client, for example one bound to another loopback address.</summary>
    public GameApi From(HttpClient client) => new(Server, client);

    /// <summary>
    /// Without a client of its own, the instance uses the server's; From supplies another one for
    /// the same server.
    /// </summary>
    private Task<Reply> Get(string pathAndQuery) => http is null ? Server.GetAsync(pathAndQuery) : ServerHandle.GetAsync(http, pathAndQuery);

    private Task<Reply> PostJson(string path, string json) =>
        http is null ? Server.PostJsonAsync(path, json) : ServerHandle.PostAsync(http, path, new StringContent(json, System.Text.Encoding.UTF8, "application/json"));

    /// <summary>
    /// Escapes characters that would otherwise split a query or path: "a&amp;b=c+d" becomes
    /// "a%26b%3Dc%2Bd".
    /// </summary>
    private static string E(string value) => Uri.EscapeDataString(value);

    /// <summary>
    /// The counter separates names within one run, and the eight random hex digits separate runs
    /// that share a database. The result looks like "p7_3fa9c01b" and adds no '@' or '.', which the
    /// server refuses in user names.
    /// </summary>
    public static string UniqueName(string prefix = "p") =>
        $"{prefix}{Interlocked.Increment(ref _seq)}_{System.Guid.NewGuid().ToString("N")[..8]}";

    public Task<Reply> AddUser(string name, string password, string email, int avatar = 1) =>
        PostJson("/api/user/adduser", JsonSerializer.Serialize(new { Username = name, Password = password, Email = email, AvatarId = avatar }));

    public Task<Reply> IsExistUsername(string name) => Get("/api/user/IsExistUsername/" + E(name));
    public Task<Reply> IsExistEmail(string email) => Get("/api/user/IsExistEmail/" + E(email));
    public Task<Reply> GetUserData(string user) => Get("/api/user/GetUserData?user=" + E(user));

    public Task<Reply> Login(string user, string password, string guid, string version = "2.1") =>
        Get($"/api/user/Login?user={E(user)}&password={E(password)}&guid={E(guid)}&version={E(version)}");

    public Task<Reply> CheckLogin(string user, string password, string guid, string version = "2.1") =>
        Get($"/api/user/CheckLogin?user={E(user)}&password={E(password)}&guid={E(guid)}&version={E(version)}");

    public Task<Reply> Logout(string user, string password) =>
        Get($"/api/user/Logout?user={E(user)}&password={E(password)}");

    public Task<Reply> ForgetPassword(string email) => Get("/api/user/forgetpassword?email=" + E(email));
    public Task<Reply> GetUserAvatars(long userId) => Get($"/api/user/GetUserAvatars?userId={userId}");
    public Task<Reply> GetUserMaps(long userId) => Get($"/api/user/GetUserMaps?userId={userId}");
    public Task<Reply> GetTopPlayers(long userId, int count = 10) => Get($"/api/user/GetTopPlayers?userId={userId}&count={count}");
    public Task<Reply> AddMap(long userId, int mapId = 2) => Get($"/api/user/AddMap?userId={userId}&mapId={mapId}");

    /// <summary>
    /// Takes doubles, but the serializer writes a whole double such as 140.0 as 140. Tests that
    /// need "140.0" on the wire post their own text.
    /// </summary>
    public Task<Reply> SaveRoundData(long userId, double cassettes, double boosts, double magnets, double hearts, double wolves, double score) =>
        PostJson("/api/user/SaveRoundData", JsonSerializer.Serialize(new
        {
            UserId = userId, CassetteCount = cassettes, BoostCount = boosts, MagnetCount = magnets,
            HeartCount = hearts, WolfCount = wolves, Score = score,
        }));

    public Task<Reply> SaveGem(long userId, double gems) =>
        PostJson("/api/user/SaveGem", JsonSerializer.Serialize(new { UserId = userId, GemCount = gems }));

    public Task<Reply> AddUserAvatar(long userId, int avatar) =>
        PostJson("/api/user/AddUserAvatar", JsonSerializer.Serialize(new { UserId = userId, AvatarId = avatar }));

    public Task<Reply> UpdateUserAvatar(long userId, int avatar) =>
        PostJson("/api/user/UpdateUserAvatar", JsonSerializer.Serialize(new { UserId = userId, AvatarId = avatar }));

    /// <summary>The account-creation chain: adduser, GetUserData for the id, then Login on a device.</summary>
    public async Task<Player> NewPlayerAsync(string? name = null, bool login = true)
    {
        name ??= UniqueName();
        var email = $"{name}@example.com";
        const string password = "secret-pw";
        var created = await AddUser(name, password, email);
        Assert.True(created.Code == 200, $"adduser: {created}");
        // The adduser reply holds only a message, so the id has to be read back through
        // GetUserData.
        var id = (await PlayerDataAsync(name)).GetProperty("userId").GetInt64();
        var guid = System.Guid.NewGuid().ToString();
        // With login false the account exists but has no accepted device, so the server refuses
        // its writes. The returned guid is then still unused.
        if (login) Assert.Equal("200 true", (await Login(name, password, guid)).ToString());
        return new Player(id, name, email, password, guid);
    }

    public async Task<JsonElement> PlayerDataAsync(string user)
    {
        var reply = await GetUserData(user);
        Assert.Equal(200, reply.Code);
        // Clone detaches the element from its document, so callers can keep it. For an unknown
        // user the root is an empty array, and a caller's GetProperty on it throws.
        return JsonDocument.Parse(reply.Text).RootElement.Clone();
    }
}
