using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// Short-hands for building screens in code: each makes one child object under a parent and
/// returns its element, so a screen class keeps typed references to what it made.
/// </summary>
public static class Ui
{
    public static readonly Rgba TextColor = new(236, 232, 255);
    public static readonly Rgba TitleColor = new(255, 236, 180);
    public static readonly Rgba DimColor = new(4, 4, 14, 150);

    /// <summary>Adds an element on a new child object of <paramref name="parent"/>.</summary>
    public static T Add<T>(GameObject parent, string name, T element) where T : UIElement
    {
        var scene = parent.Scene ?? throw new InvalidOperationException($"'{parent.Name}' is not in a live scene.");
        scene.Create(name, "Untagged", parent).AddComponent(element);
        return element;
    }

    /// <summary>A top-to-bottom stack; it grows with its content unless given a size.</summary>
    public static Stack Column(GameObject parent, string name, float spacing = 12f, Thickness padding = default, string? sprite = null)
        => Add(parent, name, new Stack { Direction = Axis.Vertical, Spacing = spacing, Padding = padding, SpriteName = sprite, Width = Length.Fill(), Height = Length.Fit });

    /// <summary>A left-to-right stack, as tall as its tallest child; children keep their own heights and are centred.</summary>
    public static Stack Row(GameObject parent, string name, float spacing = 12f, Thickness padding = default)
        => Add(parent, name, new Stack { Direction = Axis.Horizontal, Spacing = spacing, Padding = padding, CrossAlign = Align.Center, Width = Length.Fill(), Height = Length.Fit });

    public static Grid Grid(GameObject parent, string name, int columns, float cellHeight = 0, float spacing = 12f)
        => Add(parent, name, new Grid { Columns = columns, CellHeight = cellHeight, Spacing = spacing, Width = Length.Fill(), Height = Length.Fit });

    /// <summary>A label as tall as its text; <paramref name="wrap"/> breaks it to the width it is given.</summary>
    public static Text Label(GameObject parent, string name, string text, float size = 28f, TextAlign align = TextAlign.Left,
                             bool bold = false, bool wrap = false, Rgba? color = null)
        => Add(parent, name, new Text
        {
            Value = text, FontSize = size, Align = align, Bold = bold, Wrap = wrap, Color = color ?? TextColor,
            Overflow = wrap ? TextOverflow.Clip : TextOverflow.Shrink, Width = Length.Fill(), Height = Length.Fit,
        });

    /// <summary>A button as wide as its label (give it a Width to change that), pressing <paramref name="onClick"/>.</summary>
    public static Button Button(GameObject parent, string name, string label, Action onClick, string? icon = null)
    {
        var b = Add(parent, name, new Button { Label = label, IconName = icon, Width = Length.Fit, Height = Length.Fit, MinSize = new Vector2(160, 64) });
        b.Clicked.Add(onClick);
        return b;
    }

    /// <summary>A button whose action is known only later (<c>Clicked.Add</c> or <c>Clicked.Bind</c> where the scene is composed).</summary>
    public static Button Button(GameObject parent, string name, string label) =>
        Add(parent, name, new Button { Label = label, Width = Length.Fit, Height = Length.Fit, MinSize = new Vector2(160, 64) });

    /// <summary>A button bound to an operation of a component by name (as the run scene binds its buttons).</summary>
    public static Button Button(GameObject parent, string name, string label, Component target, string operation, string? icon = null)
    {
        var b = Add(parent, name, new Button { Label = label, IconName = icon, Width = Length.Fit, Height = Length.Fit, MinSize = new Vector2(160, 64) });
        b.Clicked.Bind(target, operation);
        return b;
    }

    public static TextInput Input(GameObject parent, string name, string placeholder = "", bool password = false, int maxLength = 0)
        => Add(parent, name, new TextInput { Placeholder = placeholder, IsPassword = password, CharacterLimit = maxLength, Width = Length.Fill(), Height = Length.Fit });

    public static Slider Slider(GameObject parent, string name, float min = 0, float max = 1)
        => Add(parent, name, new Slider { Min = min, Max = max, Width = Length.Fill(), Size = new Vector2(100, 36) });

    public static Toggle Toggle(GameObject parent, string name, string label, bool on = false)
    {
        var t = Add(parent, name, new Toggle { Label = label, Width = Length.Fill(), Height = Length.Fit });
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>
    /// A modal dialog: a full-canvas dim layer (catching clicks) holding a centred panel that is a
    /// column of <paramref name="width"/> pixels, as tall as its content. Hidden until opened.
    /// </summary>
    public static (Dialog Dialog, Stack Box) Dialog(GameObject canvas, string name, float width, byte dim = 150, bool shown = false)
    {
        var root = Add(canvas, name, new Panel { SpriteName = AssetCatalog.WhiteName, Color = DimColor with { A = dim } }).At(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight);
        var dialog = root.GameObject.AddComponent<Dialog>();
        var box = Add(root.GameObject, name + "Box", new Stack
        {
            SpriteName = "ui-panel", Padding = new Thickness(40, 28), Spacing = 18, Width = Length.Fixed, Height = Length.Fit,
        });
        box.Centered(0, 0, width, 100);
        if (!shown) root.GameObject.Hide();
        return (dialog, box);
    }

    /// <summary>
    /// A vertical scrolling list: a clipped view of the given size holding a column that grows
    /// with its entries. Add entries to the returned column.
    /// </summary>
    public static (ScrollView View, Stack Content) List(GameObject parent, string name, float width, float height, float spacing = 8f)
    {
        var view = Add(parent, name, new ScrollView { Size = new Vector2(width, height), Color = new Rgba(16, 12, 40, 200), SpriteName = "ui-panel", WholeRows = true });
        var content = Add(view.GameObject, name + "Content", new Stack { Spacing = spacing, Padding = new Thickness(12), Width = Length.Fill(), Height = Length.Fit });
        return (view, content);
    }
}
