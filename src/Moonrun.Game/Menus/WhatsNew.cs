using System.Globalization;

namespace Moonrun.Game.Menus;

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
        if (PromptWait.DialogUp(Banner)) { Invoke(nameof(ActiveBanner), PromptWait.Retry); return; }
        Session.Settings.SetFloat("version", number);
        Session.Settings.Flush();
        Banner?.Show();
    }

    /// <summary>The version text as a decimal number; 0 when it is not one (then the banner never shows).</summary>
    public static float VersionNumber(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;
}
