using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// Text in a box: measured, optionally wrapped at word boundaries (line breaks are kept), aligned
/// left / centre / right, centred vertically, and shrunk or cut with "…" when asked to fit.
/// </summary>
public class Text : UIElement
{
    private TextLayout layout = new(), measured = new();

    public string Value { get => _value; set => SetLayout(ref _value, value); }
    private string _value = "";
    public float FontSize { get => _fontSize; set => SetLayout(ref _fontSize, value); }
    private float _fontSize = 28f;
    public Rgba Color { get; set; } = new(236, 232, 255);
    public TextAlign Align { get; set; } = TextAlign.Left;
    public bool Bold { get => _bold; set => SetLayout(ref _bold, value); }
    private bool _bold;
    /// <summary>Drop shadow behind the letters; transparent for none.</summary>
    public Rgba Shadow { get; set; } = new(0, 0, 0, 150);
    /// <summary>Breaks lines at spaces to stay inside the width.</summary>
    public bool Wrap { get => _wrap; set => SetLayout(ref _wrap, value); }
    private bool _wrap;
    public TextOverflow Overflow { get => _overflow; set => SetLayout(ref _overflow, value); }
    private TextOverflow _overflow = TextOverflow.Clip;
    /// <summary>The smallest size a shrinking text goes down to.</summary>
    public float MinFontSize { get => _minFontSize; set => SetLayout(ref _minFontSize, value); }
    private float _minFontSize = 12f;
    public float LineSpacing { get => _lineSpacing; set => SetLayout(ref _lineSpacing, value); }
    private float _lineSpacing = 1.15f;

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
