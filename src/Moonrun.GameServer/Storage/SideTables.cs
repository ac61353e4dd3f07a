using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Moonrun.GameServer.Storage;

/// <summary>
/// Connections for tables a feature keeps beside the game's (achievements, round recordings): in
/// the game's SQLite file on connections of their own, or in its PostgreSQL database with a small
/// pool of their own, so the game's pool keeps the database's connection slots.
/// </summary>
public static class SideTables
{
    public static Func<CancellationToken, Task<DbConnection>> Sqlite(string databasePath)
    {
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath, Mode = SqliteOpenMode.ReadWrite, ForeignKeys = true, Pooling = true, DefaultTimeout = 30,
        }.ToString();
        return async ct =>
        {
            var conn = new SqliteConnection(connectionString);
            await conn.OpenAsync(ct);
            // The game's writers hold the file now and then: wait for them in SQLite's own short sleeps.
            await using var pragma = conn.CreateCommand();
            pragma.CommandText = "PRAGMA busy_timeout = 10000";
            await pragma.ExecuteNonQueryAsync(ct);
            return conn;
        };
    }

    public static NpgsqlDataSource Postgres(string connectionString, int maxPoolSize) =>
        NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = maxPoolSize, MinPoolSize = 0 }.ConnectionString);
}
