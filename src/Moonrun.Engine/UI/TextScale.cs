namespace Moonrun.Engine.UI;

/// <summary>
/// How much larger than designed the interface's letters are drawn (the player's "larger text"
/// choice): labels, button and toggle captions all scale by it. A session service; 1 when absent.
/// </summary>
public sealed class TextScale
{
    public float Factor { get; set; } = 1f;

    public static float Of(Session? session) => session?.TryGetService<TextScale>()?.Factor ?? 1f;
}
