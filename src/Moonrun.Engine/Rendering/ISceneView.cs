namespace Moonrun.Engine.Rendering;

/// <summary>
/// A session service: while it shows another session, the picture is that session's scene (world
/// and canvases, through its own camera) with this session's scene drawn over it. A replay viewer
/// is one; the shown session never hears of it.
/// </summary>
public interface ISceneView
{
    Session? Shown { get; }
    /// <summary>How far between its last two steps the shown session is drawn, given the host's fraction for this one.</summary>
    float Between(float hostBetween);
}
