namespace Moonrun.Desktop.Tests;

/// <summary>--data-dir keeps everything of the run in that folder; only the save file lies beside it, by the layout's rule.</summary>
public class DataDirTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("moonrun-datadir-").FullName;
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    [Fact]
    public void A_data_folder_given_on_the_command_line_holds_the_asset_cache_and_nothing_goes_to_the_users_folders()
    {
        var data = Path.Combine(root, "elsewhere", "moonrun");
        var home = Path.Combine(root, "home");
        var r = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data],
            new Dictionary<string, string?>
            {
                ["HOME"] = home, ["XDG_CACHE_HOME"] = Path.Combine(home, ".cache"), ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
                ["MOONRUN_SERVER_ADDRESS"] = "",
            }, virtualDisplay: false);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Single(Directory.GetFiles(Path.Combine(data, "cache"), "assets-*.cache"));
        Assert.False(Directory.Exists(home) && Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories).Any(),
            "written under the user's folders: " + string.Join(", ", Directory.Exists(home) ? Directory.GetFiles(home, "*", SearchOption.AllDirectories) : []));
        // Beside the folder, by the save file's rule: the save, its copy and its checksum, nothing else.
        Assert.Equal(["moonrunconfig.dat", "moonrunconfig.dat.bak", "moonrunconfig.dat.sha256"],
            Directory.GetFileSystemEntries(Path.GetDirectoryName(data)!).Select(f => Path.GetFileName(f)).Where(n => n != "moonrun").Order().ToArray());
    }
}
