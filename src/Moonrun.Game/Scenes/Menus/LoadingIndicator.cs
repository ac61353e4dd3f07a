using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// The loading indicator: a dimmed screen with a moon that pulses while the map is prepared. It
/// is a dialog that cannot be escaped, so nothing under it can be pressed once a scene is on its way.
/// </summary>
public sealed class LoadingIndicator : Screen
{
    public readonly LoadingScript Script;

    public LoadingIndicator(GameObject canvas, SelectAndPlay? select)
        : base(Ui.Add(canvas, "Loading", new Panel { SpriteName = AssetCatalog.WhiteName, Color = new Rgba(4, 4, 14, 235) }).At(0, 0, 1280, 720).GameObject)
    {
        Root.AddComponent(new Dialog { IgnoreEscape = true });
        var moon = (Image)Ui.Add(Root, "LoadingMoon", new Image { SpriteName = RunArt.IconScore }).At(590, 250, 100, 100);
        var text = (Text)Ui.Add(Root, "LoadingText", new Text { Value = "Loading", FontSize = 44, Align = TextAlign.Center, Bold = true, Color = Pale }).At(440, 380, 400, 70);
        Root.AddComponent(new LoadingDots { Text = text, Moon = moon });
        Script = Root.AddComponent(new LoadingScript { SelectAndPlay = select });
        Root.Hide();
    }
}
