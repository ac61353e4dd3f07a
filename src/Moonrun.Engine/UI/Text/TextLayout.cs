namespace Moonrun.Engine.UI;

/// <summary>What a text does when it is larger than its box.</summary>
public enum TextOverflow : byte
{
    /// <summary>Drawn as it is; the layout check reports it.</summary>
    Clip,
    /// <summary>The font shrinks (down to the text's minimum size) until the text fits.</summary>
    Shrink,
    /// <summary>Cut at the box and ended with "…".</summary>
    Ellipsis,
}

/// <summary>One laid-out line: its text and measured width.</summary>
public readonly record struct TextLine(string Text, float Width);

/// <summary>
/// Breaks a text into lines that fit a width (word wrap, explicit line breaks, very long words
/// broken between letters), shrinks or cuts it to fit a box, and remembers the answer until an
/// input changes, so a steady frame neither measures nor allocates.
/// </summary>
public sealed class TextLayout
{
    public const string Ellipsis = "…";

    private readonly List<TextLine> lines = new();
    private string? lastText;
    private float lastSize, lastW, lastH, lastMin, lastSpacing;
    private bool lastBold, lastWrap, valid;
    private TextOverflow lastOverflow;
    private ITextMeasurer? lastMeasurer;

    public IReadOnlyList<TextLine> Lines => lines;
    /// <summary>The size the text is drawn at (smaller than asked when it shrank).</summary>
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    /// <summary>Distance between the tops of two lines.</summary>
    public float LineStep { get; private set; }
    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }
    public float Height => lines.Count == 0 ? 0 : LineStep * (lines.Count - 1) + LineHeight;
    /// <summary>The text as asked fits the box (before any cut); false means it shrank to its minimum and still spills, or spills with no overflow rule.</summary>
    public bool Fits { get; private set; }
    /// <summary>The text was cut and ends with an ellipsis.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Lays the text out for a box; <paramref name="boxHeight"/> ≤ 0 means no height limit.</summary>
    public void Update(ITextMeasurer m, string? text, float fontSize, bool bold, bool wrap, TextOverflow overflow,
                       float boxWidth, float boxHeight, float lineSpacing = 1.15f, float minFontSize = 12f)
    {
        text ??= "";
        if (valid && ReferenceEquals(m, lastMeasurer) && ReferenceEquals(text, lastText) && fontSize == lastSize && bold == lastBold
            && wrap == lastWrap && overflow == lastOverflow && boxWidth == lastW && boxHeight == lastH && lineSpacing == lastSpacing && minFontSize == lastMin)
            return;
        valid = true;
        lastMeasurer = m; lastText = text; lastSize = fontSize; lastBold = bold; lastWrap = wrap; lastOverflow = overflow;
        lastW = boxWidth; lastH = boxHeight; lastSpacing = lineSpacing; lastMin = minFontSize;
        Truncated = false;

        float size = fontSize;
        Lay(m, text, size, bold, wrap, boxWidth, lineSpacing);
        Fits = FitsBox(boxWidth, boxHeight);
        if (Fits || overflow == TextOverflow.Clip) return;

        if (overflow == TextOverflow.Shrink)
        {
            float floor = MathF.Min(minFontSize, fontSize);
            while (!Fits && size - 1 >= floor)
            {
                size -= 1;
                Lay(m, text, size, bold, wrap, boxWidth, lineSpacing);
                Fits = FitsBox(boxWidth, boxHeight);
            }
            return;
        }

        // Ellipsis: keep the lines that fit the height, cut the last one to the width.
        int keep = lines.Count;
        if (boxHeight > 0) keep = Math.Max(1, Math.Min(keep, 1 + (int)MathF.Floor((boxHeight - LineHeight + 0.5f) / LineStep)));
        bool cut = keep < lines.Count;
        while (lines.Count > keep) lines.RemoveAt(lines.Count - 1);
        var last = lines[^1];
        if (cut || last.Width > boxWidth + 0.5f)
        {
            string s = cut ? last.Text.TrimEnd() : last.Text;
            float ew = m.Width(Ellipsis, size, bold);
            int n = s.Length;
            while (n > 0 && m.Width(s.AsSpan(0, n), size, bold) + ew > boxWidth + 0.5f) n--;
            string t = s[..n].TrimEnd() + Ellipsis;
            lines[^1] = new TextLine(t, m.Width(t, size, bold));
            Truncated = true;
        }
        Width = 0;
        foreach (var l in lines) Width = MathF.Max(Width, l.Width);
    }

    private bool FitsBox(float w, float h) => Width <= w + 0.5f && (h <= 0 || Height <= h + 0.5f);

    private void Lay(ITextMeasurer m, string text, float size, bool bold, bool wrap, float maxWidth, float spacing)
    {
        lines.Clear();
        FontSize = size;
        LineHeight = m.LineHeight(size, bold);
        LineStep = LineHeight * spacing;
        Width = 0;
        // The common case, one line as it is: keep the caller's string, so a changing figure allocates nothing here.
        if (!wrap && text.IndexOf('\n') < 0 && (text.Length == 0 || text[^1] != '\r'))
        {
            Add(text, m.Width(text, size, bold));
            return;
        }
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            var para = text.AsSpan(start, end - start).TrimEnd('\r');
            if (wrap) WrapParagraph(m, para, size, bold, maxWidth);
            else Add(para.ToString(), m.Width(para, size, bold));
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void Add(string s, float w)
    {
        lines.Add(new TextLine(s, w));
        Width = MathF.Max(Width, w);
    }

    private void WrapParagraph(ITextMeasurer m, ReadOnlySpan<char> p, float size, bool bold, float maxWidth)
    {
        if (p.IsEmpty) { Add("", 0); return; }
        int lineStart = 0;
        while (lineStart < p.Length)
        {
            // Take words while the line (without its trailing spaces) fits.
            int fitEnd = -1, i = lineStart;
            while (i < p.Length)
            {
                int wordEnd = i;
                while (wordEnd < p.Length && p[wordEnd] == ' ') wordEnd++;
                while (wordEnd < p.Length && p[wordEnd] != ' ') wordEnd++;
                if (m.Width(p[lineStart..wordEnd].TrimEnd(' '), size, bold) <= maxWidth + 0.5f) { fitEnd = wordEnd; i = wordEnd; }
                else break;
            }
            if (fitEnd < 0)
            {
                // Not even one word fits: break it between letters (at least one letter per line).
                int n = lineStart + 1;
                while (n < p.Length && p[n] != ' ' && m.Width(p[lineStart..(n + 1)], size, bold) <= maxWidth + 0.5f) n++;
                fitEnd = n;
            }
            var line = p[lineStart..fitEnd].TrimEnd(' ');
            Add(line.ToString(), m.Width(line, size, bold));
            lineStart = fitEnd;
            while (lineStart < p.Length && p[lineStart] == ' ') lineStart++;
        }
    }
}
