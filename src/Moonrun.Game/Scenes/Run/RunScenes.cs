namespace Moonrun.Game.Scenes.Run;

/// <summary>Registers the three run scenes. The parts of the run last composed are a session service (tests and bots use them).</summary>
public static class RunScenes
{
    public static void Register(Session session)
    {
        session.RegisterScene(SceneNames.Map1, scene => session.SetService(Recorded(scene, new RunScene.Options())));
        session.RegisterScene(SceneNames.Map2, scene => session.SetService(Recorded(scene, new RunScene.Options { SecondMap = true })));
        session.RegisterScene(SceneNames.Tutorial, scene => session.SetService(RunScene.Compose(scene, new RunScene.Options { Tutorial = true })));
    }

    /// <summary>A map's run with its recorder and the best run's ghost; where the run starts is taken before anything of the scene is built.</summary>
    private static RunScene.Parts Recorded(Scene scene, RunScene.Options options)
    {
        var start = RunRecorder.StartOf(scene.Session, scene.Name);
        var parts = RunScene.Compose(scene, options);
        var recorder = new RunRecorder { StartPoint = start, Character = parts.Body };
        foreach (var m in parts.Medals.Medals)
            if (m.OnGetMedalPopUp != null) recorder.MedalPopUps.Add(m.OnGetMedalPopUp);
        var replays = Build.Obj(scene, "RunRecorder", 0, 0, 0);
        replays.AddComponent(recorder);
        replays.AddComponent(new GhostRunner());
        return parts;
    }
}
