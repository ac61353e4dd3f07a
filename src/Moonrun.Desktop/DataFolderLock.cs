namespace Moonrun.Desktop;

/// <summary>
/// One game per data folder: an exclusive lock on a file in the folder, held for the life of the
/// process. The operating system releases it when the process ends however it ends (a crash, a
/// kill -9), so a folder is never left locked; the file itself may stay and means nothing alone.
/// Two copies on one folder would start two local servers on one database and overwrite each
/// other's saves.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "moonrun.lock";
    public const string AlreadyRunning = "Moonrun is already running with this data folder";
    /// <summary>Exit code of a second copy refused because the folder is in use.</summary>
    public const int ExitCode = 5;

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock; null when another process holds it. Throws IOException or
    /// UnauthorizedAccessException when the folder cannot be made or the file not opened at all.
    /// </summary>
    public static DataFolderLock? TryTake(string dataFolder)
    {
        Moonrun.Engine.Storage.DiskDataFiles.CreateFolder(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        FileStream stream;
        // FileShare.None is an exclusive, non-blocking flock(2) on Unix and a sharing mode on Windows:
        // a holder elsewhere shows as a sharing violation, never as a wait.
        try { stream = new FileStream(path, options); }
        catch (IOException e) when (IsHeldElsewhere(e)) { return null; }
        try
        {
            // Who holds it, for a person looking at the folder; the lock is what counts.
            var text = System.Text.Encoding.ASCII.GetBytes($"pid {Environment.ProcessId}\n");
            stream.SetLength(0);
            stream.Write(text);
        }
        catch (IOException) { }
        return new DataFolderLock(stream);
    }

    /// <summary>
    /// Windows says "sharing violation"; on Unix the runtime passes on flock's EWOULDBLOCK (11 on
    /// Linux, 35 on macOS and the BSDs) as the error's code.
    /// </summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        const int sharingViolation = unchecked((int)0x80070020), lockViolation = unchecked((int)0x80070021);
        if (OperatingSystem.IsWindows()) return e.HResult is sharingViolation or lockViolation;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose() => stream.Dispose();
}
