using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// A push button: calls its bound operations when clicked, or when Enter or Space is pressed
/// while it has the focus. Its label is measured: a fitted button is as wide as its label, and a
/// label too long for a fixed button shrinks.
/// </summary>
public class Button : UIElement
{
    protected internal override bool DrawnWhenDisabled => true;

    private SpriteSlot slot, iconSlot, sheenSlot;
    private double pressedAt = double.NegativeInfinity;
    private TextLayout label = new();

    public bool Interactable { get; set; } = true;
    public string? SpriteName { get; set; } = "ui-button";
    public string? IconName { get => _iconName; set => SetLayout(ref _iconName, value); }
    private string? _iconName;
    public Rgba Color { get; set; } = Rgba.White;
    public Rgba PressedColor { get; set; } = new(200, 190, 230);
    public Rgba HoverColor { get; set; } = new(255, 250, 255);
    /// <summary>A white picture of the button's shape laid over it, translucent, while the pointer is on it.</summary>
    public string? HoverSheen { get; set; } = "ui-button-sheen";
    public Rgba DisabledColor { get; set; } = new(120, 115, 140, 200);
    public string Label { get => _label; set => SetLayout(ref _label, value); }
    private string _label = "";
    public float LabelSize { get => _labelSize; set => SetLayout(ref _labelSize, value); }
    private float _labelSize = 26f;
    public Rgba LabelColor { get; set; } = new(250, 246, 255);
    /// <summary>Room left and right of the label.</summary>
    public float PaddingX { get => _paddingX; set => SetLayout(ref _paddingX, value); }
    private float _paddingX = 24f;
    public UIEvent Clicked { get; private set; } = new();
    public int ClickCount { get; private set; }

    public override bool HitTestable => true;
    public override bool CanFocus => Interactable && IsShown;

    /// <summary>Presses the button as a click would: nothing happens while it is not interactable.</summary>
    public void Press()
    {
        if (!Interactable || !IsShown) return;
        ClickCount++;
        pressedAt = SessionOrNull?.Time ?? 0;
        Clicked.Invoke(SessionOrNull);
    }

    protected internal override void OnClick(Vector2 point) => Press();
    protected internal override void Activate(Key key) => Press();

    protected override void OnCloned() { Clicked = new UIEvent(); label = new TextLayout(); }

    private float IconSize(RectF r) => MathF.Min(r.Width, r.Height) * 0.62f;
    private bool HasIcon => IconName != null;

    /// <summary>Where the label goes inside a rectangle.</summary>
    public RectF LabelBox(RectF r)
    {
        if (!HasIcon) return new RectF(r.X + PaddingX / 2, r.Y, MathF.Max(0, r.Width - PaddingX), r.Height);
        float s = IconSize(r), ix = r.X + r.Height * 0.2f;
        return new RectF(ix + s, r.Y, MathF.Max(0, r.Right - ix - s - PaddingX / 4), r.Height);
    }

    /// <summary>The label laid out in the button's box.</summary>
    public TextLayout LabelLayout
    {
        get
        {
            return LayOutLabel(label, Label, LabelSize, bold: true, LabelBox(new RectF(0, 0, Size.X, Size.Y)));
        }
    }

    public bool LabelFits => string.IsNullOrEmpty(Label) || LabelLayout.Fits;

    private string? measuredLabel;
    private float measuredLabelSize, measuredLabelWidth;

    protected internal override Vector2 Measure(float availableWidth)
    {
        var m = TextMeasure.Of(SessionOrNull);
        float labelSize = LabelSize * TextScale.Of(SessionOrNull);
        if (!ReferenceEquals(measuredLabel, Label) || measuredLabelSize != labelSize)
        {
            measuredLabel = Label;
            measuredLabelSize = labelSize;
            measuredLabelWidth = string.IsNullOrEmpty(Label) ? 0 : m.Width(Label, labelSize, true);
        }
        float textW = measuredLabelWidth;
        float h = MathF.Max(Size.Y > 0 && Height.Mode == SizeMode.Fixed ? Size.Y : 0, MathF.Ceiling(m.LineHeight(labelSize, true) * 2.1f));
        float w = textW + PaddingX * 2;
        if (HasIcon) w += h * 0.62f + h * 0.2f;
        return new Vector2(MathF.Ceiling(w), h);
    }

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        var session = SessionOrNull;
        bool pressed = session != null && session.Time - pressedAt < 0.12;
        bool usable = Interactable && Enabled;
        bool lit = usable && IsHovered;
        var c = !usable ? DisabledColor : pressed ? PressedColor : lit ? HoverColor : Color;
        if (pressed) r = new RectF(r.X + 2, r.Y + 2, r.Width - 4, r.Height - 4);
        list.AddRect(r, slot.Get(SpriteName, session), c);
        if (lit && !pressed) list.AddRect(r, sheenSlot.Get(HoverSheen, session), UiLook.HoverLight);
        var icon = iconSlot.Get(IconName, session);
        if (icon != null)
        {
            float s = IconSize(r);
            float ix = string.IsNullOrEmpty(Label) ? r.X + (r.Width - s) / 2 : r.X + r.Height * 0.2f;
            list.AddRect(new RectF(ix, r.Y + (r.Height - s) / 2, s, s), icon, usable ? Rgba.White : DisabledColor);
        }
        if (string.IsNullOrEmpty(Label)) return;
        var l = LabelLayout;
        list.AddText(l.Lines.Count > 0 ? l.Lines[0].Text : Label, LabelBox(r), l.FontSize, Interactable ? LabelColor : new Rgba(190, 186, 205), TextAlign.Center, true);
    }
}
