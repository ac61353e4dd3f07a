using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Moonrun.Engine.Physics;

/// <summary>
/// The 2D physics of a scene. The Aether world integrates the bodies (gravity, forces, speeds);
/// contacts are worked out here between upright boxes: a dynamic body is pushed out of the solid
/// boxes it runs into (the floor, barriers, platforms that only hold from above), and trigger
/// overlaps are tracked for pairs where at least one side has a body, so that the scrolling world
/// moves by its transforms and is never simulated. Keeping contacts out of the Aether world keeps
/// its solver from producing garbage every step. Contacts are delivered after the step:
/// collision begun, then trigger entered, stayed, left.
/// </summary>
public sealed class PhysicsWorld2D : IPhysicsStepper
{
    /// <summary>Distance at which a body resting on a box still counts as touching it.</summary>
    private const float Skin = 0.02f;

    private readonly World world;
    private readonly List<BoxCollider2D> colliders = new();
    private readonly List<BoxCollider2D> solids = new();
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<BoxCollider2D> bodyColliders = new();
    private readonly HashSet<(BoxCollider2D, BoxCollider2D)> overlapping = new();
    private readonly HashSet<(BoxCollider2D, BoxCollider2D)> thisStep = new();
    private readonly HashSet<(BoxCollider2D, BoxCollider2D)> touching = new();
    private readonly HashSet<(BoxCollider2D, BoxCollider2D)> touchingNow = new();
    private readonly List<(BoxCollider2D, BoxCollider2D)> scratch = new();
    private readonly List<(GameObject A, GameObject B)> collisionsBegun = new();
    private Scene? scene;
    // The scene's component count and object comings and goings when the lists were last brought up to date.
    private (long Added, long Removed, int Components) seen = (-1, -1, -1);

    public PhysicsWorld2D(float gravityY = -30f) => world = new World(new AVec(0, gravityY));

    public float GravityY => world.Gravity.Y;

    /// <summary>Solid contacts that began since the world was made (for tools and tests).</summary>
    public long ContactsBegun { get; private set; }

    public void Reset()
    {
        world.Clear();
        foreach (var rb in bodies) { rb.body = null; rb.registered = false; }
        foreach (var c in colliders) c.registered = false;
        colliders.Clear();
        solids.Clear();
        bodies.Clear();
        overlapping.Clear();
        touching.Clear();
        scene = null;
        seen = (-1, -1, -1);
    }

    public void Step(Scene scene, float dt)
    {
        if (this.scene != scene) { Reset(); this.scene = scene; }
        Sync(scene);

        foreach (var rb in bodies)
        {
            bool live = rb.GameObject.ActiveInHierarchy && !rb.GameObject.IsDestroyed;
            var b = rb.body;
            if (b == null)
            {
                // Kinematic and static bodies never enter the Aether world: they follow their transform
                // (and a kinematic one its velocity), so making or dropping a bullet allocates nothing there.
                if (live && rb.Kind == BodyKind.Kinematic && rb.KinematicVelocity != Vector2.Zero)
                    rb.Transform.Position += new Vector3(rb.KinematicVelocity * dt, 0f);
                rb.pendingForce = Vector2.Zero;
                continue;
            }
            var p = rb.Transform.Position;
            if (p != rb.lastWritten)
            {
                b.SetTransform(new AVec(p.X, p.Y), 0f); // moved by its transform (or put somewhere by the game)
                rb.lastWritten = p;
            }
            if (rb.pendingForce != Vector2.Zero)
                b.ApplyForce(new AVec(rb.pendingForce.X, rb.pendingForce.Y));
            rb.pendingForce = Vector2.Zero;
            if (b.Enabled != live) b.Enabled = live;
        }

        world.Step(dt);

        collisionsBegun.Clear();
        touchingNow.Clear();
        foreach (var s in solids) s.Measure();
        foreach (var rb in bodies)
        {
            var b = rb.body;
            if (b == null || !b.Enabled) continue;
            var before = rb.lastWritten;
            var at = new Vector3(b.Position.X, b.Position.Y, before.Z);
            var v = new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y);
            if (rb.solid != null && Live(rb.solid)) at = Resolve(rb.solid, before, at, ref v);
            rb.Transform.Position = rb.lastWritten = at;
            if (at.X != b.Position.X || at.Y != b.Position.Y) b.SetTransform(new AVec(at.X, at.Y), 0f);
            if (v.X != b.LinearVelocity.X || v.Y != b.LinearVelocity.Y) b.LinearVelocity = new AVec(v.X, v.Y);
        }
        foreach (var pair in touchingNow)
            if (!touching.Contains(pair)) collisionsBegun.Add((pair.Item1.GameObject, pair.Item2.GameObject));
        touching.Clear();
        foreach (var pair in touchingNow) touching.Add(pair);

        ContactsBegun += collisionsBegun.Count;
        foreach (var (a, b) in collisionsBegun)
        {
            Deliver(a, b, static (c, o) => c.RunCollisionEnter(o));
            Deliver(b, a, static (c, o) => c.RunCollisionEnter(o));
        }
        TrackTriggers();
    }

    /// <summary>
    /// Pushes a body's box out of every solid box it overlaps, along the shallower axis, and stops
    /// its speed into that box. A one-way box only holds a body that was above its top before.
    /// </summary>
    private Vector3 Resolve(BoxCollider2D box, Vector3 before, Vector3 at, ref Vector2 v)
    {
        var offset = new Vector2(box.Offset.X, box.Offset.Y);
        var half = BoxHalf(box);
        float prevBottom = before.Y + offset.Y - half.Y;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var s in solids)
            {
                if (!s.live || s.GameObject == box.GameObject) continue;
                var smin = s.min;
                var smax = s.max;
                var centre = new Vector2(at.X, at.Y) + offset;
                var min = centre - half;
                var max = centre + half;
                bool near = max.X > smin.X && min.X < smax.X && max.Y >= smin.Y - Skin && min.Y <= smax.Y + Skin;
                if (!near) continue;
                if (s.OneWay)
                {
                    if (prevBottom < smax.Y - 0.05f || v.Y > 0f) continue;
                    if (min.Y < smax.Y) { at.Y += smax.Y - min.Y; v.Y = 0f; }
                    touchingNow.Add((box, s));
                    continue;
                }
                touchingNow.Add((box, s));
                bool overlapsY = max.Y > smin.Y && min.Y < smax.Y;
                if (!overlapsY) continue; // resting within the skin
                float pushUp = smax.Y - min.Y, pushDown = max.Y - smin.Y;
                float pushRight = smax.X - min.X, pushLeft = max.X - smin.X;
                float vertical = MathF.Min(pushUp, pushDown), horizontal = MathF.Min(pushLeft, pushRight);
                if (vertical <= horizontal)
                {
                    if (pushUp <= pushDown) { at.Y += pushUp; if (v.Y < 0) v.Y = 0; }
                    else { at.Y -= pushDown; if (v.Y > 0) v.Y = 0; }
                }
                else
                {
                    if (pushLeft <= pushRight) { at.X -= pushLeft; if (v.X > 0) v.X = 0; }
                    else { at.X += pushRight; if (v.X < 0) v.X = 0; }
                }
            }
        }
        return at;
    }

    private static Vector2 BoxHalf(BoxCollider2D c)
    {
        var s = c.Transform.LossyScale;
        return new Vector2(MathF.Abs(c.Size.X * s.X), MathF.Abs(c.Size.Y * s.Y)) * 0.5f;
    }

    private static bool Live(BoxCollider2D c) => c.Enabled && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Scene != null;

    /// <summary>Registers colliders and bodies that joined the scene since the last step.</summary>
    private void Sync(Scene scene)
    {
        var all = scene.ComponentsInOrder;
        var now = scene.Contents;
        if (now != seen)
        {
            // Plain loops: this runs whenever objects come and go, and must not allocate.
            int w = 0;
            for (int r = 0; r < colliders.Count; r++)
                if (colliders[r].GameObject.Scene != null) colliders[w++] = colliders[r];
            colliders.RemoveRange(w, colliders.Count - w);
            w = 0;
            for (int r = 0; r < solids.Count; r++)
                if (solids[r].GameObject.Scene != null) solids[w++] = solids[r];
            solids.RemoveRange(w, solids.Count - w);
            w = 0;
            for (int r = 0; r < bodies.Count; r++)
            {
                var rb = bodies[r];
                if (rb.GameObject.Scene != null) { bodies[w++] = rb; continue; }
                if (rb.body != null) world.Remove(rb.body);
                rb.body = null;
                rb.registered = false;
            }
            bodies.RemoveRange(w, bodies.Count - w);
            foreach (var comp in all)
                if (comp is Rigidbody2D rb && !rb.registered && rb.GameObject.Scene != null) AddBody(rb);
            foreach (var comp in all)
                if (comp is BoxCollider2D c && !c.registered && c.GameObject.Scene != null) AddCollider(c);
            seen = now;
            bodyColliders.Clear();
            foreach (var c in colliders)
            {
                c.owner = c.GameObject.GetComponent<Rigidbody2D>();
                if (c.owner != null) bodyColliders.Add(c);
            }
        }
    }

    private void AddBody(Rigidbody2D rb)
    {
        var p = rb.Transform.Position;
        rb.lastWritten = p;
        rb.registered = true;
        bodies.Add(rb);
        if (rb.Kind != BodyKind.Dynamic) return;
        var b = world.CreateBody(new AVec(p.X, p.Y), 0f, BodyType.Dynamic);
        b.FixedRotation = rb.FreezeRotation;
        b.IgnoreGravity = !rb.UseGravity;
        b.SleepingAllowed = false; // nothing in the world would wake it: its supports are ours
        b.Tag = rb;
        // A shape only for the mass: it collides with nothing inside the world.
        var f = b.CreateCircle(0.1f, 1f);
        f.CollidesWith = Category.None;
        f.CollisionCategories = Category.None;
        b.Mass = rb.Mass;
        rb.body = b;
    }

    private void AddCollider(BoxCollider2D c)
    {
        c.registered = true;
        colliders.Add(c);
        if (c.IsTrigger) return;
        var rb = c.GameObject.GetComponent<Rigidbody2D>();
        if (rb != null && rb.Kind == BodyKind.Dynamic) rb.solid ??= c;
        else solids.Add(c);
    }

    private void TrackTriggers()
    {
        thisStep.Clear();
        foreach (var c in colliders) c.Measure();
        foreach (var a in bodyColliders)
        {
            if (!a.live) continue;
            var amin = a.min;
            var amax = a.max;
            bool aKinematic = a.owner!.Kind != BodyKind.Dynamic;
            var aObject = a.GameObject;
            for (int i = 0; i < colliders.Count; i++)
            {
                var b = colliders[i];
                if (!b.live || amax.X < b.min.X || b.max.X < amin.X || amax.Y < b.min.Y || b.max.Y < amin.Y) continue;
                if (ReferenceEquals(a, b) || b.GameObject == aObject) continue;
                if (!a.IsTrigger && !b.IsTrigger && !aKinematic) continue; // solid against solid: the world handles it
                // A pair of two bodies is seen from both sides; keep one order.
                if (b.owner != null && a.GetHashCode() > b.GetHashCode()) continue;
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
