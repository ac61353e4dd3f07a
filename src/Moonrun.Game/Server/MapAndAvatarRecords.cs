// The records exchanged with the game server. Member names, their order and their letter case
// are the wire format (requests say UserId, replies userId; adduser's record is PLayerInfo), so
// they are fields named exactly as they travel.
#pragma warning disable IDE1006 // wire names, not C# style

namespace Moonrun.Game.Server;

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
