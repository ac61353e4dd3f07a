namespace Moonrun.Engine.Core;

/// <summary>Steps the physics of the active scene and delivers its contacts to components.</summary>
public interface IPhysicsStepper
{
    void Step(Scene scene, float dt);
    /// <summary>Forgets everything of a scene that is being unloaded.</summary>
    void Reset();
}
