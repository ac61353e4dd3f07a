using System.Numerics;

namespace Moonrun.Engine.Core;

/// <summary>
/// Position (x, y, depth), orientation and scale of a game object, relative to its parent.
/// World values are computed from the parent chain on demand, in one walk up the chain (the physics
/// asks for every collider's box each step).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Quaternion LocalRotation { get => localRotation; set => localRotation = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => localRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Scale in world space, ignoring rotation (2D sprites are never sheared).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>World position, orientation and scale together; the same values as the three properties.</summary>
    public void GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (Parent == null) { position = localPosition; rotation = localRotation; scale = localScale; return; }
        Parent.GetWorld(out var pp, out var pr, out var ps);
        scale = ps * localScale;
        // Most of the game's objects are upright: skip the quaternion work (the result is the same to the bit).
        if (pr.IsIdentity)
        {
            position = pp + localPosition * ps;
            rotation = localRotation.IsIdentity ? localRotation : Quaternion.Normalize(localRotation);
            return;
        }
        position = pp + Vector3.Transform(localPosition * ps, pr);
        rotation = Quaternion.Normalize(pr * localRotation);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        GetWorld(out var p, out var r, out var s);
        return p + Vector3.Transform(local * s, r);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        GetWorld(out var p, out var r, out var s);
        var rel = r.IsIdentity ? world - p : Vector3.Transform(world - p, Quaternion.Inverse(r));
        return new Vector3(s.X == 0 ? 0 : rel.X / s.X, s.Y == 0 ? 0 : rel.Y / s.Y, s.Z == 0 ? 0 : rel.Z / s.Z);
    }

    /// <summary>Moves along the object's own axes (its orientation applied to the offset).</summary>
    public void Translate(Vector3 ownAxesOffset)
    {
        if (Parent == null)
        {
            localPosition += localRotation.IsIdentity ? ownAxesOffset : Vector3.Transform(ownAxesOffset, localRotation);
            return;
        }
        Position += Vector3.Transform(ownAxesOffset, Rotation);
    }

    public void Translate(float x, float y, float z = 0) => Translate(new Vector3(x, y, z));

    /// <summary>Moves along world axes.</summary>
    public void TranslateWorld(float x, float y, float z = 0) => Position += new Vector3(x, y, z);

    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own ancestor.");
        var world = Position;
        bool wasInterface = GameObject.Scene != null && GameObject.UnderInterface();
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorldPosition) Position = world;
        if (GameObject.Scene is { } scene && (wasInterface || GameObject.UnderInterface())) scene.Session.InterfaceChanges++;
    }

    // Where the object was at the end of the previous step, for drawing between steps.
    private Vector3 previousWorld;
    private long previousStamp = -1;

    /// <summary>
    /// Set once a component drawn between steps (a sprite, the camera) joins the object: only those
    /// transforms are remembered each step, not the whole interface tree.
    /// </summary>
    internal bool DrawnBetweenSteps;

    internal void NoteComponent(Component c)
    {
        if (c is IDrawnBetweenSteps) DrawnBetweenSteps = true;
        if (c.IsDrawable) GameObject.HoldsDrawable = true;
    }

    /// <summary>Remembers the world position as the step numbered <paramref name="stamp"/> left it.</summary>
    internal void Snapshot(long stamp)
    {
        GetWorld(out previousWorld, out _, out _);
        previousStamp = stamp;
    }

    /// <summary>
    /// The world position a fraction <paramref name="alpha"/> of the way from the end of the step
    /// before <paramref name="frame"/> to now. An object that did not exist then, or jumped further
    /// than it could move in a step (a wrap-around, a placement), is drawn where it is.
    /// </summary>
    public Vector3 InterpolatedPosition(long frame, float alpha, float maxStep)
    {
        var now = Position;
        if (alpha >= 1f || previousStamp != frame - 1) return now;
        var d = now - previousWorld;
        if (MathF.Abs(d.X) > maxStep || MathF.Abs(d.Y) > maxStep) return now;
        return previousWorld + d * alpha;
    }

    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.GameObject.Name == name) return c;
        return null;
    }
}
