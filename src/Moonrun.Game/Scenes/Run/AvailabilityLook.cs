using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>Greys a button out while its animator's bool says the item is not available.</summary>
public sealed class AvailabilityLook : Component
{
    public Animator Animator = null!;
    public string Parameter = "";
    public Button Button = null!;

    protected override void Update()
    {
        bool unavailable = Animator.GetBool(Parameter) || !Button.Enabled;
        Button.Color = unavailable ? new Rgba(110, 104, 130, 200) : Rgba.White;
    }
}
