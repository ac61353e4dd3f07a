// The records exchanged with the game server. Member names, their order and their letter case
// are the wire format (requests say UserId, replies userId; adduser's record is PLayerInfo), so
// they are fields named exactly as they travel.
#pragma warning disable IDE1006 // wire names, not C# style

namespace Moonrun.Game.Server;

/// <summary>Request of adduser.</summary>
public sealed class PLayerInfo
{
    public string? Username;
    public string? Password;
    public string? Email;
    public int AvatarId;
}

/// <summary>Reply of GetUserData.</summary>
public sealed class PlayerInfo
{
    public int userId;
    public string? username;
    public string? email;
    public int avatarId;
    public int cassetteCount;
    public int boostCount;
    public int magnetCount;
    public int heartCount;
    public int wolfCount;
    public int highScore;
    public int lastScore;
    public string? lastScoreDate;
    public int gemCount;
}

/// <summary>Item of the GetUserMaps reply.</summary>
public sealed class UserMaps
{
    public int userId;
    public int mapId;
    public string? mapName;
}

/// <summary>Item of the GetUserAvatars reply.</summary>
public sealed class GetAvatartClass
{
    public int userId;
    public int avatarId;
    public int avatarGameId;
}

/// <summary>Request of AddUserAvatar and UpdateUserAvatar.</summary>
public sealed class AvatarClass
{
    public int UserId;
    public int AvatarId;
}

/// <summary>Request of SaveRoundData: the counts travel as JSON numbers.</summary>
public sealed class SaveData
{
    public int UserId;
    public double CassetteCount;
    public double BoostCount;
    public double MagnetCount;
    public double HeartCount;
    public double WolfCount;
    public double Score;
}

/// <summary>Request of SaveGem.</summary>
public sealed class GemClass
{
    public int UserId;
    public double GemCount;
}

/// <summary>Item of the GetTopPlayers reply.</summary>
public sealed class RankPlayerInfo
{
    public int rowNum;
    public int userId;
    public string? userName;
    public double score;
    public int avatarId;
}

/// <summary>How an array reply is read: wrapped as the one member <c>Items</c>.</summary>
public sealed class Wrapper<T>
{
    public T[]? Items;
}
