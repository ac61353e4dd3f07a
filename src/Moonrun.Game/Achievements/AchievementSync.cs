using System.Text;
using System.Text.Json;
using Moonrun.Engine.Net;

namespace Moonrun.Game.Achievements;

/// <summary>
/// Brings an account's achievements and the server's copy together, and pays what the server
/// lets it pay. Like the other uploads it goes at every scene start that sends them (and when the
/// achievements page opens): when something is to be sent it first reads the account's claims
/// and progress from the server (once per account and session, and again when the page opens),
/// then claims every achievement earned here and not yet accepted, and sends the progress when
/// it changed. So what a run earns is paid when the next scene starts (a restart, the menu), a
/// few seconds after it. An accepted claim, or one the server already holds with this
/// device's mark (our own claim whose reply was lost), pays its gems; one claimed with another
/// mark (another device, or this one before a reinstall) pays nothing and counts as collected.
/// The gems then reach the server through the gem upload, like any other change of them.
///
/// A server without these calls answers 404: the claims then stay pending, as every upload
/// does, and nothing is asked again this session. A guest claims nothing: its achievements wait
/// for the account made from it.
/// </summary>
public sealed class AchievementSync
{
    public const string ClaimPath = "ClaimAchievement", ListPath = "GetAchievements", ProgressPath = "SaveAchievementProgress";

    private readonly Session session;
    private bool running, again, refresh;
    private AchievementRecord? fetched;

    public AchievementSync(Session session) => this.session = session;

    public static AchievementSync? Of(Session session) => session.TryGetService<AchievementSync>();

    /// <summary>True once the server answered that it has no achievement calls (for the rest of the session).</summary>
    public bool ServerLacksAchievements { get; private set; }

    /// <summary>Gems paid by accepted claims in this session.</summary>
    public int GemsPaid { get; private set; }

    private AchievementsState Achievements => GameState.Of(session).Achievements;
    private SaveScoresState Profile => GameState.Of(session).SaveScores;

    /// <summary>Starts a pass unless one is running (then one more follows it).</summary>
    public void Check()
    {
        if (running) { again = true; return; }
        var uploads = ScoreUploads.Of(session);
        if (uploads == null || ServerApi.Of(session) == null || !LoggedIn()) return;
        running = true;
        uploads.RunJob(async owner =>
        {
            try
            {
                do
                {
                    again = false;
                    await Pass(owner);
                } while (again && LoggedIn());
            }
            finally { running = false; }
        });
    }

    /// <summary>The achievements panel opened: read the server's copy once more even with nothing to send.</summary>
    public void Refresh()
    {
        refresh = true;
        fetched = null;
        Check();
    }

    private static bool HasPendingClaim(AchievementRecord r)
    {
        foreach (var e in r.Entries) if (e.Status == AchievementStatus.Earned && ScoreUploads.IsPending(e.Claim)) return true;
        return false;
    }

    private bool LoggedIn() => Profile is { IsLoggedIn: 1, UserID: > 0 } p && p.IsGuest != 1;

    /// <summary>Still the account the pass began for (a log-out, a refusal or another log-in may have come meanwhile).</summary>
    private bool Still(AchievementRecord r) => LoggedIn() && ReferenceEquals(Achievements.Of(session), r);

    private async Task Pass(ServerJobs owner)
    {
        if (ServerLacksAchievements || !LoggedIn()) return;
        var api = ServerApi.Of(session)!;
        var r = Achievements.Of(session);
        if (r.IsGuest) return;
        string? name = Profile.Nikname, password = Profile.Password;
        int paid = 0;
        // Nothing to send, nothing asked: a scene start with nothing earned costs no request.
        if (!refresh && !ScoreUploads.IsPending(r.ProgressUploaded) && !HasPendingClaim(r)) return;
        refresh = false;

        if (!ReferenceEquals(fetched, r))
        {
            var list = await api.GetAchievements(name, password).Read(owner, Reads.TwoPlusTwo);
            if (!Still(r)) return;
            if (Lacking(list)) return;
            if (list.Success && TryMerge(r, list.Text, ref paid)) fetched = r;
        }

        var table = AchievementTable.All;
        var claims = new List<(int Index, TimedRead Read)>();
        for (int i = 0; i < table.Count; i++)
        {
            var e = r.Entries[i];
            if (e.Status != AchievementStatus.Earned || !ScoreUploads.IsPending(e.Claim)) continue;
            r.Entries[i].Nonce ??= RandomNonce();
            claims.Add((i, api.ClaimAchievement(name, password, table[i].Id, r.Entries[i].Nonce!, table[i].Gems).Read(owner, Reads.TwoPlusTwo)));
        }
        foreach (var (i, read) in claims)
        {
            var reply = await read;
            if (!Still(r)) return;
            if (Lacking(reply)) break;
            ref var e = ref r.Entries[i];
            if (e.Status != AchievementStatus.Earned) continue; // settled meanwhile (the list, or another pass)
            if (reply.Success) paid += Pay(r, i);
            else if (!reply.IsNetworkError && reply.StatusCode == 409 && SameClaim(reply.Text) is { } same)
            {
                if (same) paid += Pay(r, i);
                else (e.Status, e.Claim) = (AchievementStatus.Collected, 2);
            }
            else e.Claim = 3;
            Achievements.Changed(session);
        }

        if (!ServerLacksAchievements && ScoreUploads.IsPending(r.ProgressUploaded) && Still(r))
        {
            var call = api.SaveAchievementProgress(name, password, r);
            r.ProgressUploaded = 1;
            var reply = await call.Read(owner, Reads.TwoPlusTwo);
            if (!Still(r)) return;
            // A stat raised while the reply was on its way left it pending (1) again: only then is it kept.
            if (!Lacking(reply) && r.ProgressUploaded == 1) r.ProgressUploaded = reply.Success ? 2 : 3;
            Achievements.Changed(session);
        }

        // The record first: a crash between the two writes loses these gems rather than paying them twice.
        Achievements.Save(session);
        if (paid > 0)
        {
            GemsPaid += paid;
            SaveScores.SavedScore(session, SaveScores.Upload, SaveStutus.Gem);
        }
    }

    private int Pay(AchievementRecord r, int index)
    {
        ref var e = ref r.Entries[index];
        (e.Status, e.Claim) = (AchievementStatus.Collected, 2);
        int gems = AchievementTable.All[index].Gems;
        Profile.GemNum += gems;
        return gems;
    }

    /// <summary>
    /// The server's claims and progress: an achievement it holds is collected here (paid when the
    /// claim carries this device's mark and was not paid yet), and each stat keeps the larger value.
    /// </summary>
    private bool TryMerge(AchievementRecord r, string text, ref int paid)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("claims", out var claims) || claims.ValueKind != JsonValueKind.Array
                || !root.TryGetProperty("progress", out var progress) || progress.ValueKind != JsonValueKind.Object)
                return false;
            foreach (var c in claims.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("achievementId", out var id) || id.ValueKind != JsonValueKind.String) continue;
                int i = AchievementTable.IndexOf(id.GetString()!);
                if (i < 0) continue;
                ref var e = ref r.Entries[i];
                if (e.Status == AchievementStatus.Collected) continue;
                string? nonce = c.TryGetProperty("nonce", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (e.Status == AchievementStatus.Earned && e.Nonce != null && e.Nonce == nonce) paid += Pay(r, i);
                else (e.Status, e.Claim) = (AchievementStatus.Collected, 2);
            }
            Achievements.Changed(session);
            foreach (var s in progress.EnumerateObject())
            {
                if (AchievementTable.StatOf(s.Name) is not { } stat || !AchievementTable.IsMerged(stat)) continue;
                if (s.Value.ValueKind == JsonValueKind.Number && s.Value.TryGetInt64(out long v) && v > 0) Achievements.Raise(session, stat, v);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The server has no such call: say so once and leave everything pending.</summary>
    private bool Lacking(WebReply reply)
    {
        if (reply.IsNetworkError || reply.StatusCode is not (404 or 405 or 501)) return false;
        if (!ServerLacksAchievements)
            ProfileStorage.Of(session).Log.ReportOnce("achievements", "the game server has no achievement calls; earned achievements stay pending until it has them");
        ServerLacksAchievements = true;
        return true;
    }

    /// <summary>From a 409: whether the claim the server holds carries our mark; null for a reply that does not say.</summary>
    private static bool? SameClaim(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("sameClaim", out var same)
                   && same.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? same.GetBoolean() : null;
        }
        catch (JsonException) { return null; }
    }

    private static string RandomNonce() => System.Security.Cryptography.RandomNumberGenerator.GetHexString(32, lowercase: true);
}

/// <summary>
/// The achievements' calls of our own server (beside the sixteen of <see cref="ServerApi"/>).
/// Each body names the account, its password and this device; none goes in an address.
/// </summary>
public static class AchievementCalls
{
    public static ServerCall GetAchievements(this ServerApi api, string? name, string? password) =>
        Send(api, AchievementSync.ListPath, Credentials(api, name, password, null));

    public static ServerCall ClaimAchievement(this ServerApi api, string? name, string? password, string id, string nonce, int gems) =>
        Send(api, AchievementSync.ClaimPath, Credentials(api, name, password, w =>
        {
            w.WriteString("AchievementId", id);
            w.WriteString("Nonce", nonce);
            w.WriteNumber("Gems", gems);
        }));

    /// <summary>The stats a copy elsewhere may raise (the streak's book-keeping stays here).</summary>
    public static ServerCall SaveAchievementProgress(this ServerApi api, string? name, string? password, AchievementRecord r) =>
        Send(api, AchievementSync.ProgressPath, Credentials(api, name, password, w =>
        {
            w.WriteStartObject("Progress");
            for (int s = 0; s < AchievementTable.StatCount; s++)
                if (AchievementTable.IsMerged((Stat)s)) w.WriteNumber(AchievementTable.Key((Stat)s), Math.Min(r.Stats[s], int.MaxValue));
            w.WriteEndObject();
        }));

    private static ServerCall Send(ServerApi api, string path, string json) => new(api.Web.PostJson(ServerApi.Root + path, json));

    /// <summary>A body naming the account, its password and this device, then whatever <paramref name="more"/> writes (the round recordings use it too).</summary>
    internal static string Credentials(ServerApi api, string? name, string? password, Action<Utf8JsonWriter>? more)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("Username", name ?? "");
            w.WriteString("Password", password ?? "");
            w.WriteString("Guid", api.DeviceId);
            more?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
