using System.Numerics;
using System.Text;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>Looks up a sprite by name once and keeps it until the name changes.</summary>
internal struct SpriteSlot
{
    private string? name;
    private Sprite? sprite;

    public Sprite? Get(string? wanted, Session? session)
    {
        if (wanted != name) { name = wanted; sprite = null; }
        if (sprite == null && name != null && session != null) sprite = AssetCatalog.Of(session)?.GetSprite(name);
        return sprite;
    }
}

/// <summary>A line (or lines) of text in a box.</summary>
public class Text : UIElement
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Rgba Color { get; set; } = new(236, 232, 255);
    public TextAlign Align { get; set; } = TextAlign.Left;
    public bool Bold { get; set; }
    /// <summary>Drop shadow behind the letters; transparent for none.</summary>
    public Rgba Shadow { get; set; } = new(0, 0, 0, 150);

    protected internal override void EmitDraw(RenderList list) => list.AddText(Value, ScreenRect, FontSize, Color, Align, Bold, Shadow);
}

/// <summary>A picture stretched over its rectangle; <see cref="FillAmount"/> crops it from the right (bars).</summary>
public class Image : UIElement
{
    private SpriteSlot slot;
    public string? SpriteName { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public float FillAmount { get; set; } = 1f;

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        float f = Math.Clamp(FillAmount, 0f, 1f);
        if (f <= 0) return;
        list.AddRect(r with { Width = r.Width * f }, slot.Get(SpriteName, SessionOrNull), Color);
    }
}

/// <summary>A panel: a backdrop for a group of controls, shown and hidden as a whole.</summary>
public class Panel : UIElement
{
    private SpriteSlot slot;
    public string? SpriteName { get; set; } = "ui-panel";
    public Rgba Color { get; set; } = Rgba.White;

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);
    public bool Visible => GameObject.ActiveSelf;

    /// <summary>Panels swallow clicks, so controls underneath a dialog cannot be pressed through it.</summary>
    public override bool HitTestable => Color.A > 0;

    protected internal override void EmitDraw(RenderList list) => list.AddRect(ScreenRect, slot.Get(SpriteName, SessionOrNull), Color);
}

/// <summary>A push button: calls its bound operations when clicked while interactable.</summary>
public class Button : UIElement
{
    private SpriteSlot slot, iconSlot;
    private double pressedAt = double.NegativeInfinity;

    public bool Interactable { get; set; } = true;
    public string? SpriteName { get; set; } = "ui-button";
    public string? IconName { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public Rgba PressedColor { get; set; } = new(200, 190, 230);
    public Rgba HoverColor { get; set; } = new(255, 250, 255);
    public Rgba DisabledColor { get; set; } = new(120, 115, 140, 200);
    public string Label { get; set; } = "";
    public float LabelSize { get; set; } = 26f;
    public Rgba LabelColor { get; set; } = new(250, 246, 255);
    public UIEvent Clicked { get; private set; } = new();
    public int ClickCount { get; private set; }

    public override bool HitTestable => true;

    /// <summary>Presses the button as a click would: nothing happens while it is not interactable.</summary>
    public void Press()
    {
        if (!Interactable || !IsShown) return;
        ClickCount++;
        pressedAt = SessionOrNull?.Time ?? 0;
        Clicked.Invoke(SessionOrNull);
    }

    protected internal override void OnClick(Vector2 point) => Press();

    protected override void OnCloned() => Clicked = new UIEvent();

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        var session = SessionOrNull;
        bool pressed = session != null && session.Time - pressedAt < 0.12;
        bool hover = session?.Input is IPointerInput p && p.PointerPosition is { } at && r.Contains(at);
        bool usable = Interactable && Enabled;
        var c = !usable ? DisabledColor : pressed ? PressedColor : hover ? HoverColor : Color;
        if (pressed) r = new RectF(r.X + 2, r.Y + 2, r.Width - 4, r.Height - 4);
        list.AddRect(r, slot.Get(SpriteName, session), c);
        var icon = iconSlot.Get(IconName, session);
        if (icon != null)
        {
            float s = MathF.Min(r.Width, r.Height) * 0.62f;
            float ix = string.IsNullOrEmpty(Label) ? r.X + (r.Width - s) / 2 : r.X + r.Height * 0.2f;
            list.AddRect(new RectF(ix, r.Y + (r.Height - s) / 2, s, s), icon, usable ? Rgba.White : DisabledColor);
            if (!string.IsNullOrEmpty(Label))
                list.AddText(Label, new RectF(ix + s, r.Y, r.Right - ix - s, r.Height), LabelSize, Interactable ? LabelColor : DisabledColor, TextAlign.Center, true);
            return;
        }
        list.AddText(Label, r, LabelSize, Interactable ? LabelColor : new Rgba(190, 186, 205), TextAlign.Center, true);
    }
}

/// <summary>
/// A one-line text field: click to focus, type, backspace, delete, move the caret, paste
/// (Ctrl+V from the session's clipboard), Enter to submit. A password field shows mask characters.
/// </summary>
public class TextInput : UIElement
{
    private SpriteSlot slot;
    private string value = "";
    private string display = "";
    private bool displayStale = true;

    public string Value
    {
        get => value;
        set { this.value = Limit(value ?? ""); Caret = Math.Min(Caret, this.value.Length); displayStale = true; }
    }

    public string Placeholder { get; set; } = "";
    public bool IsPassword { get; set; }
    public char MaskChar { get; set; } = '•';
    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; internal set; }
    public int Caret { get; private set; }
    public float FontSize { get; set; } = 26f;
    public string? SpriteName { get; set; } = "ui-input";
    public Rgba Color { get; set; } = Rgba.White;
    public Rgba TextColor { get; set; } = new(240, 236, 255);
    public Rgba PlaceholderColor { get; set; } = new(150, 144, 180);
    public UIEvent OnValueChanged { get; private set; } = new();
    public UIEvent OnSubmit { get; private set; } = new();

    public override bool HitTestable => true;

    /// <summary>What the field shows: the text, or one mask character per letter for a password.</summary>
    public string DisplayText
    {
        get
        {
            if (displayStale)
            {
                display = IsPassword ? new string(MaskChar, value.Length) : value;
                displayStale = false;
            }
            return display;
        }
    }

    /// <summary>The shown text up to the caret (the host measures it to place the caret).</summary>
    public int DisplayCaret => Caret;

    protected override void OnCloned() { OnValueChanged = new UIEvent(); OnSubmit = new UIEvent(); IsFocused = false; }

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;

    internal void MoveCaretToEnd() => Caret = value.Length;

    public void Type(string text)
    {
        if (!Interactable || string.IsNullOrEmpty(text)) return;
        bool changed = false;
        StringBuilder? sb = null;
        foreach (char ch in text)
        {
            if (ch == '\b')
            {
                Flush(ref sb, ref changed);
                if (Caret > 0) { value = value.Remove(Caret - 1, 1); Caret--; changed = true; }
            }
            else if (ch == '\r' || ch == '\n')
            {
                Flush(ref sb, ref changed);
                Changed(ref changed);
                OnSubmit.Invoke(SessionOrNull);
            }
            else if (ch == 127)
            {
                Flush(ref sb, ref changed);
                DeleteForward(ref changed);
            }
            else if (!char.IsControl(ch))
            {
                sb ??= new StringBuilder();
                sb.Append(ch);
            }
        }
        Flush(ref sb, ref changed);
        Changed(ref changed);
    }

    private void Flush(ref StringBuilder? sb, ref bool changed)
    {
        if (sb == null || sb.Length == 0) return;
        string add = sb.ToString();
        sb.Clear();
        if (CharacterLimit > 0) add = add[..Math.Min(add.Length, Math.Max(0, CharacterLimit - value.Length))];
        if (add.Length == 0) return;
        value = value.Insert(Caret, add);
        Caret += add.Length;
        changed = true;
    }

    private void DeleteForward(ref bool changed)
    {
        if (Caret < value.Length) { value = value.Remove(Caret, 1); changed = true; }
    }

    private void Changed(ref bool changed)
    {
        if (!changed) return;
        changed = false;
        displayStale = true;
        OnValueChanged.Invoke(SessionOrNull);
    }

    /// <summary>Inserts text at the caret as one change; line breaks and tabs become spaces.</summary>
    public void Paste(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var clean = new StringBuilder(text.Length);
        foreach (char ch in text) clean.Append(ch == '\r' || ch == '\n' || ch == '\t' ? ' ' : char.IsControl(ch) ? '\0' : ch);
        Type(clean.Replace("\0", "").ToString().TrimEnd(' '));
    }

    public void Backspace() => Type("\b");

    internal void HandleKeyboard(IInput input, IClipboard? clipboard)
    {
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (ctrl && input.GetKeyDown(Key.V)) Paste(clipboard?.GetText());
        else if (input.TypedText.Length > 0) Type(input.TypedText);
        if (input.GetKeyDown(Key.Left) && Caret > 0) Caret--;
        if (input.GetKeyDown(Key.Right) && Caret < value.Length) Caret++;
        if (input.GetKeyDown(Key.Home)) Caret = 0;
        if (input.GetKeyDown(Key.End)) Caret = value.Length;
        if (input.GetKeyDown(Key.Delete)) { bool changed = false; DeleteForward(ref changed); Changed(ref changed); }
    }

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        var session = SessionOrNull;
        var frame = !Interactable ? new Rgba(130, 125, 150, 200) : IsFocused ? new Rgba(255, 240, 200) : Color;
        list.AddRect(r, slot.Get(SpriteName, session), frame);
        var inner = new RectF(r.X + 14, r.Y, r.Width - 28, r.Height);
        if (value.Length == 0 && !IsFocused) list.AddText(Placeholder, inner, FontSize, PlaceholderColor, TextAlign.Left, false, default);
        else list.AddText(DisplayText, inner, FontSize, Interactable ? TextColor : PlaceholderColor, TextAlign.Left, false, default);
        if (IsFocused && session != null && (int)(session.Time * 2) % 2 == 0)
            list.Push(new DrawCommand { Kind = DrawKind.Caret, Text = DisplayText, CaretIndex = Caret, Box = inner, FontSize = FontSize, Align = TextAlign.Left, Color = TextColor });
    }
}

/// <summary>A horizontal slider between <see cref="Min"/> and <see cref="Max"/>; click or drag to set it.</summary>
public class Slider : UIElement
{
    private SpriteSlot track, fill, knob;
    private float value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public UIEvent OnValueChanged { get; private set; } = new();
    public string? TrackSprite { get; set; } = "ui-slider-track";
    public string? FillSprite { get; set; } = "ui-slider-fill";
    public string? KnobSprite { get; set; } = "ui-knob";

    public override bool HitTestable => true;

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(SessionOrNull);
        }
    }

    public float NormalizedValue => Max > Min ? (value - Min) / (Max - Min) : 0f;

    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = Min;
        v = Math.Clamp(v, Math.Min(Min, Max), Math.Max(Min, Max));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    protected override void OnCloned() => OnValueChanged = new UIEvent();

    protected internal override void OnClick(Vector2 point) => OnDrag(point);

    protected internal override void OnDrag(Vector2 point)
    {
        if (!Interactable) return;
        var r = ScreenRect;
        float knobHalf = r.Height / 2;
        float t = (point.X - r.X - knobHalf) / MathF.Max(1, r.Width - 2 * knobHalf);
        Value = Min + Math.Clamp(t, 0, 1) * (Max - Min);
    }

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        var s = SessionOrNull;
        float h = r.Height, trackH = h * 0.36f;
        var tr = new RectF(r.X + h / 2 - trackH / 2, r.Y + (h - trackH) / 2, r.Width - h + trackH, trackH);
        list.AddRect(tr, track.Get(TrackSprite, s), new Rgba(60, 52, 96));
        float kx = r.X + h / 2 + NormalizedValue * (r.Width - h);
        list.AddRect(tr with { Width = kx - tr.X + trackH / 2 }, fill.Get(FillSprite, s), Interactable ? new Rgba(255, 196, 92) : new Rgba(140, 130, 120));
        list.AddRect(new RectF(kx - h / 2, r.Y, h, h), knob.Get(KnobSprite, s), Interactable ? Rgba.White : new Rgba(150, 150, 160));
    }
}

/// <summary>An on/off switch with a label; a click flips it.</summary>
public class Toggle : UIElement
{
    private SpriteSlot box, check;
    private bool isOn;

    public bool Interactable { get; set; } = true;
    public string Label { get; set; } = "";
    public float LabelSize { get; set; } = 24f;
    public UIEvent OnValueChanged { get; private set; } = new();
    public string? BoxSprite { get; set; } = "ui-toggle-box";
    public string? CheckSprite { get; set; } = "ui-check";

    public override bool HitTestable => true;

    public bool IsOn
    {
        get => isOn;
        set { if (value == isOn) return; isOn = value; OnValueChanged.Invoke(SessionOrNull); }
    }

    public void SetIsOnWithoutNotify(bool v) => isOn = v;

    protected override void OnCloned() => OnValueChanged = new UIEvent();

    protected internal override void OnClick(Vector2 point)
    {
        if (Interactable) IsOn = !IsOn;
    }

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        var s = SessionOrNull;
        var b = new RectF(r.X, r.Y, r.Height, r.Height);
        list.AddRect(b, box.Get(BoxSprite, s), Interactable ? Rgba.White : new Rgba(140, 135, 160));
        if (isOn) list.AddRect(new RectF(b.X + 5, b.Y + 5, b.Width - 10, b.Height - 10), check.Get(CheckSprite, s), new Rgba(255, 206, 110));
        list.AddText(Label, new RectF(r.X + r.Height + 12, r.Y, r.Width - r.Height - 12, r.Height), LabelSize, new Rgba(236, 232, 255), TextAlign.Left, false);
    }
}

/// <summary>
/// A horizontal scroll view: its children are laid out on a content strip of
/// <see cref="ContentWidth"/> pixels, shown through the view's rectangle. The position is
/// normalised: 0 shows the strip's left end, 1 its right end.
/// </summary>
public class ScrollView : UIElement
{
    private SpriteSlot bg;
    private float position;
    private float dragStartX, dragStartPos;

    public float ContentWidth { get; set; }
    public string? SpriteName { get; set; }
    public Rgba Color { get; set; } = new(0, 0, 0, 0);
    /// <summary>Pixels moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;
    public UIEvent OnValueChanged { get; private set; } = new();

    public override bool HitTestable => true;

    /// <summary>How far the strip can move, in pixels.</summary>
    public float ScrollRange => MathF.Max(0, ContentWidth - Size.X);

    public float NormalizedPosition
    {
        get => position;
        set
        {
            float v = float.IsNaN(value) || ScrollRange <= 0 ? 0 : Math.Clamp(value, 0f, 1f);
            if (v == position) return;
            position = v;
            OnValueChanged.Invoke(SessionOrNull);
        }
    }

    public void ScrollBy(float pixels)
    {
        if (ScrollRange > 0) NormalizedPosition = position + pixels / ScrollRange;
    }

    protected internal override Vector2 ChildOffset => new(-position * ScrollRange, 0);
    protected internal override RectF? ChildClip => ScreenRect;

    protected override void OnCloned() => OnValueChanged = new UIEvent();

    protected internal override void OnClick(Vector2 point) { dragStartX = point.X; dragStartPos = position; }

    protected internal override void OnDrag(Vector2 point)
    {
        if (ScrollRange > 0) NormalizedPosition = dragStartPos - (point.X - dragStartX) / ScrollRange;
    }

    protected internal override bool OnWheel(float delta)
    {
        if (ScrollRange <= 0) return false;
        ScrollBy(-delta * WheelStep);
        return true;
    }

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        if (Color.A > 0) list.AddRect(r, bg.Get(SpriteName, SessionOrNull), Color);
        list.PushClip(r);
    }

    protected internal override void EmitAfterChildren(RenderList list) => list.PopClip();
}
