namespace Moonrun.GameServer.Storage;

public sealed record Leaderboard(RankRow Me, IReadOnlyList<RankRow> Top, long MyRank);

public sealed class RankRow
{
    public long Id { get; set; }
    public string Username { get; set; } = "";
    public long HighScore { get; set; }
    public int AvatarId { get; set; }
}
