namespace Moonrun.Game.Run;

/// <summary>
/// Decimal texts of small counts, made once: the head-up display shows a new score or count many
/// times a minute, and a frame that merely updates a counter should not produce garbage.
/// </summary>
public static class NumberText
{
    private const int Cached = 10000;
    private static readonly string[] Texts = Build();

    private static string[] Build()
    {
        var t = new string[Cached];
        for (int i = 0; i < Cached; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    public static string Of(int value) => (uint)value < Cached ? Texts[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
