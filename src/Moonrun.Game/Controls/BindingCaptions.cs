using System.Text;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Controls;

/// <summary>
/// Writes the player's current keys into texts that name them. A caption is a template where
/// "{Jump}" stands for the jump's first key (or its pad button once the pad was used last) and
/// "{Jump+}" for both keyboard keys ("SPACE or UP"). Texts are written again only when a binding
/// or the device changes, so steady frames allocate nothing.
/// </summary>
public sealed class BindingCaptions : GameComponent
{
    private readonly List<(Text Text, string Template)> texts = new();
    private readonly List<(Button Button, string Template)> buttons = new();
    private int version = -1;
    private InputDevice device;

    public BindingCaptions Add(Text text, string template) { texts.Add((text, template)); version = -1; return this; }
    public BindingCaptions Add(Button button, string template) { buttons.Add((button, template)); version = -1; return this; }

    protected override void Awake() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var controls = State.Controls;
        var now = ControlsState.DeviceOf(Session);
        if (controls.Version == version && now == device) return;
        version = controls.Version;
        device = now;
        foreach (var (t, template) in texts) t.Value = Fill(controls, template, now);
        foreach (var (b, template) in buttons) b.Label = Fill(controls, template, now);
    }

    public static string Fill(ControlsState controls, string template, InputDevice device)
    {
        if (template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open);
            if (open < 0 || close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            var name = template.AsSpan(open + 1, close - open - 1);
            bool both = name.EndsWith("+");
            if (both) name = name[..^1];
            if (Enum.TryParse<GameAction>(name, out var action))
                sb.Append(both ? controls.DescribeKeys(action, device) : controls.Describe(action, device));
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }
}
