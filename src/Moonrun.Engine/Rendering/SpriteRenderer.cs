using System.Numerics;
using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Rendering;

/// <summary>Draws a sprite at its object's position in the world.</summary>
public class SpriteRenderer : Component, IDrawable, IDrawnBetweenSteps
{
    private string? spriteName;
    private Sprite? sprite;

    /// <summary>Name of the sprite in the session's asset catalog.</summary>
    public string? SpriteName
    {
        get => sprite?.Name ?? spriteName;
        set { if (value != SpriteName) { spriteName = value; sprite = null; } }
    }

    /// <summary>The sprite itself (set by animators each frame, without a name look-up).</summary>
    public Sprite? SpriteAsset
    {
        get => sprite;
        set { sprite = value; spriteName = value?.Name; }
    }

    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Higher orders draw on top; equal orders draw far (larger z) before near.</summary>
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>World size to stretch the sprite to; null keeps the sprite's own size.</summary>
    public Vector2? Size { get; set; }
    /// <summary>Draw with additive blending (lights, glows).</summary>
    public bool Additive { get; set; }

    /// <summary>The sprite to draw, looked up by name on first use.</summary>
    public Sprite? Resolve(AssetCatalog? catalog)
    {
        if (sprite == null && spriteName != null && catalog != null) sprite = catalog.GetSprite(spriteName);
        return sprite;
    }

    void IDrawable.AddTo(RenderList list)
    {
        var sprite = Resolve(list.Catalog);
        if (sprite == null) return;
        var t = GameObject.Transform;
        var pos = list.PositionOf(t);
        var scale = t.LossyScale;
        var f = sprite.Frame;
        float ppu = list.PixelsPerUnit;
        float sx = scale.X * ppu / sprite.PixelsPerUnit, sy = scale.Y * ppu / sprite.PixelsPerUnit;
        if (Size is { } size) { sx = scale.X * size.X * ppu / f.Width; sy = scale.Y * size.Y * ppu / f.Height; }
        bool flipX = FlipX ^ sx < 0, flipY = FlipY ^ sy < 0;
        var cmd = new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Sprite = sprite,
            Source = f,
            Position = list.ToCanvas(pos),
            Origin = new Vector2(sprite.Pivot.X * f.Width, (1 - sprite.Pivot.Y) * f.Height),
            Scale = new Vector2(MathF.Abs(sx), MathF.Abs(sy)),
            Rotation = -RenderList.ZAngle(t.Rotation),
            Color = Color,
            FlipX = flipX,
            FlipY = flipY,
            Additive = Additive && !list.Calm,
        };
        if (flipX) cmd.Origin.X = f.Width - cmd.Origin.X;
        if (flipY) cmd.Origin.Y = f.Height - cmd.Origin.Y;
        if (!RenderList.OnScreen(cmd)) return;
        list.AddWorld(SortingOrder, pos.Z, cmd);
    }
}

/// <summary>
/// The orthographic world camera: the view is <see cref="HalfHeight"/> units above and below its
/// position and as wide as the 16:9 canvas, so 1 unit is 72 canvas pixels by default.
/// </summary>
public class Camera : Component, IDrawnBetweenSteps
{
    public float HalfHeight { get; set; } = 5f;
    public Rgba Background { get; set; } = new(8, 10, 24);

    public float PixelsPerUnit => RenderList.CanvasHeight / 2f / HalfHeight;
    public float HalfWidth => RenderList.CanvasWidth / 2f / PixelsPerUnit;

    /// <summary>World point to canvas pixels (x right, y down).</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var c = GameObject.Transform.Position;
        float k = PixelsPerUnit;
        return new Vector2(RenderList.CanvasWidth / 2f + (world.X - c.X) * k, RenderList.CanvasHeight / 2f - (world.Y - c.Y) * k);
    }
}
