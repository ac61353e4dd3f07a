using System.Numerics;
using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Tests.Assets;

public class CatalogCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "moonrun-cache-" + Guid.NewGuid().ToString("N"));
    private string File => Path.Combine(folder, "assets.cache");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static AssetCatalog Sample()
    {
        var c = new AssetCatalog();
        var sheet = SpriteSheet.Build("run", 16, 8, 3, (p, i) => p.FillRect(0, 0, i + 2, 8, new Rgba(200, (byte)(40 * i), 10)), columns: 3);
        var clip = new SpriteClip("run", sheet.Frames, 12, loop: true);
        c.Add(clip);
        var panel = new TextureData("panel", 12, 12);
        new Painter(panel).FillRoundRect(0, 0, 12, 12, 3, Rgba.White);
        c.Add(new Sprite("panel", panel, 100f, new Vector2(0.25f, 0f)) { Border = (3, 4, 3, 2) });
        c.Add(new SpriteClip("run-alias", clip.Frames, 12, loop: false)); // shares the frame objects
        c.Add(new SoundData("beep", [0, 1200, -32768, 32767, 5], 22050));
        return c.Freeze();
    }

    [Fact]
    public void A_written_catalog_reads_back_whole_and_shares_what_the_original_shared()
    {
        var original = Sample();
        CatalogCache.Write(File, "key-1", original);
        var back = CatalogCache.TryRead(File, "key-1");

        Assert.NotNull(back);
        Assert.True(back!.IsFrozen);
        Assert.Equal(original.SpriteNames, back.SpriteNames);
        Assert.Equal(original.ClipNames, back.ClipNames);
        Assert.Equal(original.Textures.Select(t => (t.Name, t.Width, t.Height)), back.Textures.Select(t => (t.Name, t.Width, t.Height)));
        for (int i = 0; i < original.Textures.Count; i++) Assert.Equal(original.Textures[i].Pixels, back.Textures[i].Pixels);
        var panel = back.Sprite("panel");
        Assert.Equal(((3, 4, 3, 2), 100f, new Vector2(0.25f, 0f)), (panel.Border, panel.PixelsPerUnit, panel.Pivot));
        Assert.Equal(original.Sprite("run/2").Frame, back.Sprite("run/2").Frame);
        Assert.Same(back.Clip("run").Frames[1], back.Clip("run-alias").Frames[1]);
        Assert.Same(back.Sprite("run/1").Texture, back.Sprite("run/2").Texture);
        Assert.False(back.Clip("run-alias").Loop);
        Assert.Equal(original.Sound("beep").Samples, back.Sound("beep").Samples);
        Assert.Equal(22050, back.Sound("beep").SampleRate);
    }

    [Fact]
    public void Another_builds_file_a_damaged_file_and_no_file_are_never_used()
    {
        Assert.Null(CatalogCache.TryRead(File, "key-1")); // nothing there yet
        CatalogCache.Write(File, "key-1", Sample());
        Assert.Null(CatalogCache.TryRead(File, "key-2"));

        var bytes = System.IO.File.ReadAllBytes(File);
        foreach (var at in new[] { 40, bytes.Length / 2, bytes.Length - 20, bytes.Length - 1 })
        {
            var damaged = (byte[])bytes.Clone();
            damaged[at] ^= 0x10;
            System.IO.File.WriteAllBytes(File, damaged);
            Assert.Null(CatalogCache.TryRead(File, "key-1"));
        }
        System.IO.File.WriteAllBytes(File, bytes[..(bytes.Length / 3)]);
        Assert.Null(CatalogCache.TryRead(File, "key-1"));
        System.IO.File.WriteAllBytes(File, bytes);
        Assert.NotNull(CatalogCache.TryRead(File, "key-1"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>Reads the file as a start does, on a clock: a reader that loops or waits fails here instead of hanging the run.</summary>
    private async Task<AssetCatalog?> ReadWithin(bool picturesOnDemand, string why)
    {
        var reading = Task.Run(() => CatalogCache.TryRead(File, "key-1", picturesOnDemand));
        try { return await reading.WaitAsync(TimeSpan.FromSeconds(10)); }
        catch (TimeoutException) { Assert.Fail("still reading " + why); throw; }
    }

    /// <summary>Puts a right checksum over edited bytes, so the checks behind it are what refuses them.</summary>
    private static byte[] Resealed(byte[] bytes)
    {
        var body = bytes.AsSpan(0, bytes.Length - 16);
        return [.. body, .. System.IO.Hashing.XxHash128.Hash(body[..^8])];
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_file_cut_short_grown_or_with_a_wrong_header_is_refused_at_once(bool picturesOnDemand)
    {
        CatalogCache.Write(File, "key-1", Sample());
        var bytes = System.IO.File.ReadAllBytes(File);
        int n = bytes.Length;
        var cases = new List<(string Why, byte[] Bytes)>();
        foreach (var cut in new[] { 0, 1, 8, 20, 33, n / 5, n / 3, n / 2, 2 * n / 3, n - 25, n - 24, n - 17, n - 16, n - 1 })
            cases.Add(($"cut to {cut} of {n}", bytes[..cut]));
        cases.Add(("one byte more", [.. bytes, 0]));
        cases.Add(("a second copy after it", [.. bytes, .. bytes]));
        foreach (var (at, why) in new[] { (0, "magic"), (4, "format"), (9, "key"), (n - 24, "length"), (n - 3, "checksum") })
        {
            var damaged = (byte[])bytes.Clone();
            damaged[at] ^= 0x01;
            cases.Add(("a wrong " + why, damaged));
        }
        foreach (var (why, damaged) in cases)
        {
            System.IO.File.WriteAllBytes(File, damaged);
            Assert.Null(await ReadWithin(picturesOnDemand, why));
        }

        // A huge sparse file: the good file's bytes at its head, nothing stored behind them.
        using (var grown = new FileStream(File, FileMode.Create)) { grown.Write(bytes); grown.SetLength(64L << 30); }
        Assert.Null(await ReadWithin(picturesOnDemand, "a 64 GiB sparse file"));
        using (var grown = new FileStream(File, FileMode.Create)) { grown.SetLength(64L << 30); grown.Position = grown.Length - bytes.Length; grown.Write(bytes); }
        Assert.Null(await ReadWithin(picturesOnDemand, "a 64 GiB sparse file ending with the good file"));

        System.IO.File.WriteAllBytes(File, bytes);
        Assert.NotNull(await ReadWithin(picturesOnDemand, "the good file"));
    }

    /// <summary>
    /// Every four bytes of the file's table, in turn, set to values a damaged table holds (huge, negative,
    /// just past a count), under a right checksum: nothing escapes, nothing hangs, no huge allocation, and
    /// whatever is accepted is whole (every sprite inside its picture, every picture's pixels there).
    /// </summary>
    [Fact]
    public async Task A_table_of_wrong_counts_sizes_and_indices_under_a_right_checksum_never_breaks_the_reader()
    {
        var original = Sample();
        CatalogCache.Write(File, "key-1", original);
        var bytes = System.IO.File.ReadAllBytes(File);
        string current = "";
        int accepted = 0;
        var reading = Task.Run(() =>
        {
            for (int at = 0; at + 4 <= bytes.Length - 24; at++)
            {
                foreach (int value in new[] { int.MaxValue, int.MinValue, -2, 1 << 16, 40000, BitConverter.ToInt32(bytes, at) + 1 })
                {
                    current = $"{value} at {at}";
                    var damaged = (byte[])bytes.Clone();
                    BitConverter.TryWriteBytes(damaged.AsSpan(at), value);
                    System.IO.File.WriteAllBytes(File, Resealed(damaged));
                    var back = CatalogCache.TryRead(File, "key-1", picturesOnDemand: at % 2 == 0);
                    if (back == null) continue;
                    accepted++;
                    foreach (var name in back.SpriteNames)
                    {
                        var s = back.Sprite(name);
                        Assert.True(s.Frame.X >= 0 && s.Frame.Y >= 0 && s.Frame.X + s.Frame.Width <= s.Texture.Width && s.Frame.Y + s.Frame.Height <= s.Texture.Height, current);
                    }
                    foreach (var t in back.Textures) Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
                }
            }
        });
        try { await reading.WaitAsync(TimeSpan.FromSeconds(30)); }
        catch (TimeoutException) { Assert.Fail("still reading " + current); }
        Assert.True(accepted > 0, "edits of positions and sample values are still a readable file");
    }

    [Fact]
    public void Pictures_read_on_demand_come_from_the_checked_file_even_after_it_is_replaced()
    {
        var original = Sample();
        CatalogCache.Write(File, "key-1", original);
        var back = CatalogCache.TryRead(File, "key-1", picturesOnDemand: true)!;
        var panel = back.Sprite("panel").Texture;
        Assert.True(panel.CanReleasePixels);

        // A newer cache renamed over the file must not change what this catalog reads.
        var other = new AssetCatalog();
        var red = new TextureData("panel", 12, 12);
        new Painter(red).Clear(new Rgba(255, 0, 0));
        other.Add(new Sprite("panel", red));
        CatalogCache.Write(File, "key-1", other.Freeze());

        Assert.Equal(original.Sprite("panel").Texture.Pixels, panel.Pixels);
        panel.ReleasePixels();
        Assert.Equal(original.Sprite("panel").Texture.Pixels, panel.Pixels);
        Assert.False(original.Sprite("panel").Texture.CanReleasePixels); // pictures made in memory keep theirs
    }

    [Fact]
    public void The_key_changes_with_the_code_that_makes_the_catalog()
    {
        Assert.Equal(CatalogCache.KeyOf(typeof(AssetCatalog)), CatalogCache.KeyOf(typeof(AssetCatalog)));
        Assert.NotEqual(CatalogCache.KeyOf(typeof(AssetCatalog)), CatalogCache.KeyOf(typeof(AssetCatalog), typeof(CatalogCacheTests)));
    }
}
