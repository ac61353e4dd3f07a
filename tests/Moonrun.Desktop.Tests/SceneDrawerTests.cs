using FontStashSharp;
using Moonrun.Engine.UI;

namespace Moonrun.Desktop.Tests;

/// <summary>The engine's headless measurer against the glyph renderer the window draws with, on the same font files.</summary>
public class SceneDrawerTests
{
    public static TheoryData<string, float, bool> Texts => new()
    {
        { "Press FIRE (Right arrow) to shoot three bullets at the enemies.", 28, false },
        { "Wolves, magnets, boosts and hearts are in the store. Good luck!", 28, false },
        { "NEW RECORD!", 26, true },
        { "AVATAR Ty, Wo; \"quotes\" & 1234567890", 24, false },
        { "x 0", 34, false },
        { "LIMIT REACHED", 24, true },
        { "PAUSED", 64, true },
        { "Loading…", 48, true },
        { "ÀÉÎõü ßç ••••", 22, false },
        { "iiiiiiiiiiiiiiiiiiiiiiiiiiiiii", 13.4f, false },          // a size that is not whole: both round it
        { "WWWWWWWWWW", 150, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Texts))]
    public void Widths_match_the_window_renderer_within_a_pixel(string text, float size, bool bold)
    {
        var files = FontFiles.Find();
        Skip.If(files == null, "no TrueType font on this machine");
        var engine = new TrueTypeMeasurer(files!.Value.Regular, files.Value.Bold);
        using var system = new FontSystem(new FontSystemSettings { FontResolutionFactor = TrueTypeMeasurer.RenderScale, KernelWidth = 1, KernelHeight = 1 });
        system.AddFont(File.ReadAllBytes(bold ? files.Value.Bold : files.Value.Regular));
        var font = system.GetFont(TrueTypeMeasurer.PixelSize(size));
        float drawn = font.MeasureString(text).X;
        Assert.InRange(engine.Width(text, size, bold), drawn - 1, drawn + 1);
        Assert.Equal(font.LineHeight, engine.LineHeight(size, bold), 0.5f);
    }
}
