namespace Moonrun.Engine.Storage;

/// <summary>
/// The game's log lines in a file of the data folder (standard output stays quiet during play),
/// optionally echoed to standard output. The file is started afresh when it grows past
/// <see cref="MaxBytes"/>, keeping the previous one as ".1". A file that cannot be opened only
/// loses the lines; the game never stops for its log.
/// </summary>
public sealed class FileLog : ILogSink, IDisposable
{
    public const string DefaultFileName = "moonrun.log";
    public const long MaxBytes = 1 << 20;

    private readonly StreamWriter? writer;
    private readonly TextWriter? echo;
    private readonly object gate = new();

    /// <param name="title">What started (the game and its version), on the first line of every start.</param>
    public FileLog(string path, TextWriter? echo = null, DateTime? startedAt = null, string? title = null)
    {
        Path = path;
        this.echo = echo;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) DiskDataFiles.CreateFolder(folder);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            // Flushed line by line, so a crash keeps everything up to it.
            writer = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
            writer.WriteLine($"-- {(title == null ? "" : title + " ")}started {(startedAt ?? DateTime.Now):yyyy-MM-dd HH:mm:ss}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            writer = null;
            Failure = e.Message;
        }
    }

    public string Path { get; }

    /// <summary>Why the file could not be opened, or null.</summary>
    public string? Failure { get; }

    /// <summary>Safe from any thread: programs the game starts (the address opener) log from theirs.</summary>
    public void Write(string line)
    {
        lock (gate)
        {
            try { writer?.WriteLine(line); }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            echo?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate) writer?.Dispose();
    }
}
