using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Wheel;

// Scene work of the wheel of luck (this and its neighbours: KeepUpright, FollowOnCanvas, SliceGlow,
// RimLights, PrizeShow, SpinButtonsLook, WheelBackToMenu): pieces that make the wheel read well on
// screen and answer the keyboard. None of them decides anything about spins or prizes.

/// <summary>
/// Space or Enter spins whatever has the focus: with no control focused (the spin button just
/// changed into the paid one) it presses the spin button that is shown, and focuses it for next
/// time. Keys the interface used this frame are left alone.
/// </summary>
public sealed class WheelKeys : Component
{
    public Canvas? Canvas;
    public Button? Spin, Retry;

    protected override void Update()
    {
        if (Canvas == null || Canvas.TopDialog != null) return;
        var shown = Spin is { IsShown: true } ? Spin : Retry is { IsShown: true } ? Retry : null;
        if (shown == null) return;
        var input = Session.Input;
        bool space = input.GetKeyDown(Key.Space) && !Canvas.Consumed(Key.Space);
        bool enter = input.GetKeyDown(Key.Enter) && !Canvas.Consumed(Key.Enter);
        if (Canvas.Focused == null) Canvas.Focus(shown);
        if (space || enter) shown.Press();
    }
}
