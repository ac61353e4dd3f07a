using System.Globalization;
using Moonrun.Engine;
using Moonrun.Engine.UI;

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

    public void ActivePanel() => RatePanel?.Show();

    public void RemindMeLater()
    {
        RemindMeLaterCounter = 0;
        Session.Settings.SetInt("RemindMeLaterCounter", 0);
        RatePanel?.Hide();
    }

    public void RateApp()
    {
        string address = MenuConfiguration.Of(Session).StorePageAddress + GoogleURL;
        if (Opener != null) Opener.Open(address);
        else Session.Application.OpenUrl(address);
        if (Session.Application.InternetReachable)
        {
            RemindMeLaterCounter = -100;
            Session.Settings.SetInt("RemindMeLaterCounter", -100);
        }
        RatePanel?.Hide();
    }
}

/// <summary>The news banner, shown once for every new version of the game.</summary>
public sealed class WhatsNew : GameComponent
{
    public GameObject? Banner;
    public float number;
    public float vv;

    protected override void Start()
    {
        number = VersionNumber(Session.Application.Version);
        vv = Session.Settings.GetFloat("version");
        if (vv == 0)
        {
            Session.Settings.SetFloat("version", number);
            Session.Settings.Flush();
        }
        if (vv < number) Invoke(nameof(ActiveBanner), 1.5f);
    }

    private void ActiveBanner()
    {
        Session.Settings.SetFloat("version", number);
        Session.Settings.Flush();
        Banner?.Show();
    }

    /// <summary>The version text as a decimal number; 0 when it is not one (then the banner never shows).</summary>
    public static float VersionNumber(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;
}

/// <summary>The configuration values of the menus: where support mail and the store page go.</summary>
public sealed class MenuConfiguration
{
    public const string DefaultSupportMailAddress = "support@moonrun.game";
    public const string DefaultStorePageAddress = "https://moonrun.game/store/";

    public string SupportMailAddress { get; init; } = DefaultSupportMailAddress;
    /// <summary>The store page's address up to the game's identifier, which is appended.</summary>
    public string StorePageAddress { get; init; } = DefaultStorePageAddress;

    public static MenuConfiguration Of(Session session)
    {
        var c = session.TryGetService<MenuConfiguration>();
        if (c == null) { c = FromEnvironment(); session.SetService(c); }
        return c;
    }

    /// <summary>MOONRUN_SUPPORT_MAIL and MOONRUN_STORE_PAGE override the defaults; an empty or malformed value is ignored.</summary>
    public static MenuConfiguration FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        string? mail = read("MOONRUN_SUPPORT_MAIL")?.Trim();
        string? page = read("MOONRUN_STORE_PAGE")?.Trim();
        return new MenuConfiguration
        {
            SupportMailAddress = IsMailAddress(mail) ? mail! : DefaultSupportMailAddress,
            StorePageAddress = IsWebAddress(page) ? page! : DefaultStorePageAddress,
        };
    }

    /// <summary>One address, nothing that would add recipients or headers to the mail link.</summary>
    public static bool IsMailAddress(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 254) return false;
        int at = s.IndexOf('@');
        if (at <= 0 || at != s.LastIndexOf('@') || at == s.Length - 1) return false;
        foreach (char c in s)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '?' or '&' or ',' or ';' or '<' or '>' or '"' or '%' or '#') return false;
        return true;
    }

    public static bool IsWebAddress(string? s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);
}

/// <summary>
/// Opens outside addresses for a screen and says in one line on its message text when the
/// desktop could not open one, instead of failing silently.
/// </summary>
public sealed class OutsideAddress : GameComponent
{
    public Text? MessageLine;
    /// <summary>How the screen names what it tried to open ("mail program", "store page").</summary>
    public string What = "address";

    private AddressOpening? pending;
    private string pendingWhat = "";

    public AddressOpening Open(string address, string? what = null)
    {
        if (MessageLine != null) MessageLine.Value = "";
        pending = Session.Application.OpenUrl(address);
        pendingWhat = what ?? What;
        Report();
        return pending;
    }

    protected override void Update() => Report();

    private void Report()
    {
        if (pending == null || pending.IsPending) return;
        if (pending.IsFailed && MessageLine != null) MessageLine.Value = "Could not open the " + pendingWhat + ": " + pending.Failure + ".";
        pending = null;
    }
}
