using System.Security.Cryptography;

namespace Moonrun.Game.Profile;

/// <summary>
/// Tells a damaged save file from a good one without touching the record's format: a side file
/// holds the SHA-256 of the last file this game wrote, and values no play can produce (negative
/// counts, yes/no fields outside 0/1) mark a record as damaged even where no side file exists
/// (files written by older builds or copied in from elsewhere).
/// </summary>
public static class SaveFileCheck
{
    public const int HashSize = 32;
    private const string Prefix = "sha256 ";
    /// <summary>"sha256 " + 64 hex digits + "\n".</summary>
    public const int ChecksumFileLength = 7 + 2 * HashSize + 1;

    /// <summary>Writes the side file's text for <paramref name="content"/> into <paramref name="into"/>.</summary>
    public static void WriteChecksum(ReadOnlySpan<byte> content, Span<byte> into)
    {
        Span<byte> hash = stackalloc byte[HashSize];
        SHA256.HashData(content, hash);
        for (int i = 0; i < Prefix.Length; i++) into[i] = (byte)Prefix[i];
        for (int i = 0; i < HashSize; i++)
        {
            into[Prefix.Length + 2 * i] = Hex(hash[i] >> 4);
            into[Prefix.Length + 2 * i + 1] = Hex(hash[i] & 15);
        }
        into[ChecksumFileLength - 1] = (byte)'\n';
    }

    /// <summary>
    /// Reads a side file's text into <paramref name="hash"/>; false when it is not one (a side
    /// file damaged itself cannot vouch for anything, so it counts as absent).
    /// </summary>
    public static bool TryReadChecksum(ReadOnlySpan<byte> text, Span<byte> hash)
    {
        if (text.Length is not (ChecksumFileLength or ChecksumFileLength - 1)) return false;
        for (int i = 0; i < Prefix.Length; i++) if (text[i] != Prefix[i]) return false;
        for (int i = 0; i < HashSize; i++)
        {
            int hi = Nibble(text[Prefix.Length + 2 * i]), lo = Nibble(text[Prefix.Length + 2 * i + 1]);
            if (hi < 0 || lo < 0) return false;
            hash[i] = (byte)(hi << 4 | lo);
        }
        return text.Length == ChecksumFileLength - 1 || text[^1] == '\n';
    }

    public static bool Matches(ReadOnlySpan<byte> content, ReadOnlySpan<byte> hash)
    {
        Span<byte> actual = stackalloc byte[HashSize];
        SHA256.HashData(content, actual);
        return actual.SequenceEqual(hash);
    }

    /// <summary>
    /// False for values that play never produces: negative ids, scores or counts, yes/no fields
    /// other than 0 or 1, an avatar number outside 0..70 or an avatar flag other than 0 or 1.
    /// </summary>
    public static bool IsPlausible(MyData d)
    {
        if ((d.UserID | d.LastScore | d.HighScore | d.WolfNum | d.CassetteNum | d.HeartNum |
             d.MagnetNum | d.BoostNum | d.GemNum) < 0) return false;
        if (!Flag(d.IsLoggedIn) || !Flag(d.IsGuest) || !Flag(d.Map2) || !Flag(d.TodayIsSpined) || !Flag(d.IsFirstTimeRun)) return false;
        if ((uint)d.ThisActiveAvatar > SaveScoresState.AvatarCount) return false;
        if (d.AVTList != null)
            foreach (int owned in d.AVTList)
                if (!Flag(owned)) return false;
        return true;
    }

    private static bool Flag(int v) => v is 0 or 1;

    private static byte Hex(int v) => (byte)(v < 10 ? '0' + v : 'a' + v - 10);

    private static int Nibble(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        _ => -1,
    };
}
