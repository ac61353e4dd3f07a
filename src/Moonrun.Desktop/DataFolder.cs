namespace Moonrun.Desktop;

/// <summary>
/// Where this run keeps its profile: the folder named on the command line, a throw-away one for
/// demo and screenshot runs (removed at exit), or the player's own.
/// </summary>
internal sealed class DataFolder : IDisposable
{
    private readonly string? throwAwayRoot;

    private DataFolder(string path, string? throwAwayRoot)
    {
        Path = path;
        this.throwAwayRoot = throwAwayRoot;
    }

    public string Path { get; }

    public static DataFolder For(Options options)
    {
        if (options.DataDir != null) return new DataFolder(System.IO.Path.GetFullPath(options.DataDir), null);
        if (!options.ThrowAwayProfile) return new DataFolder(DataFolders.Default(DesktopApplication.Name), null);
        // The save file lies beside the data folder, so the folder gets a private parent of its own.
        var root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "moonrun-throwaway-" + Guid.NewGuid().ToString("N"));
        return new DataFolder(System.IO.Path.Combine(root, "moonrun"), root);
    }

    public void Dispose()
    {
        if (throwAwayRoot == null) return;
        try { Directory.Delete(throwAwayRoot, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
