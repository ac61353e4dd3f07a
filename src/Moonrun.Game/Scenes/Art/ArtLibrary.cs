using System.Numerics;
using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Characters;

namespace Moonrun.Game.Scenes.Art;

/// <summary>
/// Every picture of the game, made by code: backgrounds and parallax strips, ground, the runner's
/// and the wolf's clips, enemies, barriers, cassettes, pick-ups, medals, bullets, the interface
/// pieces and particle sprites. Built once per process; the catalog is frozen afterwards. One
/// partial file per subject (sky, runner, enemies, track, interface, particles, and the menu, store,
/// wheel, avatar and second-map pictures); each picture is drawn at 72 pixels per unit for the
/// world size the scenes stretch it to, so nothing is resampled by more than a pixel.
/// </summary>
public static partial class ArtLibrary
{
    public const float PixelsPerUnit = 72f;

    /// <summary>Widths of the looping strips in world units (a strip jumps back by this much).</summary>
    public const float FarStripWidth = 2560 / PixelsPerUnit;
    public const float MidStripWidth = 2560 / PixelsPerUnit;
    public const float GroundTileWidth = 256 / PixelsPerUnit;

    /// <summary>Clip names, one per animation of the runner and the wolf.</summary>
    public static readonly IReadOnlyList<string> CharacterClips = new[]
    {
        "hero-run", "hero-jump", "hero-double-jump", "hero-air", "hero-shoot", "hero-shoot-air",
        "hero-hit", "hero-death", "hero-to-wolf", "wolf-run", "wolf-jump", "hero-to-human", "hero-revive",
    };

    internal static void AddTo(AssetCatalog catalog)
    {
        // Each piece only names its pictures and how to paint them (painting waits for first use), so
        // one thread lists them all faster than a pool of them would start.
        var jobs = new Func<List<object>>[]
        {
            Backgrounds, Runner, WolfAndChanges, Enemies, Props, Interface, Particles,
            RunSky, () => new List<object> { Towers(burning: false) }, () => new List<object> { Towers(burning: true) },
            Map2Scenery, () => new List<object> { DeadwoodBand(burning: false) }, () => new List<object> { DeadwoodBand(burning: true) },
            RunHazards, RunEnemies, RunInterface, AvatarPortraits, MenuArt, StorePictures, WheelArt,
        };
        var results = new List<object>[jobs.Length];
        for (int i = 0; i < jobs.Length; i++) results[i] = jobs[i]();
        foreach (var list in results)
            foreach (var item in list)
                switch (item)
                {
                    case Sprite s: catalog.Add(s); break;
                    case SpriteClip c: catalog.Add(c); break;
                    case SpriteSheet sh: catalog.AddSheet(sh); break;
                }
    }

    private static Sprite Single(string name, int w, int h, Action<Painter> draw, Vector2? pivot = null, float ppu = PixelsPerUnit)
    {
        // Painted when first drawn (or when the start-up cache is filled in the background).
        return new Sprite(name, TextureData.Painted(name, w, h, draw), ppu, pivot);
    }

    private static SpriteClip Clip(string name, int count, float fps, bool loop, Action<Painter, int> draw, Vector2? pivot = null, int frame = Frame)
    {
        var sheet = SpriteSheet.Build(name, frame, frame, count, draw, PixelsPerUnit, pivot);
        return new SpriteClip(name, sheet.Frames, fps, loop);
    }
}
