namespace Moonrun.Game.Menus;

/// <summary>
/// The first scene: reads the profile, and when the logo has played (or is skipped) turns a
/// profile that is not logged in into a fresh guest and goes on to the main menu.
/// </summary>
public sealed class Intro : GameComponent
{
    public SaveScores? SaveScores;

    private bool left;

    protected override void Start()
    {
        SaveScores ??= Require<SaveScores>();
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
            Moonrun.Game.Profile.SaveScores.LocalWipe(Session);
            p.IsGuest = 1;
            Session.Settings.SetInt("IsGuest", 1);
            p.Nikname = "Guest";
            p.ThisActiveAvatar = 1;
        }
        Session.LoadScene(SceneNames.MainMenu);
    }
}
