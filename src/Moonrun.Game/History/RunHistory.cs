using System.Globalization;
using System.Text.Json;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.History;

/// <summary>One finished run as the history keeps it; <see cref="Replay"/> names its recording while the chart shows it.</summary>
public sealed record RunRecord(DateTime When, string Map, int Score, int Cassettes, string Cause)
{
    public string? Replay { get; init; }
}

/// <summary>What the profile's chart draws: the last scores (oldest first), where the best of them is, and their average.</summary>
public readonly record struct ChartData(int[] Scores, int BestIndex, double Average);

/// <summary>
/// The run history: every finished run (date, map, score, cassettes, cause of death) in
/// "runs.json" in the data folder, at most <see cref="Cap"/> runs (the oldest go first), written
/// whole and atomically after each run, then copied to "runs.json.bak". A file that cannot be read
/// back as the history that was written is moved aside as "runs.json.damaged-<date>-<time>" (never
/// over one kept before; said once in the log) and the last good copy is loaded, or, with none,
/// the history starts afresh: the game goes on. Without a data folder (tests, demos) the history
/// lives in memory only.
/// </summary>
public sealed class RunHistoryState
{
    public const string FileName = "runs.json";
    public const int Cap = 200;
    public const int ChartLength = 50;
    private const int MaxFileBytes = 256 * 1024;

    private readonly List<RunRecord> runs = new();
    private bool loaded;
    private GuardedFile? file;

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

    private void EnsureLoaded(Session session)
    {
        if (!loaded) Load(session);
    }

    // Apart from the check above, which the history page makes every frame: nothing there may allocate.
    private void Load(Session session)
    {
        loaded = true;
        file = GuardedFile.InDataFolder(session, FileName, "the run history", MaxFileBytes);
        if (file == null) return;
        var outcome = file.Load(content =>
        {
            runs.Clear();
            runs.AddRange(Parse(content));
            return true;
        });
        if (outcome == GuardedFile.Outcome.StartedAfresh) runs.Clear();
        if (runs.Count > Cap) runs.RemoveRange(0, runs.Count - Cap);
        Problem = outcome switch
        {
            GuardedFile.Outcome.Restored => "The run history was damaged; it was kept aside and the last good copy loaded.",
            GuardedFile.Outcome.StartedAfresh => "The run history could not be read; it was kept aside and a new one begun.",
            _ => null,
        };
        Version++;
    }

    /// <summary>
    /// Reads a history file; throws <see cref="JsonException"/> or <see cref="FormatException"/> (and
    /// nothing else) when it is not one: a member missing or of another type included.
    /// </summary>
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
            if (!DateTime.TryParse(Str(r, "when"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
                throw new FormatException("a run's date is not a date");
            int score = Count(r, "score"), cassettes = Count(r, "cassettes");
            string? replay = r.TryGetProperty("replay", out var rp) && rp.ValueKind == JsonValueKind.String && ReplayName(rp.GetString()!) ? rp.GetString() : null;
            result.Add(new RunRecord(when, Clip(Str(r, "map")), score, cassettes, Clip(Str(r, "cause"))) { Replay = replay });
        }
        return result;
    }

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"a run without its {name}");

    private static int Count(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new FormatException($"a run without its {name} as a whole number");
        return n >= 0 ? n : throw new FormatException($"a negative {name}");
    }

    private static string Clip(string s) => s.Length <= 64 ? s : s[..64];

    // A recording's name becomes part of a file name: digits, letters and dashes only.
    private static bool ReplayName(string s) => s.Length is > 0 and <= 40 && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>The history file's bytes, sealed (see <see cref="SealedJson"/>).</summary>
    public static byte[] Write(IReadOnlyList<RunRecord> list)
    {
        var ms = new System.Buffers.ArrayBufferWriter<byte>(256 + 128 * list.Count);
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", SealedJson.SealedVersion);
            w.WriteStartArray("runs");
            foreach (var r in list)
            {
                w.WriteStartObject();
                w.WriteString("when", r.When.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
                w.WriteString("map", r.Map);
                w.WriteNumber("score", r.Score);
                w.WriteNumber("cassettes", r.Cassettes);
                w.WriteString("cause", r.Cause);
                if (r.Replay != null) w.WriteString("replay", r.Replay);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var sealedBytes = new System.Buffers.ArrayBufferWriter<byte>(ms.WrittenCount + 100);
        SealedJson.Seal(ms.WrittenSpan, sealedBytes);
        return sealedBytes.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The run shown on the score screen has ended: it joins the history (a revive and another
    /// death replace the same run's line). The file is written at once; a failed write is logged
    /// and the run stays in memory, so nothing else of the game is held up.
    /// </summary>
    public void Finished(Session session, string map, int score, int cassettes)
    {
        EnsureLoaded(session);
        var replays = GameState.Of(session).Replays;
        var record = new RunRecord(session.Clock.Now.ToUniversalTime(), map, Math.Max(0, score), Math.Max(0, cassettes), Cause.Length == 0 ? "unknown" : Cause)
        {
            Replay = replays.RunFinished(session, cassettes),
        };
        if (recordedRun == RunNumber && runs.Count > 0) runs[^1] = record;
        else runs.Add(record);
        recordedRun = RunNumber;
        if (runs.Count > Cap) runs.RemoveRange(0, runs.Count - Cap);
        // Recordings are kept for the runs the chart shows; the best of each map is kept apart.
        for (int i = runs.Count - ChartLength - 1; i >= 0 && runs[i].Replay is { } old; i--)
        {
            replays.Forget(session, old);
            runs[i] = runs[i] with { Replay = null };
        }
        Version++;
        if (file == null) return;
        try { file.Write(Write(runs)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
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
