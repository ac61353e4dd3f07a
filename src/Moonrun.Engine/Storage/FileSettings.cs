using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Moonrun.Engine.Storage;

/// <summary>
/// The stored settings kept in one file of the data folder. Changes live in memory until
/// <see cref="Flush"/>, which replaces the file atomically and then its last good copy
/// (".bak"). A damaged file (one that does not read back as what was written) is kept aside with
/// its date and time and the copy is loaded in its place; with no good copy the store starts
/// empty. Like the platform stores it stands in for, it never reports errors to the game: a
/// failed flush is logged once and retried at the next flush.
/// </summary>
public sealed class FileSettings : IStoredSettings
{
    public const string DefaultFileName = "settings.json";
    private const int MaxFileBytes = 1 << 20;
    private const string LogTopic = "stored settings";

    private readonly struct Entry(bool isFloat, int bits)
    {
        public readonly bool IsFloat = isFloat;
        public readonly int Bits = bits;
    }

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly GuardedFile file;
    private readonly DeveloperLog log;
    private readonly ArrayBufferWriter<byte> output = new(512);
    private readonly ArrayBufferWriter<byte> sealedOutput = new(600);
    private bool dirty;

    /// <param name="now">The time a damaged file is kept aside under (the session's clock).</param>
    public FileSettings(IDataFiles files, string? path = null, DeveloperLog? log = null, Func<DateTime>? now = null)
    {
        this.log = log ?? new DeveloperLog();
        Path = path ?? System.IO.Path.Combine(files.DataFolderPath, DefaultFileName);
        file = new GuardedFile(files, Path, m => this.log.ReportOnce(LogTopic, m), now, MaxFileBytes);
        LoadOutcome = file.Load(content => { values.Clear(); return TryParse(content, values); });
        if (LoadOutcome == GuardedFile.Outcome.StartedAfresh) values.Clear();
    }

    public string Path { get; }

    /// <summary>What the load at start found (a damaged file said once in the developer log).</summary>
    public GuardedFile.Outcome LoadOutcome { get; }

    /// <summary>True while there are changes that the file does not have yet.</summary>
    public bool HasUnflushedChanges => dirty;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && !e.IsFloat ? e.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.IsFloat ? BitConverter.Int32BitsToSingle(e.Bits) : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(false, value));

    public void SetFloat(string key, float value) => Set(key, new Entry(true, BitConverter.SingleToInt32Bits(value)));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    public void DeleteAllExcept(Func<string, bool> keep)
    {
        foreach (var key in values.Keys.ToArray())
            if (!keep(key)) { values.Remove(key); dirty = true; }
    }

    public void Flush()
    {
        if (!dirty) return;
        try
        {
            output.ResetWrittenCount();
            using (var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("version", SealedJson.SealedVersion);
                json.WriteStartObject("ints");
                foreach (var (key, e) in values) if (!e.IsFloat) json.WriteNumber(key, e.Bits);
                json.WriteEndObject();
                json.WriteStartObject("floats");
                foreach (var (key, e) in values)
                {
                    if (!e.IsFloat) continue;
                    float f = BitConverter.Int32BitsToSingle(e.Bits);
                    if (float.IsFinite(f)) json.WriteNumber(key, f);
                    else json.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
                }
                json.WriteEndObject();
                json.WriteEndObject();
            }
            sealedOutput.ResetWrittenCount();
            SealedJson.Seal(output.WrittenSpan, sealedOutput);
            file.Write(sealedOutput.WrittenSpan);
            dirty = false;
            log.Recovered(LogTopic);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.ReportOnce(LogTopic, $"could not write '{Path}' ({e.GetType().Name}: {e.Message}); kept in memory, retried at the next flush");
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.IsFloat == entry.IsFloat && old.Bits == entry.Bits) return;
        values[key] = entry;
        dirty = true;
    }

    private static bool TryParse(ReadOnlySpan<byte> text, Dictionary<string, Entry> into)
    {
        try
        {
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = reader.GetString()!;
                if (!reader.Read()) return false;
                if (section is "ints" or "floats" && reader.TokenType == JsonTokenType.StartObject)
                {
                    bool floats = section == "floats";
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        string key = reader.GetString()!;
                        if (!reader.Read()) return false;
                        if (floats)
                        {
                            float f;
                            if (reader.TokenType == JsonTokenType.Number) f = reader.GetSingle();
                            else if (reader.TokenType == JsonTokenType.String && float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) f = parsed;
                            else return false;
                            into[key] = new Entry(true, BitConverter.SingleToInt32Bits(f));
                        }
                        else
                        {
                            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int i)) return false;
                            into[key] = new Entry(false, i);
                        }
                    }
                    if (reader.TokenType != JsonTokenType.EndObject) return false;
                }
                else reader.Skip();
            }
            return reader.TokenType == JsonTokenType.EndObject;
        }
        catch (JsonException) { return false; }
        catch (FormatException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
