namespace Moonrun.GameServer;

/// <summary>Section "Game": what the game itself makes possible, used to refuse impossible uploads.</summary>
public sealed class GameOptions
{
    public const string Section = "Game";
    /// <summary>
    /// The fastest a high score can rise. The score tick gives at most 2 points a second (0.5 s
    /// on the second map with a boost). The wolf's medal field is the largest bonus: 6 rows of
    /// medals 1.2 units apart in columns, gold (10) in the top two rows and at best silver (5)
    /// below, so at most 40 points a column; at the wolf's top speed on level 2 (0.27 units a
    /// frame at 60 frames a second, 16.2 units a second) that is 13.5 columns, 540 points, a
    /// second. 550 leaves room for the tick beside it. 0 turns the check off.
    /// </summary>
    public int MaxScorePerSecond { get; set; } = 550;
}
