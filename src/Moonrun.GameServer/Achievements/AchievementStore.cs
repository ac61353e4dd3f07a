using Dapper;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Achievements;

/// <summary>One accepted claim: which achievement, the claiming device's mark, its gems and when.</summary>
public sealed class AchievementClaim
{
    public string AchievementId { get; set; } = "";
    public string Nonce { get; set; } = "";
    public int Gems { get; set; }
    public long ClaimedAt { get; set; }
}

public enum ClaimOutcome { Claimed, ClaimedBefore, TooMany }

/// <summary>
/// The achievements the server keeps: the claims (one per account and achievement, the database's
/// key sees to that even under races) and the account's progress, the larger value of each stat
/// ever sent. Its own two tables beside the game's, made when the server starts.
/// </summary>
public sealed class AchievementStore(SideTableDatabase db) : IAsyncDisposable
{
    public const int MaxClaimsPerAccount = 256;
    public const int MaxStatsPerAccount = 64;

    static AchievementStore() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    // The schema lock's number on PostgreSQL: the recordings' tables have another.
    private const long SchemaLock = 4242027;

    public Task EnsureSchemaAsync(CancellationToken ct = default) => db.CreateTablesAsync(SchemaLock, $"""
            CREATE TABLE IF NOT EXISTS achievement_claims (
                user_id        INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
                achievement_id TEXT    NOT NULL,
                nonce          TEXT    NOT NULL,
                gems           INTEGER NOT NULL,
                device_guid    TEXT    NOT NULL,
                claimed_at     {db.IntegerType} NOT NULL,
                PRIMARY KEY (user_id, achievement_id)
            );
            CREATE TABLE IF NOT EXISTS achievement_progress (
                user_id INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
                stat    TEXT    NOT NULL,
                value   {db.IntegerType} NOT NULL,
                PRIMARY KEY (user_id, stat)
            );
            """, ct);

    /// <summary>
    /// Stores the claim unless the account already has one for this achievement (or has reached
    /// <see cref="MaxClaimsPerAccount"/>). <paramref name="earlier"/> is the stored claim when there was one.
    /// </summary>
    public async Task<(ClaimOutcome Outcome, AchievementClaim? Earlier)> ClaimAsync(long userId, string achievementId, string nonce, int gems,
        string deviceGuid, long now)
    {
        await using var conn = await db.OpenAsync();
        var inserted = await conn.ExecuteAsync(
            "INSERT INTO achievement_claims (user_id, achievement_id, nonce, gems, device_guid, claimed_at) " +
            "SELECT @userId, @achievementId, @nonce, @gems, @deviceGuid, @now " +
            "WHERE (SELECT COUNT(*) FROM achievement_claims WHERE user_id = @userId) < @max " +
            "ON CONFLICT (user_id, achievement_id) DO NOTHING",
            new { userId, achievementId, nonce, gems, deviceGuid, now, max = MaxClaimsPerAccount });
        if (inserted == 1) return (ClaimOutcome.Claimed, null);
        var earlier = await conn.QuerySingleOrDefaultAsync<AchievementClaim>(
            "SELECT achievement_id, nonce, gems, claimed_at FROM achievement_claims WHERE user_id = @userId AND achievement_id = @achievementId",
            new { userId, achievementId });
        return earlier is null ? (ClaimOutcome.TooMany, null) : (ClaimOutcome.ClaimedBefore, earlier);
    }

    public async Task<IReadOnlyList<AchievementClaim>> ClaimsAsync(long userId)
    {
        await using var conn = await db.OpenAsync();
        return (await conn.QueryAsync<AchievementClaim>(
            "SELECT achievement_id, nonce, gems, claimed_at FROM achievement_claims WHERE user_id = @userId ORDER BY claimed_at, achievement_id",
            new { userId })).AsList();
    }

    public async Task<IReadOnlyDictionary<string, long>> ProgressAsync(long userId)
    {
        await using var conn = await db.OpenAsync();
        var rows = await conn.QueryAsync<(string Stat, long Value)>(
            "SELECT stat, value FROM achievement_progress WHERE user_id = @userId ORDER BY stat", new { userId });
        return rows.ToDictionary(r => r.Stat, r => r.Value, StringComparer.Ordinal);
    }

    /// <summary>Keeps the larger of the stored and the sent value of each stat; false when the account would hold more than <see cref="MaxStatsPerAccount"/> stats.</summary>
    public async Task<bool> SaveProgressAsync(long userId, IReadOnlyDictionary<string, long> progress)
    {
        await using var conn = await db.OpenAsync();
        await using var tx = await conn.BeginTransactionAsync();
        var known = (await conn.QueryAsync<string>("SELECT stat FROM achievement_progress WHERE user_id = @userId", new { userId }, tx))
            .ToHashSet(StringComparer.Ordinal);
        if (known.Count + progress.Keys.Count(k => !known.Contains(k)) > MaxStatsPerAccount) return false;
        foreach (var (stat, value) in progress)
            await conn.ExecuteAsync(
                "INSERT INTO achievement_progress (user_id, stat, value) VALUES (@userId, @stat, @value) " +
                $"ON CONFLICT (user_id, stat) DO UPDATE SET value = {db.Greatest}(achievement_progress.value, excluded.value)",
                new { userId, stat, value }, tx);
        await tx.CommitAsync();
        return true;
    }

    public ValueTask DisposeAsync() => db.DisposeAsync();
}

public static class AchievementServices
{
    public static IServiceCollection AddAchievements(this IServiceCollection services)
    {
        // Claims are rare (a few per player and hour): a handful of connections is plenty.
        services.AddSingleton(sp => new AchievementStore(SideTableDatabase.For(sp, postgresPoolSize: 4)));
        return services;
    }
}
