using Moonrun.GameServer;

if (await Operations.RunCommandAsync(args) is { } exitCode) return exitCode;
var app = GameServerHost.Build(args);
await GameServerHost.StartAsync(app);
await app.WaitForShutdownAsync();
return 0;
