namespace Moonrun.Game.RunFlow;

/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    public const string Intro = "Intro";
    public const string LogIn = "LogIn";
    public const string MainMenu = "MainMenu";
    public const string Teaser = "Teaser";
    public const string Tutorial = "Tutorial";
    public const string Map1 = "Map1-DarkCastle";
    public const string Map2 = "Map2-OutOfDarkCastle";
    public const string WheelOfLuck = "WheelOfLuck";
}
