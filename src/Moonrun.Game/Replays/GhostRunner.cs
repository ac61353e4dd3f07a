using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Game.Replays;

/// <summary>
/// The ghost's way through its run, step by step: the character's picture, place, size and facing,
/// and how far the world had scrolled past it. Made by playing the recording in a session of its
/// own, away from the main thread; the pictures are the catalog's, which nothing changes.
/// </summary>
public sealed class GhostTrack
{
    public readonly record struct Frame(Sprite? Sprite, Vector3 Position, Vector2? Size, Vector3 Scale, bool FlipX, bool Shown, float Distance);

    /// <summary>Twenty minutes of steps: a ghost of a longer run stops there.</summary>
    public const int MaxFrames = 20 * 60 * 60;

    private GhostTrack(Frame[] frames) => Frames = frames;

    public Frame[] Frames { get; }

    public static GhostTrack Make(RunRecording recording, CancellationToken cancel = default)
    {
        var replay = RunReplay.Start(recording);
        var session = replay.Session;
        var character = session.GetService<RunScene.Parts>().Character;
        var look = character.DazevaAnimator!.GameObject;
        var renderer = look.GetComponent<SpriteRenderer>()!;
        var catalog = AssetCatalog.Of(session);
        var frames = new Frame[Math.Min(recording.Outcome.Frames, MaxFrames)];
        float distance = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            if ((i & 255) == 0) cancel.ThrowIfCancellationRequested();
            replay.Step();
            var s = replay.State;
            distance += Scrolled(s);
            var t = look.Transform;
            frames[i] = new Frame(renderer.Resolve(catalog), t.Position, renderer.Size, t.LossyScale, renderer.FlipX, look.ActiveInHierarchy && renderer.Enabled, distance);
        }
        return new GhostTrack(frames);
    }

    /// <summary>How far the world scrolls past the character in one step of a running run (units).</summary>
    public static float Scrolled(GameState s) => s.AliveAndRunning ? s.MoveObject.SpeedMove / 10f : 0f;
}

/// <summary>
/// The ghost of the map's best run, racing beside the live one when the player chose it (SETTINGS
/// → DISPLAY): a translucent runner drawn where the best run's character was at this moment of
/// its run, ahead or behind by how much further that run had got. It moves on while the live run
/// runs (not while it is paused or over), and only reads the live run: it places nothing, draws
/// no random number and touches no state, so the run plays as it would without it.
/// </summary>
public sealed class GhostRunner : GameComponent, IDrawable
{
    public static readonly Rgba Tint = new(170, 220, 255, 110);
    /// <summary>How far ahead (and behind) of the live character the ghost is still drawn, in world units.</summary>
    public const float MostAhead = 13f, MostBehind = 3f;

    private Task<GhostTrack>? making;
    private readonly CancellationTokenSource cancel = new();
    private GhostTrack? track;
    private int frame = -1;
    private float distance;

    /// <summary>The track is made (or could not be), and the next step takes it up.</summary>
    public bool TrackDone => track != null || making is { IsCompleted: true };
    /// <summary>The track, once made (null before, or without a ghost).</summary>
    public GhostTrack? Track => track;
    /// <summary>The ghost's step being shown (−1: none yet).</summary>
    public int GhostFrame => frame;

    protected override void Start()
    {
        if (!State.Display.Ghost || State.Replays.Replaying || State.Replays.Best(Session, Session.ActiveSceneName) is not { } best
            || best.Build != Session.Application.Version)
        {
            Enabled = false;
            return;
        }
        var token = cancel.Token;
        making = Task.Run(() => GhostTrack.Make(best, token), token);
    }

    protected override void OnDestroy() => cancel.Cancel();

    protected override void LateUpdate()
    {
        if (track == null && making is { IsCompleted: true } done)
        {
            if (done.IsCompletedSuccessfully) track = done.Result;
            else { Session.Log.Write("Moonrun: the ghost of the best run could not be made (" + done.Exception?.InnerException?.Message + ")."); Enabled = false; }
            making = null;
        }
        var s = State;
        // The ghost's run began with the same start sequence: both move on together while the live run does.
        bool going = !s.CharacterMoves.IsDead && (!s.PauseMenu.IsPuase || s.Go.IsStarting);
        if (!going) return;
        frame++;
        distance += GhostTrack.Scrolled(s);
    }

    void IDrawable.AddTo(RenderList list)
    {
        if (track == null || frame < 0 || frame >= track.Frames.Length) return;
        var g = track.Frames[frame];
        if (!g.Shown || g.Sprite is not { } sprite) return;
        float ahead = Math.Clamp(g.Distance - distance, -MostBehind, MostAhead);
        var pos = g.Position with { X = g.Position.X + ahead };
        var f = sprite.Frame;
        float ppu = list.PixelsPerUnit;
        float sx = g.Scale.X * ppu / sprite.PixelsPerUnit, sy = g.Scale.Y * ppu / sprite.PixelsPerUnit;
        if (g.Size is { } size) { sx = g.Scale.X * size.X * ppu / f.Width; sy = g.Scale.Y * size.Y * ppu / f.Height; }
        var cmd = new DrawCommand
        {
            Kind = DrawKind.Sprite, Sprite = sprite, Source = f, Position = list.ToCanvas(pos),
            Origin = new Vector2(sprite.Pivot.X * f.Width, (1 - sprite.Pivot.Y) * f.Height),
            Scale = new Vector2(MathF.Abs(sx), MathF.Abs(sy)), Color = Tint, FlipX = g.FlipX,
        };
        if (g.FlipX) cmd.Origin.X = f.Width - cmd.Origin.X;
        if (!RenderList.OnScreen(cmd)) return;
        // Just under the live character, so the live one is always in front.
        list.AddWorld(SortingOrder, pos.Z, cmd);
    }

    /// <summary>The live character's picture draws at order 20.</summary>
    public const int SortingOrder = 19;
}
