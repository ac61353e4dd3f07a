namespace Moonrun.Desktop.Tests;

/// <summary>
/// A signal is how a desktop session, a terminal or a service manager ends the game: it must save,
/// stop its local server and exit 0 within 2 s, with a window and without. The three signals of a
/// mode run side by side, each game on its own data folder.
/// </summary>
public class QuitSignalsTests : IDisposable
{
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;
    private readonly string root = Directory.CreateTempSubdirectory("moonrun-signals-").FullName;
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    [Fact]
    public void Headless_the_game_saves_stops_its_server_and_exits_zero_on_each_signal() => Signalled(window: false);

    [SkippableFact]
    public void In_the_window_the_game_saves_stops_its_server_and_exits_zero_on_each_signal()
    {
        var why = GameProcess.NoDisplayReason();
        Skip.If(why != null, why);
        Signalled(window: true);
    }

    private void Signalled(bool window)
    {
        var signals = new[] { SIGTERM, SIGINT, SIGHUP };
        var games = signals.Select(signal =>
        {
            var data = Path.Combine(root, (window ? "window-" : "headless-") + signal, "moonrun");
            string[] args = window ? ["--data-dir", data] : ["--headless", "--data-dir", data];
            return (signal, data, game: GameProcess.Start(args, new Dictionary<string, string?> { ["MOONRUN_SERVER_ADDRESS"] = "" }, virtualDisplay: window));
        }).ToArray();
        try
        {
            foreach (var (signal, data, game) in games)
            {
                // Past the intro, with the local server up: the moment a session would end it.
                Assert.True(game.WaitForOutput("local server listening", TimeSpan.FromSeconds(60)), $"signal {signal}: the server never came up\n{game.Output}\n{game.Errors}");
                // What is on disk now goes, so only a save on the way out brings it back.
                File.Delete(data + "config.dat");
                File.Delete(data + "config.dat.sha256");
            }
            foreach (var (signal, _, game) in games)
            {
                game.Signal(signal);
                var gone = game.WaitUntilGone(TimeSpan.FromSeconds(10));
                Assert.True(gone != null, $"signal {signal}: still running 10 s later\n{game.Errors}");
                Assert.True(gone < TimeSpan.FromSeconds(2), $"signal {signal}: took {gone!.Value.TotalSeconds:0.00} s to quit");
            }
            foreach (var (signal, data, game) in games)
            {
                int code = game.ExitCode(TimeSpan.FromSeconds(20));
                Assert.True(code == 0, $"signal {signal}: exit {code}\n{game.Output}\n{game.Errors}");
                Assert.True(File.Exists(data + "config.dat") && File.Exists(data + "config.dat.sha256"), $"signal {signal}: the profile was not saved on the way out");
                Assert.Contains("Moonrun: local server stopped.", File.ReadAllLines(Path.Combine(data, "moonrun.log")));
                Assert.DoesNotContain("a component failed", game.Errors);
            }
        }
        finally
        {
            foreach (var (_, _, game) in games) game.Dispose();
        }
    }
}
