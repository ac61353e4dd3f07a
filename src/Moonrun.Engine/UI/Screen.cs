
namespace Moonrun.Engine.UI;

/// <summary>
/// A screen or panel as a class: its constructor builds the controls under <see cref="Root"/> and
/// keeps typed references to them in fields, and it binds what they do; the components that use
/// them are handed those references by the composer.
/// </summary>
public abstract class Screen
{
    protected Screen(GameObject root) => Root = root;

    public GameObject Root { get; }
    public bool IsShown => Root.ActiveInHierarchy;
    public virtual void Show() => Root.SetActive(true);
    public virtual void Hide() => Root.SetActive(false);
}
