using System.Text.Json;

namespace Moonrun.Game.Server;

/// <summary>
/// Reading and writing the server's JSON. Records map by exact member name; missing members keep
/// their defaults, unknown ones are ignored; anything unreadable (bad JSON, a string where a number
/// belongs, a number too large) is a <see cref="JsonException"/> the caller turns into its failure path.
/// </summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        // Replies nest two levels at most; a deep one is hostile, not data.
        MaxDepth = 16,
    };

    /// <summary>One record as a JSON object, members in declaration order.</summary>
    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>One JSON object read as <typeparamref name="T"/>; throws <see cref="JsonException"/> when it is not one.</summary>
    public static T FromJsonObject<T>(string json) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("The reply is null, not an object.");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>A bare JSON array read through <see cref="fixJson"/> and <see cref="Wrapper{T}"/>.</summary>
    public static T[] FromJson<T>(string json) where T : class
    {
        var wrapper = FromJsonObject<Wrapper<T>>(fixJson(json));
        var items = wrapper.Items ?? throw new JsonException("The reply has no items array.");
        foreach (var item in items) if (item == null) throw new JsonException("The reply holds a null item.");
        return items;
    }

    /// <summary>Wraps an array text as the object <c>{"Items":…}</c>.</summary>
    public static string fixJson(string value) => "{\"Items\":" + value + "}";

    /// <summary>
    /// An array reply: "[]" or the empty text means no items and is not parsed; anything else is
    /// read as an array of <typeparamref name="T"/> (throws <see cref="JsonException"/> when it is not one).
    /// </summary>
    public static T[] ReadArrayReply<T>(string text) where T : class =>
        text.Length == 0 || text == "[]" ? [] : FromJson<T>(text);

    /// <summary>
    /// A profile reply that names its account: <c>userId</c> is there, and a real id (above 0).
    /// Without it every later upload would go to user 0.
    /// </summary>
    public static bool NamesAnAccount(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("userId", out var id)
                && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int n) && n > 0;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>"true" or "false" in any letter case, white space around allowed; null for anything else.</summary>
    public static bool? ReadBoolean(string text)
    {
        var t = text.AsSpan().Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return null;
    }
}
