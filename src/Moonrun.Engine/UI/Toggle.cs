using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>An on/off switch with a label; a click, Space or Enter flips it.</summary>
public class Toggle : UIElement
{
    private SpriteSlot box, check;
    private bool isOn;
    private TextLayout label = new();

    public bool Interactable { get; set; } = true;
    public string Label { get => _label; set => SetLayout(ref _label, value); }
    private string _label = "";
    public float LabelSize { get => _labelSize; set => SetLayout(ref _labelSize, value); }
    private float _labelSize = 24f;
    public UIEvent OnValueChanged { get; private set; } = new();
    public string? BoxSprite { get; set; } = "ui-toggle-box";
    public string? CheckSprite { get; set; } = "ui-check";

    public override bool HitTestable => true;
    public override bool CanFocus => Interactable && IsShown;

    public bool IsOn
    {
        get => isOn;
        set { if (value == isOn) return; isOn = value; OnValueChanged.Invoke(SessionOrNull); }
    }

    public void SetIsOnWithoutNotify(bool v) => isOn = v;

    protected override void OnCloned() { OnValueChanged = new UIEvent(); label = new TextLayout(); }

    protected internal override void OnClick(Vector2 point)
    {
        if (Interactable) IsOn = !IsOn;
    }

    protected internal override void Activate(Key key)
    {
        if (Interactable) IsOn = !IsOn;
    }

    private RectF LabelBox(RectF r) => new(r.X + r.Height + 12, r.Y, MathF.Max(0, r.Width - r.Height - 12), r.Height);

    public TextLayout LabelLayout
    {
        get
        {
            return LayOutLabel(label, Label, LabelSize, bold: false, LabelBox(new RectF(0, 0, Size.X, Size.Y)));
        }
    }

    public bool LabelFits => string.IsNullOrEmpty(Label) || LabelLayout.Fits;

    protected internal override Vector2 Measure(float availableWidth)
    {
        var m = TextMeasure.Of(SessionOrNull);
        float size = LabelSize * TextScale.Of(SessionOrNull);
        float h = Height.Mode == SizeMode.Fixed ? Size.Y : MathF.Ceiling(m.LineHeight(size, false) * 1.7f);
        return new Vector2(MathF.Ceiling(h + 12 + m.Width(Label, size, false) + 4), h);
    }

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        var s = SessionOrNull;
        var b = new RectF(r.X, r.Y, r.Height, r.Height);
        list.AddRect(b, box.Get(BoxSprite, s), Interactable ? Rgba.White : new Rgba(140, 135, 160));
        if (Interactable && IsHovered) list.AddRect(b, box.Get(BoxSprite, s), UiLook.HoverLight);
        if (isOn) list.AddRect(new RectF(b.X + 5, b.Y + 5, b.Width - 10, b.Height - 10), check.Get(CheckSprite, s), new Rgba(255, 206, 110));
        if (string.IsNullOrEmpty(Label)) return;
        var l = LabelLayout;
        list.AddText(l.Lines.Count > 0 ? l.Lines[0].Text : Label, LabelBox(r), l.FontSize, new Rgba(236, 232, 255), TextAlign.Left, false);
    }
}
