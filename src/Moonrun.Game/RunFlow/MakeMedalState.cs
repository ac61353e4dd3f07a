namespace Moonrun.Game.RunFlow;

public sealed class MakeMedalState
{
    public bool MedalIsMakingDone;
}
