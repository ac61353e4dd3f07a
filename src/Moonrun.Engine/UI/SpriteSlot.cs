using Moonrun.Engine.Assets;

namespace Moonrun.Engine.UI;

/// <summary>Looks up a sprite by name once and keeps it until the name changes.</summary>
internal struct SpriteSlot
{
    private string? name;
    private Sprite? sprite;

    public Sprite? Get(string? wanted, Session? session)
    {
        if (wanted != name) { name = wanted; sprite = null; }
        if (sprite == null && name != null && session != null) sprite = AssetCatalog.Of(session)?.GetSprite(name);
        return sprite;
    }
}
