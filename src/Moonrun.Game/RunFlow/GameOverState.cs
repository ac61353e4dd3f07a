namespace Moonrun.Game.RunFlow;

public sealed class GameOverState
{
    public int ThisGameMagnetNum;
    public int ThisGameBoostNum;
    public int ThisGameCassetteNum;
    public bool ItWasShown;
}
