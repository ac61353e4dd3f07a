namespace Moonrun.Game.Server;

/// <summary>The store's three sends, over the API (the store reads them on its own delays).</summary>
public sealed class StoreServer(ServerApi api) : IStoreServer
{
    public IServerCall AddMap(int userId, int mapId) => api.AddMap(userId, mapId);
    public IServerCall AddUserAvatar(int userId, int avatarId) => api.AddUserAvatar(new AvatarClass { UserId = userId, AvatarId = avatarId });
    public IServerCall UpdateUserAvatar(int userId, int avatarId) => api.UpdateUserAvatar(new AvatarClass { UserId = userId, AvatarId = avatarId });
}
