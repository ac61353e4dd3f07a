using System.Text.Json;

namespace Moonrun.GameServer.Tests;

/// <summary>The achievement calls the client makes, as it makes them, on each storage backend.</summary>
public static class AchievementCalls
{
    public static string Nonce() => Convert.ToHexString(Guid.NewGuid().ToByteArray()).ToLowerInvariant();

    public static string Credentials(Player p, string? password = null, string? guid = null) =>
        $"\"Username\":{JsonSerializer.Serialize(p.Name)},\"Password\":{JsonSerializer.Serialize(password ?? p.Password)},\"Guid\":{JsonSerializer.Serialize(guid ?? p.Guid)}";

    public static Task<Reply> Claim(this GameApi api, Player p, string id, string nonce, int gems = 10, string? password = null, string? guid = null) =>
        api.Server.PostJsonAsync("/api/user/ClaimAchievement",
            $"{{{Credentials(p, password, guid)},\"AchievementId\":{JsonSerializer.Serialize(id)},\"Nonce\":\"{nonce}\",\"Gems\":{gems}}}");

    public static Task<Reply> Achievements(this GameApi api, Player p, string? password = null, string? guid = null) =>
        api.Server.PostJsonAsync("/api/user/GetAchievements", $"{{{Credentials(p, password, guid)}}}");

    public static Task<Reply> SaveProgress(this GameApi api, Player p, string progressJson) =>
        api.Server.PostJsonAsync("/api/user/SaveAchievementProgress", $"{{{Credentials(p)},\"Progress\":{progressJson}}}");

    public static async Task<JsonElement> AchievementsAsync(this GameApi api, Player p)
    {
        var reply = await api.Achievements(p);
        Assert.True(reply.Code == 200, reply.ToString());
        return JsonDocument.Parse(reply.Text).RootElement.Clone();
    }
}
