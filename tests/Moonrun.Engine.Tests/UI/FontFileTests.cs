using Moonrun.Engine.UI;

namespace Moonrun.Engine.Tests.UI;

public class FontFileTests
{
    [SkippableFact]
    public void Only_files_with_a_whole_font_table_directory_are_taken()
    {
        var found = FontFiles.Find();
        Skip.If(found == null, "this machine has no TrueType font to compare with");
        var font = File.ReadAllBytes(found.Value.Regular);
        Assert.Null(FontFiles.TableProblem(font));

        var noise = new byte[4096];
        new Random(3).NextBytes(noise);
        var fontHeaderThenNoise = (byte[])noise.Clone();
        font.AsSpan(0, 4).CopyTo(fontHeaderThenNoise);
        var cut = font[..(font.Length / 3)];

        Assert.All(new[] { noise, fontHeaderThenNoise, cut, font[..10], Array.Empty<byte>() },
                   bad => Assert.NotNull(FontFiles.TableProblem(bad)));
    }
}
