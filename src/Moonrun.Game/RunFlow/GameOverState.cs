namespace Moonrun.Game.RunFlow;

public sealed class GameOverState
{
    public int ThisGameMagnetNum;
    public int ThisGameBoostNum;
    public int ThisGameCassetteNum;
    /// <summary>Medals picked up in this run (the achievements count them).</summary>
    public int ThisGameMedalNum;
    public bool ItWasShown;
}
