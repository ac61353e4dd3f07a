using System.Text.Json;

namespace Moonrun.Game.Replays;

/// <summary>
/// The round recordings' calls of our own server (beside the sixteen of <see cref="ServerApi"/>);
/// a server without them answers 404, and then nothing is ever verified.
/// </summary>
public static class RecordingCalls
{
    public const string SavePath = "SaveRoundRecording", VerifiedPath = "GetVerifiedPlayers";

    public static ServerCall SaveRoundRecording(this ServerApi api, string? name, string? password, byte[] recording) =>
        new(api.Web.PostJson(ServerApi.Root + SavePath,
            AchievementCalls.Credentials(api, name, password, w => w.WriteString("Recording", Convert.ToBase64String(recording)))));

    public static ServerCall GetVerifiedPlayers(this ServerApi api, IEnumerable<int> userIds) =>
        new(api.Web.Get(ServerApi.Root + VerifiedPath + "?ids=" + string.Join(",", userIds.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)))));

    /// <summary>The user ids of a GetVerifiedPlayers reply, or null for a reply that is not one.</summary>
    public static HashSet<int>? ReadVerified(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("verified", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            var ids = new HashSet<int>();
            foreach (var e in list.EnumerateArray())
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int id)) ids.Add(id);
            return ids;
        }
        catch (JsonException) { return null; }
    }
}

/// <summary>
/// Sends the recording of a new best to the server beside the round data, so the server can play
/// it again and mark the score verified. Its state is the stored setting "RecordingUploaded", as the
/// other uploads' (0 nothing, 1 to send, 2 sent, 3 failed: odd = still to send); it is sent a
/// moment after the round data and again at scene starts while it is pending. A refusal by the
/// server (a recording it cannot use, or a server without the call) ends it: sending the same
/// bytes again would change nothing.
/// </summary>
public sealed class RecordingUpload
{
    public const string StateKey = "RecordingUploaded";
    /// <summary>The round data goes first (and its log-in check): the server marks the board's high score.</summary>
    public const float AfterRoundData = ScoreUploads.DataThenGemWait + ScoreUploads.CheckLoginWait;

    private readonly Session session;
    private bool running, again;

    public RecordingUpload(Session session)
    {
        this.session = session;
        GameState.Of(session).Replays.Kept += OnKept;
    }

    public static RecordingUpload? Of(Session session) => session.TryGetService<RecordingUpload>();

    /// <summary>The server's answer to the last recording sent (status and text), for the player's log and the tests.</summary>
    public string? LastReply { get; private set; }

    private SaveScoresState Profile => GameState.Of(session).SaveScores;
    private bool LoggedIn() => Profile is { IsLoggedIn: 1, UserID: > 0 } p && p.IsGuest != 1;

    private void OnKept(RunRecording recording)
    {
        // A new best of the player's: the score screen has just made it the high score.
        if (!LoggedIn() || recording.Outcome.Score <= 0 || recording.Outcome.Score < Profile.HighScore) return;
        session.Settings.SetInt(StateKey, 1);
        session.Settings.Flush();
        Check();
    }

    /// <summary>Sends the pending recording unless a send is on its way (then one more follows it).</summary>
    public void Check()
    {
        if (running) { again = true; return; }
        var uploads = ScoreUploads.Of(session);
        if (uploads == null || ServerApi.Of(session) == null || !LoggedIn() || !ScoreUploads.IsPending(session.Settings.GetInt(StateKey))) return;
        running = true;
        uploads.RunJob(async owner =>
        {
            try
            {
                do
                {
                    again = false;
                    await owner.Delay(AfterRoundData);
                    await Send(owner);
                } while (again && LoggedIn() && ScoreUploads.IsPending(session.Settings.GetInt(StateKey)));
            }
            finally { running = false; }
        });
    }

    private async Task Send(ServerJobs owner)
    {
        if (!LoggedIn() || !ScoreUploads.IsPending(session.Settings.GetInt(StateKey))) return;
        var replays = GameState.Of(session).Replays;
        var p = Profile;
        int user = p.UserID;
        // The best kept of the maps; one below the high score is another device's best, not ours to prove.
        var best = replays.BestOfAll(session);
        var bytes = best != null && best.Outcome.Score >= p.HighScore ? replays.BytesOf(session, ReplaysState.BestFile(best.Map)) : null;
        if (bytes == null) { Settle(0); return; }
        var reply = await ServerApi.Of(session)!.SaveRoundRecording(p.Nikname, p.Password, bytes).Read(owner, Reads.ThreePlusTwo);
        if (!LoggedIn() || p.UserID != user) return;
        LastReply = reply.IsNetworkError ? "network error" : reply.StatusCode + " " + reply.Text;
        bool taken = !reply.IsNetworkError && reply.StatusCode is 200 or 202;
        bool refused = !reply.IsNetworkError && reply.StatusCode is 400 or 404 or 405 or 413;
        if (refused) session.Log.Write("Moonrun: the server did not take the run's recording (" + LastReply + ").");
        Settle(taken || refused ? 2 : 3);
    }

    private void Settle(int state)
    {
        session.Settings.SetInt(StateKey, state);
        session.Settings.Flush();
    }
}
