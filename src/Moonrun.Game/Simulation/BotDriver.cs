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

    // What the character's body is, relative to its feet, and how a jump moves it (see the run scene).
    private const float HalfWidth = 0.4f, Height = 1.5f, Gravity = 30f;
    private const float FirstJumpSpeed = 12.0f, SecondJumpSpeed = 13.25f; // after the first step's gravity
    private const int Horizon = 150; // frames looked ahead (2.5 s: a double jump's whole arc)

    private readonly List<(float MinX, float MaxX, float MinY, float MaxY)> boxes = new();

    /// <summary>
    /// Plans one frame: it predicts where every hazard will be (they scroll at the run speed) and
    /// where the character will be for a few choices (keep running, jump now, and in the air a
    /// second jump now or later), and takes the first choice that touches nothing.
    /// </summary>
    private void Autopilot()
    {
        var scene = session.ActiveScene!;
        var s = State;
        var hero = scene.FindWithTag(Tags.Player);
        if (hero == null) return;
        float hx = hero.Transform.Position.X, feet = hero.Transform.Position.Y;
        float step = s.MoveObject.SpeedMove / 10f; // units a frame towards the character
        var c = s.CharacterMoves;

        boxes.Clear();
        bool enemyInLine = false;
        float gunY = feet + 0.9f;
        foreach (var kind in HazardKinds.AvoidedByBot)
        {
            scratch.Clear();
            scene.FindGameObjectsWithTag(kind.Tag, scratch);
            foreach (var o in scratch)
            {
                var box = o.GetComponent<BoxCollider2D>();
                if (box == null || !box.Enabled) continue;
                var (min, max) = box.WorldBox;
                if (max.X < hx - HalfWidth - 0.2f || min.X > hx + 32f) continue;
                boxes.Add((min.X, max.X, min.Y, max.Y));
                if (kind.Bot == BotSees.Shoots && min.Y <= gunY && max.Y >= gunY && min.X < 8.5f) enemyInLine = true;
            }
        }
        if (enemyInLine && !s.GunJob.Shooting) Press(Key.Right);
        if (random.Next(600) == 0) UsePowerUp(); // power-ups now and then

        float vy = Body(hero)?.Velocity.Y ?? 0f;
        if (c.OnGround && !c.IsJumping)
        {
            // Keep running unless that hits something sooner than the best jump plan does.
            int run = Survives(hx, feet, 0f, step, -1, -1);
            if (run > Soon) return; // decide when it matters: a jump taken early lands early
            int best = Survives(hx, feet, 0f, step, PressDelay, -1);
            for (int second = 10; second <= 46; second += 3)
                best = Math.Max(best, Survives(hx, feet, 0f, step, PressDelay, PressDelay + second));
            if (best > run) Press(Key.Space);
        }
        else if (!c.IsDoubleJumping && !c.OnGround)
        {
            // The second jump goes now only if now is the best moment for it.
            int keep = Survives(hx, feet, vy, step, -1, -1);
            if (keep > Soon + 20) return;
            int now = Survives(hx, feet, vy, step, -1, PressDelay), later = 0;
            for (int k = PressDelay + 3; k <= 45; k += 3) later = Math.Max(later, Survives(hx, feet, vy, step, -1, k));
            if (now > keep && now >= later) Press(Key.Space);
        }

    }

    private static Rigidbody2D? Body(GameObject hero) => hero.GetComponent<Rigidbody2D>();

    /// <summary>Frames between a key press and the jump it makes (the press is read, then the force applied).</summary>
    private const int PressDelay = 1;
    /// <summary>A hazard this many frames away is the one to act on now.</summary>
    private const int Soon = 30;

    /// <summary>
    /// How many frames the character, moving up at <paramref name="vy"/>, goes without touching a
    /// hazard (more than the horizon: none), with a first and a second jump starting at the given
    /// frames (−1: none).
    /// </summary>
    private int Survives(float hx, float feet, float vy, float step, int firstAt, int secondAt)
    {
        const float dt = 1f / 60f;
        float y = feet, v = vy;
        bool airborne = vy != 0f;
        for (int f = 1; f <= Horizon; f++)
        {
            if (f == firstAt) { v = FirstJumpSpeed; airborne = true; }
            if (f == secondAt && airborne) v = SecondJumpSpeed;
            if (airborne)
            {
                v -= Gravity * dt;
                y += v * dt;
                if (y <= RunScene.FloorTop) { y = RunScene.FloorTop; v = 0; airborne = false; }
            }
            float shift = step * f;
            foreach (var b in boxes)
            {
                if (b.MaxX - shift < hx - HalfWidth || b.MinX - shift > hx + HalfWidth) continue;
                if (b.MaxY < y || b.MinY > y + Height) continue;
                return f;
            }
        }
        return Horizon + 1;
    }

}
