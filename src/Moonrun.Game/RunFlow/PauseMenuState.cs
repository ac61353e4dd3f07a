namespace Moonrun.Game.RunFlow;

public sealed class PauseMenuState
{
    public bool IsPuase;
    public float LastScaleTime;
}
