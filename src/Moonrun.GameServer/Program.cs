using Moonrun.GameServer;

try
{
    if (await Operations.RunCommandAsync(args) is { } exitCode) return exitCode;
    var app = GameServerHost.Build(args);
    await GameServerHost.StartAsync(app);
    await app.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (Operations.BadSetting(e) is { } why)
{
    Console.Error.WriteLine("Moonrun game server: " + why);
    return Operations.BadSettingExit;
}
