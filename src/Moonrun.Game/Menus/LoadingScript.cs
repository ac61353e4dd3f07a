namespace Moonrun.Game.Menus;

/// <summary>
/// On the loading indicator: when it first shows it stops every tagged sound (the menu theme
/// must not run on into the map), and it carries the indicator's own scene loads.
/// </summary>
public sealed class LoadingScript : GameComponent
{
    public SelectAndPlay? SelectAndPlay;
    public SaveScores? SaveScores;

    private readonly List<GameObject> sounds = new();

    protected override void Start()
    {
        SelectAndPlay ??= Scene.FindObjectOfType<SelectAndPlay>(); // only the menu has one
        SaveScores ??= Require<SaveScores>();
        PauseSounds();
    }

    public void LiadThisMap() => SelectAndPlay?.LoadNext();

    public void PauseSounds()
    {
        sounds.Clear();
        Scene.FindGameObjectsWithTag(PauseMenu.AudioSourceTag, sounds, includeHidden: true);
        foreach (var o in sounds) o.GetComponent<AudioSource>()?.Stop();
    }

    /// <summary>A run's way back: every one (pause panel, score screen, Escape there) lands on the main menu, not its title.</summary>
    public void LoadMenu()
    {
        State.SaveScores.isSecond = 1; // written by the save below
        Moonrun.Game.Profile.SaveScores.SavedScore(Session, Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.None);
        Session.LoadScene(SceneNames.MainMenu);
    }
}
