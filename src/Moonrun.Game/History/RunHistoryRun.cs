namespace Moonrun.Game.History;

/// <summary>Marks a run's start for the history: a new run number and no cause of death yet.</summary>
public sealed class RunHistoryRun : GameComponent
{
    protected override void Start()
    {
        State.RunHistory.RunNumber++;
        State.RunHistory.Cause = "";
    }
}
