using Moonrun.Engine.UI;

namespace Moonrun.Game.Menus;

/// <summary>
/// The main menu's panel switching (the "MenuHandler" parameter of the menu's animator), the
/// profile button, and the wheel's count-down box.
/// </summary>
public sealed class MenuController : GameComponent
{
    public const string MenuHandler = "MenuHandler";
    public const int TitleScreen = (int)MenuPage.TitleScreen, MainMenu = (int)MenuPage.MainMenu, PlayMenu = (int)MenuPage.PlayMenu,
        Store = (int)MenuPage.Store, Rank = (int)MenuPage.Rank, Settings = (int)MenuPage.Settings, Back = (int)MenuPage.Back;

    public GameObject? StartBTN;
    public GameObject? AccountPanel, GuestPanel;
    public Animator? MenuAnimator;
    public SaveScores? SaveScores;
    /// <summary>The leaderboard panel when one is plugged in; opening it starts its fetch.</summary>
    public IMenuPanelOpened? RankScript;
    public GameObject? TimerBox;
    public Text? Timemone;

    /// <summary>The store panel when one is plugged in (hears when the store opens).</summary>
    public IMenuPanelOpened? StoreScript;

    /// <summary>Where BACK leads from the page shown (the page it was opened from); none: the main menu.</summary>
    public Func<int>? BackTarget;

    protected override void Start()
    {
        MenuAnimator = GetComponent<Animator>() ?? MenuAnimator;
        SaveScores ??= Require<SaveScores>();
        var p = State.SaveScores;
        p.isSecond = Session.Settings.GetInt("isSecond");
        // Back from a game scene the title is skipped once, for a guest too: a guest's MENU after a
        // run leads where an account's does, not back to START.
        if (p.isSecond == 1)
        {
            p.isSecond = 0;
            Session.Settings.SetInt("isSecond", 0);
            Set(MainMenu);
        }
        else Set(TitleScreen);
    }

    public int Current => MenuAnimator?.GetInteger(MenuHandler) ?? 0;

    private void Set(int value) => MenuAnimator?.SetInteger(MenuHandler, value);

    public void OnclickStartGame() => Set(MainMenu);
    public void OnClickPlayMenu() => Set(PlayMenu);

    public void OnClickStore()
    {
        Set(Store);
        StoreScript?.PanelOpened();
    }

    public void OnClickRank()
    {
        Set(Rank);
        RankScript?.PanelOpened();
    }

    public void OnClickSetting() => Set(Settings);
    public void OnClickBack() => Set(BackTarget?.Invoke() ?? Back);

    /// <summary>Shows the page of a "MenuHandler" value (a page of the game's own, by the number its view gave it).</summary>
    public void OpenPage(int page) => Set(page);

    public void OnClickProfile()
    {
        int v = Current;
        if (v is < PlayMenu or > Settings) OpenProfilePanel();
        else
        {
            Set(Back);
            Invoke(nameof(OpenProfilePanel), 1f);
        }
    }

    public void OpenProfilePanel()
    {
        if (State.SaveScores.IsGuest == 1) GuestPanel?.Show();
        else AccountPanel?.Show();
    }

    public void OnClickNotEnouphGem()
    {
        Set(Back);
        Invoke(nameof(OnClickStore), 1f);
    }

    protected override void Update()
    {
        // One rule with the wheel for when the free spin comes back, and one way of writing the wait.
        if (WheelTiming.Waiting(Session))
        {
            if (TimerBox != null && !TimerBox.ActiveSelf)
            {
                TimerBox.Show();
                if (!IsInvoking(nameof(ShowTimerBox))) Invoke(nameof(ShowTimerBox), 0.3f);
            }
            if (Timemone != null) Timemone.Value = countDown.Of(WheelTiming.TimeLeft(Session));
        }
        else if (TimerBox != null && TimerBox.ActiveSelf) TimerBox.Hide();
    }

    public void ShowTimerBox()
    {
        if (State.SaveScores.TodayIsSpined == 1) TimerBox?.Show();
    }

    private readonly CountDownText countDown = new();
}

/// <summary>A panel plugged into the main menu hears when the menu opens it.</summary>
public interface IMenuPanelOpened
{
    void PanelOpened();
}
