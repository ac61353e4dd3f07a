using System.Text;

namespace Moonrun.Game.Menus;

/// <summary>
/// Map selection and the scene loads of the menu: remembers the chosen destination, shows the
/// loading indicator, waits the short loading time and goes there. Also the support-mail button.
/// </summary>
public sealed class SelectAndPlay : GameComponent
{
    public float DelayTimeForFakeLoading = 3f;
    public string MapName = "";
    public SaveScores? SaveScores;
    public BuyItem? BuyItem;
    public Guest? Guest;
    public GameObject? Loading;

    /// <summary>Where the support mail goes and what the screen says when it cannot be sent.</summary>
    public OutsideAddress? MailOpener;

    protected override void Start()
    {
        SaveScores ??= Require<SaveScores>();
        BuyItem ??= Scene.FindObjectOfType<BuyItem>(); // the store is plugged in: a menu may have none
        Guest ??= Require<Guest>();
    }

    public void SelectMap(string NAMEMAP) => MapName = NAMEMAP ?? "";

    public void LoadNext()
    {
        var p = State.SaveScores;
        // A guest may play map 1 and the tutorial; what needs an account shows the guest notice.
        if (p.IsGuest == 1 && Session.ActiveSceneName == SceneNames.MainMenu && MapName is not (SceneNames.Map1 or "" or SceneNames.Tutorial))
        {
            Guest?.LoadNext();
            return;
        }
        Loading?.Show();
        Moonrun.Game.Profile.SaveScores.SavedScore(Session, Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.None);
        p.isSecond = 1;
        Session.Settings.SetInt("isSecond", 1);
        switch (MapName)
        {
            case "":
            case SceneNames.Map1:
                p.SettingTutorial = 0;
                Invoke(nameof(LoadTeaser), DelayTimeForFakeLoading);
                break;
            case SceneNames.Map2:
                p.SettingTutorial = 2;
                Invoke(nameof(LoadTeaser), DelayTimeForFakeLoading);
                break;
            case SceneNames.Tutorial:
                Invoke(nameof(Tutorial), DelayTimeForFakeLoading);
                break;
            case SceneNames.WheelOfLuck:
                Invoke(nameof(LoadWheelOfLuck), DelayTimeForFakeLoading);
                break;
        }
    }

    public void LoadTeaser()
    {
        Session.Settings.SetInt("SettingTutorial", State.SaveScores.SettingTutorial);
        Session.LoadScene(SceneNames.Teaser);
    }

    public void Tutorial()
    {
        var p = State.SaveScores;
        p.SettingTutorial = 1;
        Session.Settings.SetInt("SettingTutorial", 1);
        p.isSecond = 1;
        Session.Settings.SetInt("isSecond", 1);
        Session.LoadScene(SceneNames.Tutorial);
    }

    public void LoadWheelOfLuck()
    {
        State.SaveScores.isSecond = 1;
        Session.Settings.SetInt("isSecond", 1);
        Session.LoadScene(SceneNames.WheelOfLuck);
    }

    public void LoadLogIn() => Session.LoadScene(SceneNames.LogIn);

    /// <summary>"LogIn", opened on its account-creation form.</summary>
    public void LoadCreateAccount()
    {
        State.AccountScreens.OpenAt = AccountForm.CreateAccount;
        LoadLogIn();
    }

    public void LoadMenuWithLoadingClock() => Invoke(nameof(LoadMenu), DelayTimeForFakeLoading);

    public void LoadMenu()
    {
        Moonrun.Game.Profile.SaveScores.SavedScore(Session, Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.None);
        Session.LoadScene(SceneNames.MainMenu);
    }

    public void SendEmail() => MailOpener?.Open(SupportMail(Session));

    /// <summary>The support mail's address: a new message with an empty subject and body.</summary>
    public static string SupportMail(Session session)
    {
        string subject = MyEscapeURL("");
        string body = MyEscapeURL("");
        return "mailto:" + MenuConfiguration.Of(session).SupportMailAddress + "?subject=" + subject + "&body=" + body;
    }

    /// <summary>Form-style percent-encoding (UTF-8, a space as "+"), then every "+" as "%20".</summary>
    public static string MyEscapeURL(string url)
    {
        var sb = new StringBuilder(url.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            char c = (char)b;
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' or '.' or '*') sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString().Replace("+", "%20");
    }
}
