using Moonrun.Engine.UI;

namespace Moonrun.Game.Profile;

/// <summary>Fits two menu controls to a guest: the account button reads "LOGIN" and leads to the guest notice.</summary>
public sealed class Guest : GameComponent
{
    public const string LogInLabel = "LOGIN";

    /// <summary>The notice asking a guest to log in.</summary>
    public GameObject? GuestPanel;
    /// <summary>The confirmation an account sees; hidden for a guest.</summary>
    public GameObject? SurePanel;
    /// <summary>The text of the account button in the settings (an account keeps the scene's text).</summary>
    public Text? BTNLogInSetting;

    protected override void Start()
    {
        if (State.SaveScores.IsGuest == 1 && BTNLogInSetting != null) BTNLogInSetting.Value = LogInLabel;
    }

    /// <summary>A guest chose something only an account may have (another map): the notice.</summary>
    public void LoadNext() => GuestPanel?.SetActive(true);

    /// <summary>The account button in the settings: a guest is asked to log in; an account is not touched.</summary>
    public void SettingBTN()
    {
        if (State.SaveScores.IsGuest != 1) return;
        if (BTNLogInSetting != null) BTNLogInSetting.Value = LogInLabel;
        GuestPanel?.SetActive(true);
        SurePanel?.SetActive(false);
    }
}
