namespace Moonrun.Game.RunFlow;

public sealed class HUDScoresState
{
    public float Xtimer = 1;
    public int ScoreCounter;
    public bool DontRepeatCancel;
}
