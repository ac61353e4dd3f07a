using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Tests.Assets;

/// <summary>Pictures painted when first asked for: once, whoever asks and however many at once.</summary>
public class PaintedTextureTests
{
    [Fact]
    public void A_picture_is_painted_once_when_first_asked_for_even_by_many_threads_at_once()
    {
        int paints = 0;
        var t = TextureData.Painted("p", 64, 64, p =>
        {
            Interlocked.Increment(ref paints);
            Thread.Sleep(20); // long enough for the others to arrive meanwhile
            p.FillRect(0, 0, 64, 64, new Rgba(10, 20, 30));
            Assert.Equal(new Rgba(10, 20, 30), p.Target[5, 5]); // the painter sees its own canvas
        });
        Assert.Equal(0, paints);
        Assert.False(t.IsMade);

        var seen = new byte[8][];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => seen[i] = t.Pixels);
        Assert.Equal(1, paints);
        Assert.True(t.IsMade);
        Assert.All(seen, px => Assert.Same(seen[0], px));
        Assert.Equal(new Rgba(10, 20, 30), t[63, 63]);
    }

    [Fact]
    public void A_sheet_draws_its_frames_into_their_cells_when_first_asked_for()
    {
        int drawn = 0;
        var sheet = SpriteSheet.Build("s", 4, 2, 3, (p, i) => { drawn++; p.FillRect(0, 0, i + 1, 2, new Rgba(255, (byte)(80 * i), 0)); }, columns: 2);
        Assert.Equal(0, drawn);
        Assert.Equal(new PixelRect(0, 2, 4, 2), sheet.Frames[2].Frame);
        var t = sheet.Texture;
        Assert.Equal((8, 4), (t.Width, t.Height));
        Assert.Equal(new Rgba(255, 80, 0), t[4, 0]);   // frame 1, its first two columns
        Assert.Equal(0, t[6, 0].A);                    // and nothing past them: each frame starts clear
        Assert.Equal(new Rgba(255, 160, 0), t[2, 3]);  // frame 2, second row of cells
        Assert.Equal(0, t[3, 3].A);
        Assert.Equal(3, drawn);
    }
}
