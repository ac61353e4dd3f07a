namespace Moonrun.Engine.Core;

/// <summary>
/// A component drawn at a place between the last two steps (when the display runs faster than the
/// steps), so its transform has to remember where the previous step left it.
/// </summary>
public interface IDrawnBetweenSteps;
