using System.Numerics;

namespace Moonrun.Game.Wheel;

/// <summary>
/// The pointer: each peg between two slices that sweeps past it clicks, and knocks the arrow
/// aside for a moment so that the tick is seen as well as heard.
/// </summary>
public class OnTouchWheelScript : GameComponent
{
    public const string PegTag = Tags.TouchPointWheel;

    public AudioSource? TouchPointWheelSound;
    /// <summary>The arrow's picture, swung by each peg (optional).</summary>
    public Transform? Arrow;
    /// <summary>How far a peg knocks the arrow, degrees (the pegs pass it right to left).</summary>
    public float KnockAngle = -22f;
    /// <summary>How fast the arrow swings back, per second.</summary>
    public float Return = 14f;

    public int Ticks;
    private float swing;

    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag(PegTag)) return;
        Ticks++;
        TouchPointWheelSound?.Play();
        swing = KnockAngle;
    }

    protected override void Update()
    {
        if (Arrow == null || swing == 0f) return;
        swing *= MathF.Exp(-Return * Session.DeltaTime);
        if (MathF.Abs(swing) < 0.05f) swing = 0f;
        Arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, swing * (MathF.PI / 180f));
    }
}
