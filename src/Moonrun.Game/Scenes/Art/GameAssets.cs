using Moonrun.Engine;
using Moonrun.Engine.Assets;

namespace Moonrun.Game.Scenes.Art;

/// <summary>
/// The game's pictures and sounds in one catalog, made once per process on first use and frozen,
/// so every session (and every parallel test) shares it without being able to change it.
/// </summary>
public static class GameAssets
{
    private static readonly Lazy<AssetCatalog> Shared = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AssetCatalog Catalog => Shared.Value;

    /// <summary>Gives a session the game's catalog.</summary>
    public static AssetCatalog Install(Session session)
    {
        var c = Catalog;
        session.SetService(c);
        return c;
    }

    /// <summary>Other names by which scenes ask for the same clips and pictures.</summary>
    private static readonly (string Alias, string Name)[] ClipAliases =
    {
        ("hero-doublejump", "hero-double-jump"), ("hero-dead", "hero-death"), ("enemy-bat", "bat-fly"), ("enemy-ghoul", "ghost-float"),
    };

    private static readonly (string Alias, string Name)[] SpriteAliases =
    {
        ("enemy-bat", "bat-fly/0"), ("enemy-ghoul", "ghost-float/0"), ("icon-wolf", "pickup-wolf"), ("icon-magnet", "pickup-magnet"),
        ("icon-boost", "pickup-boost"), ("icon-heart", "pickup-heart"), ("icon-fire", "icon-shoot"), ("icon-cassette", "cassette"),
        ("icon-moon", "logo-moon"), ("ground-stone", "ground"),
    };

    private static AssetCatalog Build()
    {
        var catalog = new AssetCatalog();
        var art = new AssetCatalog();
        var sound = new AssetCatalog();
        Parallel.Invoke(() => ArtLibrary.AddTo(art), () => SoundLibrary.AddTo(sound));
        foreach (var name in art.SpriteNames) if (name != AssetCatalog.WhiteName) catalog.Add(art.Sprite(name));
        foreach (var name in art.ClipNames) catalog.Add(art.Clip(name));
        foreach (var name in sound.SoundNames) catalog.Add(sound.Sound(name));
        foreach (var (alias, clip) in ClipAliases) { var c = catalog.Clip(clip); catalog.Add(new SpriteClip(alias, c.Frames, c.FramesPerSecond, c.Loop)); }
        foreach (var (alias, sprite) in SpriteAliases) { var s = catalog.Sprite(sprite); catalog.Add(new Sprite(alias, s.Texture, s.Frame, s.PixelsPerUnit, s.Pivot) { Border = s.Border }); }
        return catalog.Freeze();
    }
}
