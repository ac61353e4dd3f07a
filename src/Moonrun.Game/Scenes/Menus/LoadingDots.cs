/*
 * Adds up frame time and derives both the dots and the moon's alpha from that one clock.
 */
using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>Animates the loading text's dots and the moon's glow.</summary>
public sealed class LoadingDots : Component
{
    private static readonly string[] Frames = { "Loading", "Loading.", "Loading..", "Loading..." };
    public Text Text = null!;
    public Image Moon = null!;
    private float t;

    protected override void Update()
    {
        t += Session.DeltaTime;
        // Three steps a second: at t = 1.5 the index is 4 % 4 = 0, "Loading".
        Text.Value = Frames[(int)(t * 3) % Frames.Length];
        Moon.Color = Rgba.White.WithAlpha(0.55f + 0.45f * MathF.Abs(MathF.Sin(t * 2.4f)));
    }
}
