namespace Moonrun.Game.RunFlow;

public sealed class TutorialScriptState
{
    public int PageCounter = 1;
}
