namespace Moonrun.Game.RunFlow;

public sealed class GoState
{
    public bool Tutorial;
    public bool IsStarting;
}
