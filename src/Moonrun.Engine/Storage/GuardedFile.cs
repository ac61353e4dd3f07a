using System.Globalization;

namespace Moonrun.Engine.Storage;

/// <summary>Damaged files are never thrown away: they are renamed aside, under a name that says when.</summary>
public static class DamagedFiles
{
    /// <summary>A file kept aside is named as it was plus this and the date and time it was found.</summary>
    public const string Suffix = ".damaged-";

    /// <summary>
    /// Renames <paramref name="path"/> to "….damaged-YYYYMMDD-HHMMSS" (with "-2", "-3"… when that name
    /// is taken, so a copy kept earlier is never overwritten). The new name, or null when it could not be renamed.
    /// </summary>
    public static string? KeepAside(IDataFiles files, string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            string aside = path + Suffix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                if (files.Exists(aside)) continue;
                files.Move(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                // Taken in the meantime (the move refuses to overwrite): try the next name; anything else ends it.
                if (files.Exists(aside) && files.Exists(path)) continue;
                return null;
            }
        }
        return null;
    }
}

/// <summary>
/// A file of the game's own in the data folder, kept the way the save file is: every write goes
/// to the file and then to a last good copy beside it (".bak"); a file that cannot be read back,
/// or reads as something else than was written, is renamed aside with its date and time (never
/// over a copy kept earlier), the last good copy is loaded and put back in its place, and one line
/// says so (in the developer log, or the game's). A reader of such a file never throws.
/// </summary>
public sealed class GuardedFile
{
    public const string BackupSuffix = ".bak";

    /// <summary>What a load found.</summary>
    public enum Outcome { Missing, Loaded, Restored, StartedAfresh }

    /// <summary>Reads the bytes into the caller's values; false (and no values kept) when they are not what it writes.</summary>
    public delegate bool Reader(ReadOnlySpan<byte> content);

    private readonly IDataFiles files;
    private readonly Action<string> report;
    private readonly Func<DateTime> now;
    private readonly int maxBytes;
    private byte[] buffer = Array.Empty<byte>();
    // A damaged file that could not be renamed aside is not written over either: only the copy is.
    private bool protectMain;

    /// <summary>
    /// The session's data folder's file of that name, saying in the log what could not be read
    /// ("Moonrun: <paramref name="what"/> could not be read: …"); null when there is no data folder.
    /// </summary>
    public static GuardedFile? InDataFolder(Session session, string fileName, string what, int maxBytes)
    {
        var files = session.TryGetService<IDataFiles>();
        if (files == null) return null;
        return new GuardedFile(files, System.IO.Path.Combine(files.DataFolderPath, fileName),
            line => session.Log.Write($"Moonrun: {what} could not be read: " + line), () => session.Clock.Now, maxBytes);
    }

    /// <param name="report">Where the one line about a damaged file goes.</param>
    public GuardedFile(IDataFiles files, string path, Action<string> report, Func<DateTime>? now = null, int maxBytes = 1 << 20)
    {
        this.files = files;
        Path = path;
        BackupPath = path + BackupSuffix;
        this.report = report;
        this.now = now ?? (() => DateTime.Now);
        this.maxBytes = maxBytes;
    }

    public string Path { get; }
    public string BackupPath { get; }

    /// <summary>The line the last load wrote about a damaged file, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Loads the file through <paramref name="read"/> (which sees the bytes only once their seal,
    /// where they have one, is right). A missing file is no damage: nothing is read and nothing changes.
    /// </summary>
    public Outcome Load(Reader read)
    {
        Problem = null;
        bool exists;
        try { exists = files.Exists(Path); }
        catch (Exception e) when (IsStorageFailure(e)) { exists = false; }
        if (!exists) return Outcome.Missing;
        string? why = TryLoad(Path, read);
        if (why == null) return Outcome.Loaded;

        string? aside = DamagedFiles.KeepAside(files, Path, now());
        if (aside == null) protectMain = true;
        string? backupWhy = files.Exists(BackupPath) ? TryLoad(BackupPath, read) : "there is no copy";
        string outcome;
        if (backupWhy == null)
        {
            outcome = $"the last good copy '{BackupPath}' was loaded";
            if (aside != null)
            {
                try
                {
                    int n = files.ReadAll(BackupPath, ref buffer, maxBytes);
                    files.Replace(Path, buffer.AsSpan(0, n));
                    outcome += " and put back in its place";
                }
                catch (Exception e) when (IsStorageFailure(e)) { }
            }
        }
        else
        {
            // The next write would replace a damaged copy: it is kept aside too.
            if (files.Exists(BackupPath)) DamagedFiles.KeepAside(files, BackupPath, now());
            outcome = $"the copy could not be used ({backupWhy}), so it starts afresh";
        }
        Problem = aside != null
            ? $"'{Path}' is damaged ({why}); it was kept as '{aside}' and {outcome}."
            : $"'{Path}' is damaged ({why}) and could not be kept aside, so it is left untouched; {outcome}.";
        report(Problem);
        return backupWhy == null ? Outcome.Restored : Outcome.StartedAfresh;
    }

    /// <summary>Writes the file (unless it is a damaged one that could not be kept aside) and then its copy. Throws as <see cref="IDataFiles.Replace"/> does.</summary>
    public void Write(ReadOnlySpan<byte> content)
    {
        if (!protectMain) files.Replace(Path, content);
        files.Replace(BackupPath, content);
    }

    /// <summary>The reason the file is refused, or null once <paramref name="read"/> took it.</summary>
    private string? TryLoad(string path, Reader read)
    {
        int n;
        try { n = files.ReadAll(path, ref buffer, maxBytes); }
        catch (Exception e) when (IsStorageFailure(e)) { return "it cannot be read: " + e.GetType().Name; }
        var content = buffer.AsSpan(0, n);
        var seal = SealedJson.Check(content);
        if (seal == SealedJson.State.Broken) return "it is not the file that was written";
        try { return read(content) ? null : "it does not hold what the game writes"; }
        // The reader's own parsing is pure: whatever it throws means the bytes are not ours.
        catch (Exception e) when (e is not OutOfMemoryException) { return "it does not hold what the game writes: " + e.GetType().Name; }
    }

    private static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException;
}
