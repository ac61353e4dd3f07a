using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;

namespace Moonrun.Engine.Storage;

/// <summary>
/// A JSON object whose last member, "sha256", is the checksum of everything before it: a file
/// changed on the disk (a flipped bit, a cut, a stray edit) reads as damaged instead of loading
/// other values than were written. Readers that do not know the member skip it like any other.
/// Files written before the seal existed (version 1, or no version) are taken on their own merits.
/// </summary>
public static class SealedJson
{
    public const string Member = "sha256";
    /// <summary>The version a sealed file declares; from it on the seal is required.</summary>
    public const int SealedVersion = 2;

    public enum State { Sealed, Unsealed, Broken }

    /// <summary>Appends the seal to <paramref name="jsonObject"/> (one whole object, as a writer made it).</summary>
    public static void Seal(ReadOnlySpan<byte> jsonObject, IBufferWriter<byte> output)
    {
        int end = jsonObject.LastIndexOf((byte)'}');
        if (end < 0) throw new ArgumentException("Not a JSON object.", nameof(jsonObject));
        var body = jsonObject[..end].TrimEnd(" \t\r\n"u8);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, hash);
        output.Write(body);
        // An empty object takes no comma before its only member.
        output.Write(body[^1] == (byte)'{' ? "\n  \""u8 : ",\n  \""u8);
        output.Write("sha256\": \""u8);
        Span<byte> hex = stackalloc byte[hash.Length * 2];
        for (int i = 0; i < hash.Length; i++)
        {
            hex[2 * i] = (byte)"0123456789abcdef"[hash[i] >> 4];
            hex[2 * i + 1] = (byte)"0123456789abcdef"[hash[i] & 15];
        }
        output.Write(hex);
        output.Write("\"\n}\n"u8);
    }

    /// <summary>Whether the text is a sealed object whose seal matches, an old unsealed one, or neither.</summary>
    public static State Check(ReadOnlySpan<byte> text)
    {
        if (!TopLevel(text, out int? version, out bool hasSeal)) return State.Broken;
        if (!hasSeal) return version is null or 1 ? State.Unsealed : State.Broken;
        // The seal is the last member: `, "sha256": "<64 hex>" }` and nothing but white space after it.
        var t = text.TrimEnd(" \t\r\n"u8);
        if (t.Length < 70 || t[^1] != (byte)'}') return State.Broken;
        t = t[..^1].TrimEnd(" \t\r\n"u8);
        if (t.Length < 66 || t[^1] != (byte)'"') return State.Broken;
        var hex = t[^65..^1];
        t = t[..^66].TrimEnd(" \t\r\n"u8);
        if (t.Length == 0 || t[^1] != (byte)':') return State.Broken;
        t = t[..^1].TrimEnd(" \t\r\n"u8);
        if (!t.EndsWith("\"sha256\""u8)) return State.Broken;
        t = t[..^8].TrimEnd(" \t\r\n"u8);
        ReadOnlySpan<byte> body;
        if (t.Length > 0 && t[^1] == (byte)',') body = t[..^1].TrimEnd(" \t\r\n"u8);
        else if (t.Length > 0 && t[^1] == (byte)'{') body = t;
        else return State.Broken;
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, hash);
        for (int i = 0; i < hash.Length; i++)
        {
            int hi = HexValue(hex[2 * i]), lo = HexValue(hex[2 * i + 1]);
            if (hi < 0 || lo < 0 || (hi << 4 | lo) != hash[i]) return State.Broken;
        }
        return State.Sealed;
    }

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        _ => -1,
    };

    /// <summary>Reads the top level of one JSON object: its "version" (when a whole number) and whether it has the seal member.</summary>
    private static bool TopLevel(ReadOnlySpan<byte> text, out int? version, out bool hasSeal)
    {
        version = null;
        hasSeal = false;
        try
        {
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isVersion = reader.ValueTextEquals("version"u8), isSeal = reader.ValueTextEquals("sha256"u8);
                if (!reader.Read()) return false;
                if (isVersion && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v)) version = v;
                else if (isVersion) version = -1; // a version that is not a number is nobody's
                if (isSeal) hasSeal = true;
                reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject) return false;
            // Nothing but white space may follow the object.
            return !reader.Read();
        }
        catch (JsonException) { return false; }
    }
}
