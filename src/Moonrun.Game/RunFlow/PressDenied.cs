using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;

namespace Moonrun.Game.RunFlow;

/// <summary>
/// The answer to a power-up press that cannot be served (none left, or the run's limit reached):
/// the denied sound and a short sideways shake of the item's button, so the press is never lost
/// in silence.
/// </summary>
public class PressDenied : GameComponent
{
    public AudioSource? DeniedSound;
    public UIElement? ShakenButton;
    /// <summary>A third of a second, 10 px each way, dying out: noticed, not annoying.</summary>
    public float ShakeTime = 0.33f;
    public float ShakeAmplitude = 10f;
    public float ShakeCyclesPerSecond = 14f;

    private float left;
    private Vector2 rest;
    private bool calm;
    private Rgba restColor = Rgba.White;
    private static readonly Rgba DeniedColor = new(150, 140, 170);

    public bool IsShaking => left > 0;

    public void Deny()
    {
        DeniedSound?.Play();
        if (ShakenButton == null) return;
        // With reduced motion the button stays still and greys out for the same moment instead.
        if (State.Display.ReduceFlashes)
        {
            if (ShakenButton is Button b) { if (left <= 0) restColor = b.Color; b.Color = DeniedColor; }
            left = ShakeTime;
            calm = true;
            return;
        }
        if (left <= 0) rest = ShakenButton.Position;
        left = ShakeTime;
    }

    protected override void Update()
    {
        if (left <= 0 || ShakenButton == null) return;
        left -= Session.DeltaTime;
        if (calm)
        {
            if (left <= 0) { calm = false; if (ShakenButton is Button b) b.Color = restColor; }
            return;
        }
        if (left <= 0)
        {
            ShakenButton.Position = rest;
            return;
        }
        float fade = left / ShakeTime;
        float phase = (ShakeTime - left) * ShakeCyclesPerSecond * 2 * MathF.PI;
        ShakenButton.Position = rest + new Vector2(MathF.Sin(phase) * ShakeAmplitude * fade, 0);
    }
}
