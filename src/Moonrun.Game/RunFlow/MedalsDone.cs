namespace Moonrun.Game.RunFlow;

/// <summary>The invisible end marker behind the medal field: reaching it ends the wolf.</summary>
public class MedalsDone : GameComponent
{
    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.CompareTag(Tags.Player)) State.MakeMedal.MedalIsMakingDone = true;
    }
}
