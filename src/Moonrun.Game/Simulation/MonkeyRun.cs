using Moonrun.Engine.Net;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.Simulation;

/// <summary>
/// A monkey's whole session: the game booted as the desktop boots it, on a data folder of its own,
/// talking to the game server at <c>server</c> (the host starts one on this computer), stepped at
/// 60 fps on a manual clock from the intro on, for the frames asked.
/// </summary>
public static class MonkeyRun
{
    public static MonkeyReport Play(string dataFolder, Uri server, int seed, long frames, Action<MonkeyReport>? every100k = null)
    {
        var report = new MonkeyReport();
        var input = new ScriptedInput();
        var session = GameBoot.Start(new BootOptions
        {
            Clock = new ManualClock(new DateTime(2026, 7, 1, 18, 0, 0, DateTimeKind.Local)),
            Random = new SystemRandom(seed), Input = input, Log = new NoLog(), LoadProfile = true,
            HostServices = s => DesktopStorage.Install(s, dataFolder, new DeveloperLog(TextWriter.Null), new MemoryCredentialStore()),
            Connections = s => ServerServices.Install(s, new FixedEndpoint(server), new FixedReachability(true)),
        });
        using var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(Monkey.ReplyLimitSeconds) };
        var monkey = new Monkey(session, seed, report, name => ServerCopy(http, name));
        session.LoadSceneNow(SceneNames.Intro);
        var host = new HeadlessHost(session);
        for (long f = 1; f <= frames; f++)
        {
            monkey.Step(host);
            if (every100k != null && f % 100_000 == 0) every100k(report);
        }
        session.NotifyQuitting();
        return report;
    }

    /// <summary>What the server holds for an account, read as any client reads it.</summary>
    private static PlayerInfo? ServerCopy(HttpClient http, string name)
    {
        var reply = http.GetAsync(ServerApi.Root + "GetUserData?user=" + ServerApi.Escape(name)).GetAwaiter().GetResult();
        if (!reply.IsSuccessStatusCode) return null;
        string text = reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        try { return JsonHelper.FromJsonObject<PlayerInfo>(text); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or ArgumentException) { return null; }
    }

    private sealed class NoLog : ILogSink { public void Write(string line) { } }
}
