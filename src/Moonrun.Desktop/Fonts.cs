using Moonrun.Engine.UI;

namespace Moonrun.Desktop;

/// <summary>The font files the window draws with: the same ones the engine measures with.</summary>
internal static class Fonts
{
    public const string Variable = FontFiles.Variable;
    public static (string Regular, string Bold)? Find() => FontFiles.Find(Console.Error.WriteLine);
    public const string NotFoundMessage = FontFiles.NotFoundMessage;
}
