namespace Moonrun.Engine;

/// <summary>
/// Animation state holder: int and bool parameters and a playback speed. Clip playback and
/// state selection build on these parameters.
/// </summary>
public class Animator : Component
{
    private Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    public float Speed { get; set; } = 1f;

    public virtual void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public virtual void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    protected override void OnCloned()
    {
        // Copies animate on their own.
        ints = new Dictionary<string, int>(ints, StringComparer.Ordinal);
        bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
    }
}
