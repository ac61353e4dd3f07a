using System.Globalization;
using System.Text;
using Moonrun.Engine.Net;

namespace Moonrun.Game.Server;

/// <summary>
/// The game server's sixteen endpoints under "/api/user/". Each call sends at once (the HTTP work
/// runs off the main thread) and returns its request; a sequence then takes a timed read of it:
/// <code>
/// var reply = await api.GetUserData(typed).Read(this, Reads.ThreePlusTwo);
/// if (!reply.Success) message.Value = ServerMessages.FailureOrConnection(Session, reply);
/// </code>
/// No state survives a call: each log-in related request carries the name, password, device id and
/// version itself.
/// </summary>
public sealed class ServerApi
{
    public const string Root = "/api/user/";
    private readonly WebClient web;
    private readonly SaveScoresState profile;

    public ServerApi(WebClient web, string deviceId, SaveScoresState profile)
    {
        this.web = web;
        DeviceId = deviceId;
        this.profile = profile;
    }

    /// <summary>The device's stable identifier (the guid of the log-in requests).</summary>
    public string DeviceId { get; }

    public WebClient Web => web;

    /// <summary>The version sent with log-ins and log-in checks, as decimal text ("2.1").</summary>
    public string VersionText => profile.Version.ToString(CultureInfo.InvariantCulture);

    public static ServerApi? Of(Session session) => session.TryGetService<ServerApi>();

    // ---- GET ---------------------------------------------------------------------------------

    public ServerCall IsExistEmail(string? email) => Get("IsExistEmail/" + Escape(email));

    public ServerCall IsExistUsername(string? userName) => Get("IsExistUsername/" + Escape(userName));

    /// <summary><paramref name="user"/> is a user name or an e-mail address.</summary>
    public ServerCall GetUserData(string? user) => Get("GetUserData?user=" + Escape(user));

    public ServerCall Login(string? user, string? password) =>
        Get("Login?user=" + Escape(user) + "&password=" + Escape(password) + "&guid=" + Escape(DeviceId) + "&version=" + Escape(VersionText));

    public ServerCall forgetpassword(string? email) => Get("forgetpassword?email=" + Escape(email));

    public ServerCall GetUserAvatars(int userId) => Get("GetUserAvatars?userId=" + Number(userId));

    public ServerCall GetUserMaps(int userId) => Get("GetUserMaps?userId=" + Number(userId));

    public ServerCall Logout(string? user, string? password) =>
        Get("Logout?user=" + Escape(user) + "&password=" + Escape(password));

    public ServerCall CheckLogin(string? user, string? password) =>
        Get("CheckLogin?user=" + Escape(user) + "&password=" + Escape(password) + "&guid=" + Escape(DeviceId) + "&version=" + Escape(VersionText));

    public ServerCall GetTopPlayers(int userId, int count) =>
        Get("GetTopPlayers?userId=" + Number(userId) + "&count=" + Number(count));

    public ServerCall AddMap(int userId, int mapId) =>
        Get("AddMap?userId=" + Number(userId) + "&mapId=" + Number(mapId));

    // ---- POST --------------------------------------------------------------------------------

    public ServerCall adduser(PLayerInfo player) => Post("adduser", JsonHelper.ToJson(player));

    public ServerCall UpdateUserAvatar(AvatarClass avatar) => Post("UpdateUserAvatar", JsonHelper.ToJson(avatar));

    public ServerCall SaveRoundData(SaveData data) => Post("SaveRoundData", JsonHelper.ToJson(data));

    public ServerCall AddUserAvatar(AvatarClass avatar) => Post("AddUserAvatar", JsonHelper.ToJson(avatar));

    public ServerCall SaveGem(GemClass gems) => Post("SaveGem", JsonHelper.ToJson(gems));

    // ---- building requests -------------------------------------------------------------------

    private ServerCall Get(string rest) => new(web.Get(Root + rest));

    private ServerCall Post(string name, string json) => new(web.PostJson(Root + name, json));

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Percent-escapes a path segment or query value: its UTF-8 bytes, letters, digits and "-._~"
    /// as they are, everything else as %XX. An absent text is the empty text.
    /// </summary>
    public static string Escape(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var bytes = new UTF8Encoding(false, false).GetBytes(value); // lone surrogates become U+FFFD
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
                sb.Append((char)b);
            else
                sb.Append('%').Append("0123456789ABCDEF"[b >> 4]).Append("0123456789ABCDEF"[b & 15]);
        }
        return sb.ToString();
    }
}
