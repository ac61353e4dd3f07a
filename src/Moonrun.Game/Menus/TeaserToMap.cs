namespace Moonrun.Game.Menus;

/// <summary>Ends the teaser: shows the loading indicator and, 2 s later, opens the tutorial or the chosen map.</summary>
public sealed class TeaserToMap : GameComponent
{
    public GameObject? Loading;

    private bool ended;

    /// <summary>Any key or click skips the rest of the teaser.</summary>
    protected override void Update()
    {
        if (AnyPress.Happened(Session.Input)) TeaserIsEnded();
    }

    public void TeaserIsEnded()
    {
        if (ended) return; // the skip and the teaser's own end may both arrive
        ended = true;
        RunAsync(async () =>
        {
            Loading?.Show();
            await Delay(2f);
            var p = State.SaveScores;
            if (p.TutorialIsShown == 0) Session.LoadScene(SceneNames.Tutorial);
            else if (p.SettingTutorial == 0) Session.LoadScene(SceneNames.Map1);
            else if (p.SettingTutorial == 2) Session.LoadScene(SceneNames.Map2);
        });
    }
}
