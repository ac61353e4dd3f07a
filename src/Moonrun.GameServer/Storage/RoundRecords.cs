namespace Moonrun.GameServer.Storage;

public sealed class HighScoreReset
{
    public long Id { get; set; }
    public string Username { get; set; } = "";
    public long HighScore { get; set; }
}

public sealed record RoundData(int CassetteCount, int BoostCount, int MagnetCount, int HeartCount, int WolfCount, long Score);
