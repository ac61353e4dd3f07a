/*
 * Arranges child elements in equal-width columns, filling each row before starting the next.
 * Measure works out the size the grid asks for without moving anything; ArrangeChildren then uses
 * the grid's settled Size to place each child. Both take the column width from ColumnWidth and
 * skip the children LaidOutChild rejects, so their row grouping must stay in step or the measured
 * height won't match the placed rows.
 */
using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// Children in rows of <see cref="Columns"/> cells, left to right then down. Cells share the
/// grid's inner width; a row is as tall as <see cref="CellHeight"/> or its tallest child.
/// </summary>
public class Grid : UIElement
{
    private SpriteSlot backdrop;

    public int Columns { get => _columns; set => SetLayout(ref _columns, value); }
    private int _columns = 3;
    /// <summary>Height of every row; 0 makes each row as tall as its tallest child.</summary>
    public float CellHeight { get => _cellHeight; set => SetLayout(ref _cellHeight, value); }
    private float _cellHeight;
    /// <summary>Width of every column when the grid fits its content; otherwise columns share the width.</summary>
    public float CellWidth { get => _cellWidth; set => SetLayout(ref _cellWidth, value); }
    private float _cellWidth;
    public float Spacing { get => _spacing; set => SetLayout(ref _spacing, value); }
    private float _spacing = 12f;
    public Thickness Padding { get => _padding; set => SetLayout(ref _padding, value); }
    private Thickness _padding;
    public string? SpriteName { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>
    /// Takes the outer width and removes padding and gaps before dividing: 324 wide with no
    /// padding, 3 columns and spacing 12 gives (324 - 24) / 3 = 100. Too little room gives 0, not a
    /// negative width.
    /// </summary>
    private float ColumnWidth(float width)
    {
        int cols = Math.Max(1, Columns);
        if (Width.Mode == SizeMode.Fit && CellWidth > 0) return CellWidth;
        return MathF.Max(0, (width - Padding.Horizontal - Spacing * (cols - 1)) / cols);
    }

    protected internal override Vector2 Measure(float availableWidth)
    {
        int cols = Math.Max(1, Columns);
        float width = Width.Mode == SizeMode.Fixed ? Size.X
                    : Width.Mode == SizeMode.Fit && CellWidth > 0 ? CellWidth * cols + Spacing * (cols - 1) + Padding.Horizontal
                    : availableWidth;
        float cw = ColumnWidth(width);
        float total = 0, row = 0;
        int col = 0, rows = 0;
        var kids = GameObject.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = LayoutPass.LaidOutChild(kids[i].GameObject);
            if (c == null) continue;
            // The height offered is 0, so a child with a relative height adds only its MinSize.Y
            // to an automatic row.
            row = MathF.Max(row, CellHeight > 0 ? CellHeight : LayoutPass.Desired(c, cw, 0).Y);
            if (++col == cols) { total += row; rows++; row = 0; col = 0; }
        }
        // Counts a last row that is only partly filled: 7 shown children in 3 columns make 3 rows
        // and 2 gaps.
        if (col > 0) { total += row; rows++; }
        if (rows > 1) total += Spacing * (rows - 1);
        return new Vector2(width, total + Padding.Vertical);
    }

    protected internal override void ArrangeChildren()
    {
        int cols = Math.Max(1, Columns);
        float cw = ColumnWidth(Size.X);
        float y = Padding.Top;
        var kids = GameObject.Transform.Children;
        int i = 0;
        while (i < kids.Count)
        {
            // One row: find its members and its height, then place them.
            int start = i, taken = 0;
            float rowH = CellHeight;
            int j = i;
            // Hidden children are passed over without using up a cell, so j can end more than cols
            // places beyond start.
            for (; j < kids.Count && taken < cols; j++)
            {
                var c = LayoutPass.LaidOutChild(kids[j].GameObject);
                if (c == null) continue;
                taken++;
                if (CellHeight <= 0) rowH = MathF.Max(rowH, LayoutPass.Desired(c, cw, 0).Y);
            }
            int col = 0;
            for (int k = start; k < j; k++)
            {
                var c = LayoutPass.LaidOutChild(kids[k].GameObject);
                if (c == null) continue;
                // The child gets the whole cell whatever its own sizing rules say. Place also
                // arranges the child's children, so rowH must be final by now.
                LayoutPass.Place(c, Padding.Left + col * (cw + Spacing), y, cw, rowH);
                col++;
            }
            if (taken == 0) break;
            y += rowH + Spacing;
            i = j;
        }
    }

    protected internal override void EmitDraw(RenderList list)
    {
        if (SpriteName != null && Color.A > 0) list.AddRect(ScreenRect, backdrop.Get(SpriteName, SessionOrNull), Color);
    }
}
