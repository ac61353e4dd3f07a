using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>Main menu (state 11): play, the plugged-in store and leaderboard, the wheel, settings.</summary>
public sealed class MainPanel : MenuPanel
{
    public readonly Button Play, Settings;
    public readonly Button? Store, Leaderboard, Wheel;

    public MainPanel(GameObject parent, MenuController menu, SelectAndPlay select, bool store, bool rank, bool wheel) : base(parent, "MainMenuPanel")
    {
        Heading("MainMenuTitle", 126, "MAIN MENU");
        var c = Column("MainMenuButtons", 214, 420, 16).GameObject;
        Play = Wide(c, "PlayButton", "PLAY", menu, nameof(MenuController.OnClickPlayMenu), RunArt.IconJump);
        if (store) Store = Wide(c, "StoreButton", "STORE", menu, nameof(MenuController.OnClickStore), RunArt.IconCassette);
        if (rank) Leaderboard = Wide(c, "LeaderboardButton", "LEADERBOARD", menu, nameof(MenuController.OnClickRank), RunArt.IconScore);
        if (wheel)
        {
            Wheel = Wide(c, "WheelButton", "WHEEL OF LUCK", select, nameof(SelectAndPlay.LoadNext), "icon-gem");
            Wheel.Clicked.Clear();
            Wheel.Clicked.Add(() => select.SelectMap(SceneNames.WheelOfLuck)).Bind(select, nameof(SelectAndPlay.LoadNext));
        }
        Settings = Wide(c, "SettingsButton", "SETTINGS", menu, nameof(MenuController.OnClickSetting), "icon-gear");
    }

    public override UIElement First => Play;
}
