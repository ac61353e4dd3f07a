using Moonrun.Engine.Rendering;

namespace Moonrun.Game.Scenes.Wheel;

/// <summary>The rim's bulbs chase while the wheel turns and blink slowly at rest.</summary>
public sealed class RimLights : Component
{
    public SpriteRenderer? Rim;
    public WheelScript? Wheel;
    public string LitA = "wheel-rim-a", LitB = "wheel-rim-b";
    private float t;
    private bool phase;

    protected override void Update()
    {
        if (Rim == null) return;
        t += Session.DeltaTime;
        float period = Wheel is { spinning: true } ? 0.09f : 0.6f;
        if (t < period) return;
        t = 0;
        phase = !phase;
        Rim.SpriteName = phase ? LitB : LitA;
    }
}
