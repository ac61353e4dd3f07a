namespace Moonrun.Engine.Assets;

/// <summary>
/// Pictures, clips and sounds by name. A catalog is filled once and then frozen: after that it is
/// read-only, so one catalog can be shared by every session of the process.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundData> sounds = new(StringComparer.Ordinal);
    private readonly List<TextureData> textures = new();

    public AssetCatalog()
    {
        // A plain white pixel: solid rectangles and tinted fills draw with it.
        var white = new TextureData(WhiteName, 4, 4);
        new Painter(white).Clear(Rgba.White);
        Add(new Sprite(WhiteName, white, 4f));
    }

    public const string WhiteName = "white";

    public bool IsFrozen { get; private set; }
    public IReadOnlyList<TextureData> Textures => textures;
    public IEnumerable<string> SpriteNames => sprites.Keys;
    public IEnumerable<string> ClipNames => clips.Keys;
    public IEnumerable<string> SoundNames => sounds.Keys;
    public Sprite White => sprites[WhiteName];

    public AssetCatalog Freeze() { IsFrozen = true; return this; }

    private void CheckOpen()
    {
        if (IsFrozen) throw new InvalidOperationException("The asset catalog is frozen; assets are made once at start-up.");
    }

    public Sprite Add(Sprite sprite)
    {
        CheckOpen();
        sprites[sprite.Name] = sprite;
        if (!textures.Contains(sprite.Texture)) textures.Add(sprite.Texture);
        return sprite;
    }

    /// <summary>Files a texture before any sprite uses it, keeping a stored catalog's texture order.</summary>
    internal void AddTexture(TextureData texture)
    {
        CheckOpen();
        if (!textures.Contains(texture)) textures.Add(texture);
    }

    public SpriteClip Add(SpriteClip clip)
    {
        CheckOpen();
        foreach (var f in clip.Frames) if (!sprites.ContainsKey(f.Name)) Add(f);
        clips[clip.Name] = clip;
        return clip;
    }

    public SoundData Add(SoundData sound)
    {
        CheckOpen();
        sounds[sound.Name] = sound;
        return sound;
    }

    public void AddSheet(SpriteSheet sheet) { foreach (var f in sheet.Frames) Add(f); }

    public Sprite? GetSprite(string? name) => name != null && sprites.TryGetValue(name, out var s) ? s : null;
    public SpriteClip? GetClip(string? name) => name != null && clips.TryGetValue(name, out var c) ? c : null;
    public SoundData? GetSound(string? name) => name != null && sounds.TryGetValue(name, out var s) ? s : null;

    public Sprite Sprite(string name) => GetSprite(name) ?? throw new KeyNotFoundException($"No sprite named '{name}'.");
    public SpriteClip Clip(string name) => GetClip(name) ?? throw new KeyNotFoundException($"No animation clip named '{name}'.");
    public SoundData Sound(string name) => GetSound(name) ?? throw new KeyNotFoundException($"No sound named '{name}'.");

    /// <summary>The session's catalog (registered as a service), or null when the session has none.</summary>
    public static AssetCatalog? Of(Session session) => session.TryGetService<AssetCatalog>();
}
