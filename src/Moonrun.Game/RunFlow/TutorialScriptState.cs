using Moonrun.Engine;

namespace Moonrun.Game;

public sealed class TutorialScriptState
{
    public int PageCounter = 1;
}
