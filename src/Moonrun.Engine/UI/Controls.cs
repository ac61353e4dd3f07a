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

/// <summary>The look every control shares for focus and hover.</summary>
public static class UiLook
{
    public static readonly Rgba FocusRing = new(255, 214, 120);
    public const float RingWidth = 3f;

    /// <summary>The ring drawn around a focused (or hovered) control.</summary>
    public static void Ring(RenderList list, RectF r) => list.AddOutline(new RectF(r.X - 5, r.Y - 5, r.Width + 10, r.Height + 10), RingWidth, FocusRing);
}

/// <summary>
/// Text in a box: measured, optionally wrapped at word boundaries (line breaks are kept), aligned
/// left / centre / right, centred vertically, and shrunk or cut with "…" when asked to fit.
/// </summary>
public class Text : UIElement
{
    private TextLayout layout = new(), measured = new();

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Rgba Color { get; set; } = new(236, 232, 255);
    public TextAlign Align { get; set; } = TextAlign.Left;
    public bool Bold { get; set; }
    /// <summary>Drop shadow behind the letters; transparent for none.</summary>
    public Rgba Shadow { get; set; } = new(0, 0, 0, 150);
    /// <summary>Breaks lines at spaces to stay inside the width.</summary>
    public bool Wrap { get; set; }
    public TextOverflow Overflow { get; set; } = TextOverflow.Clip;
    /// <summary>The smallest size a shrinking text goes down to.</summary>
    public float MinFontSize { get; set; } = 12f;
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>The size the letters are drawn at: the designed size times the player's text scale.</summary>
    public float DrawnFontSize => FontSize * TextScale.Of(SessionOrNull);

    /// <summary>The text laid out in the element's current box.</summary>
    public TextLayout Layout
    {
        get
        {
            layout.Update(TextMeasure.Of(SessionOrNull), Value, DrawnFontSize, Bold, Wrap, Overflow, Size.X, Size.Y, LineSpacing, MinFontSize);
            return layout;
        }
    }

    /// <summary>The text is inside its box (after shrinking or cutting, when those are allowed).</summary>
    public bool Fits => string.IsNullOrEmpty(Value) || Layout.Fits || Overflow == TextOverflow.Ellipsis;

    // The last two answers by width: a wrapped text in a stack is asked at two widths in every pass
    // (what it would like, then what it gets), and laying it out again each time was most of a frame.
    private ITextMeasurer? askedMeasurer;
    private string? askedText;
    private (float Size, bool Bold, bool Wrap, float Spacing, float Min) askedStyle;
    private float askedWidth0 = float.NaN, askedWidth1 = float.NaN;
    private Vector2 answer0, answer1;
    private bool replaceSecond;

    protected internal override Vector2 Measure(float availableWidth)
    {
        float w = Width.Mode == SizeMode.Fixed ? Size.X : availableWidth;
        bool wrap = Wrap && float.IsFinite(w);
        // An unwrapped text measures the same in any width: one key, so the containers' repeated asks hit the cache.
        float key = wrap ? w : 0;
        var style = (DrawnFontSize, Bold, wrap, LineSpacing, MinFontSize);
        // The measurer is looked up only when the text or its style changed: it is the session's one service.
        if (askedMeasurer == null || !ReferenceEquals(Value, askedText) || style != askedStyle)
        {
            (askedMeasurer, askedText, askedStyle) = (TextMeasure.Of(SessionOrNull), Value, style);
            askedWidth0 = askedWidth1 = float.NaN;
        }
        if (key.Equals(askedWidth0)) return answer0;
        if (key.Equals(askedWidth1)) return answer1;
        measured.Update(askedMeasurer, Value, DrawnFontSize, Bold, wrap, TextOverflow.Clip, key, 0, LineSpacing, MinFontSize);
        var answer = new Vector2(MathF.Ceiling(measured.Width), MathF.Ceiling(measured.Height));
        if (replaceSecond) (askedWidth1, answer1) = (key, answer);
        else (askedWidth0, answer0) = (key, answer);
        replaceSecond = !replaceSecond;
        return answer;
    }

    protected override void OnCloned()
    {
        layout = new TextLayout();
        measured = new TextLayout();
        askedMeasurer = null;
        askedText = null;
        askedWidth0 = askedWidth1 = float.NaN;
    }

    protected internal override void EmitDraw(RenderList list)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var r = ScreenRect;
        var l = Layout;
        float top = r.Y + (r.Height - l.Height) / 2;
        var lines = l.Lines;
        for (int i = 0; i < lines.Count; i++)
            list.AddText(lines[i].Text, new RectF(r.X, top + i * l.LineStep, r.Width, l.LineHeight), l.FontSize, Color, Align, Bold, Shadow);
    }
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

/// <summary>
/// A push button: calls its bound operations when clicked, or when Enter or Space is pressed
/// while it has the focus. Its label is measured: a fitted button is as wide as its label, and a
/// label too long for a fixed button shrinks.
/// </summary>
public class Button : UIElement
{
    protected internal override bool DrawnWhenDisabled => true;

    private SpriteSlot slot, iconSlot;
    private double pressedAt = double.NegativeInfinity;
    private TextLayout label = new();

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
    /// <summary>Room left and right of the label.</summary>
    public float PaddingX { get; set; } = 24f;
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
        bool lit = usable && IsHighlighted;
        var c = !usable ? DisabledColor : pressed ? PressedColor : lit ? HoverColor : Color;
        if (pressed) r = new RectF(r.X + 2, r.Y + 2, r.Width - 4, r.Height - 4);
        list.AddRect(r, slot.Get(SpriteName, session), c);
        if (lit) UiLook.Ring(list, r);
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

/// <summary>
/// A one-line text field for forms: typed characters arrive from the window's text events, so
/// fast typing loses nothing. Caret and selection (Shift with the arrows, Home and End),
/// Backspace and Delete, Ctrl+A / C / V / X with the system clipboard, a maximum length and
/// password masking (a password is never copied out). Enter submits; Tab moves on.
/// </summary>
public class TextInput : UIElement
{
    private SpriteSlot slot;
    private string value = "";
    private string display = "";
    private bool displayStale = true;
    private int anchor;
    private float scrollX;

    public string Value
    {
        get => value;
        set { this.value = Limit(value ?? ""); Caret = Math.Min(Caret, this.value.Length); anchor = Caret; displayStale = true; }
    }

    public string Placeholder { get; set; } = "";
    /// <summary>Masked; a change shows at once (a "show password" toggle flips it while the text stays).</summary>
    public bool IsPassword
    {
        get => isPassword;
        set { if (isPassword == value) return; isPassword = value; displayStale = true; }
    }
    private bool isPassword;
    public char MaskChar { get; set; } = '•';
    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public int Caret { get; private set; }
    public float FontSize { get; set; } = 26f;
    public string? SpriteName { get; set; } = "ui-input";
    public Rgba Color { get; set; } = Rgba.White;
    public Rgba TextColor { get; set; } = new(240, 236, 255);
    public Rgba PlaceholderColor { get; set; } = new(150, 144, 180);
    public Rgba SelectionColor { get; set; } = new(120, 100, 220, 170);
    public UIEvent OnValueChanged { get; private set; } = new();
    /// <summary>Enter in the field. With nothing bound, Enter presses the open dialog's default button.</summary>
    public UIEvent OnSubmit { get; private set; } = new();

    public override bool HitTestable => true;
    public override bool CanFocus => Interactable && IsShown;

    public int SelectionStart => Math.Min(anchor, Caret);
    public int SelectionLength => Math.Abs(anchor - Caret);
    public string SelectedText => value.Substring(SelectionStart, SelectionLength);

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

    /// <summary>The shown text up to the caret.</summary>
    public int DisplayCaret => Caret;

    protected override void OnCloned() { OnValueChanged = new UIEvent(); OnSubmit = new UIEvent(); IsFocused = false; }

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;

    internal void MoveCaretToEnd() => Caret = anchor = value.Length;

    public void SelectAll() { anchor = 0; Caret = value.Length; }

    private void MoveCaret(int to, bool extend)
    {
        Caret = Math.Clamp(to, 0, value.Length);
        if (!extend) anchor = Caret;
    }

    /// <summary>Removes the selection; true when there was one.</summary>
    private bool DeleteSelection()
    {
        if (SelectionLength == 0) return false;
        int s = SelectionStart;
        value = value.Remove(s, SelectionLength);
        Caret = anchor = s;
        return true;
    }

    /// <summary>Types text at the caret as the window delivers it: '\b' erases, '\r' or '\n' submits, DEL deletes forward.</summary>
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
                if (DeleteSelection()) changed = true;
                else if (Caret > 0) { value = value.Remove(Caret - 1, 1); Caret--; anchor = Caret; changed = true; }
            }
            else if (ch == '\r' || ch == '\n')
            {
                Flush(ref sb, ref changed);
                Changed(ref changed);
                Submit();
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

    private void Submit()
    {
        if (OnSubmit.Count > 0) OnSubmit.Invoke(SessionOrNull);
        else Canvas.Of(this)?.PressDefault();
    }

    private void Flush(ref StringBuilder? sb, ref bool changed)
    {
        if (sb == null || sb.Length == 0) return;
        string add = sb.ToString();
        sb.Clear();
        if (DeleteSelection()) changed = true;
        if (CharacterLimit > 0) add = add[..Math.Min(add.Length, Math.Max(0, CharacterLimit - value.Length))];
        if (add.Length == 0) return;
        value = value.Insert(Caret, add);
        Caret += add.Length;
        anchor = Caret;
        changed = true;
    }

    private void DeleteForward(ref bool changed)
    {
        if (DeleteSelection()) { changed = true; return; }
        if (Caret < value.Length) { value = value.Remove(Caret, 1); changed = true; }
    }

    private void Changed(ref bool changed)
    {
        if (!changed) return;
        changed = false;
        displayStale = true;
        OnValueChanged.Invoke(SessionOrNull);
    }

    /// <summary>Inserts text at the caret (over the selection) as one change; line breaks and tabs become spaces.</summary>
    public void Paste(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var clean = new StringBuilder(text.Length);
        foreach (char ch in text)
        {
            if (ch == '\r' || ch == '\n' || ch == '\t') clean.Append(' ');
            else if (!char.IsControl(ch)) clean.Append(ch);
        }
        var s = clean.ToString().TrimEnd(' ');
        if (s.Length == 0) return;
        Type(s);
    }

    public void Backspace() => Type("\b");

    protected internal override bool HandlesKey(Key key) =>
        key is Key.Left or Key.Right or Key.Home or Key.End or Key.Space or Key.Enter or Key.Backspace or Key.Delete;

    internal void HandleKeyboard(IInput input, IClipboard? clipboard, string? typed = null)
    {
        typed ??= input.TypedText;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (ctrl)
        {
            if (input.GetKeyDown(Key.A)) SelectAll();
            // A password never leaves the field through the clipboard.
            if (input.GetKeyDown(Key.C) && !IsPassword && SelectionLength > 0) clipboard?.SetText(SelectedText);
            if (input.GetKeyDown(Key.X) && !IsPassword && SelectionLength > 0 && Interactable)
            {
                clipboard?.SetText(SelectedText);
                bool changed = DeleteSelection();
                Changed(ref changed);
            }
            if (input.GetKeyDown(Key.V)) Paste(clipboard?.GetText());
        }
        else if (typed.Length > 0) Type(typed);
        if (input.GetKeyDown(Key.Left)) MoveCaret(!shift && SelectionLength > 0 ? SelectionStart : Caret - 1, shift);
        if (input.GetKeyDown(Key.Right)) MoveCaret(!shift && SelectionLength > 0 ? SelectionStart + SelectionLength : Caret + 1, shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(value.Length, shift);
        if (input.GetKeyDown(Key.Delete)) { bool changed = false; DeleteForward(ref changed); Changed(ref changed); }
    }

    protected internal override Vector2 Measure(float availableWidth)
    {
        float h = MathF.Ceiling(TextMeasure.Of(SessionOrNull).LineHeight(FontSize, false) * 2f);
        return new Vector2(Width.Mode == SizeMode.Fixed ? Size.X : MathF.Min(availableWidth, 360), MathF.Max(h, Height.Mode == SizeMode.Fixed ? Size.Y : 0));
    }

    protected internal override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        var session = SessionOrNull;
        var frame = !Interactable ? new Rgba(130, 125, 150, 200) : IsFocused ? new Rgba(255, 240, 200) : Color;
        list.AddRect(r, slot.Get(SpriteName, session), frame);
        if (Interactable && IsHighlighted) UiLook.Ring(list, r);
        var inner = new RectF(r.X + 14, r.Y, r.Width - 28, r.Height);
        if (value.Length == 0 && !IsFocused) { list.AddText(Placeholder, inner, FontSize, PlaceholderColor, TextAlign.Left, false, default); return; }

        var m = TextMeasure.Of(session);
        var shown = DisplayText;
        float caretX = m.Width(shown.AsSpan(0, Math.Min(Caret, shown.Length)), FontSize, false);
        // Long text scrolls inside the field so the caret stays in sight.
        if (caretX - scrollX > inner.Width - 2) scrollX = caretX - inner.Width + 2;
        if (caretX - scrollX < 0) scrollX = caretX;
        float full = m.Width(shown, FontSize, false);
        scrollX = Math.Clamp(scrollX, 0, MathF.Max(0, full - inner.Width + 2));
        float lh = m.LineHeight(FontSize, false);
        list.PushClip(inner);
        if (IsFocused && SelectionLength > 0)
        {
            float a = m.Width(shown.AsSpan(0, SelectionStart), FontSize, false);
            float b = m.Width(shown.AsSpan(0, SelectionStart + SelectionLength), FontSize, false);
            list.AddRect(new RectF(inner.X + a - scrollX, r.Y + (r.Height - lh) / 2, b - a, lh), null, SelectionColor);
        }
        list.AddText(shown, new RectF(inner.X - scrollX, inner.Y, MathF.Max(inner.Width, full) + 4, inner.Height), FontSize, Interactable ? TextColor : PlaceholderColor, TextAlign.Left, false, default);
        if (IsFocused && session != null && (int)(session.Time * 2) % 2 == 0)
            list.AddRect(new RectF(inner.X + caretX - scrollX, r.Y + (r.Height - lh * 1.1f) / 2, 2, lh * 1.1f), null, TextColor);
        list.PopClip();
    }
}

/// <summary>A horizontal slider between <see cref="Min"/> and <see cref="Max"/>; click or drag to set it, or Left / Right while focused.</summary>
public class Slider : UIElement
{
    private SpriteSlot track, fill, knob;
    private float value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>How far one arrow press moves it; 0 for a twentieth of the range (one for whole numbers).</summary>
    public float KeyStep { get; set; }
    public bool Interactable { get; set; } = true;
    public UIEvent OnValueChanged { get; private set; } = new();
    public string? TrackSprite { get; set; } = "ui-slider-track";
    public string? FillSprite { get; set; } = "ui-slider-fill";
    public string? KnobSprite { get; set; } = "ui-knob";

    public override bool HitTestable => true;
    public override bool CanFocus => Interactable && IsShown;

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

    private float Step => KeyStep > 0 ? KeyStep : WholeNumbers ? 1 : (Max - Min) / 20f;

    protected internal override bool HandlesKey(Key key) => key is Key.Left or Key.Right or Key.Home or Key.End;

    internal void HandleKeyboard(IInput input)
    {
        if (!Interactable) return;
        if (input.GetKeyDown(Key.Left)) Value -= Step;
        if (input.GetKeyDown(Key.Right)) Value += Step;
        if (input.GetKeyDown(Key.Home)) Value = Min;
        if (input.GetKeyDown(Key.End)) Value = Max;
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
        var k = new RectF(kx - h / 2, r.Y, h, h);
        list.AddRect(k, knob.Get(KnobSprite, s), Interactable ? Rgba.White : new Rgba(150, 150, 160));
        if (Interactable && IsHighlighted) UiLook.Ring(list, r);
    }
}

/// <summary>An on/off switch with a label; a click, Space or Enter flips it.</summary>
public class Toggle : UIElement
{
    private SpriteSlot box, check;
    private bool isOn;
    private TextLayout label = new();

    public bool Interactable { get; set; } = true;
    public string Label { get; set; } = "";
    public float LabelSize { get; set; } = 24f;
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
        if (isOn) list.AddRect(new RectF(b.X + 5, b.Y + 5, b.Width - 10, b.Height - 10), check.Get(CheckSprite, s), new Rgba(255, 206, 110));
        if (Interactable && IsHighlighted) UiLook.Ring(list, r);
        if (string.IsNullOrEmpty(Label)) return;
        var l = LabelLayout;
        list.AddText(l.Lines.Count > 0 ? l.Lines[0].Text : Label, LabelBox(r), l.FontSize, new Rgba(236, 232, 255), TextAlign.Left, false);
    }
}

/// <summary>
/// A scroll view: its children are laid out on content larger than the view and shown through
/// the view's rectangle (clipped). The wheel, dragging, Page Up / Page Down and focus moving to
/// a child scroll it. The content's size is <see cref="ContentWidth"/> × <see cref="ContentHeight"/>
/// when set, otherwise the extent of the children.
/// </summary>
public class ScrollView : UIElement
{
    private SpriteSlot bg;
    private Vector2 offset;
    private Vector2 dragStart, dragStartOffset;
    private Vector2 content;

    /// <summary>Width of the content; 0 to take it from the children.</summary>
    public float ContentWidth { get; set; }
    /// <summary>Height of the content; 0 to take it from the children.</summary>
    public float ContentHeight { get; set; }
    public string? SpriteName { get; set; }
    public Rgba Color { get; set; } = new(0, 0, 0, 0);
    /// <summary>Pixels moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;
    public UIEvent OnValueChanged { get; private set; } = new();

    public override bool HitTestable => true;

    /// <summary>The content's size (at least the view's).</summary>
    public Vector2 ContentSize => new(MathF.Max(Size.X, ContentWidth > 0 ? ContentWidth : content.X), MathF.Max(Size.Y, ContentHeight > 0 ? ContentHeight : content.Y));

    /// <summary>How far the content can move, in pixels, along x.</summary>
    public float ScrollRange => MathF.Max(0, ContentSize.X - Size.X);
    public float ScrollRangeY => MathF.Max(0, ContentSize.Y - Size.Y);

    /// <summary>The content's offset: how far it has moved left and up, in pixels.</summary>
    public Vector2 ScrollOffset
    {
        get => offset;
        set
        {
            var v = new Vector2(Clean(value.X, ScrollRange), Clean(value.Y, ScrollRangeY));
            if (v == offset) return;
            offset = v;
            OnValueChanged.Invoke(SessionOrNull);
        }
    }

    private static float Clean(float v, float range) => float.IsNaN(v) || range <= 0 ? 0 : Math.Clamp(v, 0, range);

    /// <summary>0 shows the content's left end, 1 its right end.</summary>
    public float NormalizedPosition
    {
        get => ScrollRange > 0 ? offset.X / ScrollRange : 0;
        set => ScrollOffset = new Vector2(float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f) * ScrollRange, offset.Y);
    }

    /// <summary>0 shows the content's top, 1 its bottom.</summary>
    public float NormalizedY
    {
        get => ScrollRangeY > 0 ? offset.Y / ScrollRangeY : 0;
        set => ScrollOffset = new Vector2(offset.X, float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f) * ScrollRangeY);
    }

    public void ScrollBy(float pixels)
    {
        if (ScrollRangeY > 0) ScrollOffset = offset + new Vector2(0, pixels);
        else if (ScrollRange > 0) ScrollOffset = offset + new Vector2(pixels, 0);
    }

    /// <summary>Moves by most of a view (the paging buttons and Page Up / Page Down).</summary>
    public void Page(int direction)
    {
        float step = (ScrollRangeY > 0 ? Size.Y : Size.X) * 0.9f;
        ScrollBy(direction * step);
    }

    /// <summary>Scrolls the least needed for the element (a descendant) to be wholly in view.</summary>
    public void BringIntoView(UIElement element)
    {
        var view = ScreenRect;
        var r = element.ScreenRect;
        var o = offset;
        if (r.Bottom > view.Bottom) o.Y += r.Bottom - view.Bottom;
        if (r.Y < view.Y) o.Y -= view.Y - r.Y;
        if (r.Right > view.Right) o.X += r.Right - view.Right;
        if (r.X < view.X) o.X -= view.X - r.X;
        ScrollOffset = o;
    }

    protected internal override Vector2 ChildOffset => -offset;
    protected internal override RectF? ChildClip => ScreenRect;

    protected internal override void ArrangeChildren()
    {
        LayoutPass.ArrangeFree(this);
        // Content extent: the farthest right and bottom edge of the shown children.
        float right = 0, bottom = 0;
        var kids = GameObject.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = LayoutPass.LaidOutChild(kids[i].GameObject);
            if (c == null) continue;
            float x = c.Anchor.X * Size.X + c.Position.X - c.Pivot.X * c.Size.X;
            float y = c.Anchor.Y * Size.Y + c.Position.Y - c.Pivot.Y * c.Size.Y;
            right = MathF.Max(right, x + c.Size.X);
            bottom = MathF.Max(bottom, y + c.Size.Y);
        }
        content = new Vector2(right, bottom);
        var clamped = new Vector2(Clean(offset.X, ScrollRange), Clean(offset.Y, ScrollRangeY));
        if (clamped != offset) ScrollOffset = clamped;
    }

    protected override void OnCloned() => OnValueChanged = new UIEvent();

    protected internal override void OnClick(Vector2 point) { dragStart = point; dragStartOffset = offset; }

    protected internal override void OnDrag(Vector2 point) => ScrollOffset = dragStartOffset - (point - dragStart);

    protected internal override bool OnWheel(float delta)
    {
        if (ScrollRange <= 0 && ScrollRangeY <= 0) return false;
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
