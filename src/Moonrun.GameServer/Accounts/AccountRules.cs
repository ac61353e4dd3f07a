using System.Globalization;
using System.Text;
using Moonrun.GameServer.Api;

namespace Moonrun.GameServer.Accounts;

/// <summary>What makes a name, address or password acceptable, and the keys that make them unique.</summary>
public static class AccountRules
{
    public const int MaxUsernameLength = 32;
    public const int MaxEmailLength = 254;
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    public const int AvatarCount = 70;
    /// <summary>The only map that is sold; the first one everybody has.</summary>
    public const int SecondMapId = 2;
    public const string SecondMapName = "Map2-OutOfDarkCastle";

    /// <summary>Which way keys are computed; rows stored with an older one are re-keyed at start-up.</summary>
    public const int KeyVersion = 2;

    /// <summary>
    /// Case-insensitive identity of a text: compatibility-normalised, then case-folded the full
    /// way ("Straße" / "STRASSE", "Zoë" / "ZOË" clash), then normalised again because folding
    /// can leave letters decomposed.
    /// </summary>
    public static string Key(string value)
    {
        var text = value.Normalize(NormalizationForm.FormKC);
        // .NET's case mappings are one letter to one letter; these fold to two.
        if (text.Contains('ß') || text.Contains('ẞ')) text = text.Replace("ß", "ss").Replace("ẞ", "ss");
        return text.ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);
    }

    /// <summary>
    /// The unique key of a user name: <see cref="Key"/>, with Cyrillic and Greek letters that
    /// look like Latin ones read as those, so that a look-alike of a taken name counts as taken.
    /// </summary>
    public static string NameKey(string name)
    {
        var key = Key(name);
        StringBuilder? sb = null;
        for (var i = 0; i < key.Length; i++)
        {
            if (LatinLookAlike(key[i]) is { } latin)
            {
                sb ??= new StringBuilder(key, 0, i, key.Length);
                sb.Append(latin);
            }
            else sb?.Append(key[i]);
        }
        return sb?.ToString() ?? key;
    }

    // Folded (lower-case) letters only: keys are folded first, so "Н" arrives as "н" and must
    // read as "h" because the capital looks like "H".
    private static char? LatinLookAlike(char c) => c switch
    {
        'а' => 'a', 'в' => 'b', 'е' => 'e', 'ё' => 'e', 'һ' => 'h', 'н' => 'h', 'і' => 'i', 'ї' => 'i', 'ј' => 'j',
        'к' => 'k', 'ӏ' => 'l', 'м' => 'm', 'о' => 'o', 'р' => 'p', 'ԛ' => 'q', 'ѕ' => 's', 'т' => 't', 'с' => 'c',
        'у' => 'y', 'ԝ' => 'w', 'х' => 'x', 'ԁ' => 'd', 'ғ' => 'f',
        'α' => 'a', 'β' => 'b', 'ε' => 'e', 'ζ' => 'z', 'η' => 'h', 'ι' => 'i', 'κ' => 'k', 'μ' => 'm', 'ν' => 'v',
        'ο' => 'o', 'ρ' => 'p', 'τ' => 't', 'υ' => 'u', 'χ' => 'x', 'γ' => 'y', 'ϲ' => 'c', 'ϳ' => 'j',
        _ => null,
    };

    /// <summary>The client sends e-mail addresses and user names through the same "user" value; '@' tells them apart.</summary>
    public static bool LooksLikeEmail(string value) => value.Contains('@');

    /// <summary>Longer than any name can be, counted as the name is stored.</summary>
    public static bool TooLongForName(string name) => name.Normalize(NormalizationForm.FormC).Length > MaxUsernameLength;

    public static string? UsernameProblem(string name)
    {
        if (name.Length == 0) return "Username is required.";
        if (TooLongForName(name)) return $"Username must be at most {MaxUsernameLength} characters long.";
        if (name.Trim().Length != name.Length) return "Username must not start or end with a space.";
        if (Input.HasForbiddenCharacter(name) || HasInvisibleCharacter(name))
            return "Username contains characters that are not allowed.";
        // The log-in screen treats any input with '@' or '.' as an e-mail address, so such a
        // name could never log in again on a new device.
        if (name.Contains('@') || name.Contains('.')) return "Username must not contain '@' or '.'.";
        if (name.Contains('/') || name.Contains('\\') || name.Contains('?') || name.Contains('#') || name.Contains('%'))
            return "Username must not contain '/', '\\', '?', '#' or '%'.";
        if (MixesAlphabets(name)) return "Username must not mix letters of different alphabets.";
        return null;
    }

    /// <summary>
    /// Characters that show nothing, or turn the text around, make two different names look
    /// identical: format characters (zero-width, direction marks and overrides), unusual spaces,
    /// fillers and variation selectors, private-use and unassigned code points.
    /// </summary>
    public static bool HasInvisibleCharacter(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var rune = Rune.GetRuneAt(s, i);
            if (rune.IsBmp == false) i++;
            var v = rune.Value;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Format:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                    return true;
                case UnicodeCategory.SpaceSeparator when v != ' ':
                    return true;
            }
            if (v is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x2800 or 0x3164 or 0xFFA0
                or (>= 0x180B and <= 0x180F) or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF))
                return true;
        }
        return false;
    }

    private enum Alphabet { None, Latin, Cyrillic, Greek, Other }

    /// <summary>Latin, Cyrillic and Greek share look-alike letters; a name may use one of them only.</summary>
    private static bool MixesAlphabets(string name)
    {
        var found = Alphabet.None;
        foreach (var rune in name.Normalize(NormalizationForm.FormKC).EnumerateRunes())
        {
            if (!Rune.IsLetter(rune)) continue;
            var v = rune.Value;
            var a = v switch
            {
                < 0x0250 or (>= 0x1E00 and <= 0x1EFF) => Alphabet.Latin,
                >= 0x0370 and <= 0x03FF or (>= 0x1F00 and <= 0x1FFF) => Alphabet.Greek,
                >= 0x0400 and <= 0x052F => Alphabet.Cyrillic,
                _ => Alphabet.Other,
            };
            if (a == Alphabet.Other) continue;
            if (found == Alphabet.None) found = a;
            else if (found != a) return true;
        }
        return false;
    }

    public static string? EmailProblem(string email)
    {
        if (email.Length == 0) return "Email is required.";
        if (email.Length > MaxEmailLength) return "Email address is too long.";
        var at = email.IndexOf('@');
        if (at <= 0 || at != email.LastIndexOf('@') || at == email.Length - 1)
            return "Enter the correct email address.";
        var domain = email[(at + 1)..];
        if (!domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.'))
            return "Enter the correct email address.";
        if (email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) || Input.HasForbiddenCharacter(email) || HasInvisibleCharacter(email))
            return "Enter the correct email address.";
        return null;
    }

    public static string? PasswordProblem(string password)
    {
        if (password.Length < MinPasswordLength) return "Password must be at least 6 characters long.";
        if (password.Length > MaxPasswordLength) return $"Password must be at most {MaxPasswordLength} characters long.";
        if (Input.HasForbiddenCharacter(password)) return "Password contains characters that are not allowed.";
        return null;
    }
}
