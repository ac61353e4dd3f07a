using System.Text;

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

    /// <summary>
    /// Case-insensitive identity of a name: compatibility-normalised, then folded both ways so
    /// that letters outside ASCII ("Zoë" / "ZOË") clash too. Stored in a unique column.
    /// </summary>
    public static string Key(string value) =>
        value.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant();

    /// <summary>The client sends e-mail addresses and user names through the same "user" value; '@' tells them apart.</summary>
    public static bool LooksLikeEmail(string value) => value.Contains('@');

    public static string? UsernameProblem(string name)
    {
        if (name.Length == 0) return "Username is required.";
        if (name.Normalize(NormalizationForm.FormC).Length > MaxUsernameLength)
            return $"Username must be at most {MaxUsernameLength} characters long.";
        if (name.Trim().Length != name.Length) return "Username must not start or end with a space.";
        if (name.Any(char.IsControl) || HasLoneSurrogate(name))
            return "Username contains characters that are not allowed.";
        // The log-in screen treats any input with '@' or '.' as an e-mail address, so such a
        // name could never log in again on a new device.
        if (name.Contains('@') || name.Contains('.')) return "Username must not contain '@' or '.'.";
        if (name.Contains('/') || name.Contains('\\') || name.Contains('?') || name.Contains('#') || name.Contains('%'))
            return "Username must not contain '/', '\\', '?', '#' or '%'.";
        return null;
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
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
        if (email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return "Enter the correct email address.";
        return null;
    }

    public static string? PasswordProblem(string password)
    {
        if (password.Length < MinPasswordLength) return "Password must be at least 6 characters long.";
        if (password.Length > MaxPasswordLength) return $"Password must be at most {MaxPasswordLength} characters long.";
        return null;
    }
}
