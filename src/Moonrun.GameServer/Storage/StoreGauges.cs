using System.Data;
using System.Data.Common;

namespace Moonrun.GameServer.Storage;

/// <summary>What a store can tell an operator about its own work; read at each metrics scrape.</summary>
public interface IStoreGauges
{
    /// <summary>Connections handed out and not yet given back (SQLite: also the ones the store keeps open for itself).</summary>
    int ConnectionsInUse { get; }
    /// <summary>The most the store will hold at once, where there is such a limit (PostgreSQL's pool).</summary>
    int? ConnectionsMax { get; }
    /// <summary>Age of the oldest board move this server wrote that the board's counts do not hold yet (board reads count it meanwhile).</summary>
    double BoardLagSeconds { get; }
}

/// <summary>Counts connections from their opening to their closing, whoever closes them.</summary>
public sealed class ConnectionCount
{
    private int _inUse;

    public int InUse => Volatile.Read(ref _inUse);

    /// <summary>Counts an opened connection until it closes (disposing closes it).</summary>
    public T Track<T>(T conn) where T : DbConnection
    {
        Interlocked.Increment(ref _inUse);
        StateChangeEventHandler? closed = null;
        closed = (_, e) =>
        {
            if (e.CurrentState != ConnectionState.Closed) return;
            conn.StateChange -= closed;
            Interlocked.Decrement(ref _inUse);
        };
        conn.StateChange += closed;
        return conn;
    }
}
