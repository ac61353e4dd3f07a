namespace Moonrun.GameServer;

/// <summary>Section "Database". A PostgreSQL connection string wins over the SQLite file.</summary>
public sealed class DatabaseOptions
{
    public const string Section = "Database";
    /// <summary>SQLite file; relative paths are under the server's content root.</summary>
    public string SqlitePath { get; set; } = "App_Data/moonrun.db";
    /// <summary>Npgsql connection string; when set, PostgreSQL is used instead of SQLite.</summary>
    public string? Postgres { get; set; }
    /// <summary>SQLite waits for the disk on every commit (slower writes; not even a power cut loses the last ones).</summary>
    public bool SqliteFullSync { get; set; }
    /// <summary>PostgreSQL: connections writing batches of rounds at once (0: an eighth of the pool, 2 to 8).</summary>
    public int RoundWriters { get; set; }
    /// <summary>Recount the leaderboard from the players' scores at start (after the database was edited by hand).</summary>
    public bool RebuildLeaderboard { get; set; }
}
