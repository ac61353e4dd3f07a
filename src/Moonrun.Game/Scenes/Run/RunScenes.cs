namespace Moonrun.Game.Scenes.Run;

/// <summary>Registers the three run scenes. The parts of the run last composed are a session service (tests and bots use them).</summary>
public static class RunScenes
{
    public static void Register(Session session)
    {
        session.RegisterScene(SceneNames.Map1, scene => session.SetService(RunScene.Compose(scene, new RunScene.Options())));
        session.RegisterScene(SceneNames.Map2, scene => session.SetService(RunScene.Compose(scene, new RunScene.Options { SecondMap = true })));
        session.RegisterScene(SceneNames.Tutorial, scene => session.SetService(RunScene.Compose(scene, new RunScene.Options { Tutorial = true })));
    }
}
