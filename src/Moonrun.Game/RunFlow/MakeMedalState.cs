using Moonrun.Engine;

namespace Moonrun.Game;

public sealed class MakeMedalState
{
    public bool MedalIsMakingDone;
}
