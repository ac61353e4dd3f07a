using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Moonrun.Engine.Physics;

public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>
/// A physics body. Dynamic bodies fall and are pushed (the character); kinematic bodies follow
/// their transform and only take part in contacts (bullets). Objects without a body are moved by
/// their transforms and can still be touched through their colliders.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal Body? body;
    internal Vector2 pendingForce;
    internal Vector3 lastWritten;
    internal BoxCollider2D? solid;   // its own solid box, pushed out of the world's solids
    internal bool registered;
    private Vector2 velocity;

    public BodyKind Kind = BodyKind.Dynamic;
    public float Mass = 1f;
    /// <summary>Falls under the world's gravity (dynamic bodies only).</summary>
    public bool UseGravity = true;
    public bool FreezeRotation = true;

    public Vector2 Velocity
    {
        get => body != null ? new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y) : velocity;
        set
        {
            velocity = value;
            if (body != null)
            {
                body.LinearVelocity = new AVec(value.X, value.Y);
                body.Awake = true;
            }
        }
    }

    /// <summary>Continuous force: applied during the next physics step, for that step only.</summary>
    public void AddForce(Vector2 force) => pendingForce += force;

    public Vector2 PendingForce => pendingForce;

    internal Vector2 KinematicVelocity => velocity;

    protected override void OnCloned() { body = null; pendingForce = default; solid = null; registered = false; }
}
