namespace Moonrun.Game.Store;

/// <summary>
/// One request to the game server as the store looks at it: the status stays 0 until the reply
/// has arrived; a network error means no reply will come.
/// </summary>
public interface IServerCall
{
    int StatusCode { get; }
    bool IsNetworkError { get; }
}

/// <summary>
/// The store's three requests to the game server (map and avatar purchases, the active avatar).
/// The game's server client registers an implementation on the session; without one every send
/// counts as failed and stays pending for the next opportunity.
/// </summary>
public interface IStoreServer
{
    IServerCall AddMap(int userId, int mapId);
    IServerCall AddUserAvatar(int userId, int avatarId);
    IServerCall UpdateUserAvatar(int userId, int avatarId);
}
