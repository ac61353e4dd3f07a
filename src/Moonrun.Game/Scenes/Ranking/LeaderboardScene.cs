using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Ranking;

/// <summary>The leaderboard as it plugs into the main menu (state 14).</summary>
public static class LeaderboardScene
{
    /// <summary>Registers the leaderboard with the main menu (call before the menu is built).</summary>
    public static void Register(Session session) =>
        MainMenuExtensions.Of(session).Leaderboard = (scene, root, menu) => Plug(scene, root, menu).Rank;

    /// <summary>The panel the last main menu of this session was built with.</summary>
    public static LeaderboardPanel? Of(Session session) => session.TryGetService<LeaderboardPanel>();

    private static LeaderboardPanel Plug(Scene scene, Panel root, MainMenuScene.Parts menu)
    {
        // The passes go on while the panel is away (the player went back before the reply), so
        // the logic sits on an object that is always shown.
        var rank = scene.Create("RankScript").AddComponent(new RankScript());
        for (int n = 1; n <= SaveScoresState.AvatarCount; n++) rank.Avatars.Add(ArtLibrary.AvatarName(n));
        var panel = new LeaderboardPanel(root.GameObject, rank, menu);
        scene.Session.SetService(panel);
        return panel;
    }
}
