namespace Moonrun.Engine.Storage;

/// <summary>The real data folder on disk.</summary>
public class DiskDataFiles : IDataFiles
{
    /// <summary>Suffix of the file a replacement is written to before it is renamed over the target.</summary>
    public const string TempSuffix = ".tmp";

    public DiskDataFiles(string dataFolderPath)
    {
        if (string.IsNullOrWhiteSpace(dataFolderPath)) throw new ArgumentException("A data folder path is needed.", nameof(dataFolderPath));
        DataFolderPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolderPath));
    }

    public string DataFolderPath { get; }

    public bool Exists(string path) => File.Exists(path);

    public int ReadAll(string path, ref byte[] buffer, int maxBytes)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw new InvalidDataException($"'{path}' is {length} bytes long, more than the {maxBytes} expected.");
        if (buffer.Length < length) buffer = new byte[length];
        int total = 0;
        while (total < length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total, (int)length - total), total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    public void Replace(string path, ReadOnlySpan<byte> content)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) CreateFolder(folder);
        // A name of this write's own: another writer (a thread, or another copy of the game that
        // got past the folder's lock) never deletes or renames it from under this one.
        string temp = TemporaryPathFor(path);
        try
        {
            using (var stream = OpenPrivate(temp))
            {
                WriteContent(stream, content);
                // On disk before the rename, so a crash cannot leave an empty file under the real name.
                stream.Flush(flushToDisk: true);
            }
            // rename(2) replaces the target in one step; readers see the old file or the new one.
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The file a replacement of <paramref name="path"/> is written to: its name, this process's id, a random part, ".tmp".</summary>
    public static string TemporaryPathFor(string path) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}-{Random.Shared.Next():x8}{TempSuffix}");

    public void Delete(string path) => File.Delete(path);

    public void RemoveTemporariesOf(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        string name = Path.GetFileName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, name + "*" + TempSuffix, SearchOption.TopDirectoryOnly))
            {
                // "name.tmp" (older builds) or "name.<one part>.tmp"; not another file's ("name.bak.….tmp").
                string middle = Path.GetFileName(f)[name.Length..^TempSuffix.Length];
                if (middle.Length > 0 && (middle[0] != '.' || middle.IndexOf('.', 1) >= 0)) continue;
                try { File.Delete(f); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: false);

    /// <summary>
    /// Removes the temporary files that interrupted writes left in the data folder (every
    /// "*.tmp" there is ours). Returns how many went.
    /// </summary>
    public int RemoveStaleTemporaries()
    {
        int removed = 0;
        if (!Directory.Exists(DataFolderPath)) return 0;
        try
        {
            foreach (var f in Directory.EnumerateFiles(DataFolderPath, "*" + TempSuffix, SearchOption.TopDirectoryOnly))
            {
                try { File.Delete(f); removed++; }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Writes the new content into the temporary file (a seam for tests that cut writes short).</summary>
    protected virtual void WriteContent(FileStream temp, ReadOnlySpan<byte> content) => temp.Write(content);

    /// <summary>Creates a folder (and its parents) that only the user may enter where the system has such modes.</summary>
    public static void CreateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static FileStream OpenPrivate(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }
}
