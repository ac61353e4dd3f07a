using System.Security.Cryptography;
using System.Text.Json;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.Achievements;

/// <summary>
/// The achievements of whoever plays now, and the file that keeps every account's.
///
/// They are the account's: "achievements.json" in the data folder holds one record per account
/// that played on this device (the most recent <see cref="MaxOwners"/>), so logging out and in
/// again, or another account on the same computer, finds its own record. It survives the log-out
/// like the device's settings; a guest's record lives for the session only, as the rest of a
/// guest's profile does, and goes into the account created from it. The file is written whole
/// and atomically, sealed with its checksum, with the last good copy beside it (".bak"); a file
/// that does not read, or not as it was written, is kept aside as ".damaged-…" and the copy used. Even a file lost altogether pays nothing twice: an
/// account's gems come only from claims the server accepts, and it refuses a second one.
/// </summary>
public sealed class AchievementsState
{
    public const string FileName = "achievements.json";
    public const string BackupSuffix = GuardedFile.BackupSuffix;
    public const string DamagedSuffix = DamagedFiles.Suffix;
    public const int MaxOwners = 16;
    private const int MaxFileBytes = 512 * 1024;

    private readonly List<AchievementRecord> accounts = new();
    private AchievementRecord current = AchievementRecord.Guest();
    private bool loaded, dirty;
    private GuardedFile? file;

    /// <summary>Achievements earned and not yet shown in a toast (indices into <see cref="AchievementTable.All"/>).</summary>
    public readonly Queue<int> ToToast = new();

    /// <summary>Goes up with every change (panels refresh then).</summary>
    public int Version { get; private set; }

    /// <summary>Why the stored file was set aside at the last load, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Gems of the achievements earned in this session (the headless summary reports them).</summary>
    public int GemsEarnedThisSession { get; private set; }
    public readonly List<string> EarnedThisSession = new();

    // ---- whose record ----------------------------------------------------------------------------

    /// <summary>The record of whoever plays now: the logged-in account's, else this session's guest's.</summary>
    public AchievementRecord Of(Session session)
    {
        EnsureLoaded(session);
        var p = GameState.Of(session).SaveScores;
        bool account = p.IsLoggedIn == 1 && p.IsGuest != 1 && p.UserID > 0;
        if (account)
        {
            if (!current.IsOwner(p.UserID, p.Nikname)) SwitchTo(session, Find(p.UserID, p.Nikname) ?? AchievementRecord.Account(p.UserID, p.Nikname));
        }
        else if (!current.IsGuest)
        {
            // Logged out or refused: the account's record stays in the file, the new guest starts afresh.
            SwitchTo(session, AchievementRecord.Guest());
        }
        return current;
    }

    private AchievementRecord? Find(int userId, string? name)
    {
        foreach (var r in accounts) if (r.IsOwner(userId, name)) return r;
        return null;
    }

    private void SwitchTo(Session session, AchievementRecord record)
    {
        Save(session);
        current = record;
        if (!record.IsGuest && !accounts.Contains(record)) accounts.Add(record);
        Changed(session);
    }

    /// <summary>
    /// An account was just created from this session's guest: the guest's achievements and progress
    /// become the account's, and what they earned is claimed for it (a guest is never paid).
    /// </summary>
    public void CarryGuestInto(Session session, int userId, string? name)
    {
        EnsureLoaded(session);
        if (!current.IsGuest || userId <= 0) return;
        var stale = Find(userId, name);
        if (stale != null) accounts.Remove(stale);
        current.UserId = userId;
        current.Name = name ?? "";
        current.ProgressUploaded = 1;
        for (int i = 0; i < current.Entries.Length; i++)
            if (current.Entries[i].Status == AchievementStatus.Earned) current.Entries[i].Claim = 1;
        accounts.Add(current);
        Changed(session);
        Save(session);
    }

    // ---- progress ---------------------------------------------------------------------------------

    /// <summary>Adds to a total.</summary>
    public void Add(Session session, Stat stat, long amount)
    {
        if (amount <= 0) return;
        var r = Of(session);
        r[stat] = r[stat] > long.MaxValue - amount ? long.MaxValue : r[stat] + amount;
        Progressed(session, r, stat);
    }

    /// <summary>Raises a best to <paramref name="value"/> when that is higher.</summary>
    public void Raise(Session session, Stat stat, long value)
    {
        var r = Of(session);
        if (value <= r[stat]) return;
        r[stat] = value;
        Progressed(session, r, stat);
    }

    /// <summary>Sets a one-off mark (a stat that is no goal) and writes it at once: it stops a gift from being had twice.</summary>
    public void Mark(Session session, Stat stat)
    {
        Raise(session, stat, 1);
        Save(session);
    }

    /// <summary>A run was finished today: the play streak goes on, starts again, or (clock set back) stays.</summary>
    public void PlayedOn(Session session, DateTime localNow)
    {
        var r = Of(session);
        long day = DateOnly.FromDateTime(localNow).DayNumber;
        long last = r[Stat.LastPlayDay];
        if (day == last || (last != 0 && day < last)) return;
        r[Stat.StreakNow] = last != 0 && day == last + 1 ? r[Stat.StreakNow] + 1 : 1;
        r[Stat.LastPlayDay] = day;
        dirty = true;
        Raise(session, Stat.StreakDays, r[Stat.StreakNow]);
    }

    private void Progressed(Session session, AchievementRecord r, Stat stat)
    {
        dirty = true;
        if (AchievementTable.IsMerged(stat)) r.ProgressUploaded = 1;
        bool earned = false;
        var table = AchievementTable.All;
        for (int i = 0; i < table.Count; i++)
        {
            if (table[i].Stat != stat || r.Entries[i].Status != AchievementStatus.Locked || r[stat] < table[i].Target) continue;
            r.Entries[i] = new AchievementEntry
            {
                Status = AchievementStatus.Earned, Claim = 1, Nonce = NewNonce(), EarnedAt = session.Clock.Now.ToUniversalTime(),
            };
            ToToast.Enqueue(i);
            GemsEarnedThisSession += table[i].Gems;
            EarnedThisSession.Add(table[i].Id);
            earned = true;
        }
        if (!earned) return;
        Changed(session);
        Save(session);
    }

    /// <summary>A claim mark no other device or install can make again.</summary>
    private static string NewNonce() => RandomNumberGenerator.GetHexString(32, lowercase: true);

    public void Changed(Session session)
    {
        dirty = true;
        Version++;
        current.LastUsed = session.Clock.Now.ToUniversalTime();
    }

    // ---- the file ---------------------------------------------------------------------------------

    private void EnsureLoaded(Session session)
    {
        if (!loaded) Load(session);
    }

    // Apart from the check above: its lambdas capture the session, which would make every call allocate.
    private void Load(Session session)
    {
        loaded = true;
        file = GuardedFile.InDataFolder(session, FileName, "the achievements", MaxFileBytes);
        if (file == null) return;
        var outcome = file.Load(content =>
        {
            var read = Parse(content);
            accounts.Clear();
            accounts.AddRange(read);
            return true;
        });
        if (outcome == GuardedFile.Outcome.StartedAfresh) accounts.Clear();
        Problem = outcome switch
        {
            GuardedFile.Outcome.Restored => "The achievements file was damaged; it was kept aside and the last good copy loaded.",
            GuardedFile.Outcome.StartedAfresh => "The achievements file could not be read; it was kept aside and the achievements start afresh (an account's are read back from the server).",
            _ => null,
        };
    }

    public static List<AchievementRecord> Parse(ReadOnlySpan<byte> json)
    {
        using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("owners", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("no list of owners");
        var result = new List<AchievementRecord>();
        foreach (var o in list.EnumerateArray())
        {
            var r = AchievementRecord.Read(o);
            if (result.Exists(x => x.IsOwner(r.UserId, r.Name))) throw new FormatException("an owner given twice");
            result.Add(r);
        }
        return result;
    }

    /// <summary>The file's bytes, sealed (see <see cref="SealedJson"/>).</summary>
    public static byte[] Write(IReadOnlyList<AchievementRecord> owners)
    {
        var ms = new System.Buffers.ArrayBufferWriter<byte>(1024 + 2048 * owners.Count);
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", SealedJson.SealedVersion);
            w.WriteStartArray("owners");
            foreach (var r in owners) r.Write(w);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var sealedBytes = new System.Buffers.ArrayBufferWriter<byte>(ms.WrittenCount + 100);
        SealedJson.Seal(ms.WrittenSpan, sealedBytes);
        return sealedBytes.WrittenSpan.ToArray();
    }

    /// <summary>Writes the accounts' records when something changed; a failed write is logged and tried again at the next save.</summary>
    public void Save(Session session)
    {
        if (!dirty || file == null) return;
        if (accounts.Count > MaxOwners)
        {
            accounts.Sort((a, b) => b.LastUsed.CompareTo(a.LastUsed));
            accounts.RemoveRange(MaxOwners, accounts.Count - MaxOwners);
            if (!current.IsGuest && !accounts.Contains(current)) accounts.Add(current);
        }
        try
        {
            file!.Write(Write(accounts));
            dirty = false;
        }
        catch (Exception e) when (IsIo(e))
        {
            session.Log.Write("Moonrun: the achievements could not be written (" + e.Message + ").");
        }
    }

    private static bool IsIo(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}
