using Moonrun.Engine.Assets;

namespace Moonrun.Game.Scenes.Art;

/// <summary>
/// The game's pictures and sounds in one catalog, made once per process on first use and frozen,
/// so every session (and every parallel test) shares it without being able to change it. The
/// desktop starts it first thing with a cache file, so that the window opens while it is made and
/// later starts read it back instead of painting everything again.
/// </summary>
public static class GameAssets
{
    private static readonly object Gate = new();
    private static Task<AssetCatalog>? loading;
    private static Task cacheWritten = Task.CompletedTask;

    public static AssetCatalog Catalog => Start(null).GetAwaiter().GetResult();

    /// <summary>
    /// Starts making the catalog in the background (the first call decides how); with a cache file
    /// it is read from there when the file was written by this very build, and written there after
    /// it was made.
    /// </summary>
    public static Task<AssetCatalog> Start(string? cacheFile)
    {
        lock (Gate) return loading ??= Task.Run(() => Load(cacheFile));
    }

    /// <summary>Where a cache write started by <see cref="Start"/> stands.</summary>
    public static Task CacheWritten { get { lock (Gate) return cacheWritten; } }

    private static readonly TaskCompletionSource Hurry = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// How long a first start leaves the pictures nobody has drawn yet alone before painting them for
    /// the cache: the first frames need only their own, and get the machine to themselves.
    /// </summary>
    public static readonly TimeSpan CacheDelay = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// At exit: paints whatever a first start has not painted yet, on every core, and writes the cache,
    /// so that even a short first run leaves one for the next start. The task is the write.
    /// </summary>
    public static Task FinishCache()
    {
        PaintAllNow();
        return CacheWritten;
    }

    /// <summary>For a start that draws nothing (headless): no frames to leave the machine to, so a first start paints everything for the cache at once, on every core.</summary>
    public static void PaintAllNow() => Hurry.TrySetResult();

    /// <summary>Names the code that paints and synthesises: a new build never reads an old build's cache.</summary>
    public static string CacheKey => CatalogCache.KeyOf(typeof(GameAssets), typeof(AssetCatalog));

    private static AssetCatalog Load(string? cacheFile)
    {
        if (cacheFile == null) return Build();
        string key = CacheKey;
        // Pictures stay in the file until the host uploads them (and can let them go again).
        if (CatalogCache.TryRead(cacheFile, key, picturesOnDemand: true) is { } cached) return cached;
        var built = Build();
        lock (Gate)
            cacheWritten = Task.Run(async () =>
            {
                // Pictures are painted as they are first drawn; the rest wait until the start is over,
                // then are painted on one core while the game goes on (or on all of them at exit).
                await Task.WhenAny(Task.Delay(CacheDelay), Hurry.Task);
                var sounds = built.SoundNames.Select(built.Sound).ToList();
                foreach (var t in built.Textures) { if (Hurry.Task.IsCompleted) break; _ = t.Pixels; }
                foreach (var s in sounds) { if (Hurry.Task.IsCompleted) break; _ = s.Samples; }
                if (Hurry.Task.IsCompleted)
                {
                    Parallel.ForEach(built.Textures, t => _ = t.Pixels);
                    Parallel.ForEach(sounds, s => _ = s.Samples);
                }
                try { CatalogCache.Write(cacheFile, key, built); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a cache that cannot be written is only slower */ }
            });
        return built;
    }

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
        ("enemy-bat", "bat-fly"), ("enemy-ghoul", "ghost-float"),
    };

    private static readonly (string Alias, string Name)[] SpriteAliases =
    {
        ("enemy-bat", "bat-fly/0"), ("enemy-ghoul", "ghost-float/0"), ("icon-wolf", "pickup-wolf"), ("icon-magnet", "pickup-magnet"),
        ("icon-boost", "pickup-boost"), ("icon-heart", "pickup-heart"), ("icon-fire", "icon-shoot"), ("icon-cassette", "cassette"),
        ("icon-moon", "logo-moon"), ("ground-stone", "ground"),
    };

    /// <summary>A fresh catalog of the game's pictures and sounds; each picture is painted when something first asks for its pixels.</summary>
    public static AssetCatalog Build()
    {
        var catalog = new AssetCatalog();
        var art = new AssetCatalog();
        var sound = new AssetCatalog();
        ArtLibrary.AddTo(art);
        SoundLibrary.AddTo(sound);
        foreach (var name in art.SpriteNames) if (name != AssetCatalog.WhiteName) catalog.Add(art.Sprite(name));
        foreach (var name in art.ClipNames) catalog.Add(art.Clip(name));
        foreach (var name in sound.SoundNames) catalog.Add(sound.Sound(name));
        foreach (var (alias, clip) in ClipAliases) { var c = catalog.Clip(clip); catalog.Add(new SpriteClip(alias, c.Frames, c.FramesPerSecond, c.Loop)); }
        foreach (var (alias, sprite) in SpriteAliases) { var s = catalog.Sprite(sprite); catalog.Add(new Sprite(alias, s.Texture, s.Frame, s.PixelsPerUnit, s.Pivot) { Border = s.Border }); }
        return catalog.Freeze();
    }
}
