namespace Moonrun.Game.Menus;

/// <summary>
/// The rating prompt: counts entries of its scene and, from <see cref="MaxCounter"/> on, offers
/// the game's store page; rating keeps it away for a long while, "later" starts the count over.
/// </summary>
public sealed class RateScript : GameComponent
{
    public int RemindMeLaterCounter;
    public int MaxCounter = 5;
    public GameObject? RatePanel;
    /// <summary>The game's identifier on its store page.</summary>
    public string GoogleURL = "moonrun";
    public OutsideAddress? Opener;

    protected override void Start()
    {
        RemindMeLaterCounter = Session.Settings.GetInt("RemindMeLaterCounter");
        if (RemindMeLaterCounter >= MaxCounter) Invoke(nameof(ActivePanel), 3f);
        else
        {
            RemindMeLaterCounter++;
            Session.Settings.SetInt("RemindMeLaterCounter", RemindMeLaterCounter);
        }
    }

    public void ActivePanel()
    {
        if (PromptWait.DialogUp(RatePanel)) { Invoke(nameof(ActivePanel), PromptWait.Retry); return; }
        RatePanel?.Show();
    }

    public void RemindMeLater()
    {
        RemindMeLaterCounter = 0;
        Session.Settings.SetInt("RemindMeLaterCounter", 0);
        RatePanel?.Hide();
    }

    public void RateApp()
    {
        // Closed before the opening, which may fail at once and bring the prompt back to say so.
        RatePanel?.Hide();
        string address = MenuConfiguration.Of(Session).StorePageAddress + GoogleURL;
        if (Opener != null) Opener.Open(address);
        else Session.Application.OpenUrl(address);
        if (Session.Application.InternetReachable)
        {
            RemindMeLaterCounter = -100;
            Session.Settings.SetInt("RemindMeLaterCounter", -100);
        }
    }
}
