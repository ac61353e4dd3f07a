// The records exchanged with the game server. Member names, their order and their letter case
// are the wire format (requests say UserId, replies userId; adduser's record is PLayerInfo), so
// they are fields named exactly as they travel.
#pragma warning disable IDE1006 // wire names, not C# style

namespace Moonrun.Game.Server;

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
