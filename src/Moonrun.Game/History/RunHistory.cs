using System.Globalization;
using System.Text.Json;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.History;

/// <summary>One finished run as the history keeps it.</summary>
public sealed record RunRecord(DateTime When, string Map, int Score, int Cassettes, string Cause);

/// <summary>What the profile's chart draws: the last scores (oldest first), where the best of them is, and their average.</summary>
public readonly record struct ChartData(int[] Scores, int BestIndex, double Average);

/// <summary>
/// The run history: every finished run (date, map, score, cassettes, cause of death) in
/// "runs.json" in the data folder, at most <see cref="Cap"/> runs (the oldest go first), written
/// whole and atomically after each run. A file that cannot be read as a history is moved aside
/// as "runs.json.damaged" (said once in the log) and the history starts afresh: the game goes on.
/// Without a data folder (tests, demos) the history lives in memory only.
/// </summary>
public sealed class RunHistoryState
{
    public const string FileName = "runs.json";
    public const int Cap = 200;
    public const int ChartLength = 50;
    private const int MaxFileBytes = 256 * 1024;

    private readonly List<RunRecord> runs = new();
    private bool loaded;
    private IDataFiles? files;

    /// <summary>How the character died in the run going on ("" while alive); set where the death happens.</summary>
    public string Cause = "";
    /// <summary>Goes up with each run started, so a revive and a second death stay one run.</summary>
    public long RunNumber;
    private long recordedRun = -1;

    /// <summary>Why the stored history was set aside at the last load, or null.</summary>
    public string? Problem { get; private set; }
    /// <summary>Goes up with every change (the chart redraws then).</summary>
    public int Version { get; private set; }

    public IReadOnlyList<RunRecord> Runs(Session session) { EnsureLoaded(session); return runs; }

    private static string PathIn(IDataFiles f) => Path.Combine(f.DataFolderPath, FileName);

    private void EnsureLoaded(Session session)
    {
        if (loaded) return;
        loaded = true;
        files = session.TryGetService<IDataFiles>();
        if (files == null) return;
        string path = PathIn(files);
        if (!files.Exists(path)) return;
        try
        {
            var buffer = Array.Empty<byte>();
            int n = files.ReadAll(path, ref buffer, MaxFileBytes);
            runs.AddRange(Parse(buffer.AsSpan(0, n)));
            if (runs.Count > Cap) runs.RemoveRange(0, runs.Count - Cap);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or FormatException or InvalidOperationException or UnauthorizedAccessException)
        {
            runs.Clear();
            Problem = $"The run history could not be read ({e.Message}); it was kept as {FileName}.damaged and a new one begun.";
            session.Log.Write("Moonrun: " + Problem);
            SetAside(path);
        }
        Version++;
    }

    private void SetAside(string path)
    {
        try
        {
            string aside = path + ".damaged";
            files!.Delete(aside);
            files.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads a history file; throws <see cref="JsonException"/> or <see cref="FormatException"/> when it is not one.</summary>
    public static List<RunRecord> Parse(ReadOnlySpan<byte> json)
    {
        using var doc = JsonDocument.Parse(json.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("runs", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("no list of runs");
        var result = new List<RunRecord>();
        foreach (var r in list.EnumerateArray())
        {
            if (r.ValueKind != JsonValueKind.Object) throw new FormatException("a run is not an object");
            var when = DateTime.Parse(Str(r, "when"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            int score = r.GetProperty("score").GetInt32(), cassettes = r.GetProperty("cassettes").GetInt32();
            if (score < 0 || cassettes < 0) throw new FormatException("a negative score or cassette count");
            result.Add(new RunRecord(when, Clip(Str(r, "map")), score, cassettes, Clip(Str(r, "cause"))));
        }
        return result;
    }

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"a run without its {name}");

    private static string Clip(string s) => s.Length <= 64 ? s : s[..64];

    public static byte[] Write(IReadOnlyList<RunRecord> list)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartArray("runs");
            foreach (var r in list)
            {
                w.WriteStartObject();
                w.WriteString("when", r.When.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
                w.WriteString("map", r.Map);
                w.WriteNumber("score", r.Score);
                w.WriteNumber("cassettes", r.Cassettes);
                w.WriteString("cause", r.Cause);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The run shown on the score screen has ended: it joins the history (a revive and another
    /// death replace the same run's line). The file is written at once; a failed write is logged
    /// and the run stays in memory, so nothing else of the game is held up.
    /// </summary>
    public void Finished(Session session, string map, int score, int cassettes)
    {
        EnsureLoaded(session);
        var record = new RunRecord(session.Clock.Now.ToUniversalTime(), map, Math.Max(0, score), Math.Max(0, cassettes), Cause.Length == 0 ? "unknown" : Cause);
        if (recordedRun == RunNumber && runs.Count > 0) runs[^1] = record;
        else runs.Add(record);
        recordedRun = RunNumber;
        if (runs.Count > Cap) runs.RemoveRange(0, runs.Count - Cap);
        Version++;
        if (files == null) return;
        try { files.Replace(PathIn(files), Write(runs)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Log.Write("Moonrun: the run history could not be written (" + e.Message + ").");
        }
    }

    /// <summary>The last <see cref="ChartLength"/> scores for the chart.</summary>
    public ChartData Chart(Session session)
    {
        EnsureLoaded(session);
        int n = Math.Min(ChartLength, runs.Count);
        var scores = new int[n];
        int best = -1;
        long sum = 0;
        for (int i = 0; i < n; i++)
        {
            scores[i] = runs[runs.Count - n + i].Score;
            sum += scores[i];
            // The latest of equal bests is marked: the one a player remembers.
            if (best < 0 || scores[i] >= scores[best]) best = i;
        }
        return new ChartData(scores, best, n == 0 ? 0 : sum / (double)n);
    }
}
