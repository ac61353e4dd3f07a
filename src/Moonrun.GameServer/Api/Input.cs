using System.Globalization;
using System.Text.Json;

namespace Moonrun.GameServer.Api;

/// <summary>A request the server will not act on; the message goes back to the player as is.</summary>
public sealed class BadInputException(string reason, int status = StatusCodes.Status400BadRequest) : Exception(reason)
{
    public int Status { get; } = status;
}

/// <summary>
/// Reads query values and JSON members by their exact names. Anything missing, repeated,
/// of the wrong type or out of range becomes a <see cref="BadInputException"/>.
/// </summary>
public static class Input
{
    public static string Query(HttpContext ctx, string name, int maxLength)
    {
        var values = ctx.Request.Query[name];
        if (values.Count > 1) throw new BadInputException($"{name} must be given only once.");
        var value = values.Count == 1 ? values[0] ?? "" : "";
        if (value.Length == 0) throw new BadInputException($"{name} is required.");
        if (value.Length > maxLength) throw new BadInputException($"{name} is too long.");
        return value;
    }

    public static long QueryId(HttpContext ctx, string name)
    {
        var text = Query(ctx, name, 20);
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0 || id > int.MaxValue)
            throw new BadInputException($"{name} must be a positive whole number.");
        return id;
    }

    public static int QueryInt(HttpContext ctx, string name)
    {
        var text = Query(ctx, name, 20);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new BadInputException($"{name} must be a whole number.");
        return n;
    }

    public static string Segment(object? routeValue, string name, int maxLength)
    {
        // The router leaves an escaped '/' as "%2F"; nothing else is left escaped.
        var value = (routeValue as string ?? "").Replace("%2F", "/", StringComparison.OrdinalIgnoreCase);
        if (value.Length == 0) throw new BadInputException($"{name} is required.");
        if (value.Length > maxLength) throw new BadInputException($"{name} is too long.");
        return value;
    }

    public static async Task<JsonElement> JsonObjectAsync(HttpContext ctx)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body,
                new JsonDocumentOptions { MaxDepth = 8 }, ctx.RequestAborted);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new BadInputException("The body must be a JSON object.");
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new BadInputException("The body is not valid JSON.");
        }
    }

    private static JsonElement Member(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            throw new BadInputException($"{name} is missing.");
        return value;
    }

    public static string String(JsonElement obj, string name)
    {
        var value = Member(obj, name);
        if (value.ValueKind != JsonValueKind.String) throw new BadInputException($"{name} must be a text.");
        try
        {
            return value.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            throw new BadInputException($"{name} is not valid text.");
        }
    }

    /// <summary>A whole number in [min, max]; 150 and 150.0 are the same, 150.5 is refused.</summary>
    public static long Whole(JsonElement obj, string name, long min, long max)
    {
        var value = Member(obj, name);
        if (value.ValueKind != JsonValueKind.Number) throw new BadInputException($"{name} must be a number.");
        long n;
        if (value.TryGetInt64(out var exact)) n = exact;
        else if (value.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d)
            n = Math.Abs(d) < 9.0e15 ? (long)d : d < 0 ? long.MinValue : long.MaxValue; // far out of range either way
        else throw new BadInputException($"{name} must be a whole number.");
        if (n < min || n > max)
            throw new BadInputException(min == 0 && n < 0
                ? $"{name} must not be negative."
                : $"{name} must be between {min} and {max}.");
        return n;
    }
}
