using System.Numerics;

namespace Moonrun.Game.Run;

/// <summary>The stone background layer: follows the run speed and jumps back at the end of its strip.</summary>
public class MoveBackgroundSrone : GameComponent
{
    public Vector3 startPos;
    public float FinalX = -57.63f;

    protected override void Awake()
    {
        var p = Transform.Position;
        startPos = new Vector3(startPos.X, p.Y, p.Z);
    }

    protected override void Update()
    {
        var s = State;
        if (s.AliveAndRunning)
            Transform.Translate(s.MoveObject.SpeedMove / -10f, 0f);
        if (Transform.Position.X < FinalX) Transform.Position = startPos;
    }
}
