using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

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
        if (Interactable && IsHovered) list.AddRect(k, knob.Get(KnobSprite, s), UiLook.HoverLight);
    }
}
