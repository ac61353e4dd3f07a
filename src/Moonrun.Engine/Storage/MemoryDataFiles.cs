namespace Moonrun.Engine.Storage;

/// <summary>Files kept in memory: the default for sessions without a disk (tests, tools).</summary>
public sealed class MemoryDataFiles : IDataFiles
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public MemoryDataFiles(string dataFolderPath = "/memory/moonrun") => DataFolderPath = dataFolderPath;

    public string DataFolderPath { get; }

    /// <summary>When set, every write and delete fails with this message, as a full or read-only disk would.</summary>
    public string? FailWrites { get; set; }

    public IReadOnlyCollection<string> Paths => files.Keys;

    public bool Exists(string path) => files.ContainsKey(path);

    public int ReadAll(string path, ref byte[] buffer, int maxBytes)
    {
        if (!files.TryGetValue(path, out var content)) throw new FileNotFoundException("No such file.", path);
        if (content.Length > maxBytes) throw new InvalidDataException($"'{path}' is longer than {maxBytes} bytes.");
        if (buffer.Length < content.Length) buffer = new byte[content.Length];
        content.CopyTo(buffer, 0);
        return content.Length;
    }

    public byte[]? Get(string path) => files.TryGetValue(path, out var c) ? (byte[])c.Clone() : null;

    public void Replace(string path, ReadOnlySpan<byte> content)
    {
        if (FailWrites != null) throw new IOException(FailWrites);
        if (files.TryGetValue(path, out var old) && old.Length == content.Length) content.CopyTo(old);
        else files[path] = content.ToArray();
    }

    public void Delete(string path)
    {
        if (FailWrites != null) throw new IOException(FailWrites);
        files.Remove(path);
    }

    public void Move(string from, string to)
    {
        if (FailWrites != null) throw new IOException(FailWrites);
        if (files.ContainsKey(to)) throw new IOException($"'{to}' already exists.");
        if (!files.Remove(from, out var content)) throw new FileNotFoundException("No such file.", from);
        files[to] = content;
    }
}
