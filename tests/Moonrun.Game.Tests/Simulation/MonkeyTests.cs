using Microsoft.Extensions.Configuration;
using Moonrun.GameServer;

namespace Moonrun.Game.Tests.Simulation;

/// <summary>
/// The monkey plays every screen against the real server on loopback, typing into every form:
/// a short soak here (the monkey bench plays a million frames and more).
/// </summary>
public class MonkeyTests : IAsyncLifetime
{
    private readonly string root = Directory.CreateTempSubdirectory("moonrun-monkey-").FullName;
    private LocalGameServer? server;

    // The monkey plays about twenty times faster than a person: the server's limits per second of
    // real time would refuse what a person's pace never meets.
    public async Task InitializeAsync() => server = await LocalGameServer.StartAsync(Path.Combine(root, "server"),
        b => b.Configuration.AddInMemoryCollection(new Dictionary<string, string?> { ["RateLimits:Enabled"] = "false" }));

    public async Task DisposeAsync()
    {
        if (server != null) await server.DisposeAsync();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void Fifty_thousand_frames_of_a_monkey_on_every_screen_break_no_rule()
    {
        var report = MonkeyRun.Play(Path.Combine(root, "moonrun"), server!.BaseAddress, seed: 25, frames: 50_000);
        Assert.True(report.Violations.Count == 0, report + "\n" + string.Join("\n", report.Violations.Take(20)));
        var scenes = GameBoot.Start().SceneNames;
        Assert.All(scenes, s => Assert.True(report.Visits.GetValueOrDefault(s) > 0, $"never in {s}: {report}"));
        // It typed into the account forms, made accounts and used them, bought, and checked the server.
        Assert.True(report.FormTexts > 100 && report.AccountsCreated > 0 && report.LogIns > 0, report.ToString());
        Assert.True(report.ServerChecks > 0 && report.Purchases > 0, report.ToString());
    }
}
