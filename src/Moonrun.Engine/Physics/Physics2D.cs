using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Moonrun.Engine;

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

    protected override void OnCloned() { body = null; pendingForce = default; }
}

/// <summary>An axis-aligned box in the object's space; a trigger reports overlaps but never blocks.</summary>
public sealed class BoxCollider2D : Component
{
    internal Fixture? fixture;
    internal Body? ownBody;
    internal bool registered;
    internal Vector3 lastWritten = new(float.NaN, float.NaN, float.NaN);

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
            var t = Transform;
            var s = t.LossyScale;
            var c = t.TransformPoint(new Vector3(Offset, 0));
            var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
            var centre = new Vector2(c.X, c.Y);
            return (centre - half, centre + half);
        }
    }

    protected override void OnCloned() { fixture = null; ownBody = null; registered = false; lastWritten = new(float.NaN, float.NaN, float.NaN); }
}

/// <summary>
/// The 2D physics of a scene. Dynamics and solid contacts come from the Aether world; trigger
/// overlaps are tracked here between box colliders, for pairs where at least one side has a body,
/// so that transform-driven objects (the scrolling world) can be touched without simulating them.
/// Contacts are delivered after the step: collision begun, then trigger entered, stayed, left.
/// </summary>
public sealed class PhysicsWorld2D : IPhysicsStepper
{
    private readonly World world;
    private readonly List<BoxCollider2D> colliders = new();
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<BoxCollider2D> bodyColliders = new();
    private readonly HashSet<(BoxCollider2D, BoxCollider2D)> overlapping = new();
    private readonly HashSet<(BoxCollider2D, BoxCollider2D)> thisStep = new();
    private readonly List<(BoxCollider2D, BoxCollider2D)> scratch = new();
    private readonly List<(GameObject A, GameObject B)> collisionsBegun = new();
    private Scene? scene;
    private int seenComponents = -1;

    public PhysicsWorld2D(float gravityY = -30f)
    {
        world = new World(new AVec(0, gravityY));
    }

    public float GravityY => world.Gravity.Y;

    /// <summary>Solid contacts that began since the world was made (for tools and tests).</summary>
    public long ContactsBegun { get; private set; }

    public void Reset()
    {
        world.Clear();
        colliders.Clear();
        bodies.Clear();
        overlapping.Clear();
        scene = null;
        seenComponents = -1;
    }

    public void Step(Scene scene, float dt)
    {
        if (this.scene != scene) { Reset(); this.scene = scene; }
        Sync(scene);

        // Transform-driven bodies go where their transforms are; forces of this step are applied.
        // Only what changed is handed to the world: moving or re-enabling a body restarts its contacts.
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            var p = rb.Transform.Position;
            if (p != rb.lastWritten)
            {
                b.SetTransform(new AVec(p.X, p.Y), 0f); // moved by its transform (or put somewhere by the game)
                if (rb.Kind == BodyKind.Dynamic) b.Awake = true;
                rb.lastWritten = p;
            }
            if (rb.Kind == BodyKind.Dynamic && rb.pendingForce != Vector2.Zero)
                b.ApplyForce(new AVec(rb.pendingForce.X, rb.pendingForce.Y)); // wakes the body
            rb.pendingForce = Vector2.Zero;
            SetEnabled(b, rb.GameObject.ActiveInHierarchy && !rb.GameObject.IsDestroyed);
        }
        foreach (var c in colliders)
        {
            if (c.ownBody == null) continue;
            var p = c.Transform.Position;
            if (p != c.lastWritten)
            {
                c.ownBody.SetTransform(new AVec(p.X, p.Y), 0f);
                c.lastWritten = p;
            }
            SetEnabled(c.ownBody, Live(c) && (!c.OneWay || NothingBelowTop(c)));
        }
        foreach (var c in colliders)
            if (c.fixture != null && c.ownBody == null && !Live(c)) SetEnabled(c.fixture.Body, false);

        collisionsBegun.Clear();
        world.Step(dt);

        foreach (var rb in bodies)
        {
            if (rb.Kind != BodyKind.Dynamic) continue;
            var b = rb.body!;
            var old = rb.Transform.Position;
            rb.Transform.Position = rb.lastWritten = new Vector3(b.Position.X, b.Position.Y, old.Z);
        }

        ContactsBegun += collisionsBegun.Count;
        foreach (var (a, b) in collisionsBegun)
        {
            Deliver(a, b, static (c, o) => c.RunCollisionEnter(o));
            Deliver(b, a, static (c, o) => c.RunCollisionEnter(o));
        }
        TrackTriggers();
    }

    /// <summary>A one-way platform is solid only while every dynamic body is above its top.</summary>
    private bool NothingBelowTop(BoxCollider2D platform)
    {
        float top = platform.WorldBox.Max.Y;
        foreach (var c in bodyColliders)
        {
            if (c.IsTrigger || c.GameObject.GetComponent<Rigidbody2D>()!.Kind != BodyKind.Dynamic) continue;
            if (c.WorldBox.Min.Y < top - 0.05f) return false;
        }
        return true;
    }

    private void SetEnabled(Body b, bool enabled)
    {
        if (b.Enabled == enabled) return;
        b.Enabled = enabled;
        if (!enabled) WakeDynamics();
    }

    /// <summary>Something that may have held a body up went away: sleeping bodies must fall again.</summary>
    private void WakeDynamics()
    {
        foreach (var rb in bodies)
            if (rb.Kind == BodyKind.Dynamic && rb.body != null) rb.body.Awake = true;
    }

    private static bool Live(BoxCollider2D c) => c.Enabled && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Scene != null;

    /// <summary>Registers colliders and bodies that joined the scene since the last step.</summary>
    private void Sync(Scene scene)
    {
        var all = scene.ComponentsInOrder;
        if (all.Count != seenComponents || colliders.Exists(static c => c.GameObject.Scene == null))
        {
            // Plain loops: this runs whenever objects come and go, and must not allocate.
            int w = 0;
            for (int r = 0; r < colliders.Count; r++)
            {
                var c = colliders[r];
                if (c.GameObject.Scene != null) colliders[w++] = c;
                else Remove(c);
            }
            bool removed = w != colliders.Count;
            colliders.RemoveRange(w, colliders.Count - w);
            if (removed) WakeDynamics();
            w = 0;
            for (int r = 0; r < bodies.Count; r++)
            {
                var rb = bodies[r];
                if (rb.GameObject.Scene != null) { bodies[w++] = rb; continue; }
                if (rb.body != null) world.Remove(rb.body);
                rb.body = null;
            }
            bodies.RemoveRange(w, bodies.Count - w);
            foreach (var comp in all)
            {
                if (comp is Rigidbody2D rb && rb.body == null && rb.GameObject.Scene != null) AddBody(rb);
            }
            foreach (var comp in all)
            {
                if (comp is BoxCollider2D c && !c.registered && c.GameObject.Scene != null) AddCollider(c);
            }
            seenComponents = all.Count;
        }
        bodyColliders.Clear();
        foreach (var c in colliders)
            if (c.GameObject.GetComponent<Rigidbody2D>() != null) bodyColliders.Add(c);
    }

    private void AddBody(Rigidbody2D rb)
    {
        var p = rb.Transform.Position;
        var type = rb.Kind switch { BodyKind.Dynamic => BodyType.Dynamic, BodyKind.Kinematic => BodyType.Kinematic, _ => BodyType.Static };
        var b = world.CreateBody(new AVec(p.X, p.Y), 0f, type);
        b.FixedRotation = rb.FreezeRotation;
        // Resting bodies sleep (a resting contact costs the solver garbage every step); anything
        // the game does to a body wakes it, and the world wakes it when a contact starts or ends.
        b.IgnoreGravity = !rb.UseGravity;
        b.Tag = rb;
        rb.body = b;
        rb.lastWritten = p;
        bodies.Add(rb);
    }

    private void AddCollider(BoxCollider2D c)
    {
        c.registered = true;
        colliders.Add(c);
        if (c.IsTrigger) return; // triggers are tracked by overlap, not simulated
        var rb = c.GameObject.GetComponent<Rigidbody2D>();
        Body body;
        if (rb?.body != null) body = rb.body;
        else
        {
            // A solid collider without a body moves with its transform: a kinematic body of its own.
            var p = c.Transform.Position;
            body = world.CreateBody(new AVec(p.X, p.Y), 0f, BodyType.Kinematic);
            c.ownBody = body;
        }
        var s = c.Transform.LossyScale;
        float w = MathF.Max(0.01f, MathF.Abs(c.Size.X * s.X)), h = MathF.Max(0.01f, MathF.Abs(c.Size.Y * s.Y));
        float density = rb != null && rb.Kind == BodyKind.Dynamic ? rb.Mass / (w * h) : 1f;
        var f = body.CreateRectangle(w, h, density, new AVec(c.Offset.X * s.X, c.Offset.Y * s.Y));
        f.Friction = 0f;
        f.Restitution = 0f;
        f.Tag = c;
        f.OnCollision += (sender, other, contact) =>
        {
            if (sender.Tag is BoxCollider2D a && other.Tag is BoxCollider2D b && Live(a) && Live(b))
            {
                // Each pair once: the event fires on both fixtures.
                if (sender.Body.BodyType == BodyType.Dynamic || other.Body.BodyType != BodyType.Dynamic)
                    collisionsBegun.Add((a.GameObject, b.GameObject));
            }
            return Live((BoxCollider2D)sender.Tag!) && Live((BoxCollider2D)other.Tag!);
        };
        c.fixture = f;
        if (rb != null && rb.Kind == BodyKind.Dynamic) rb.body!.Mass = rb.Mass;
    }

    private void Remove(BoxCollider2D c)
    {
        if (c.ownBody != null) world.Remove(c.ownBody);
        else if (c.fixture != null && c.fixture.Body.World != null) c.fixture.Body.Remove(c.fixture);
        c.ownBody = null;
        c.fixture = null;
    }

    private void TrackTriggers()
    {
        thisStep.Clear();
        foreach (var a in bodyColliders)
        {
            if (!Live(a)) continue;
            var (amin, amax) = a.WorldBox;
            bool aKinematic = a.GameObject.GetComponent<Rigidbody2D>()!.Kind != BodyKind.Dynamic;
            foreach (var b in colliders)
            {
                if (ReferenceEquals(a, b) || b.GameObject == a.GameObject || !Live(b)) continue;
                if (!a.IsTrigger && !b.IsTrigger && !aKinematic) continue; // solid against solid: the world handles it
                var (bmin, bmax) = b.WorldBox;
                if (amax.X < bmin.X || bmax.X < amin.X || amax.Y < bmin.Y || bmax.Y < amin.Y) continue;
                // A pair of two bodies is seen from both sides; keep one order.
                bool bHasBody = bodyColliders.Contains(b);
                if (bHasBody && a.GetHashCode() > b.GetHashCode()) continue;
                thisStep.Add((a, b));
            }
        }
        foreach (var pair in thisStep)
        {
            if (overlapping.Add(pair)) Both(pair, static (c, o) => c.RunTriggerEnter(o));
            else Both(pair, static (c, o) => c.RunTriggerStay(o));
        }
        scratch.Clear();
        foreach (var pair in overlapping)
            if (!thisStep.Contains(pair)) scratch.Add(pair);
        foreach (var pair in scratch)
        {
            overlapping.Remove(pair);
            if (pair.Item1.GameObject.Scene != null && pair.Item2.GameObject.Scene != null)
                Both(pair, static (c, o) => c.RunTriggerExit(o));
        }
    }

    private static void Both((BoxCollider2D A, BoxCollider2D B) pair, Action<Component, GameObject> call)
    {
        Deliver(pair.A.GameObject, pair.B.GameObject, call);
        Deliver(pair.B.GameObject, pair.A.GameObject, call);
    }

    private static void Deliver(GameObject to, GameObject other, Action<Component, GameObject> call)
    {
        if (to.Scene == null || to.IsDestroyed) return;
        var list = to.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.ended || !c.awoken) continue;
            try { call(c, other); }
            catch (Exception e) { to.Scene?.Session.ReportError(e); }
        }
    }
}
