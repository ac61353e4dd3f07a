using Moonrun.Engine;

namespace Moonrun.Game;

public sealed class PauseMenuState
{
    public bool IsPuase;
    public float LastScaleTime;
}
