using Moonrun.Engine.Rendering;

namespace Moonrun.Game.Scenes.Wheel;

/// <summary>Lights the glow of a slice while its animator's "IsWin" is set, gently pulsing.</summary>
public sealed class SliceGlow : Component
{
    public Animator? Animator;
    public SpriteRenderer? Glow;
    private float t;

    protected override void Update()
    {
        if (Animator == null || Glow == null) return;
        bool on = Animator.GetBool(WheelScript.IsWin);
        Glow.Enabled = on;
        if (!on) { t = 0; return; }
        t += Session.DeltaTime;
        float k = 0.75f + 0.25f * MathF.Sin(t * 6f);
        Glow.Color = new Moonrun.Engine.Assets.Rgba(255, 255, 255, (byte)(255 * k));
    }
}
