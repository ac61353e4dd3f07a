using System.Numerics;
using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Rendering;

/// <summary>Caret: a text cursor after <see cref="DrawCommand.CaretIndex"/> characters of the command's text.</summary>
public enum DrawKind : byte { Sprite, Text, Caret, ClipPush, ClipPop }

/// <summary>
/// One thing to draw, in canvas pixels of the 1280 × 720 picture. A sprite command places the
/// source rectangle of <see cref="Sprite"/> so that its <see cref="Origin"/> (pixels from the
/// rectangle's top-left) lands on <see cref="Position"/>, scaled and rotated (radians, clockwise).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public PixelRect Source;
    public Vector2 Position;
    public Vector2 Origin;
    public Vector2 Scale;
    public float Rotation;
    public Rgba Color;
    public bool FlipX, FlipY, Additive;
    // Text
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlign Align;
    public RectF Box;
    public Rgba Shadow;
    public int CaretIndex;
}
