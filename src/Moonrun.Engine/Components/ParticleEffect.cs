using System.Numerics;
using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Components;

/// <summary>One live particle, in world units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age, Life;
    public float StartSize, EndSize;
    public float Rotation, Spin;
}

/// <summary>
/// A particle effect: a burst when it starts playing and a steady emission while it plays. Stop
/// ends the emission and lets the live particles fade out; StopAndClear removes them at once.
/// Particles live in a fixed pool, so a running effect allocates nothing.
/// </summary>
public class ParticleEffect : Component, Rendering.IDrawable
{
    private Particle[] pool = Array.Empty<Particle>();
    private int live;
    private float emitDebt;
    private float playTime;
    private uint rng;

    public bool IsPlaying { get; protected set; }
    public int PlayCount { get; protected set; }

    // ---- settings (scene data) -------------------------------------------------------------
    public int MaxParticles { get; set; } = 96;
    /// <summary>Particles made at once when the effect starts playing.</summary>
    public int Burst { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 20f;
    /// <summary>Seconds of emission after Play; 0 emits until stopped.</summary>
    public float Duration { get; set; }
    public float LifeMin { get; set; } = 0.6f;
    public float LifeMax { get; set; } = 1.2f;
    public float SpeedMin { get; set; } = 0.5f;
    public float SpeedMax { get; set; } = 1.5f;
    /// <summary>Emission direction in degrees (0 = right, 90 = up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    /// <summary>Particles start anywhere within this radius (world units) of the object.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Width and height of a box emitter (world units); overrides the radius when set.</summary>
    public Vector2 ShapeBox { get; set; }
    public Vector2 Gravity { get; set; }
    /// <summary>Velocity kept per second (1 = none lost).</summary>
    public float Drag { get; set; } = 1f;
    public float StartSize { get; set; } = 0.25f;
    public float EndSize { get; set; } = 0.05f;
    public float SpinMax { get; set; }
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = new(255, 255, 255, 0);
    public string SpriteName { get; set; } = "particle-soft";
    public int SortingOrder { get; set; } = 50;
    public bool Additive { get; set; } = true;
    /// <summary>When set, particles follow the object as it moves; otherwise they stay where they were born.</summary>
    public bool LocalSpace { get; set; }
    /// <summary>Starts playing by itself when the object comes to life.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, live);
    public int AliveCount => live;

    void Rendering.IDrawable.AddTo(Rendering.RenderList list)
    {
        var sprite = list.Catalog?.GetSprite(SpriteName) ?? list.Catalog?.White;
        if (sprite == null) return;
        var f = sprite.Frame;
        float depth = GameObject.Transform.Position.Z;
        float ppu = list.PixelsPerUnit;
        var parts = Particles;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            float k = p.Age / p.Life;
            float size = (p.StartSize + (p.EndSize - p.StartSize) * k) * ppu;
            var cmd = new Rendering.DrawCommand
            {
                Kind = Rendering.DrawKind.Sprite,
                Sprite = sprite,
                Source = f,
                Position = list.ToCanvas(new Vector3(p.Position.X, p.Position.Y, 0)),
                Origin = new Vector2(f.Width / 2f, f.Height / 2f),
                Scale = new Vector2(size / f.Width, size / f.Height),
                Rotation = p.Rotation,
                Color = Soft(Rgba.Lerp(StartColor, EndColor, k), list.Calm),
                Additive = Additive && !list.Calm,
            };
            list.AddWorld(SortingOrder, depth, cmd);
        }
    }

    /// <summary>Particles at 60 % of their opacity when fewer flashes are asked for.</summary>
    private static Rgba Soft(Rgba c, bool calm) => calm ? c with { A = (byte)(c.A * 0.6f) } : c;

    public virtual void Play()
    {
        IsPlaying = true;
        PlayCount++;
        playTime = 0;
        emitDebt = 0;
        if (GameObject != null) { var o = GameObject.Transform.Position; lastOrigin = new Vector2(o.X, o.Y); }
        EnsurePool();
        // Fewer flashes asked for: half the burst (at least one, so the effect is still seen).
        int burst = Burst > 0 && Rendering.CalmEffects.In(GameObject?.Scene?.Session) ? Math.Max(1, Burst / 2) : Burst;
        for (int i = 0; i < burst; i++) Emit();
    }

    public virtual void Stop() => IsPlaying = false;

    public virtual void StopAndClear()
    {
        IsPlaying = false;
        live = 0;
    }

    protected override void Awake()
    {
        rng = (uint)HashCode.Combine(GameObject.Name, GameObject.Transform.Position.X, GameObject.Transform.Position.Y) | 1u;
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected override void OnCloned()
    {
        // A copy gets its own pool and starts empty.
        pool = Array.Empty<Particle>();
        live = 0;
        IsPlaying = false;
    }

    protected override void Update() => Simulate(GameObject.Scene?.Session.DeltaTime ?? 0f);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (called every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var origin = GameObject.Transform.Position;
        if (IsPlaying)
        {
            playTime += dt;
            if (Duration > 0 && playTime >= Duration) IsPlaying = false;
            else
            {
                emitDebt += Rate * dt;
                while (emitDebt >= 1f) { emitDebt -= 1f; Emit(); }
            }
        }
        float drag = Drag >= 1f ? 1f : MathF.Pow(Math.Max(Drag, 0f), dt);
        Vector2 follow = LocalSpace ? new Vector2(origin.X, origin.Y) - lastOrigin : Vector2.Zero;
        for (int i = 0; i < live;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life) { pool[i] = pool[--live]; continue; }
            p.Velocity = (p.Velocity + Gravity * dt) * drag;
            p.Position += p.Velocity * dt + follow;
            p.Rotation += p.Spin * dt;
            i++;
        }
        lastOrigin = new Vector2(origin.X, origin.Y);
    }

    private Vector2 lastOrigin;

    private void EnsurePool()
    {
        if (pool.Length != MaxParticles) { Array.Resize(ref pool, MaxParticles); live = Math.Min(live, MaxParticles); }
    }

    private float Next01()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / (float)0x1000000;
    }

    private float Range(float a, float b) => a + (b - a) * Next01();

    private void Emit()
    {
        EnsurePool();
        if (live >= pool.Length) return;
        var o = GameObject.Transform.Position;
        Vector2 start = new(o.X, o.Y);
        if (ShapeBox != Vector2.Zero) start += new Vector2(Range(-0.5f, 0.5f) * ShapeBox.X, Range(-0.5f, 0.5f) * ShapeBox.Y);
        else if (ShapeRadius > 0)
        {
            float a = Range(0, MathF.Tau), r = ShapeRadius * MathF.Sqrt(Next01());
            start += new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        float dir = (Direction + Range(-Spread / 2, Spread / 2)) * MathF.PI / 180f;
        float speed = Range(SpeedMin, SpeedMax);
        pool[live++] = new Particle
        {
            Position = start,
            Velocity = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed,
            Life = Math.Max(0.01f, Range(LifeMin, LifeMax)),
            StartSize = StartSize * Range(0.7f, 1.2f),
            EndSize = EndSize,
            Rotation = Range(0, MathF.Tau),
            Spin = Range(-SpinMax, SpinMax),
        };
    }
}
