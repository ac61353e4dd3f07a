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
