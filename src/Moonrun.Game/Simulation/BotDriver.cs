using Moonrun.Engine;
using Moonrun.Game.Scenes;

namespace Moonrun.Game.Simulation;

/// <summary>
/// Presses the run's controls through the same keyboard the player uses. The autopilot looks
/// at what the world brings towards the character (it scrolls left at the run speed): it shoots
/// enemies at gun height, jumps ground hazards at the right distance, double-jumps when an air
/// hazard would meet a single jump, starts power-ups now and then, and revives or restarts.
/// </summary>
public sealed class BotDriver
{
    private readonly Session session;
    private readonly BotKind kind;
    private readonly System.Random random;
    private readonly List<GameObject> scratch = new();
    private ScriptedInput? input;
    private bool wasDead;
    private int deadFrames;

    public BotDriver(Session session, BotKind kind, int seed)
    {
        this.session = session;
        this.kind = kind;
        random = new System.Random(seed ^ 0x5eed);
        input = session.Input as ScriptedInput;
    }

    public int Deaths { get; private set; }
    public int Revives { get; private set; }
    public int Restarts { get; private set; }
    public int Wolves { get; private set; }
    public int Magnets { get; private set; }
    public int Boosts { get; private set; }

    private GameState State => GameState.Of(session);

    public void Attach()
    {
        input = session.Input as ScriptedInput;
        wasDead = false;
        deadFrames = 0;
    }

    public void BeforeFrame()
    {
        if (input == null) return;
        var s = State;
        if (s.CharacterMoves.IsDead)
        {
            if (!wasDead) { Deaths++; wasDead = true; deadFrames = 0; }
            deadFrames++;
            // Wait for the score screen, then revive with a heart or restart.
            if (deadFrames == 120)
            {
                if (s.SaveScores.HeartNum > 0 && session.ActiveScene?.FindObjectOfType<GameOver>() is { } go && go.counterHeart <= go.LimitOfHeart)
                {
                    Press(Key.E);
                    Revives++;
                }
                else
                {
                    Press(Key.R);
                    Restarts++;
                }
            }
            return;
        }
        wasDead = false;
        if (s.Go.IsStarting) return;
        if (s.PauseMenu.IsPuase)
        {
            // A bot that paused resumes after a while (the count-down then runs by itself).
            if (session.ActiveScene?.FindObjectOfType<PauseMenu>() is { CountDownIsActive: false } && random.Next(90) == 0) Press(Key.O);
            return;
        }
        if (kind == BotKind.Random) RandomPresses();
        else Autopilot();
    }

    private void Press(Key key) => input!.Press(key);

    private void RandomPresses()
    {
        int r = random.Next(240);
        if (r < 4) Press(Key.Space);
        else if (r < 7) Press(Key.Right);
        else if (r == 7) UsePowerUp();
        else if (r == 8 && random.Next(20) == 0) { Press(Key.P); }
        else if (r == 9) Press(Key.O);
    }

    private void UsePowerUp()
    {
        var s = State;
        switch (random.Next(3))
        {
            case 0:
                if (s.SaveScores.WolfNum > 0 && !s.WolfItem.WolfIsActive && !s.WolfItem.WolfIsTransfer) { Press(Key.Z); Wolves++; }
                break;
            case 1:
                if (s.SaveScores.MagnetNum > 0 && !s.MagnetItem.MagnetIsActive) { Press(Key.X); Magnets++; }
                break;
            default:
                if (s.SaveScores.BoostNum > 0 && !s.BoostItem.BoostIsActive) { Press(Key.C); Boosts++; }
                break;
        }
    }

    private void Autopilot()
    {
        var scene = session.ActiveScene!;
        var s = State;
        var hero = scene.FindWithTag("Player");
        if (hero == null) return;
        float hx = hero.Transform.Position.X, feet = hero.Transform.Position.Y;
        float speed = s.MoveObject.SpeedMove / 10f * 60f; // units per second towards the character

        // Nearest threat ahead: distance and height band.
        float groundAhead = float.MaxValue, airAhead = float.MaxValue, airBottom = 0, enemyAhead = float.MaxValue;
        bool enemyHigh = false;
        foreach (var tag in Threats)
        {
            scratch.Clear();
            scene.FindGameObjectsWithTag(tag, scratch);
            foreach (var o in scratch)
            {
                var box = o.GetComponent<BoxCollider2D>();
                if (box == null || !box.Enabled) continue;
                var (min, max) = box.WorldBox;
                float d = min.X - (hx + 0.4f);
                if (max.X < hx - 0.4f || d > 12f) continue;
                bool low = min.Y < RunScene.FloorTop + 1.6f;
                if (tag is "Enemy" or "EnemyOnAir")
                {
                    if (d < enemyAhead) { enemyAhead = d; enemyHigh = min.Y > feet + 1.5f; }
                    if (low && d < groundAhead) groundAhead = d;
                }
                else if (low && d < groundAhead) groundAhead = d;
                else if (!low && d < airAhead) { airAhead = d; airBottom = min.Y; }
            }
        }

        var c = s.CharacterMoves;
        // Shoot what can be shot before it arrives.
        if (enemyAhead < 7f && !enemyHigh && !s.GunJob.Shooting) Press(Key.Right);

        float jumpAt = speed * 0.16f + 0.6f;
        if (c.OnGround && !c.IsJumping)
        {
            bool airBlocksJump = airAhead < groundAhead + 3f && airBottom < feet + 4f;
            if (groundAhead < jumpAt && groundAhead > 0.2f - 1f) Press(Key.Space);
            else if (airBlocksJump && airAhead < jumpAt + 1.5f && airBottom < feet + 2.6f && airBottom > feet + 1.5f) { /* run under it */ }
        }
        else if (c.IsJumping && !c.IsDoubleJumping)
        {
            // In the air on the first jump: go over an air hazard that the arc would meet.
            if (airAhead < 3.5f && airBottom < feet + 2.2f) Press(Key.Space);
        }

        // Power-ups now and then, and the wolf when the track ahead is busy.
        if (random.Next(600) == 0) UsePowerUp();
    }

    private static readonly string[] Threats = ["DeadBarrier", "DeadBarrierOnAir", "Enemy", "EnemyOnAir"];
}
