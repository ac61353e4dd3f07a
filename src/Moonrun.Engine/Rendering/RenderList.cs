using System.Numerics;
using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Rendering;

/// <summary>
/// The picture of one frame as a flat list of draw commands: the world through the camera,
/// sorted by sorting order and depth, then each user-interface canvas on top. Built without a
/// graphics device, so what would be drawn can be tested headlessly; the buffers are reused, so a
/// steady frame allocates nothing.
/// </summary>
public sealed class RenderList
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    private DrawCommand[] commands = new DrawCommand[256];
    private WorldItem[] world = new WorldItem[256];
    private int worldCount;
    // Made once: sorting with a comparer object makes a new delegate on every call.
    private readonly Comparison<WorldItem> compare = WorldItemComparer.Compare;
    private readonly List<UI.Canvas> canvases = new();
    private readonly Stack<RectF> clips = new();

    public int Count { get; private set; }
    public Rgba Background { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);
    public AssetCatalog? Catalog { get; private set; }
    /// <summary>The clip rectangle in force (canvas pixels) while the list is built.</summary>
    public RectF CurrentClip => clips.Count > 0 ? clips.Peek() : new RectF(0, 0, CanvasWidth, CanvasHeight);

    private struct WorldItem
    {
        public int Order;
        public float Depth;
        public int Sequence;
        public DrawCommand Command;
    }

    private static class WorldItemComparer
    {
        public static int Compare(WorldItem a, WorldItem b)
        {
            int c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth); // far first
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    public void Clear()
    {
        Array.Clear(commands, 0, Count); // drop sprite and text references
        Count = 0;
        worldCount = 0;
        clips.Clear();
    }

    /// <summary>
    /// How far (world units, either axis) an object may move in one step and still be drawn
    /// between its two places; anything further is a jump (a wrap-around, a placement).
    /// </summary>
    public const float MaxStepMove = 1.5f;

    private long frame;
    private float alpha = 1f;

    /// <summary>Where the camera is in the picture being built (world units), and its scale.</summary>
    public Vector3 CameraPosition { get; private set; }
    public float PixelsPerUnit { get; private set; } = 72f;
    /// <summary>Fewer flashes asked for: no additive glare, softer particles.</summary>
    public bool Calm { get; private set; }

    /// <summary>A transform's place for the picture being built, between its last two steps.</summary>
    public Vector3 PositionOf(Transform t) => t.InterpolatedPosition(frame, alpha, MaxStepMove);

    /// <summary>A world point (world units) in canvas pixels.</summary>
    public Vector2 ToCanvas(Vector3 world) =>
        new(CanvasWidth / 2 + (world.X - CameraPosition.X) * PixelsPerUnit, CanvasHeight / 2 - (world.Y - CameraPosition.Y) * PixelsPerUnit);

    /// <summary>A canvas to draw over the world, in its sort order.</summary>
    public void AddCanvas(UI.Canvas canvas) => canvases.Add(canvas);

    /// <summary>Fills the list with the active scene of <paramref name="session"/>.</summary>
    public void Build(Session session) => Build(session, 1f);

    /// <summary>
    /// Fills the list with the scene as it looks <paramref name="between"/> of the way from the end
    /// of the previous step to the end of the last one (1 = as the last step left it), so a display
    /// faster than the 60 steps a second shows smooth motion.
    /// </summary>
    public void Build(Session session, float between)
    {
        Calm = CalmEffects.In(session);
        Clear();
        Catalog = AssetCatalog.Of(session);
        Background = new Rgba(0, 0, 0);
        if (session.ActiveScene == null) return;
        // A scene that shows another session (a replay) has that session's picture under its own.
        var view = session.TryGetService<ISceneView>();
        if (view?.Shown is { ActiveScene: not null } shown)
        {
            // The shown session's focus was its player's: only this session's ring is a control the watcher can press.
            AddScene(shown, view.Between(between), useCamera: true, focusRings: false);
            AddScene(session, between, useCamera: false, focusRings: true);
        }
        else AddScene(session, between, useCamera: true, focusRings: true);
    }

    /// <summary>The world of <paramref name="session"/>'s scene through its camera, then its canvases.</summary>
    private void AddScene(Session session, float between, bool useCamera, bool focusRings)
    {
        frame = session.FrameCount;
        alpha = Math.Clamp(between, 0f, 1f);
        var scene = session.ActiveScene!;
        if (useCamera)
        {
            Camera? camera = scene.FindObjectOfType<Camera>();
            if (camera != null) Background = camera.Background;
            CameraPosition = camera?.GameObject.Transform.InterpolatedPosition(frame, alpha, MaxStepMove) ?? Vector3.Zero;
            PixelsPerUnit = camera?.PixelsPerUnit ?? 72f;
        }

        var objects = scene.Objects;
        canvases.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            // Most objects (an interface's elements) hold nothing drawn this way: asked first, it
            // spares them the walk up their parents.
            var go = objects[i];
            if (!go.HoldsDrawable || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is IDrawable d && comps[j].Enabled) d.AddTo(this);
            }
        }

        world.AsSpan(0, worldCount).Sort(compare);
        for (int i = 0; i < worldCount; i++) Push(world[i].Command);
        Array.Clear(world, 0, worldCount);
        worldCount = 0;

        // Canvases draw in their sort order, each as a tree walk (parents under children).
        for (int pass = 0; pass < canvases.Count; pass++)
        {
            int best = -1;
            for (int k = 0; k < canvases.Count; k++)
                if (canvases[k] != null && (best < 0 || canvases[k].SortOrder < canvases[best].SortOrder)) best = k;
            var canvas = canvases[best];
            canvases[best] = null!;
            canvas.LayoutForDrawing();
            session.BeginDrawing();
            try
            {
                DrawUiTree(canvas.GameObject);
                if (focusRings) canvas.DrawFocusRing(this);
            }
            finally { session.EndDrawing(); }
        }
        canvases.Clear();
    }

    /// <summary>How far past a scroll view's edge an item of it may still show something (a badge over a card's corner).</summary>
    private const float ScrolledOutMargin = 48f;

    private void DrawUiTree(GameObject go, bool inScrollView = false)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        bool scrolls = false;
        for (int j = 0; j < comps.Count; j++)
            if (comps[j] is UI.UIElement e)
            {
                // An item of a scroll view that is scrolled well out of sight is left out with all it
                // holds: the store's pages keep every card of every page in one view.
                if (inScrollView && !Near(e.ScreenRect, CurrentClip)) return;
                if (e is UI.ScrollView) scrolls = true;
                if (e.Enabled || e.DrawnWhenDisabled) e.EmitDraw(this);
                inScrollView = false;
            }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawUiTree(children[i].GameObject, scrolls);
        for (int j = comps.Count - 1; j >= 0; j--)
            if (comps[j] is UI.UIElement e && e.Enabled) e.EmitAfterChildren(this);
    }

    private static bool Near(RectF item, RectF view) =>
        item.Right > view.X - ScrolledOutMargin && item.X < view.Right + ScrolledOutMargin &&
        item.Bottom > view.Y - ScrolledOutMargin && item.Y < view.Bottom + ScrolledOutMargin;

    /// <summary>False for a command that lands wholly off the canvas (with room for rotation).</summary>
    public static bool OnScreen(in DrawCommand c)
    {
        float r = MathF.Max(c.Source.Width * c.Scale.X, c.Source.Height * c.Scale.Y) * 1.5f;
        return c.Position.X + r >= 0 && c.Position.X - r <= CanvasWidth && c.Position.Y + r >= 0 && c.Position.Y - r <= CanvasHeight;
    }

    /// <summary>Rotation about the z axis (counter-clockwise, radians) of a 2D orientation.</summary>
    public static float ZAngle(Quaternion q) => MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z));

    /// <summary>A world command: drawn in order, equal orders far (larger depth) before near, then as added.</summary>
    public void AddWorld(int order, float depth, in DrawCommand cmd)
    {
        if (worldCount == world.Length) Array.Resize(ref world, world.Length * 2);
        world[worldCount] = new WorldItem { Order = order, Depth = depth, Sequence = worldCount, Command = cmd };
        worldCount++;
    }

    public void Push(in DrawCommand cmd)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = cmd;
    }

    // ---- helpers for user-interface elements --------------------------------------------------
    /// <summary>Draws a sprite stretched over a canvas rectangle (nine-sliced when the sprite has borders).</summary>
    public void AddRect(RectF r, Sprite? sprite, Rgba color)
    {
        sprite ??= Catalog?.White;
        if (sprite == null || color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        var f = sprite.Frame;
        if (!sprite.IsNineSlice)
        {
            PushRect(sprite, f, r, color);
            return;
        }
        var (l, t, rt, b) = sprite.Border;
        // Corners keep their size unless the rectangle is smaller than both borders together.
        float k = MathF.Min(1f, MathF.Min(r.Width / (l + rt), r.Height / (t + b)));
        float L = l * k, T = t * k, R = rt * k, B = b * k;
        Slice(sprite, color, f.X, f.Y, l, t, r.X, r.Y, L, T);
        Slice(sprite, color, f.X + l, f.Y, f.Width - l - rt, t, r.X + L, r.Y, r.Width - L - R, T);
        Slice(sprite, color, f.Right - rt, f.Y, rt, t, r.Right - R, r.Y, R, T);
        Slice(sprite, color, f.X, f.Y + t, l, f.Height - t - b, r.X, r.Y + T, L, r.Height - T - B);
        Slice(sprite, color, f.X + l, f.Y + t, f.Width - l - rt, f.Height - t - b, r.X + L, r.Y + T, r.Width - L - R, r.Height - T - B);
        Slice(sprite, color, f.Right - rt, f.Y + t, rt, f.Height - t - b, r.Right - R, r.Y + T, R, r.Height - T - B);
        Slice(sprite, color, f.X, f.Bottom - b, l, b, r.X, r.Bottom - B, L, B);
        Slice(sprite, color, f.X + l, f.Bottom - b, f.Width - l - rt, b, r.X + L, r.Bottom - B, r.Width - L - R, B);
        Slice(sprite, color, f.Right - rt, f.Bottom - b, rt, b, r.Right - R, r.Bottom - B, R, B);
    }

    private void Slice(Sprite s, Rgba color, int sx, int sy, int sw, int sh, float x, float y, float w, float h)
    {
        if (sw <= 0 || sh <= 0 || w <= 0 || h <= 0) return;
        PushRect(s, new PixelRect(sx, sy, sw, sh), new RectF(x, y, w, h), color);
    }

    private void PushRect(Sprite s, PixelRect src, RectF r, Rgba color) => Push(new DrawCommand
    {
        Kind = DrawKind.Sprite,
        Sprite = s,
        Source = src,
        Position = new Vector2(r.X, r.Y),
        Scale = new Vector2(r.Width / src.Width, r.Height / src.Height),
        Color = color,
    });

    /// <summary>A rectangle's outline, <paramref name="width"/> pixels thick, inside the rectangle.</summary>
    public void AddOutline(RectF r, float width, Rgba color)
    {
        AddRect(new RectF(r.X, r.Y, r.Width, width), null, color);
        AddRect(new RectF(r.X, r.Bottom - width, r.Width, width), null, color);
        AddRect(new RectF(r.X, r.Y + width, width, r.Height - 2 * width), null, color);
        AddRect(new RectF(r.Right - width, r.Y + width, width, r.Height - 2 * width), null, color);
    }

    public void AddText(string text, RectF box, float fontSize, Rgba color, TextAlign align, bool bold = false, Rgba shadow = default)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        Push(new DrawCommand { Kind = DrawKind.Text, Text = text, Box = box, FontSize = fontSize, Color = color, Align = align, Bold = bold, Shadow = shadow });
    }

    public void PushClip(RectF r)
    {
        var clip = CurrentClip.Intersect(r);
        clips.Push(clip);
        Push(new DrawCommand { Kind = DrawKind.ClipPush, Box = clip });
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        Push(new DrawCommand { Kind = DrawKind.ClipPop, Box = CurrentClip });
    }
}
