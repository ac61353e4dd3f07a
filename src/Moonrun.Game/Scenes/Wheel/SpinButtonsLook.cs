using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Wheel;

/// <summary>Greys the spin buttons while the wheel turns, so a press visibly does nothing.</summary>
public sealed class SpinButtonsLook : Component
{
    public WheelScript? Wheel;
    public Button? Spin, Retry;

    protected override void Update()
    {
        if (Wheel == null) return;
        bool idle = !Wheel.Busy;
        if (Spin != null) Spin.Interactable = idle;
        if (Retry != null) Retry.Interactable = idle;
    }
}
