using System.Numerics;

namespace Moonrun.Engine.Assets;

/// <summary>
/// A picture cut from a texture: a frame rectangle, how many pixels make one world unit, and the
/// pivot (0..1 of the frame, from its bottom-left) that sits at the object's position.
/// Optional nine-slice borders (pixels) let user-interface panels stretch without smearing corners.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, TextureData texture, PixelRect frame, float pixelsPerUnit = 72f, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Frame = frame;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Sprite(string name, TextureData texture, float pixelsPerUnit = 72f, Vector2? pivot = null)
        : this(name, texture, new PixelRect(0, 0, texture.Width, texture.Height), pixelsPerUnit, pivot) { }

    public string Name { get; }
    public TextureData Texture { get; }
    public PixelRect Frame { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }
    /// <summary>Nine-slice borders in pixels: left, top, right, bottom; all zero for a plain sprite.</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }

    public bool IsNineSlice => Border.Left + Border.Top + Border.Right + Border.Bottom > 0;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Frame.Width / PixelsPerUnit, Frame.Height / PixelsPerUnit);
}
