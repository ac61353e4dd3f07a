using System.Globalization;
using System.Text.Json;

namespace Moonrun.Game.Achievements;

/// <summary>
/// Where an achievement stands. Earned: the goal was reached and its gems wait for the server to
/// accept the claim (a guest's wait for an account). Collected: the account has had its gems,
/// on this device or another one; nothing pays it again.
/// </summary>
public enum AchievementStatus { Locked = 0, Earned = 1, Collected = 2 }

/// <summary>One achievement of one owner.</summary>
public struct AchievementEntry
{
    public AchievementStatus Status;
    /// <summary>Upload state of the claim: 0 nothing to send, 1 pending, 2 sent, 3 failed (odd = still to send).</summary>
    public int Claim;
    /// <summary>This device's claim of it, made when it was earned: a refused claim with the same mark is our own earlier claim whose reply was lost.</summary>
    public string? Nonce;
    /// <summary>When it was earned on this device (UTC); default when it came from elsewhere.</summary>
    public DateTime EarnedAt;
}

/// <summary>
/// One owner's achievements: an account (its id and name) or the guest of this session. The stats
/// are kept whole; the entries follow <see cref="AchievementTable.All"/>.
/// </summary>
public sealed class AchievementRecord
{
    public int UserId;
    public string Name = "";
    public readonly long[] Stats = new long[AchievementTable.StatCount];
    public readonly AchievementEntry[] Entries = new AchievementEntry[AchievementTable.All.Count];
    /// <summary>Upload state of the stats (the server keeps the larger of each).</summary>
    public int ProgressUploaded;
    /// <summary>When this owner last played on the device (UTC); the file keeps the most recent owners.</summary>
    public DateTime LastUsed;

    public bool IsGuest => UserId <= 0;

    public static AchievementRecord Guest() => new();

    public static AchievementRecord Account(int userId, string? name) => new() { UserId = userId, Name = name ?? "" };

    public bool IsOwner(int userId, string? name) =>
        UserId == userId && string.Equals(Name, name ?? "", StringComparison.OrdinalIgnoreCase);

    public long this[Stat stat]
    {
        get => Stats[(int)stat];
        set => Stats[(int)stat] = value;
    }

    public int GemsOf(AchievementStatus status)
    {
        int sum = 0;
        for (int i = 0; i < Entries.Length; i++) if (Entries[i].Status == status) sum += AchievementTable.All[i].Gems;
        return sum;
    }

    // ---- the file ---------------------------------------------------------------------------

    /// <summary>Reads an owner written by <see cref="Write"/>; throws <see cref="FormatException"/> for anything else.</summary>
    public static AchievementRecord Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("an owner is not an object");
        var r = new AchievementRecord
        {
            UserId = Int(e, "userId", 1, int.MaxValue),
            Name = Text(e, "name"),
            ProgressUploaded = Int(e, "progressUploaded", 0, 3),
            LastUsed = Date(e, "lastUsed"),
        };
        var stats = Member(e, "stats", JsonValueKind.Object);
        foreach (var s in stats.EnumerateObject())
        {
            // A stat this build does not know came from a newer one: left out, not an error.
            if (AchievementTable.StatOf(s.Name) is not { } stat) continue;
            if (s.Value.ValueKind != JsonValueKind.Number || !s.Value.TryGetInt64(out long v) || v < 0) throw new FormatException($"stat {s.Name} is not a count");
            r[stat] = v;
        }
        foreach (var a in Member(e, "achievements", JsonValueKind.Array).EnumerateArray())
        {
            if (a.ValueKind != JsonValueKind.Object) throw new FormatException("an achievement is not an object");
            int index = AchievementTable.IndexOf(Text(a, "id"));
            var status = Text(a, "status") switch
            {
                "earned" => AchievementStatus.Earned,
                "collected" => AchievementStatus.Collected,
                _ => throw new FormatException("an achievement with an unknown status"),
            };
            int claim = Int(a, "claim", 0, 3);
            string nonce = Text(a, "nonce");
            if (nonce.Length > 64) throw new FormatException("an over-long claim mark");
            var at = Date(a, "earnedAt");
            if (index < 0) continue;
            ref var entry = ref r.Entries[index];
            entry = new AchievementEntry { Status = status, Claim = claim, Nonce = nonce.Length == 0 ? null : nonce, EarnedAt = at };
        }
        // An earned entry whose goal the stats do not reach was not earned here: it pays nothing.
        for (int i = 0; i < r.Entries.Length; i++)
        {
            var goal = AchievementTable.All[i];
            if (r.Entries[i].Status == AchievementStatus.Earned && r[goal.Stat] < goal.Target) r.Entries[i] = default;
        }
        return r;
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("userId", UserId);
        w.WriteString("name", Name);
        w.WriteNumber("progressUploaded", ProgressUploaded);
        w.WriteString("lastUsed", Stamp(LastUsed));
        w.WriteStartObject("stats");
        for (int i = 0; i < Stats.Length; i++) w.WriteNumber(AchievementTable.Key((Stat)i), Stats[i]);
        w.WriteEndObject();
        w.WriteStartArray("achievements");
        for (int i = 0; i < Entries.Length; i++)
        {
            var entry = Entries[i];
            if (entry.Status == AchievementStatus.Locked) continue;
            w.WriteStartObject();
            w.WriteString("id", AchievementTable.All[i].Id);
            w.WriteString("status", entry.Status == AchievementStatus.Earned ? "earned" : "collected");
            w.WriteNumber("claim", entry.Claim);
            w.WriteString("nonce", entry.Nonce ?? "");
            w.WriteString("earnedAt", Stamp(entry.EarnedAt));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static string Stamp(DateTime t) =>
        DateTime.SpecifyKind(t, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    private static JsonElement Member(JsonElement e, string name, JsonValueKind kind) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == kind ? v : throw new FormatException($"no {name}");

    private static string Text(JsonElement e, string name)
    {
        var s = Member(e, name, JsonValueKind.String).GetString()!;
        return s.Length <= 128 ? s : throw new FormatException($"an over-long {name}");
    }

    private static int Int(JsonElement e, string name, int min, int max)
    {
        var v = Member(e, name, JsonValueKind.Number);
        return v.TryGetInt32(out int n) && n >= min && n <= max ? n : throw new FormatException($"{name} out of range");
    }

    private static DateTime Date(JsonElement e, string name) =>
        DateTime.TryParse(Text(e, name), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? t : throw new FormatException($"{name} is not a date");
}
