/*
 * Arranges children in a grid of equal cells. GridShape turns a child count into columns and rows,
 * and both PreferredSize and SetLayout call it with the count from LayoutChildren, so the reported
 * size and the placement share one shape. SetLayout then aligns the block of cells inside the
 * padding and gives each child exactly cellSize.
 */
using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>Children in cells of one size, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public Constraint constraint { get; set; } = Constraint.Flexible;
    public int constraintCount { get; set; } = 2;

    /// <summary>Columns and rows for a number of children at the current width or height.</summary>
    public (int columns, int rows) GridShape(int count)
    {
        // The empty grid is the only case with zero columns; SetLayout relies on that to leave
        // before it divides by cols or rows.
        if (count <= 0) return (0, 0);
        var n = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                // Adding n - 1 rounds the division up: 7 children in 3 columns give (7 + 2) / 3 =
                // 3 rows.
                return (Math.Min(n, count), (count + n - 1) / n);
            case Constraint.FixedRowCount:
            {
                var cols = (count + n - 1) / n;
                return (cols, Math.Min(n, count));
            }
            default:
            {
                var r = rectTransform.rect;
                var w = r.width - padding.horizontal;
                // The last column needs no gap after it, so one spacing is added to the width: 320
                // wide with cells of 100 and gaps of 10 gives 330 / 110 = 3 columns. The 0.001
                // keeps rounding from losing a column that just fits.
                var cols = Math.Max(1, (int)MathF.Floor((w + spacing.X + 0.001f) / MathF.Max(1, cellSize.X + spacing.X)));
                cols = Math.Min(cols, count);
                return (cols, (count + cols - 1) / cols);
            }
        }
    }

    public override float PreferredSize(int axis)
    {
        var (cols, rows) = GridShape(LayoutChildren().Count);
        return axis == 0
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    public override void SetLayout()
    {
        var children = LayoutChildren();
        var (cols, rows) = GridShape(children.Count);
        if (cols == 0) return;
        var r = rectTransform.rect;
        var blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        var blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // Alignment hands out the leftover room; when the block is larger than the inner area the
        // leftover is negative and the block sticks out.
        var x0 = padding.left + (r.width - padding.horizontal - blockW) * childAlignment.Horizontal();
        var y0 = padding.top + (r.height - padding.vertical - blockH) * childAlignment.VerticalFromTop();
        for (var i = 0; i < children.Count; i++)
        {
            int col, row;
            // With 3 columns, child 4 lands in column 1, row 1.
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            Place(children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
