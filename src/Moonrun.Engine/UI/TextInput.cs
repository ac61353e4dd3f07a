using System.Numerics;
using System.Text;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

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
    public float FontSize { get => _fontSize; set => SetLayout(ref _fontSize, value); }
    private float _fontSize = 26f;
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
        var frame = !Interactable ? new Rgba(130, 125, 150, 200) : IsFocused ? new Rgba(255, 240, 200) : IsHovered ? UiLook.Lighter(Color) : Color;
        list.AddRect(r, slot.Get(SpriteName, session), frame);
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
