using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Accounts;

/// <summary>
/// The look every account form shares: a panel centred under the title, a heading, rows of a
/// caption beside its field, a show-password toggle, a message line that wraps inside the panel,
/// and rows of buttons. Width 720 px; the panel grows with its content and, with the longest
/// message (three lines), still ends above the bottom of the screen.
/// </summary>
public abstract class AccountFormScreen : PanelScreen
{
    public const float FormWidth = 720, CaptionWidth = 190, FieldHeight = 50;
    public static readonly Rgba MessageColor = new(255, 176, 170);

    /// <summary>The field that gets the focus when the form opens.</summary>
    public abstract TextInput FirstField { get; }

    protected AccountFormScreen(GameObject canvas, string name, string heading) : base(MakeBox(canvas, name, out var box), box) =>
        Heading(name + "Title", heading, 44, Gold);

    private static GameObject MakeBox(GameObject canvas, string name, out Stack box)
    {
        box = Ui.Add(canvas, name, new Stack
        {
            SpriteName = "ui-panel", Padding = new Thickness(40, 24), Spacing = 10, Height = Length.Fit,
        });
        box.Centered(0, 40, FormWidth, 100);
        return box.GameObject;
    }

    protected TextInput Field(string name, string caption, string placeholder, bool password = false, int maxLength = 64)
    {
        var row = Ui.Row(Root, name + "Row", 14);
        Ui.Add(row.GameObject, name + "Caption", new Text
        {
            Value = caption, FontSize = 24, Color = Pale, Overflow = TextOverflow.Shrink, Size = new Vector2(CaptionWidth, FieldHeight),
        });
        var input = Ui.Add(row.GameObject, name, new TextInput
        {
            Placeholder = placeholder, IsPassword = password, CharacterLimit = maxLength, Width = Length.Fill(), Size = new Vector2(100, FieldHeight),
        });
        return input;
    }

    /// <summary>"Show password": the fields show their text while it is on (off whenever the form opens).</summary>
    protected Toggle ShowPassword(string name, params TextInput[] fields)
    {
        var toggle = Ui.Toggle(Root, name, "Show password");
        toggle.OnValueChanged.Add(() => { foreach (var f in fields) f.IsPassword = !toggle.IsOn; });
        return toggle;
    }

    protected Text MessageLine(string name)
    {
        var line = Ui.Label(Root, name, "", 24, TextAlign.Center, wrap: true, color: MessageColor);
        line.MinSize = new Vector2(0, 30);
        return line;
    }

    /// <summary>A row of the form's buttons, each as wide as the row allows.</summary>
    protected Stack FormRow(string name) => Ui.Row(Root, name, 16);

    protected static Button Wide(Stack row, string name, string label, Component target, string operation, bool primary = false)
    {
        var b = Ui.Button(row.GameObject, name, label, target, operation);
        b.Width = Length.Fill();
        b.LabelSize = 26;
        if (primary) { b.SpriteName = "ui-button-gold"; b.LabelColor = new Rgba(58, 29, 0); }
        return b;
    }

    protected static Button Wide(Stack row, string name, string label, Action onClick)
    {
        var b = Ui.Button(row.GameObject, name, label, onClick);
        b.Width = Length.Fill();
        b.LabelSize = 26;
        return b;
    }
}
