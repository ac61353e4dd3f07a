namespace Moonrun.Engine.Assets;

/// <summary>Integer pixel rectangle (x right, y down), as frames in a sheet are addressed.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}
