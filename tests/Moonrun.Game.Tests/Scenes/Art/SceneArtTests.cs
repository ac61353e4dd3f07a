using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Scenes.Art;

public class SceneArtTests
{
    /// <summary>The start-up cache gives back exactly what the code paints and synthesises.</summary>
    [Fact]
    public void The_game_catalog_survives_the_start_up_cache_to_the_byte()
    {
        var file = Path.Combine(Path.GetTempPath(), "moonrun-assets-" + Guid.NewGuid().ToString("N") + ".cache");
        try
        {
            var built = GameAssets.Catalog;
            CatalogCache.Write(file, GameAssets.CacheKey, built);
            // Packed: the pictures are mostly flat colour and clear pixels.
            long raw = built.Textures.Sum(t => (long)t.Width * t.Height * 4);
            Assert.True(new FileInfo(file).Length < raw / 4, $"{new FileInfo(file).Length} bytes for {raw} bytes of pixels");
            var back = CatalogCache.TryRead(file, GameAssets.CacheKey)!;
            Assert.NotNull(back);
            Assert.Equal(built.Textures.Count, back.Textures.Count);
            for (int i = 0; i < built.Textures.Count; i++)
                Assert.True(built.Textures[i].Pixels.AsSpan().SequenceEqual(back.Textures[i].Pixels), built.Textures[i].Name);
            foreach (var name in built.SpriteNames)
            {
                var (a, b) = (built.Sprite(name), back.Sprite(name));
                Assert.Equal((a.Texture.Name, a.Frame, a.PixelsPerUnit, a.Pivot, a.Border), (b.Texture.Name, b.Frame, b.PixelsPerUnit, b.Pivot, b.Border));
            }
            foreach (var name in built.ClipNames)
                Assert.Equal(built.Clip(name).Frames.Select(f => f.Name), back.Clip(name).Frames.Select(f => f.Name));
            foreach (var name in built.SoundNames) Assert.Equal(built.Sound(name).Samples, back.Sound(name).Samples);
        }
        finally { File.Delete(file); }
    }

    /// <summary>Each map's card on the play menu shows that map's own picture, painted in full.</summary>
    [Fact]
    public void Both_map_cards_show_their_own_map_s_picture()
    {
        var f = new Moonrun.Game.Tests.Menus.MenuFixture().InMenu();
        var play = f.Menu.Play;
        var pictures = new[] { (play.Map1, play.Map1Picture), (play.Map2, play.Map2Picture) };
        foreach (var (card, picture) in pictures)
        {
            Assert.True(picture.GameObject.Transform.Parent == card.GameObject.Transform);
            var sprite = GameAssets.Catalog.Sprite(picture.SpriteName!);
            var t = sprite.Texture;
            var colours = new HashSet<Rgba>();
            for (int y = sprite.Frame.Y; y < sprite.Frame.Bottom; y += 3)
                for (int x = sprite.Frame.X; x < sprite.Frame.Right; x += 3) colours.Add(t[x, y]);
            Assert.True(colours.Count > 200, picture.SpriteName + " is nearly blank");
        }
        Assert.NotEqual(play.Map1Picture.SpriteName, play.Map2Picture.SpriteName);
    }

    /// <summary>A first start paints only what it draws: the catalog is made without a picture, and asking for one paints that one.</summary>
    [Fact]
    public void A_fresh_catalog_paints_each_picture_only_when_it_is_first_asked_for()
    {
        var fresh = GameAssets.Build();
        var pictures = fresh.Textures.Where(t => t.Name != AssetCatalog.WhiteName).ToList();
        Assert.True(pictures.Count > 100);
        Assert.All(pictures, t => Assert.False(t.IsMade, t.Name));

        var moon = fresh.Sprite(RunArt.IconScore).Texture;
        Assert.True(moon.CountDistinctColours() > 10);
        Assert.Equal([moon.Name], pictures.Where(t => t.IsMade).Select(t => t.Name));
        Assert.Equal(GameAssets.Catalog.Sprite(RunArt.IconScore).Texture.Pixels, moon.Pixels);

        // Sounds too: none is synthesised until played, and each maker makes the sound it is filed under.
        var sounds = fresh.SoundNames.Select(fresh.Sound).ToList();
        Assert.All(sounds, sound => Assert.False(sound.IsMade, sound.Name));
        Assert.All(sounds, sound => Assert.Equal(GameAssets.Catalog.Sound(sound.Name).Samples, sound.Samples));
    }

    /// <summary>The second map is outside the walls: none of the first map's castle scenery, all of its own.</summary>
    [Theory]
    [InlineData(SceneNames.Map1, new[] { RunArt.FarCastle, RunArt.Level1Towers, RunArt.Level2Towers, RunArt.StoneWall })]
    [InlineData(SceneNames.Map2, new[] { RunArt.FarRidge, RunArt.Deadwood, RunArt.DeadwoodBurning, RunArt.EarthRoad })]
    public void Each_map_draws_its_own_scenery(string scene, string[] own)
    {
        var f = new RunFixture(scene);
        var drawn = f.Scene.Objects.SelectMany(o => o.Components).OfType<SpriteRenderer>().Select(r => r.SpriteName).ToHashSet();
        string[] all = [RunArt.FarCastle, RunArt.Level1Towers, RunArt.Level2Towers, RunArt.StoneWall, RunArt.FarRidge, RunArt.Deadwood, RunArt.DeadwoodBurning, RunArt.EarthRoad];
        Assert.All(own, n => Assert.Contains(n, drawn));
        Assert.All(all.Except(own), n => Assert.DoesNotContain(n, drawn));
    }

    /// <summary>Every picture, clip and sound a scene (or its templates) asks for by name is made by the art library.</summary>
    [Theory]
    [InlineData(SceneNames.Map1)]
    [InlineData(SceneNames.Map2)]
    [InlineData(SceneNames.Tutorial)]
    public void Everything_a_run_scene_names_exists(string scene)
    {
        var f = new RunFixture(scene);
        var catalog = GameAssets.Catalog;
        var missing = new SortedSet<string>();
        var seen = new HashSet<GameObject>();
        void Visit(GameObject o)
        {
            if (!seen.Add(o)) return;
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case SpriteRenderer r when r.SpriteName is { } n && catalog.GetSprite(n) == null && catalog.GetClip(n) == null: missing.Add("sprite " + n); break;
                    case Image i when i.SpriteName is { } n && catalog.GetSprite(n) == null: missing.Add("sprite " + n); break;
                    case Panel p when p.SpriteName is { } n && catalog.GetSprite(n) == null: missing.Add("sprite " + n); break;
                    case Button b when b.IconName is { } n && catalog.GetSprite(n) == null: missing.Add("sprite " + n); break;
                    case AudioSource a when a.Clip.Length > 0 && catalog.GetSound(a.Clip) == null: missing.Add("sound " + a.Clip); break;
                    case Animator an when an.Controller != null:
                        foreach (var st in an.Controller.States)
                            if (st.ClipName is { } cn && catalog.GetClip(cn) == null) missing.Add("clip " + cn);
                        break;
                }
                // Templates hang off component fields (director lists, medal kinds, bullets, pop-ups).
                foreach (var field in c.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
                {
                    var v = field.GetValue(c);
                    if (v is GameObject g) Visit(g);
                    else if (v is IEnumerable<GameObject> list) foreach (var t in list) Visit(t);
                    else if (v is IEnumerable<MedalsType> medals)
                        foreach (var m in medals) { if (m.Medal != null) Visit(m.Medal); if (m.OnGetMedalPopUp != null) Visit(m.OnGetMedalPopUp); }
                }
            }
            foreach (var child in o.Transform.Children) Visit(child.GameObject);
        }
        foreach (var o in f.Scene.Objects.ToList()) Visit(o);
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }
}
