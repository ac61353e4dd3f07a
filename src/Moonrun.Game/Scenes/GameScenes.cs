namespace Moonrun.Game.Scenes;

/// <summary>The one place where the game's scenes are registered with a session.</summary>
public static class GameScenes
{
    public static void Register(Session session)
    {
        GameAssets.Install(session);
        session.RegisterScene(Showcase.Name, Showcase.Build);
        RunScenes.Register(session);
        session.RegisterScene(IntroScene.Name, IntroScene.Build);
        StoreScene.Register(session);
        LeaderboardScene.Register(session);
        session.RegisterScene(MainMenuScene.Name, MainMenuScene.Build);
        session.RegisterScene(TeaserScene.Name, TeaserScene.Build);
        WheelScene.Register(session);
        session.RegisterScene(LogInScene.Name, LogInScene.Build);
        session.RegisterScene(ReplayScene.Name, ReplayScene.Build);
    }
}
