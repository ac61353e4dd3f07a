namespace Moonrun.Desktop.Tests;

/// <summary>
/// What --data-dir keeps, as the README and docs/desktop.md say it: everything but the save file
/// (beside the folder, by the layout's rule) and the asset cache (in the user's cache folder).
/// </summary>
public class DataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("moonrun-datadir-").FullName;
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    [Fact]
    public void Outside_a_data_folder_given_on_the_command_line_lie_only_the_save_file_and_the_asset_cache()
    {
        var data = Path.Combine(root, "elsewhere", "moonrun");
        var home = Path.Combine(root, "home");
        var cache = Path.Combine(home, ".cache");
        // Past the local server's start, so its files are counted too.
        var r = GameProcess.Run(["--headless", "--frames", "240", "--data-dir", data],
            new Dictionary<string, string?>
            {
                ["HOME"] = home, ["XDG_CACHE_HOME"] = cache, ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
                ["MOONRUN_SERVER_ADDRESS"] = "",
            }, virtualDisplay: false);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(Path.Combine(data, "server", "moonrun.db")));

        var underHome = Directory.GetFiles(home, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(home, f)).ToArray();
        Assert.Single(underHome);
        Assert.Matches(@"^\.cache/moonrun/assets-[^/]+\.cache$", underHome[0]);
        Assert.Equal(["moonrunconfig.dat", "moonrunconfig.dat.bak", "moonrunconfig.dat.sha256"],
            Directory.GetFileSystemEntries(Path.GetDirectoryName(data)!).Select(f => Path.GetFileName(f)).Where(n => n != "moonrun").Order().ToArray());
    }
}
