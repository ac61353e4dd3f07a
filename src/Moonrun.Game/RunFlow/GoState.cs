using Moonrun.Engine;

namespace Moonrun.Game;

public sealed class GoState
{
    public bool Tutorial;
    public bool IsStarting;
}
