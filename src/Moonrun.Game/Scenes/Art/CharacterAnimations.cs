namespace Moonrun.Game.Scenes.Art;

/// <summary>
/// The runner's animator states, chosen by the int "AP" (−1 run, 2 air, 10 to wolf, 11 back,
/// 21 / 22 jumps, 30 / 31 / 32 shooting, 99 hit in the air, 100 dead), the bool "Wolf" (the wolf
/// clips instead of the runner's) and the bool "Revive" (checked first, so it wins over "AP"). The transformation clips end by calling
/// RunForEventTWolfAnimation / RunForEventTDazevaAnimation and the revive clip by calling ReviveDone
/// on the character's own component.
/// </summary>
public static class CharacterAnimations
{
    public const string Parameter = "AP";

    public static AnimatorController Create() => new AnimatorController("Runner")
        .State("revive", s => s.WithClip("hero-revive").WhenBool("Revive", true).OnEnd("ReviveDone").Then("run"))
        .State("run", s => s.WithClip("hero-run").WhenInt(Parameter, -1).WhenBool("Wolf", false))
        .State("wolf-run", s => s.WithClip("wolf-run").WhenInt(Parameter, -1).WhenBool("Wolf", true))
        // The transformations come before the wolf's jump: the way back plays while the wolf is still on.
        .State("to-wolf", s => s.WithClip("hero-to-wolf").WhenInt(Parameter, 10).OnEnd("RunForEventTWolfAnimation"))
        .State("to-human", s => s.WithClip("hero-to-human").WhenInt(Parameter, 11).OnEnd("RunForEventTDazevaAnimation"))
        .State("wolf-air", s => s.WithClip("wolf-jump").WhenInt(Parameter, 2, IntTest.Greater).WhenInt(Parameter, 40, IntTest.Less).WhenBool("Wolf", true))
        .State("air", s => s.WithClip("hero-air").WhenInt(Parameter, 2))
        .State("jump", s => s.WithClip("hero-jump").WhenInt(Parameter, 21).Then("air"))
        .State("double-jump", s => s.WithClip("hero-double-jump").WhenInt(Parameter, 22).Then("air"))
        .State("shoot", s => s.WithClip("hero-shoot").WhenInt(Parameter, 30).Then("run-after-shot"))
        .State("shoot-jump", s => s.WithClip("hero-shoot-air").WhenInt(Parameter, 31).Then("air"))
        .State("shoot-double-jump", s => s.WithClip("hero-shoot-air").WhenInt(Parameter, 32).Then("air"))
        .State("hit", s => s.WithClip("hero-hit").WhenInt(Parameter, 99))
        .State("dead", s => s.WithClip("hero-death").WhenInt(Parameter, 100))
        .State("run-after-shot", s => s.WithClip("hero-run"))
        .Default("run");
}
