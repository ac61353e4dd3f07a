namespace Moonrun.Engine.Storage;

/// <summary>
/// Files of the application's persistent data folder. Paths are full paths: the game decides
/// how it names its files relative to <see cref="DataFolderPath"/>.
/// </summary>
public interface IDataFiles
{
    /// <summary>The per-user persistent data folder, without a trailing separator.</summary>
    string DataFolderPath { get; }

    bool Exists(string path);

    /// <summary>
    /// Reads the whole file into <paramref name="buffer"/> (replaced by a larger one when needed) and
    /// returns its length. Throws when the file is missing, unreadable or longer than <paramref name="maxBytes"/>.
    /// </summary>
    int ReadAll(string path, ref byte[] buffer, int maxBytes);

    /// <summary>
    /// Creates or replaces the file atomically: afterwards it holds either its old content or all of
    /// <paramref name="content"/>, never a mix, even if the process dies or the disk fills up midway.
    /// The file is readable and writable by the user only.
    /// </summary>
    void Replace(string path, ReadOnlySpan<byte> content);

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    void Delete(string path);

    /// <summary>Renames a file in one step; throws when <paramref name="to"/> already exists.</summary>
    void Move(string from, string to);

    /// <summary>
    /// Removes what interrupted replacements of <paramref name="path"/> left beside it (for files
    /// outside the data folder, which its own sweep does not reach). Failures are ignored.
    /// </summary>
    void RemoveTemporariesOf(string path) { }
}
