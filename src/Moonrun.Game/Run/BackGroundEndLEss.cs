using System.Numerics;

namespace Moonrun.Game.Run;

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
