// The records exchanged with the game server. Member names, their order and their letter case
// are the wire format (requests say UserId, replies userId; adduser's record is PLayerInfo), so
// they are fields named exactly as they travel.
#pragma warning disable IDE1006 // wire names, not C# style

namespace Moonrun.Game.Server;

/// <summary>Item of the GetTopPlayers reply.</summary>
public sealed class RankPlayerInfo
{
    public int rowNum;
    public int userId;
    public string? userName;
    public double score;
    public int avatarId;
}
