using Moonrun.Engine;

namespace Moonrun.Game.Scenes;

/// <summary>Registers the three run scenes.</summary>
public static class RunScenes
{
    public static void Register(Session session)
    {
        session.RegisterScene(SceneNames.Map1, scene => RunScene.Compose(scene, new RunScene.Options()));
        session.RegisterScene(SceneNames.Map2, scene => RunScene.Compose(scene, new RunScene.Options { SecondMap = true }));
        session.RegisterScene(SceneNames.Tutorial, scene => RunScene.Compose(scene, new RunScene.Options { Tutorial = true }));
    }
}
