using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// A bar chart of the last scores drawn by the game: one bar a run, oldest on the left, the best
/// in gold with a star-like cap and an outline (so it is told apart without colour too), and the
/// average as a dashed line across. Bars are scaled to the best score; an empty history draws
/// just the frame.
/// </summary>
public sealed class ScoreChart : UIElement
{
    public static readonly Rgba Frame = new(28, 22, 64, 230), Bar = new(140, 128, 230), Best = new(255, 214, 120), AverageLine = new(236, 232, 255, 200), Grid = new(255, 255, 255, 28);

    public ChartData Data { get; set; } = new(Array.Empty<int>(), -1, 0);

    /// <summary>Which bars have a recording that can be watched (same length as the scores, or empty).</summary>
    public bool[] Watchable { get; set; } = [];
    /// <summary>The bar chosen with the arrows or the pointer (−1: none); Enter or a click watches it.</summary>
    public int Selected { get; set; } = -1;
    /// <summary>Called with a bar's index when the player asks to watch it.</summary>
    public Action<int>? Watch;

    public bool CanWatch(int i) => i >= 0 && i < Watchable.Length && Watchable[i];

    public override bool HitTestable => true;
    public override bool CanFocus => IsShown && Array.IndexOf(Watchable, true) >= 0;
    protected override bool HandlesKey(Key key) => key is Key.Left or Key.Right or Key.Home or Key.End;
    protected override void Activate(Key key) { if (CanWatch(Selected)) Watch?.Invoke(Selected); }

    protected override void OnClick(Vector2 point)
    {
        for (int i = 0; i < Data.Scores.Length; i++)
        {
            var b = BarRect(i);
            // The whole column of a bar counts, so a low bar is as easy to hit as a tall one.
            if (point.X >= b.X && point.X < b.Right && point.Y >= Plot.Y && point.Y <= Plot.Bottom + 4)
            {
                Selected = i;
                if (CanWatch(i)) Watch?.Invoke(i);
                return;
            }
        }
    }

    /// <summary>Moves the choice to the next bar with a recording in <paramref name="step"/>'s direction (±1), or to the first or last one.</summary>
    public void MoveSelection(int step, bool toEnd = false)
    {
        int n = Data.Scores.Length;
        if (toEnd)
        {
            for (int k = 0; k < n; k++) { int i = step > 0 ? n - 1 - k : k; if (CanWatch(i)) { Selected = i; return; } }
            return;
        }
        for (int i = Selected + step; i >= 0 && i < n; i += step)
            if (CanWatch(i)) { Selected = i; return; }
    }

    /// <summary>Where the bars go inside the frame (the labels around are the panel's own texts).</summary>
    public RectF Plot => new(ScreenRect.X + 14, ScreenRect.Y + 14, ScreenRect.Width - 28, ScreenRect.Height - 28);

    /// <summary>Bar i's rectangle on the canvas.</summary>
    public RectF BarRect(int i)
    {
        var p = Plot;
        int n = Math.Max(Data.Scores.Length, 10);
        float slot = p.Width / n;
        int top = TopScore;
        float h = top <= 0 ? 0 : p.Height * Data.Scores[i] / top;
        return new RectF(p.X + i * slot + slot * 0.15f, p.Bottom - h, slot * 0.7f, h);
    }

    /// <summary>The height of the average line on the canvas.</summary>
    public float AverageY => TopScore <= 0 ? Plot.Bottom : Plot.Bottom - Plot.Height * (float)(Data.Average / TopScore);

    private int TopScore => Data.BestIndex >= 0 ? Math.Max(1, Data.Scores[Data.BestIndex]) : 0;

    protected override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        list.AddRect(r, list.Catalog?.GetSprite("ui-panel"), Frame);
        var p = Plot;
        for (int g = 1; g <= 3; g++) list.AddRect(new RectF(p.X, p.Bottom - p.Height * g / 4f, p.Width, 1), null, Grid);
        for (int i = 0; i < Data.Scores.Length; i++)
        {
            var b = BarRect(i);
            if (b.Height < 2) b = b with { Y = p.Bottom - 2, Height = 2 };
            bool best = i == Data.BestIndex;
            list.AddRect(b, null, best ? Best : Bar);
            if (i == Selected && IsHighlighted && CanWatch(i))
                list.AddOutline(new RectF(b.X - 6, Plot.Y, b.Width + 12, Plot.Height + 2), 3, new Rgba(150, 230, 255));
            if (best)
            {
                list.AddOutline(new RectF(b.X - 3, b.Y - 3, b.Width + 6, b.Height + 6), 2, new Rgba(255, 255, 255));
                // A diamond over the best bar: a shape, not only a colour, says which one it is.
                float cx = b.X + b.Width / 2, cy = b.Y - 14;
                for (int k = 0; k < 6; k++) list.AddRect(new RectF(cx - k, cy - 6 + k, 2 * k + 1, 1), null, Best);
                for (int k = 0; k < 6; k++) list.AddRect(new RectF(cx - (5 - k), cy + k, 2 * (5 - k) + 1, 1), null, Best);
            }
        }
        if (Data.Scores.Length > 0)
        {
            float y = AverageY;
            for (float x = p.X; x < p.Right; x += 16) list.AddRect(new RectF(x, y - 1, MathF.Min(10, p.Right - x), 3), null, AverageLine);
        }
    }
}
