namespace Moonrun.Engine.Rendering;

/// <summary>
/// The player asked for fewer flashes: particle bursts are halved and softened, and nothing
/// glows additively. A session service; off when absent.
/// </summary>
public sealed class CalmEffects
{
    public bool On { get; set; }

    public static bool In(Session? session) => session?.TryGetService<CalmEffects>()?.On == true;
}
