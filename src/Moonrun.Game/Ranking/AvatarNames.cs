namespace Moonrun.Game.Ranking;

/// <summary>The avatar pictures' object and sprite names: "AVT" and the avatar's number.</summary>
public static class AvatarNames
{
    /// <summary>Whether <paramref name="name"/> is "AVT" followed by <paramref name="number"/> in decimal (compared without building the text).</summary>
    public static bool IsAvatarName(string name, int number)
    {
        if (number < 0 || name.Length < 4 || !name.StartsWith("AVT", StringComparison.Ordinal)) return false;
        long value = 0;
        for (int i = 3; i < name.Length; i++)
        {
            char c = name[i];
            if (c < '0' || c > '9' || value > int.MaxValue) return false;
            value = value * 10 + (c - '0');
        }
        // "AVT012" is not the decimal text of 12.
        return value == number && (name[3] != '0' || name.Length == 4);
    }
}
