using System.Numerics;

namespace Moonrun.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a transform and the components that give it behaviour.
/// Templates are game objects that belong to no live scene; copies of them are made with
/// <see cref="Scene.Instantiate(GameObject, Vector3, Quaternion)"/>.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    internal bool activeSelf = true;
    internal bool destroyRequested;
    /// <summary>Holds a component that draws itself (a sprite, a canvas): the picture asks only these objects.</summary>
    internal bool HoldsDrawable;

    public GameObject(string name, string tag = "Untagged")
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; }
    public Transform Transform { get; }

    /// <summary>The live scene this object belongs to; null for templates and detached objects.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed => destroyRequested;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Shown (active) by itself; an object is only live when its parents are shown too.</summary>
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (Scene != null && UnderInterface()) Scene.Session.InterfaceChanges++;
        Scene?.OnActiveChanged(this);
    }

    /// <summary>This object or one of its parents is part of an interface tree.</summary>
    internal bool UnderInterface()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++) if (list[i] is IInterfacePart) return true;
        }
        return false;
    }

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("Component is already attached.");
        component.GameObject = this;
        ComponentList.Add(component);
        bool drawnBetween = Transform.DrawnBetweenSteps;
        Transform.NoteComponent(component);
        OperationCache.Warm(component.GetType());
        Scene?.OnComponentAdded(component, !drawnBetween && Transform.DrawnBetweenSteps);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(into);
    }

    public override string ToString() => $"{Name} [{Tag}]";
}
