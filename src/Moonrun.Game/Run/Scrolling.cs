using System.Numerics;
using Moonrun.Engine;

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

/// <summary>The far background: its own slow constant speed, also during the start sequence.</summary>
public class BackGroundEndLEss : GameComponent
{
    public float speed = -0.005f;
    public Vector2 startPos = new(-20.07f, 0f);
    public float FinalX = -57.63f;

    protected override void Awake() => startPos = new Vector2(startPos.X, Transform.Position.Y);

    protected override void Update()
    {
        var s = State;
        // The start sequence holds the run through the pause flag too; this layer keeps drifting through it.
        bool paused = s.PauseMenu.IsPuase && !s.Go.IsStarting;
        if (!s.CharacterMoves.IsDead && !paused && !s.WolfItem.WolfIsTransfer)
            Transform.Translate(speed, 0f);
        float x = Transform.Position.X;
        if ((speed > 0 && x > FinalX) || (speed <= 0 && x < FinalX))
            Transform.Position = new Vector3(startPos.X, startPos.Y, 0f);
    }
}
