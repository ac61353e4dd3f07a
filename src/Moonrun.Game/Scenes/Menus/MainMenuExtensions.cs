using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// How the store and the leaderboard plug into the main menu. Each is a panel of its own
/// "MenuHandler" state (13 store, 14 leaderboard); the menu shows its button only once a builder
/// is registered, so there is never an empty panel.
///
/// To plug a panel in, register its builder with the session before the menu is built, next to
/// the scene registrations in <see cref="GameScenes.Register"/>:
/// <code>
/// MainMenuExtensions.Of(session).Store = (scene, root, menu) =&gt; StorePanel.Build(scene, root, menu);
/// </code>
/// The builder fills <c>root</c> (a 1280 × 720 panel the menu slides in and out; leave the top
/// 110 pixels to the profile strip, and give it a BACK button bound to
/// <see cref="MenuController.OnClickBack"/>) and may return an <see cref="IMenuPanelOpened"/> that
/// hears every opening (the leaderboard starts its fetch there). <c>menu</c> gives the menu's
/// components (the controller, the map selection, the profile mirror, the guest notice).
///
/// The wheel of luck needs no builder: its button appears once the "WheelOfLuck" scene is
/// registered, and leads there through the map selection (a guest gets the guest notice).
/// </summary>
public sealed class MainMenuExtensions
{
    public MenuPanelBuilder? Store { get; set; }
    public MenuPanelBuilder? Leaderboard { get; set; }

    public static MainMenuExtensions Of(Session session)
    {
        var e = session.TryGetService<MainMenuExtensions>();
        if (e == null) { e = new MainMenuExtensions(); session.SetService(e); }
        return e;
    }
}

public delegate IMenuPanelOpened? MenuPanelBuilder(Scene scene, Panel root, MainMenuScene.Parts menu);
