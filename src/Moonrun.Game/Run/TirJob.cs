namespace Moonrun.Game.Run;

/// <summary>A bullet: flies straight at a fixed distance per frame; gone off screen or on a barrier.</summary>
public class TirJob : GameComponent
{
    public float speedMoveTir = 0.375f;

    protected override void Update()
    {
        Transform.Translate(speedMoveTir, 0f);
        float x = Transform.Position.X;
        if ((speedMoveTir > 0 && x >= 9f) || (speedMoveTir <= 0 && x <= -9f)) Destroy(GameObject);
    }

    private static bool IsBarrier(GameObject o) => HazardKinds.Of(o.Tag) is { StopsBullets: true };

    protected override void OnTriggerEnter(GameObject other)
    {
        if (IsBarrier(other)) Destroy(GameObject);
    }

    protected override void OnCollisionEnter(GameObject other)
    {
        if (IsBarrier(other)) Destroy(GameObject);
    }
}
