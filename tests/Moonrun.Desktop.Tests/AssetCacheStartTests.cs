namespace Moonrun.Desktop.Tests;

/// <summary>The start-up cache of pictures and sounds as the game process meets it on disk.</summary>
public class AssetCacheStartTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "moonrun-cache-start-" + Guid.NewGuid().ToString("N"));

    public AssetCacheStartTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_cut_asset_cache_is_made_again_instead_of_hanging_the_start()
    {
        var cache = Path.Combine(root, "cache");
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache };
        string[] args = ["--headless", "--frames", "30", "--data-dir", Path.Combine(root, "data")];
        var first = GameProcess.Run(args, env, timeoutSeconds: 60, virtualDisplay: false);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Errors}");
        var file = Assert.Single(Directory.GetFiles(Path.Combine(cache, "moonrun"), "assets-*.cache"));
        long whole = new FileInfo(file).Length;

        using (var cut = new FileStream(file, FileMode.Open)) cut.SetLength(Math.Min(1_000_000, whole / 2));
        // Half-written caches of processes killed mid-write: an hour old, and one being written now.
        var (killed, writing) = (file + ".123.tmp", file + ".456.tmp");
        File.WriteAllBytes(killed, new byte[1000]);
        File.SetLastWriteTimeUtc(killed, DateTime.UtcNow.AddHours(-1));
        File.WriteAllBytes(writing, new byte[1000]);
        var second = GameProcess.Run(args, env, timeoutSeconds: 60, virtualDisplay: false);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}\n{second.Errors}");
        Assert.Equal(whole, new FileInfo(file).Length);
        Assert.False(File.Exists(killed));
        Assert.True(File.Exists(writing));
    }
}
