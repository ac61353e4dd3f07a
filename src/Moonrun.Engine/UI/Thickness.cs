/*
 * Holds four edge distances as one value and sums them per axis.
 */
namespace Moonrun.Engine.UI;

/// <summary>Space inside a container's edges.</summary>
public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    public Thickness(float all) : this(all, all, all, all) { }
    /// <summary>
    /// Each side gets the full amount: (8, 4) makes Horizontal 16.
    /// </summary>
    public Thickness(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
