using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Moonrun.GameServer.Api;

/// <summary>A request the server will not act on; the message goes back to the player as is.</summary>
public sealed class BadInputException(string reason, int status = StatusCodes.Status400BadRequest, TimeSpan? retryAfter = null) : Exception(reason)
{
    public int Status { get; } = status;
    /// <summary>Sent as Retry-After with a 429 or 503, so well-behaved clients know when to come back.</summary>
    public TimeSpan? RetryAfter { get; } = retryAfter;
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
        return Checked(value, name, maxLength);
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

    /// <summary>
    /// The last path segment, percent-decoded exactly once from the request as sent. The
    /// router's own value cannot be used: it leaves "%2F" encoded, so "%2F" and "%252F" would
    /// arrive alike.
    /// </summary>
    public static string LastSegment(HttpContext ctx, string name, int maxLength)
    {
        var routed = ctx.Request.RouteValues[name] as string ?? "";
        var raw = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget;
        var value = routed;
        if (routed.Length > 0 && !string.IsNullOrEmpty(raw) && raw.StartsWith('/'))
        {
            var end = raw.IndexOfAny(['?', '#']);
            var path = end < 0 ? raw : raw[..end];
            if (path.Length > 1 && path.EndsWith('/')) path = path[..^1]; // routing ignores one trailing slash
            value = PercentDecode(path[(path.LastIndexOf('/') + 1)..], name);
        }
        return Checked(value, name, maxLength);
    }

    private static string PercentDecode(string text, string name)
    {
        if (!text.Contains('%')) return text;
        var bytes = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '%')
            {
                if (i + 2 >= text.Length || !byte.TryParse(text.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
                    throw new BadInputException($"{name} is not valid text.");
                bytes.Add(b);
                i += 2;
            }
            else if (c < 0x80) bytes.Add((byte)c);
            else throw new BadInputException($"{name} is not valid text.");
        }
        try
        {
            return StrictUtf8.GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            throw new BadInputException($"{name} is not valid text.");
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// Every text value passes here. Control characters and broken surrogate pairs are refused:
    /// no name, address, password or device id contains them, and PostgreSQL rejects NUL outright.
    /// </summary>
    private static string Checked(string value, string name, int maxLength)
    {
        if (value.Length == 0) throw new BadInputException($"{name} is required.");
        if (value.Length > maxLength) throw new BadInputException($"{name} is too long.");
        if (HasForbiddenCharacter(value)) throw new BadInputException($"{name} contains characters that are not allowed.");
        return value;
    }

    public static bool HasForbiddenCharacter(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsControl(c)) return true;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    public static async Task<JsonElement> JsonObjectAsync(HttpContext ctx)
    {
        JsonElement root;
        try
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body,
                new JsonDocumentOptions { MaxDepth = 8 }, ctx.RequestAborted);
            root = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new BadInputException("The body is not valid JSON.");
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw new BadInputException("The body must be a JSON object.");
        // A member given twice would otherwise let the last one win unseen, as a repeated query
        // value would; refuse it the same way.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
            if (!seen.Add(member.Name)) throw new BadInputException($"{member.Name} must be given only once.");
        return root;
    }

    private static JsonElement Member(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            throw new BadInputException($"{name} is missing.");
        return value;
    }

    public static string String(JsonElement obj, string name, int maxLength)
    {
        var value = Member(obj, name);
        if (value.ValueKind != JsonValueKind.String) throw new BadInputException($"{name} must be a text.");
        string text;
        try
        {
            text = value.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            throw new BadInputException($"{name} is not valid text.");
        }
        // Emptiness and length are the account rules' to word; only the characters are checked here.
        if (text.Length > maxLength * 4) throw new BadInputException($"{name} is too long.");
        if (HasForbiddenCharacter(text)) throw new BadInputException($"{name} contains characters that are not allowed.");
        return text;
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
