namespace Moonrun.Engine.UI;

/// <summary>
/// Something bound to a control: named operations of components (as the scene binds buttons)
/// and delegates, called in the order they were added.
/// </summary>
public sealed class UIEvent
{
    private readonly List<(Component? Target, string? Operation, Action? Action)> bindings = new();

    public int Count => bindings.Count;

    public UIEvent Bind(Component target, string operation) { bindings.Add((target, operation, null)); return this; }
    public UIEvent Add(Action action) { bindings.Add((null, null, action)); return this; }
    public void Clear() => bindings.Clear();

    public void Invoke(Session? session)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var (target, operation, action) = bindings[i];
            try
            {
                if (action != null) action();
                else if (target != null && target.IsAlive) target.CallOperation(operation!);
            }
            catch (Exception e) when (session != null) { session.ReportError(e); }
        }
    }
}
