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
