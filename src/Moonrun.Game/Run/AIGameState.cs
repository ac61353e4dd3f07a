namespace Moonrun.Game.Run;

public sealed class AIGameState
{
    public bool CanMakeCassteDazeva;
    public bool CanMakeItemShoes;
    public bool CanMakeItemSpeaker;
    /// <summary>Entry 0 the first pick-up template, entry 1 the second; replaced when a director is created.</summary>
    public List<GameObject> Items = new();
    public bool Level2;
}
