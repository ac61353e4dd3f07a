using System.Text;

namespace Moonrun.Game.Simulation;

/// <summary>What the monkey types: the texts players type, and those nobody should but somebody will.</summary>
internal static class Texts
{
    private static readonly string[] Odd =
    [
        "", " ", "Zoë", "Ångström Ω", "漢字かな交じり", "😀🚀🌙", "עברית ערבית", "e\u0301\u0301\u0301", "\uFEFFbom", "\u202Eright-to-left",
        "\0", "\t", "\u0007bell", "\u001b[31mred", "line\r\nbreak", "\uD800lone", "\uDC00", "%00%0a", "<script>", "'; DROP TABLE users;--",
        "name@", "@example.org", "a@b", "a..b@example.org", "селена@пример.рф", "user+tag@example.org", "  padded  ", "\u00A0nbsp",
    ];

    private const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public static string Any(Random r) => r.Next(8) switch
    {
        0 => Odd[r.Next(Odd.Length)],
        1 => Long(r),
        2 => Word(r, 3, 12),
        3 => Word(r, 3, 10) + "@" + Word(r, 3, 8) + ".org",
        4 => Word(r, 8, 16),
        5 => Odd[r.Next(Odd.Length)] + Word(r, 1, 6) + Odd[r.Next(Odd.Length)],
        6 => RandomChars(r, 1 + r.Next(24)),
        _ => Word(r, 1, 3),
    };

    /// <summary>An account nobody has yet, with a name, address and password the server takes.</summary>
    public static (string Name, string Email, string Password) NewAccount(Random r)
    {
        string name = "m" + Word(r, 6, 10).ToLowerInvariant();
        return (name, name + "@monkey.example.org", Word(r, 10, 14));
    }

    private static string Word(Random r, int min, int max)
    {
        var sb = new StringBuilder();
        for (int i = min + r.Next(max - min + 1); i > 0; i--) sb.Append(Letters[r.Next(Letters.Length)]);
        return sb.ToString();
    }

    private static string Long(Random r) => r.Next(3) switch
    {
        0 => new string('W', 256 + r.Next(4000)),
        1 => string.Concat(Enumerable.Repeat("漢😀", 100 + r.Next(500))),
        _ => RandomChars(r, 300 + r.Next(3000)),
    };

    /// <summary>Any UTF-16 code units at all, controls and halves of pairs included.</summary>
    private static string RandomChars(Random r, int n)
    {
        var chars = new char[n];
        for (int i = 0; i < n; i++) chars[i] = r.Next(4) == 0 ? (char)r.Next(0x20) : (char)r.Next(0x10000);
        return new string(chars);
    }
}
