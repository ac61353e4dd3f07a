namespace Moonrun.Game.Scenes.Wheel;

/// <summary>Back to the main menu: saves first (a spin's prize is already saved as it lands).</summary>
public sealed class WheelBackToMenu : GameComponent
{
    public AudioSource? ButtonSound;

    public void LoadMenu()
    {
        ButtonSound?.Play();
        SaveScores.SavedScore(Session, SaveScores.NoUpload, SaveStutus.None);
        if (Session.HasScene(SceneNames.MainMenu)) Session.LoadScene(SceneNames.MainMenu);
    }
}
