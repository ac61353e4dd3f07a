/*
 * Shapes the JSON answers of the user endpoints, which fill these objects from stored rows and
 * serialise them at once. The name in each attribute fixes the wire format, so renaming a C#
 * property leaves the reply unchanged, while editing the attribute's text does not.
 */
using System.Text.Json.Serialization;

namespace Moonrun.GameServer.Api;

// Reply records: the member names are what the game client reads, letter for letter.

public sealed class PlayerInfo
{
    [JsonPropertyName("userId")] public long UserId { get; init; }
    [JsonPropertyName("username")] public string Username { get; init; } = "";
    [JsonPropertyName("email")] public string Email { get; init; } = "";
    [JsonPropertyName("avatarId")] public int AvatarId { get; init; }
    [JsonPropertyName("cassetteCount")] public int CassetteCount { get; init; }
    [JsonPropertyName("boostCount")] public int BoostCount { get; init; }
    [JsonPropertyName("magnetCount")] public int MagnetCount { get; init; }
    [JsonPropertyName("heartCount")] public int HeartCount { get; init; }
    [JsonPropertyName("wolfCount")] public int WolfCount { get; init; }
    [JsonPropertyName("highScore")] public long HighScore { get; init; }
    [JsonPropertyName("lastScore")] public long LastScore { get; init; }
    /// <summary>
    /// UTC text to the second, ending in "Z"; empty when the row holds no last score time.
    /// </summary>
    [JsonPropertyName("lastScoreDate")] public string LastScoreDate { get; init; } = "";
    [JsonPropertyName("gemCount")] public int GemCount { get; init; }
}

public sealed class UserMap
{
    [JsonPropertyName("userId")] public long UserId { get; init; }
    [JsonPropertyName("mapId")] public int MapId { get; init; }
    /// <summary>
    /// Derived from the id, not stored: map 2 has a fixed name, another id such as 1 gives "Map1".
    /// </summary>
    [JsonPropertyName("mapName")] public string MapName { get; init; } = "";
}

public sealed class UserAvatar
{
    [JsonPropertyName("userId")] public long UserId { get; init; }
    [JsonPropertyName("avatarId")] public int AvatarId { get; init; }
    /// <summary>
    /// GetUserAvatars fills this with the same number as avatarId.
    /// </summary>
    [JsonPropertyName("avatarGameId")] public int AvatarGameId { get; init; }
}

public sealed class RankPlayerInfo
{
    /// <summary>
    /// Counts from 1, but can jump at the end: a caller ranked 57 who asks for 10 gets an eleventh
    /// row numbered 57.
    /// </summary>
    [JsonPropertyName("rowNum")] public long RowNum { get; init; }
    [JsonPropertyName("userId")] public long UserId { get; init; }
    /// <summary>
    /// Capital N on the wire, unlike "username" in PlayerInfo.
    /// </summary>
    [JsonPropertyName("userName")] public string UserName { get; init; } = "";
    [JsonPropertyName("score")] public long Score { get; init; }
    [JsonPropertyName("avatarId")] public int AvatarId { get; init; }
}
