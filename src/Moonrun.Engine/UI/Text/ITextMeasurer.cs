namespace Moonrun.Engine.UI;

/// <summary>
/// Measures single lines of text in canvas pixels. The host supplies it as a session service;
/// layout, wrapping and the layout check all measure through it, so a label sized headless has
/// the width it has in the window.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line (no line breaks) at a font size.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold);
    /// <summary>Height of one line at a font size (the renderer draws a line in this height).</summary>
    float LineHeight(float fontSize, bool bold);
}
