using Moonrun.Engine.Rendering;

namespace Moonrun.Desktop;

/// <summary>
/// The order in which a frame's commands are handed to the sprite batch. Every change of texture
/// ends a batch (one draw call), and an interface alternates between its atlas page and the
/// font's glyphs card after card; so a command joins the last batch of its own texture whenever
/// nothing drawn after that batch overlaps it, and what is seen stays exactly what the list says.
/// Commands never cross a clip change. Arrays are kept between frames: planning allocates nothing.
/// </summary>
public sealed class DrawOrder
{
    /// <summary>How many batches back a command may move; past that it starts a new one (bounds the work).</summary>
    private const int LookBack = 8;

    private int[] next = [], order = [];
    private RectF[] bounds = [];
    private object?[] batchKey = [];
    private RectF[] batchBounds = [];
    private int[] batchHead = [], batchTail = [];

    /// <summary>The drawing order of the commands, given each one's texture (with its blend) and the box it may touch.</summary>
    public ReadOnlySpan<int> Plan(ReadOnlySpan<DrawCommand> commands, Func<int, (object? Key, RectF Box)> describe)
    {
        int n = commands.Length;
        if (order.Length < n)
        {
            int size = Math.Max(n, order.Length * 2);
            Array.Resize(ref next, size); Array.Resize(ref order, size); Array.Resize(ref bounds, size);
            Array.Resize(ref batchKey, size); Array.Resize(ref batchBounds, size); Array.Resize(ref batchHead, size); Array.Resize(ref batchTail, size);
        }
        int written = 0, start = 0;
        for (int i = 0; i <= n; i++)
        {
            bool barrier = i == n || commands[i].Kind is DrawKind.ClipPush or DrawKind.ClipPop;
            if (!barrier) continue;
            written = PlanSegment(start, i, describe, written);
            if (i < n) order[written++] = i; // the clip change itself, in its place
            start = i + 1;
        }
        Array.Clear(batchKey, 0, Math.Min(batchKey.Length, n)); // no texture kept alive by the plan
        return order.AsSpan(0, written);
    }

    private int PlanSegment(int from, int to, Func<int, (object? Key, RectF Box)> describe, int written)
    {
        int batches = 0;
        for (int i = from; i < to; i++)
        {
            var (key, box) = describe(i);
            bounds[i] = box;
            next[i] = -1;
            int join = -1;
            for (int b = batches - 1; b >= 0 && b >= batches - 1 - LookBack; b--)
            {
                if (ReferenceEquals(batchKey[b], key)) { join = b; break; }
                if (Overlaps(b, box)) break; // it must stay after this batch, so no earlier one will do
            }
            if (join < 0)
            {
                join = batches++;
                batchKey[join] = key;
                batchBounds[join] = box;
                batchHead[join] = i;
            }
            else
            {
                next[batchTail[join]] = i;
                batchBounds[join] = Union(batchBounds[join], box);
            }
            batchTail[join] = i;
        }
        for (int b = 0; b < batches; b++)
            for (int i = batchHead[b]; i >= 0; i = next[i]) order[written++] = i;
        return written;
    }

    /// <summary>Whether something in batch <paramref name="b"/> overlaps <paramref name="box"/>.</summary>
    private bool Overlaps(int b, RectF box)
    {
        if (!Touch(batchBounds[b], box)) return false;
        for (int i = batchHead[b]; i >= 0; i = next[i]) if (Touch(bounds[i], box)) return true;
        return false;
    }

    private static bool Touch(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
