namespace Moonrun.Game.Menus;

/// <summary>
/// The first scene: reads the profile, and when the logo has played (or is skipped) turns a
/// profile that is not logged in into a fresh guest and goes on to the main menu.
/// </summary>
public sealed class Intro : GameComponent
{
    public SaveScores? SaveScores;

    /// <summary>
    /// Device preferences rather than profile data: the guest wipe keeps them, so a player who is
    /// not logged in keeps the chosen volumes, the rating counter and the last news banner seen.
    /// </summary>
    public static readonly string[] DevicePreferenceFloats = { "MusicVolume", "SoundVolume", "version" };
    public static readonly string[] DevicePreferenceInts = { "RemindMeLaterCounter" };

    private bool left;

    protected override void Start()
    {
        SaveScores = Scene.FindObjectOfType<SaveScores>();
        Moonrun.Game.Profile.SaveScores.LoadScore(Session);
        AudioSettings.ApplyStored(Session);
    }

    /// <summary>Any key or click skips the logo.</summary>
    protected override void Update()
    {
        if (AnyPress.Happened(Session.Input)) LoadNexScene();
    }

    public void LoadNexScene()
    {
        if (left) return;
        left = true;
        var p = State.SaveScores;
        if (p.IsLoggedIn == 1)
        {
            p.IsGuest = 0;
        }
        else
        {
            WipeKeepingDevicePreferences(Session);
            p.IsGuest = 1;
            Session.Settings.SetInt("IsGuest", 1);
            p.Nikname = "Guest";
            p.ThisActiveAvatar = 1;
        }
        Session.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>The local wipe of the profile, with the device preferences put back afterwards.</summary>
    public static void WipeKeepingDevicePreferences(Session session)
    {
        var settings = session.Settings;
        Span<float> floats = stackalloc float[DevicePreferenceFloats.Length];
        Span<bool> hadFloat = stackalloc bool[DevicePreferenceFloats.Length];
        for (int i = 0; i < DevicePreferenceFloats.Length; i++)
        {
            hadFloat[i] = settings.HasKey(DevicePreferenceFloats[i]);
            floats[i] = settings.GetFloat(DevicePreferenceFloats[i]);
        }
        Span<int> ints = stackalloc int[DevicePreferenceInts.Length];
        Span<bool> hadInt = stackalloc bool[DevicePreferenceInts.Length];
        for (int i = 0; i < DevicePreferenceInts.Length; i++)
        {
            hadInt[i] = settings.HasKey(DevicePreferenceInts[i]);
            ints[i] = settings.GetInt(DevicePreferenceInts[i]);
        }
        Moonrun.Game.Profile.SaveScores.LocalWipe(session);
        for (int i = 0; i < DevicePreferenceFloats.Length; i++) if (hadFloat[i]) settings.SetFloat(DevicePreferenceFloats[i], floats[i]);
        for (int i = 0; i < DevicePreferenceInts.Length; i++) if (hadInt[i]) settings.SetInt(DevicePreferenceInts[i], ints[i]);
        settings.Flush();
    }
}
