using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Accounts;

/// <summary>The busy panel's moon glows in and out, so a long wait never looks frozen.</summary>
public sealed class BusyMoon : Component
{
    public Image Moon = null!;
    private float t;

    protected override void Update()
    {
        t += Session.DeltaTime;
        Moon.Color = Rgba.White.WithAlpha(0.5f + 0.5f * MathF.Abs(MathF.Sin(t * 2.2f)));
    }
}
