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

    private static AssetCatalog Build()
    {
        var catalog = new AssetCatalog();
        var art = new AssetCatalog();
        var sound = new AssetCatalog();
        Parallel.Invoke(() => ArtLibrary.AddTo(art), () => SoundLibrary.AddTo(sound));
        foreach (var name in art.SpriteNames) if (name != AssetCatalog.WhiteName) catalog.Add(art.Sprite(name));
        foreach (var name in art.ClipNames) catalog.Add(art.Clip(name));
        foreach (var name in sound.SoundNames) catalog.Add(sound.Sound(name));
        return catalog.Freeze();
    }
}
