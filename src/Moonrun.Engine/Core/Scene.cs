using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Moonrun.Engine.Core;

/// <summary>The live set of objects of one loaded scene.</summary>
public sealed class Scene
{
    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    // Parts of the lists above a frame walks, each in the order of the whole: components with an
    // Update or a LateUpdate, those woken but not yet started, objects remembered for drawing
    // between steps. A menu holds well over a thousand components, nearly all without a frame hook.
    private readonly List<Component> updating = new(), lateUpdating = new(), starting = new();
    private readonly List<GameObject> drawnBetween = new();
    private long nextOrder;
    private readonly List<GameObject> destroyQueue = new();
    private bool building;

    internal Scene(Session session, string name)
    {
        Session = session;
        Name = name;
    }

    public Session Session { get; }
    public string Name { get; }
    public IReadOnlyList<GameObject> Objects => objects;
    internal List<Component> ComponentsInOrder => components;
    internal List<Component> Updating => updating;
    internal List<Component> LateUpdating => lateUpdating;
    internal List<Component> Starting => starting;
    internal List<GameObject> DrawnBetween => drawnBetween;
    /// <summary>The place the next component listed will take: those listed from now on come after every one before.</summary>
    internal long NextOrder => nextOrder;
    /// <summary>
    /// Includes objects already marked by Destroy until ApplyDestroys removes them.
    /// </summary>
    public int LiveObjectCount => objects.Count;

    /// <summary>Objects that joined and left the scene so far (benchmarks tell quiet frames by them).</summary>
    public long ObjectsAdded { get; private set; }
    /// <summary>
    /// Raised in ApplyDestroys only; Unload empties the lists without counting.
    /// </summary>
    public long ObjectsRemoved { get; private set; }

    /// <summary>
    /// Changes whenever objects join or leave the scene or its component list changes: whoever keeps
    /// lists drawn from the scene (the physics' colliders, a canvas's dialogs) looks again only then.
    /// </summary>
    public (long Added, long Removed, int Components) Contents => (ObjectsAdded, ObjectsRemoved, components.Count);

    /// <summary>Raised after a copy of a template joined the scene (template, copy); for statistics and tests.</summary>
    public event Action<GameObject, GameObject>? Instantiated;

    // ---- building ------------------------------------------------------------------------------
    internal void BeginBuild() => building = true;

    internal void EndBuild()
    {
        // Cleared first, so that whatever an Awake creates is awoken at once. The loop goes by
        // index and rereads Count because such additions lengthen the list; TryAwake skips those
        // already awoken.
        building = false;
        for (int i = 0; i < components.Count; i++) TryAwake(components[i]);
    }

    /// <summary>Creates an object in this scene (optionally under a parent).</summary>
    public GameObject Create(string name, string tag = "Untagged", GameObject? parent = null)
    {
        var go = new GameObject(name, tag);
        // The parent is set before attaching because AwakeSubtree asks for ActiveInHierarchy: a
        // child of a hidden parent must not awake yet.
        if (parent != null) go.Transform.SetParent(parent.Transform);
        Attach(go);
        return go;
    }

    /// <summary>A template: an object that belongs to no live scene and is only ever copied.</summary>
    public static GameObject CreateTemplate(string name, string tag = "Untagged") => new(name, tag);

    /// <summary>Adds a detached object (and its children) to this scene.</summary>
    public void Attach(GameObject go)
    {
        if (go.Scene == this) return;
        if (go.Scene != null) throw new InvalidOperationException($"'{go.Name}' already belongs to scene '{go.Scene.Name}'.");
        // The whole subtree is registered before any of it awakes, so an Awake can already find
        // its siblings and children through the queries.
        AttachRecursive(go);
        if (!building) AwakeSubtree(go);
    }

    private void AttachRecursive(GameObject go)
    {
        go.Scene = this;
        objects.Add(go);
        ObjectsAdded++;
        if (go.Transform.DrawnBetweenSteps) drawnBetween.Add(go);
        foreach (var c in go.ComponentList) List(c);
        foreach (var child in go.Transform.Children) AttachRecursive(child.GameObject);
    }

    internal void OnComponentAdded(Component c, bool firstDrawnBetweenSteps)
    {
        if (firstDrawnBetweenSteps) drawnBetween.Add(c.GameObject);
        List(c);
        if (!building) TryAwake(c);
    }

    private void List(Component c)
    {
        c.SceneOrder = nextOrder++;
        components.Add(c);
        if (c.HasUpdate) updating.Add(c);
        if (c.HasLateUpdate) lateUpdating.Add(c);
        if (c.awoken && !c.started && !c.ended) Startable(c);
    }

    // Woken components start in the order of the whole list, whatever order they woke in.
    private void Startable(Component c)
    {
        int at = starting.Count;
        if (at > 0 && starting[at - 1].SceneOrder > c.SceneOrder)
        {
            int lo = 0, hi = at - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (starting[mid].SceneOrder > c.SceneOrder) hi = mid; else lo = mid + 1;
            }
            at = lo;
        }
        starting.Insert(at, c);
    }

    /// <summary>After the frame's starts: those started leave the list.</summary>
    internal void DropStarted() => starting.RemoveAll(static c => c.started || c.ended);

    /// <summary>
    /// Only showing matters here: components that were hidden when they joined get their Awake now,
    /// while an object still under a hidden parent goes on waiting.
    /// </summary>
    internal void OnActiveChanged(GameObject go)
    {
        if (!building && go.activeSelf) AwakeSubtree(go);
    }

    private void AwakeSubtree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.ComponentList) TryAwake(c);
        foreach (var child in go.Transform.Children) AwakeSubtree(child.GameObject);
    }

    private void TryAwake(Component c)
    {
        if (c.awoken || c.ended || !c.GameObject.ActiveInHierarchy) return;
        c.awoken = true;
        Startable(c);
        try { c.RunAwake(); }
        catch (Exception e) { Session.ReportError(e); }
    }

    // ---- copies of templates ------------------------------------------------------------------
    /// <summary>
    /// Copies <paramref name="template"/> (with its children) into this scene at a world position and
    /// orientation. The template is not changed; the copy gets components of its own, and references
    /// that pointed inside the template point inside the copy.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        // Maps each template object, transform and component to its copy, compared by reference so
        // that an overridden Equals cannot merge two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        // Remapping waits until the whole tree is cloned, since a component may refer to a child
        // or sibling copied after it.
        foreach (var pair in map)
            if (pair.Value is Component c) RemapReferences(c, map);
        if (parent != null) copy.Transform.SetParent(parent.Transform);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        // RunCloned comes after references and placement are final but before Attach, hence before
        // Awake.
        foreach (var pair in map)
            if (pair.Value is Component c) c.RunCloned();
        Attach(copy);
        Instantiated?.Invoke(template, copy);
        return copy;
    }

    public GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    private static GameObject CloneTree(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name, source.Tag) { activeSelf = source.activeSelf };
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            var cc = c.CloneShallow();
            cc.ResetForClone();
            cc.GameObject = copy;
            // Written straight into the copy's own list; the scene's list gets these components
            // later, in AttachRecursive.
            copy.ComponentList.Add(cc);
            copy.Transform.NoteComponent(cc);
            OperationCache.Warm(cc.GetType());
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
            CloneTree(child.GameObject, map).Transform.SetParent(copy.Transform);
        return copy;
    }

    /// <summary>
    /// Shared by all sessions, which may run side by side, hence the concurrent dictionary;
    /// reflection runs once per type in the usual case.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    /// <summary>
    /// Goes by declared field type, so a reference held in a list, an array or an interface-typed
    /// field stays as cloned. A field pointing outside the template is not in the map and keeps its
    /// target.
    /// </summary>
    private static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        var fields = ReferenceFields.GetOrAdd(c.GetType(), static t =>
        {
            var list = new List<FieldInfo>();
            // Walks up the base types because GetFields does not return a base class's private
            // fields; it stops before Component, whose own fields are left alone.
            for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(GameObject).IsAssignableFrom(f.FieldType) || typeof(Transform).IsAssignableFrom(f.FieldType) ||
                        typeof(Component).IsAssignableFrom(f.FieldType))
                        list.Add(f);
            return list.ToArray();
        });
        foreach (var f in fields)
        {
            var v = f.GetValue(c);
            if (v != null && map.TryGetValue(v, out var replacement)) f.SetValue(c, replacement);
        }
    }

    // ---- destroy --------------------------------------------------------------------------------
    /// <summary>Marks an object (and its children) for removal at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.Scene != this || go.destroyRequested) return;
        MarkDestroyed(go);
        destroyQueue.Add(go);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyRequested = true;
        foreach (var child in go.Transform.Children) MarkDestroyed(child.GameObject);
    }

    internal void ApplyDestroys()
    {
        if (destroyQueue.Count == 0) return;
        foreach (var go in destroyQueue)
        {
            EndSubtree(go);
            go.Transform.SetParent(null);
        }
        destroyQueue.Clear();
        ObjectsRemoved += objects.RemoveAll(static o => o.Scene == null);
        drawnBetween.RemoveAll(static o => o.Scene == null);
        components.RemoveAll(static c => c.ended);
        updating.RemoveAll(static c => c.ended);
        lateUpdating.RemoveAll(static c => c.ended);
        starting.RemoveAll(static c => c.ended);
    }

    private void EndSubtree(GameObject go)
    {
        // Children end before their parent, so a parent's OnDestroy runs after those of its
        // children.
        foreach (var child in go.Transform.Children) EndSubtree(child.GameObject);
        foreach (var c in go.ComponentList) EndComponent(c);
        go.Scene = null;
    }

    private void EndComponent(Component c)
    {
        if (c.ended) return;
        // A component that never awoke gets no OnDestroy.
        if (c.awoken)
        {
            try { c.RunDestroy(); }
            catch (Exception e) { Session.ReportError(e); }
        }
        // Done after RunDestroy, so timers and routines it started are stopped too.
        Session.Timers.CancelAll(c);
        Session.Routines.StopAll(c);
        c.ended = true;
    }

    /// <summary>Ends every object except those kept across loads; used when another scene replaces this one.</summary>
    internal void Unload(HashSet<GameObject> kept)
    {
        foreach (var go in objects)
            if (go.Transform.Parent == null && !kept.Contains(go)) EndSubtree(go);
        objects.Clear();
        components.Clear();
        updating.Clear();
        lateUpdating.Clear();
        starting.Clear();
        drawnBetween.Clear();
        destroyQueue.Clear();
    }

    /// <summary>
    /// Session calls this between BeginBuild and the builder, so kept objects come first in the new
    /// scene's order. Nothing awakes here, and EndBuild passes over components that are already
    /// awoken.
    /// </summary>
    internal void Adopt(GameObject keptRoot)
    {
        keptRoot.Scene = null;
        AttachRecursiveKeepState(keptRoot);
    }

    private void AttachRecursiveKeepState(GameObject go)
    {
        go.Scene = this;
        objects.Add(go);
        ObjectsAdded++;
        if (go.Transform.DrawnBetweenSteps) drawnBetween.Add(go);
        foreach (var c in go.ComponentList) List(c);
        foreach (var child in go.Transform.Children) AttachRecursiveKeepState(child.GameObject);
    }

    // ---- queries ------------------------------------------------------------------------------
    public T? FindObjectOfType<T>(bool includeHidden = false) where T : class
    {
        // The first match in joining order wins. Objects marked by Destroy are skipped at once,
        // though they stay listed until the frame ends.
        foreach (var c in components)
            if (c is T t && !c.ended && !c.GameObject.destroyRequested && (includeHidden || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller reusing one must empty it first.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeHidden = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.ended && !c.GameObject.destroyRequested && (includeHidden || c.GameObject.ActiveInHierarchy)) into.Add(t);
    }

    public GameObject? FindWithTag(string tag, bool includeHidden = false)
    {
        foreach (var o in objects)
            if (o.CompareTag(tag) && !o.destroyRequested && (includeHidden || o.ActiveInHierarchy)) return o;
        return null;
    }

    public void FindGameObjectsWithTag(string tag, List<GameObject> into, bool includeHidden = false)
    {
        foreach (var o in objects)
            if (o.CompareTag(tag) && !o.destroyRequested && (includeHidden || o.ActiveInHierarchy)) into.Add(o);
    }

    public int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var o in objects)
            if (o.CompareTag(tag) && !o.destroyRequested && o.ActiveInHierarchy) n++;
        return n;
    }

    public GameObject? Find(string name, bool includeHidden = false)
    {
        foreach (var o in objects)
            if (o.Name == name && !o.destroyRequested && (includeHidden || o.ActiveInHierarchy)) return o;
        return null;
    }
}
