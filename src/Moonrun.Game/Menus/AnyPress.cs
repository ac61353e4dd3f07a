namespace Moonrun.Game.Menus;

/// <summary>"Any key or click" for skippable scenes: every key of the keyboard and the pad but full-screen's.</summary>
public static class AnyPress
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.F11)).ToArray();

    public static bool Happened(IInput input)
    {
        if (input.Clicks.Count > 0) return true;
        foreach (var k in Keys) if (input.GetKeyDown(k)) return true;
        return false;
    }
}
