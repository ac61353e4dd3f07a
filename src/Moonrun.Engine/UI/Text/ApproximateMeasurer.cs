namespace Moonrun.Engine.UI;

/// <summary>A stand-in when no font file exists: every character is 0.55 em wide.</summary>
public sealed class ApproximateMeasurer : ITextMeasurer
{
    public static readonly ApproximateMeasurer Instance = new();
    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * TrueTypeMeasurer.PixelSize(fontSize) * (bold ? 0.6f : 0.55f);
    public float LineHeight(float fontSize, bool bold) => TrueTypeMeasurer.PixelSize(fontSize);
}
