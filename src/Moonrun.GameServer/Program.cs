using Moonrun.GameServer;

var app = GameServerHost.Build(args);
await GameServerHost.StartAsync(app);
await app.WaitForShutdownAsync();
