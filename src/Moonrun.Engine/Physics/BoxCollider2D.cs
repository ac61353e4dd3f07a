using System.Numerics;

namespace Moonrun.Engine.Physics;

/// <summary>An axis-aligned box in the object's space; a trigger reports overlaps but never blocks.</summary>
public sealed class BoxCollider2D : Component
{
    internal bool registered;
    // Worked out once per physics step, so the pair loops read plain fields instead of walking transforms.
    internal Rigidbody2D? owner;
    internal bool live;
    internal Vector2 min, max;

    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    public bool IsTrigger;
    /// <summary>A platform: blocks only bodies that come down onto its top, never from below or the side.</summary>
    public bool OneWay;

    /// <summary>World-space box at this moment (scale applied, rotation ignored: the game's boxes stay upright).</summary>
    public (Vector2 Min, Vector2 Max) WorldBox
    {
        get
        {
            Transform.GetWorld(out var p, out var r, out var s);
            var local = new Vector3(Offset, 0) * s;
            var c = p + (r.IsIdentity ? local : Vector3.Transform(local, r));
            var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
            var centre = new Vector2(c.X, c.Y);
            return (centre - half, centre + half);
        }
    }

    protected override void OnCloned() { registered = false; owner = null; }

    internal void Measure()
    {
        live = Enabled && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy && GameObject.Scene != null;
        if (live) (min, max) = WorldBox;
    }
}
