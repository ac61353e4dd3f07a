namespace Moonrun.Engine.Rendering;

/// <summary>
/// A component that puts something on the screen. The render list asks every enabled one of the
/// active scene each frame; a new kind of drawable implements this and touches nothing else.
/// World drawables call <see cref="RenderList.AddWorld"/> (sorted by order and depth), a canvas
/// <see cref="RenderList.AddCanvas"/> (drawn over the world in its sort order).
/// </summary>
public interface IDrawable
{
    void AddTo(RenderList list);
}
