namespace Moonrun.Game.Run;

/// <summary>Moves a placed object left at the run speed (a distance per frame) and removes it past x −18.</summary>
public class MoveObject : GameComponent
{
    public const float RemoveBelowX = -18f;

    protected override void Update()
    {
        var s = State;
        if (!s.AliveAndRunning) return;
        Transform.Translate(s.MoveObject.SpeedMove / -10f, 0f);
        if (Transform.Position.X < RemoveBelowX) Destroy(GameObject);
    }
}
