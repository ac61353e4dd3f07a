using System.Globalization;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.Replays;

/// <summary>
/// The session's recordings: the run being recorded, and the files kept in "replays/" of the
/// data folder — one for each run the history's chart shows (the last 50) and the best run of
/// each map — each written whole and atomically. A file that cannot be read as a recording is
/// set aside as "….damaged" (said once in the log) and treated as missing. Without a data folder
/// (tests, demos) they live in memory. In a session that plays a recording again nothing is kept.
/// </summary>
public sealed class ReplaysState
{
    public const string Folder = "replays";

    private readonly Dictionary<string, byte[]> memory = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RunRecording?> best = new(StringComparer.Ordinal);

    /// <summary>The recorder of the run going on, if it can be played again.</summary>
    internal RunRecorder? Recorder { get; set; }

    /// <summary>This session plays a recording again: it keeps nothing and reports what the run came to.</summary>
    public bool Replaying { get; internal set; }
    /// <summary>In a replaying session: what the run came to when it last reached its score screen.</summary>
    public RunOutcome? ReplayedOutcome { get; internal set; }
    /// <summary>The recording the "Replay" scene is to show when it loads.</summary>
    public WatchRequest? Watch { get; set; }
    /// <summary>Why the last recording asked for could not be used, or null.</summary>
    public string? Problem { get; private set; }
    /// <summary>Goes up with every recording kept.</summary>
    public int Version { get; private set; }
    /// <summary>A run's recording was kept (the upload of a new best listens).</summary>
    public event Action<RunRecording>? Kept;

    private static string? FolderOf(Session session) =>
        session.TryGetService<IDataFiles>() is { } f ? Path.Combine(f.DataFolderPath, Folder) : null;

    public static string RunFile(string id) => "run-" + id + RecordingFile.Extension;
    public static string BestFile(string map) => "best-" + map + RecordingFile.Extension;

    /// <summary>
    /// The run shown on the score screen has ended: its recording is kept (a revived run keeps
    /// its name) and becomes its map's best when it scored more. Returns the name it is kept under.
    /// </summary>
    public string? RunFinished(Session session, int cassettes)
    {
        if (Recorder is not { } recorder || recorder.RunFinished(cassettes) is not { } recording) return null;
        string id = recorder.KeptAs ??= NewId(session);
        var bytes = RecordingFile.Write(recording);
        Store(session, RunFile(id), bytes);
        if (recording.Outcome.Score > (Best(session, recording.Map)?.Outcome.Score ?? -1))
        {
            Store(session, BestFile(recording.Map), bytes);
            best[recording.Map] = recording;
        }
        Version++;
        Kept?.Invoke(recording);
        return id;
    }

    private string NewId(Session session)
    {
        string stem = session.Clock.Now.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; ; n++)
        {
            string id = n == 0 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (!Exists(session, RunFile(id))) return id;
        }
    }

    private bool Exists(Session session, string name) =>
        FolderOf(session) is { } folder ? session.GetService<IDataFiles>().Exists(Path.Combine(folder, name)) : memory.ContainsKey(name);

    private void Store(Session session, string name, byte[] bytes)
    {
        if (FolderOf(session) is not { } folder) { memory[name] = bytes; return; }
        try { session.GetService<IDataFiles>().Replace(Path.Combine(folder, name), bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Log.Write($"Moonrun: the recording {name} could not be written ({e.Message}).");
        }
    }

    /// <summary>A run that left the chart: its recording goes (the map's best is a file of its own).</summary>
    public void Forget(Session session, string id)
    {
        string name = RunFile(id);
        if (FolderOf(session) is not { } folder) { memory.Remove(name); return; }
        try { session.GetService<IDataFiles>().Delete(Path.Combine(folder, name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The recording of a run of the history, or null (then <see cref="Problem"/> says why).</summary>
    public RunRecording? Run(Session session, string id) => Load(session, RunFile(id));

    /// <summary>The best run kept for a map, or null.</summary>
    public RunRecording? Best(Session session, string map)
    {
        if (!best.TryGetValue(map, out var r)) best[map] = r = Load(session, BestFile(map), quiet: true);
        return r;
    }

    /// <summary>The best of the maps' best runs (the profile's best), or null.</summary>
    public RunRecording? BestOfAll(Session session)
    {
        RunRecording? top = null;
        foreach (var map in new[] { SceneNames.Map1, SceneNames.Map2 })
            if (Best(session, map) is { } r && (top == null || r.Outcome.Score > top.Outcome.Score)) top = r;
        return top;
    }

    /// <summary>The kept file's bytes as written (for an upload), or null.</summary>
    public byte[]? BytesOf(Session session, string name)
    {
        if (FolderOf(session) is not { } folder) return memory.TryGetValue(name, out var b) ? b : null;
        var files = session.GetService<IDataFiles>();
        string path = Path.Combine(folder, name);
        if (!files.Exists(path)) return null;
        try
        {
            var buffer = Array.Empty<byte>();
            int n = files.ReadAll(path, ref buffer, RecordingFile.MaxFileBytes);
            return buffer.AsSpan(0, n).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    private RunRecording? Load(Session session, string name, bool quiet = false)
    {
        Problem = null;
        var bytes = BytesOf(session, name);
        if (bytes == null)
        {
            if (!quiet) Problem = "That run's recording is no longer kept.";
            return null;
        }
        try { return RecordingFile.Read(bytes); }
        catch (RecordingException e)
        {
            string? aside = SetAside(session, name);
            Problem = $"That run's recording could not be read ({e.Message}); it was kept aside as {Path.GetFileName(aside) ?? name}.";
            session.Log.Write("Moonrun: " + Problem);
            return null;
        }
    }

    private string? SetAside(Session session, string name)
    {
        if (FolderOf(session) is not { } folder) { memory.Remove(name); return null; }
        return DamagedFiles.KeepAside(session.GetService<IDataFiles>(), Path.Combine(folder, name), session.Clock.Now);
    }
}
