using Moonrun.Engine.Net;

namespace Moonrun.Game.Server;

/// <summary>
/// Gives a session its server: the connection, the HTTP client, the device id, reachability, the
/// API and the uploads the save calls. Screens then find the API with <see cref="ServerApi.Of"/>.
/// </summary>
public static class ServerServices
{
    /// <summary>
    /// Installs the server services on a session whose profile and data folder are already set up
    /// (the device id is kept in the data folder).
    /// </summary>
    public static ServerApi Install(Session session, IServerEndpoint connection, INetworkReachability? reachability = null,
                                    int maxReplyBytes = WebClient.DefaultMaxReplyBytes)
    {
        var storage = ProfileStorage.Of(session);
        string deviceId = DeviceIdentity.LoadOrCreate(storage.Files, storage.Log);
        var web = new WebClient(connection, maxReplyBytes);
        var api = new ServerApi(web, deviceId, GameState.Of(session).SaveScores);
        if (connection is ServerConnection known) session.SetService(known);
        session.SetService(connection);
        session.SetService(web);
        session.SetService<INetworkReachability>(reachability ?? new SystemReachability());
        session.SetService(api);
        session.SetService<IStoreServer>(new StoreServer(api));
        var uploads = new ScoreUploads(session);
        session.SetService(uploads);
        session.SetService<IProfileUploads>(uploads);
        session.SetService(new AchievementSync(session));
        session.SetService(new RecordingUpload(session));
        return api;
    }
}
